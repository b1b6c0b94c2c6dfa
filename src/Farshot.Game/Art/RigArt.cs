using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.Art.ArtKit;

namespace Farshot.Game.Art;

/// <summary>
/// State machines without a model of their own: the first-person weapon rig's and head's bob (driven by the
/// player's "jump", "grounded" and "speed"), and one for soldiers that an NPC brain can drive instead of
/// starting legacy clips by name.
/// </summary>
public static class RigArt
{
    public const string WeaponRig = "weaponrig", HeadRig = "head", Soldier = "soldier";

    // the rig's clips ride on the pose the scene gave the rig: they key offsets, not places
    static AnimationClip Bob(string name, float length, float sideways, float up, float roll, float pitch = 0f)
    {
        float[] t = [0f, length * 0.25f, length * 0.5f, length * 0.75f, length];
        return new AnimationClip(name, length, WrapMode.Loop) { Relative = true }
            .Move("", t, V(0, 0, 0), V(sideways, -up, 0), V(0, 0, 0), V(-sideways, -up, 0), V(0, 0, 0))
            .Rotate("", t, V(pitch, 0, 0), V(pitch, 0, roll), V(pitch, 0, 0), V(pitch, 0, -roll), V(pitch, 0, 0));
    }

    static AnimatorController Machine(string name, ArtLibrary lib, float scale)
    {
        var c = new AnimatorController(name).AddBool("jump").AddBool("grounded", true).AddFloat("speed");
        c.AddState("Idle", lib.Add(name, Bob("Idle", 3f, 0.002f * scale, 0.003f * scale, 0.3f)));
        c.AddState("Walk", lib.Add(name, Bob("Walk", 0.9f, 0.012f * scale, 0.01f * scale, 0.8f)));
        c.AddState("Run", lib.Add(name, Bob("Run", 0.6f, 0.03f * scale, 0.025f * scale, 3f, 6f)));
        c.AddState("Air", lib.Add(name, Bob("Air", 1f, 0f, 0.03f * scale, 0f, 4f)));
        c.AddTransition("Idle", "Walk", 0.3f).WhenAbove("speed", 0.5f);
        c.AddTransition("Walk", "Idle", 0.3f).WhenBelow("speed", 0.4f);
        c.AddTransition("Walk", "Run", 0.3f).WhenAbove("speed", 5.5f);
        c.AddTransition("Run", "Walk", 0.3f).WhenBelow("speed", 5f);
        c.AddAnyStateTransition("Air", 0.15f).WhenFalse("grounded");
        c.AddAnyStateTransition("Air", 0.1f).WhenTrue("jump");
        c.AddTransition("Air", "Idle", 0.2f).WhenTrue("grounded").WhenFalse("jump");
        return c;
    }

    public static void Build(ArtLibrary lib)
    {
        lib.Controllers[WeaponRig] = Machine(WeaponRig, lib, 1f);
        lib.Controllers[HeadRig] = Machine(HeadRig, lib, 2f);

        // soldiers: "speed" in metres a second, "crouch" and "aim" held, "shoot", "hit" and "die" once
        var s = new AnimatorController(Soldier).AddFloat("speed").AddBool("crouch").AddBool("aim").AddTrigger("shoot").AddTrigger("hit").AddTrigger("die");
        string m = PeopleArt.SoldierOlive;
        foreach (var n in PeopleArt.ClipNames) s.AddState(n, lib.Clip($"{m}/{n}"));
        s.AddTransition("Idle", "Walk", 0.25f).WhenAbove("speed", 0.3f).WhenFalse("crouch");
        s.AddTransition("Walk", "Idle", 0.25f).WhenBelow("speed", 0.2f);
        s.AddTransition("Walk", "Run", 0.25f).WhenAbove("speed", 3.5f);
        s.AddTransition("Run", "Walk", 0.25f).WhenBelow("speed", 3f);
        s.AddTransition("Idle", "CrouchWalk", 0.3f).WhenTrue("crouch");
        s.AddTransition("Walk", "CrouchWalk", 0.3f).WhenTrue("crouch");
        s.AddTransition("CrouchWalk", "Idle", 0.3f).WhenFalse("crouch");
        s.AddTransition("Idle", "Aim", 0.2f).WhenTrue("aim");
        s.AddTransition("Aim", "Idle", 0.25f).WhenFalse("aim");
        s.AddTransition("Aim", "Shoot", 0.05f).WhenTrue("shoot");
        s.AddTransition("Shoot", "Aim", 0.05f).AtExit(1f);
        s.AddAnyStateTransition("Hit", 0.05f).WhenTrue("hit");
        s.AddTransition("Hit", "Idle", 0.2f).AtExit(1f);
        s.AddAnyStateTransition("Die", 0.1f).WhenTrue("die");
        s.State("Die")!.Final = true;
        lib.Controllers[Soldier] = s;
    }
}
