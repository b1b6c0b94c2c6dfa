using System.Numerics;

namespace Farshot.Game.Scenes.Levels;

/// <summary>Which wall of a yard has the gate.</summary>
public enum GateSide { Near, East }

/// <summary>The walls of a square yard 32 m across around a centre, with an 8 m gate in one side.</summary>
public static class Compound
{
    public static Prop[] Walls(Vector3 centre, GateSide gate = GateSide.Near)
    {
        var walls = new List<Prop>();
        const float half = 16f;
        // the gate: the two middle sections of its side stay open
        for (float x = -half + 2f; x < half; x += 4f)
        {
            walls.Add(new(PropKind.Wall, centre + new Vector3(x, 0f, half)));
            if (gate != GateSide.Near || MathF.Abs(x) > 3f) walls.Add(new(PropKind.Wall, centre + new Vector3(x, 0f, -half)));
        }
        for (float z = -half + 2f; z < half; z += 4f)
        {
            walls.Add(new(PropKind.Wall, centre + new Vector3(-half, 0f, z), 90f));
            if (gate != GateSide.East || MathF.Abs(z) > 3f) walls.Add(new(PropKind.Wall, centre + new Vector3(half, 0f, z), 90f));
        }
        return [.. walls];
    }
}
