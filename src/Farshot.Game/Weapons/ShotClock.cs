using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// Runs the later steps of the weapons' shots, reloads and stabs (the flash going out, the ready sound, the casing, the
/// clip filled, the blade landing) right where the world runs its timed sequences, from due times the weapons keep in
/// fields: a shot starts no sequence and makes nothing.
/// </summary>
public sealed class ShotClock : EngineSystem
{
    readonly List<IPlannedSteps> _waiting = new();

    public static ShotClock For(World world)
    {
        var c = world.GetSystem<ShotClock>();
        if (c == null) { c = new ShotClock(); world.AddSystem(c); }
        return c;
    }

    /// <summary>Weapons with a step still to come.</summary>
    public int Waiting => _waiting.Count;

    internal void Wait(IPlannedSteps gun)
    {
        if (gun.WaitListed) return;
        gun.WaitListed = true;
        _waiting.Add(gun);
    }

    protected override void AfterTimedSequences()
    {
        int kept = 0;
        // a step may plan another of the same gun, never a new gun, but the count is read each time all the same
        for (int i = 0; i < _waiting.Count; i++)
        {
            var gun = _waiting[i];
            if (!gun.Owner.IsDestroyed && gun.RunDueSteps()) _waiting[kept++] = gun;
            else gun.WaitListed = false;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    protected override void SceneUnloading(Scene scene)
    {
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var gun = _waiting[i];
            if (!gun.Owner.IsDestroyed && gun.Owner.GameObject.Scene != scene) _waiting[kept++] = gun;
            else gun.WaitListed = false;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }
}
