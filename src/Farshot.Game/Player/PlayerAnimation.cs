/*
 * Builds the two animator controllers that move the player's weapon rig and head, entirely from
 * code. Each has the same three parameters and the same idle, walk and air states joined by Wire;
 * only the clips differ. The pair is made on first request for a world and then shared, so a
 * change to a returned controller reaches all its users in that world.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Player;

/// <summary>
/// The state machines of the weapon rig and the head: idle sway, a walking bob that follows "speed", and a dip
/// while off the ground. Both read the controller's "jump", "grounded" and "speed".
/// </summary>
public static class PlayerAnimation
{
    /// <summary>
    /// Weak keys let a discarded world take its controllers with it.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, AnimatorController[]> Cache = new();

    public static AnimatorController WeaponRig(World w) => Both(w)[0];
    public static AnimatorController Head(World w) => Both(w)[1];

    /// <summary>
    /// Index 0 is the weapon rig and index 1 the head; the two accessors above rely on this order.
    /// </summary>
    static AnimatorController[] Both(World w) => Cache.GetValue(w, static _ => [MakeWeaponRig(), MakeHead()]);

    static AnimatorController Parameters(string name) =>
        new AnimatorController(name).AddBool("jump").AddBool("grounded", true).AddFloat("speed");

    /// <summary>
    /// Looping clips end on the pose they start from, so the loop has no jump. The air clip does
    /// not loop: it reaches its dip in 0.25 seconds.
    /// </summary>
    static AnimatorController MakeWeaponRig()
    {
        var c = Parameters("weapon rig");
        var idle = new AnimationClip("rig idle", 3f, WrapMode.Loop)
            .Move("", [0f, 1.5f, 3f], Vector3.Zero, new Vector3(0f, -0.006f, 0f), Vector3.Zero);
        var walk = new AnimationClip("rig walk", 0.8f, WrapMode.Loop)
            .Move("", [0f, 0.2f, 0.4f, 0.6f, 0.8f],
                Vector3.Zero, new Vector3(0.012f, -0.018f, 0f), Vector3.Zero, new Vector3(-0.012f, -0.018f, 0f), Vector3.Zero);
        var air = new AnimationClip("rig air", 0.25f)
            .Move("", [0f, 0.25f], Vector3.Zero, new Vector3(0f, -0.05f, -0.02f))
            .Rotate("", [0f, 0.25f], Vector3.Zero, new Vector3(6f, 0f, 0f));
        Wire(c, idle, walk, air);
        return c;
    }

    static AnimatorController MakeHead()
    {
        var c = Parameters("head");
        var idle = new AnimationClip("head idle", 4f, WrapMode.Loop)
            .Rotate("", [0f, 2f, 4f], Vector3.Zero, new Vector3(0.3f, 0f, 0f), Vector3.Zero);
        var walk = new AnimationClip("head walk", 0.8f, WrapMode.Loop)
            .Rotate("", [0f, 0.2f, 0.4f, 0.6f, 0.8f], Vector3.Zero, new Vector3(0.6f, 0f, 0.4f), Vector3.Zero, new Vector3(0.6f, 0f, -0.4f), Vector3.Zero);
        var air = new AnimationClip("head air", 0.25f)
            .Rotate("", [0f, 0.25f], Vector3.Zero, new Vector3(-1.5f, 0f, 0f));
        Wire(c, idle, walk, air);
        return c;
    }

    static void Wire(AnimatorController c, AnimationClip idle, AnimationClip walk, AnimationClip air)
    {
        c.AddState("idle", idle);
        c.AddState("walk", walk).SpeedParameter = null;
        c.AddState("air", air);
        c.DefaultState = c.State("idle");
        c.AddTransition("idle", "walk", 0.25f).WhenAbove("speed", 0.8f).WhenTrue("grounded");
        c.AddTransition("walk", "idle", 0.3f).WhenBelow("speed", 0.8f);
        // Leaving the ground interrupts any state, while landing returns to idle first, so a
        // moving player passes through idle before walking again.
        c.AddAnyStateTransition("air", 0.15f).WhenFalse("grounded");
        c.AddTransition("air", "idle", 0.2f).WhenTrue("grounded");
    }
}
