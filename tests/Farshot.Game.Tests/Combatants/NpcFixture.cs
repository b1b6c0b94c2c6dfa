using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Tests.Player;

namespace Farshot.Game.Tests.Combatants;

/// <summary>A walkable floor, walls that block sight and paths, a player and soldiers from the soldier rig.</summary>
public abstract class NpcFixture : PlayerFixture
{
    protected BoxCollider WalkableFloor()
    {
        var f = Floor();
        f.NavigationRole = NavigationRole.Walkable;
        return f;
    }

    protected BoxCollider Wall(string name, Vector3 center, Vector3 size)
    {
        var c = Box(name, center, size);
        c.NavigationRole = NavigationRole.Obstacle;
        return c;
    }

    /// <summary>A player standing at a point on the walkable floor, settled, that does not heal between shots.</summary>
    protected void PlayerAt(Vector3 at, float yaw = 0f)
    {
        WalkableFloor();
        Spawn(at + new Vector3(0f, 0.05f, 0f), pc => { pc.regen = 0f; pc.maxhitpoints = pc.hitpoints = 1_000_000f; });
        P.Player.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 120), "the player never touched the floor");
    }

    protected SoldierBuild Soldier(Vector3 at, float yaw = 0f, Action<NpcBrain>? configure = null) =>
        SoldierRig.PlaceSoldier(World, SoldierUniform.Olive, at, yaw, configure);

    /// <summary>Yaw that faces from <paramref name="from"/> to <paramref name="to"/>.</summary>
    protected static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;

    protected static float FacingError(Transform t, Vector3 to) =>
        MathF.Abs(Mathf.DeltaAngle(t.EulerAngles.Y, YawTo(t.Position, to)));
}
