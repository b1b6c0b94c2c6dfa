using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// Runs the later steps of the guns' shots (the flash going out, the ready sound, the casing) right where the world runs
/// its timed sequences, from due times the guns keep in fields: a shot starts no sequence and makes nothing.
/// </summary>
public sealed class ShotClock : EngineSystem
{
    readonly List<genericShooter> _waiting = new();

    public static ShotClock For(World world)
    {
        var c = world.GetSystem<ShotClock>();
        if (c == null) { c = new ShotClock(); world.AddSystem(c); }
        return c;
    }

    /// <summary>Guns with a step still to come.</summary>
    public int Waiting => _waiting.Count;

    internal void Wait(genericShooter gun)
    {
        if (gun.waitListed) return;
        gun.waitListed = true;
        _waiting.Add(gun);
    }

    protected override void AfterTimedSequences()
    {
        int kept = 0;
        // a step may plan another of the same gun, never a new gun, but the count is read each time all the same
        for (int i = 0; i < _waiting.Count; i++)
        {
            var gun = _waiting[i];
            if (!gun.IsDestroyed && gun.RunDueSteps()) _waiting[kept++] = gun;
            else gun.waitListed = false;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    protected override void SceneUnloading(Scene scene)
    {
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var gun = _waiting[i];
            if (!gun.IsDestroyed && gun.GameObject.Scene != scene) _waiting[kept++] = gun;
            else gun.waitListed = false;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }
}
