using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>The walls of a square yard 32 m across around a centre, its gate (6 m) facing the player.</summary>
public static class Compound
{
    public static Prop[] Walls(Vector3 centre)
    {
        var walls = new List<Prop>();
        const float half = 16f;
        for (float x = -half + 2f; x < half; x += 4f)
        {
            walls.Add(new(PropKind.Wall, centre + new Vector3(x, 0f, half)));
            // the gate: the two middle sections of the near side stay open
            if (MathF.Abs(x) > 3f) walls.Add(new(PropKind.Wall, centre + new Vector3(x, 0f, -half)));
        }
        for (float z = -half + 2f; z < half; z += 4f)
        {
            walls.Add(new(PropKind.Wall, centre + new Vector3(-half, 0f, z), 90f));
            walls.Add(new(PropKind.Wall, centre + new Vector3(half, 0f, z), 90f));
        }
        return [.. walls];
    }
}
