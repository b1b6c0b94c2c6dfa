using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Player;

namespace Farshot.Game.Scenes;

/// <summary>
/// The range's live-fire exercise: a squad of five in a sandbagged post down range on patrol, a range
/// officer beside the player who fights on its side, and a bystander by the house who must not be hit.
/// </summary>
public static class TrainingRangeSquad
{
    public static readonly Vector3 Post = new(-14f, 0f, 62f);
    static readonly Color Sand = new(0.66f, 0.58f, 0.4f);

    public static void Build(World w, PlayerBuild player)
    {
        // what soldiers cannot walk through
        foreach (var name in new[] { "House", "Jump tower", "Crates", "Target dummy 1", "Target dummy 2", "Target dummy 3", "Target dummy 4" })
            if (w.Find(name) is { } go)
                foreach (var c in go.GetComponentsInChildren<Collider>())
                    if (!c.IsTrigger) c.NavigationRole = NavigationRole.Obstacle;

        var post = w.CreateObject("Sandbag post");
        // a crescent of sandbags facing the player, and a few loose walls to fight from
        for (int i = -2; i <= 2; i++)
        {
            float a = i * 22f * Mathf.Deg2Rad;
            Bags(w, post, Post + new Vector3(MathF.Sin(a) * 6f, 0f, -MathF.Cos(a) * 6f), i * 22f, 2.4f);
        }
        Bags(w, post, Post + new Vector3(9f, 0f, -12f), 10f, 3f);
        Bags(w, post, Post + new Vector3(-8f, 0f, -16f), -15f, 3f);
        Bags(w, post, new Vector3(4f, 0f, 30f), 0f, 3f);
        Bags(w, post, new Vector3(-10f, 0f, 36f), 20f, 3f);

        var registry = NpcRegistry.Ensure(w);
        var squad = w.CreateObject("Squad");
        for (int i = 0; i < 5; i++)
        {
            var at = Post + new Vector3(-4f + 2f * i, 0f, 1f + (i & 1));
            var s = SoldierRig.PlaceSoldier(w, SoldierUniform.Olive, at, 180f + (i - 2) * 15f, b =>
            {
                b.patrolRadius = i == 0 || i == 4 ? 7f : 0f;
                b.registry = registry;
            });
            s.Root.Transform.SetParent(squad.Transform);
        }
        // the range officer stands with the player
        SoldierRig.PlaceSoldier(w, SoldierUniform.Desert, TrainingRange.Spawn + new Vector3(2.5f, 0f, 1f), 0f, b =>
        {
            b.factionNum = NpcBrain.PlayerSide;
            b.registry = registry;
        });
        SoldierRig.PlaceCivilian(w, PeopleArt.CivilianBlue, TrainingRange.HouseCentre + new Vector3(-7f, 0f, -6f), 200f, 0f, b => b.patrolRadius = 4f);
        _ = player;
    }

    static void Bags(World w, GameObject parent, Vector3 at, float yaw, float length)
    {
        var go = w.CreateObject("Sandbags", parent);
        go.Transform.Position = at + new Vector3(0f, 0.55f, 0f);
        go.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var size = new Vector3(length, 1.1f, 0.6f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.NavigationRole = NavigationRole.Obstacle;
        var mb = new MeshBuilder();
        // three courses of bags, staggered
        for (int row = 0; row < 3; row++)
        {
            float y = -0.55f + 0.2f + row * 0.36f;
            int n = (int)(length / 0.6f);
            for (int k = 0; k < n - (row & 1); k++)
            {
                float x = -length / 2f + 0.3f + k * 0.6f + (row & 1) * 0.3f;
                mb.BevelBox(new Vector3(x, y, 0f), new Vector3(0.58f, 0.36f, 0.56f - row * 0.06f), 0.1f, Sand.Shade(0.9f + 0.1f * ((k + row) & 1)));
            }
        }
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("sandbags");
        r.Material = new Material { Name = "range" };
        r.Static = true;
    }
}
