/*
 * Builds the first-person guns from one table, Guns, and a few loose props. For each entry Build
 * makes the body and magazine meshes and four clips, stored under the gun's key. Register only
 * stores builders; when one is called, BuildGun looks those entries up and assembles the object
 * tree, so Build must have run before. Three things must stay in step: the part names in BuildGun,
 * the track paths in the clips, and the positions in Layout, which both the tree and the reload
 * clip read.
 */
using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.Art.ArtKit;

namespace Farshot.Game.Art;

/// <summary>One first-person gun: its key, object name, gun-shop index and clip lengths (the fire clip sets the fire rate).</summary>
public sealed record GunInfo(string Key, string Name, int Index, float Fire, float Reload, float Ready, float Hide, bool Scope, int ClipSize)
{
    /// <summary>Shots per second when the trigger is held: one per fire clip.</summary>
    public float ShotsPerSecond => 1f / Fire;
}

/// <summary>
/// The five first-person guns, with their arms, points and clips, and the small gun things: the loose gun a soldier
/// drops, the grenade, the shell casing and the sniper bullet.
/// </summary>
public static class GunArt
{
    public const string LooseGun = "gun.loose", Grenade = "grenade", Shell = "shell", SniperBullet = "bullet.sniper";

    /// <summary>By gun-shop index: 0 rifle, 1 compact carbine, 2 scoped sniper rifle, 3 heavy blaster, 4 knife.</summary>
    public static readonly GunInfo[] Guns =
    [
        new("gun.rifle", "Rifle", 0, Fire: 0.13f, Reload: 2.0f, Ready: 0.6f, Hide: 0.45f, Scope: false, ClipSize: 30),
        new("gun.carbine", "NorinceCQ", 1, Fire: 0.09f, Reload: 1.6f, Ready: 0.5f, Hide: 0.4f, Scope: false, ClipSize: 25),
        new("gun.sniper", "Sniper", 2, Fire: 1.25f, Reload: 2.6f, Ready: 0.8f, Hide: 0.45f, Scope: true, ClipSize: 5),
        new("gun.blaster", "Blaster", 3, Fire: 0.4f, Reload: 2.8f, Ready: 0.8f, Hide: 0.5f, Scope: false, ClipSize: 12),
        new("gun.knife", "Knife", 4, Fire: 0.5f, Reload: 1.0f, Ready: 0.4f, Hide: 0.35f, Scope: false, ClipSize: 1),
    ];

    /// <summary>Points every gun has below its "Model" part.</summary>
    public static readonly string[] PointNames = ["muzzle", "muzzlesmoke", "clipShell", "shellPos", "projectilePos", "rayfirer"];
    public static readonly string[] ClipNames = ["fire", "reload", "ready", "hide"];
    /// <summary>
    /// Seconds. Each is both the clip length and the time of its last key, so it must stay above
    /// the fixed key times in Build: 0.55 for the throw, 0.4 for the slash.
    /// </summary>
    public const float ThrowLength = 0.9f, SlashLength = 0.6f;

    // where each gun's points sit: barrel tip, magazine, ejection port
    static (Vector3 Tip, Vector3 Mag, Vector3 Port) Layout(string key) => key switch
    {
        "gun.rifle" => (V(0, 0.03f, 0.62f), V(0, -0.1f, 0.12f), V(0.03f, 0.04f, 0.05f)),
        "gun.carbine" => (V(0, 0.03f, 0.42f), V(0, -0.09f, 0.08f), V(0.03f, 0.04f, 0.04f)),
        "gun.sniper" => (V(0, 0.03f, 0.95f), V(0, -0.07f, 0.1f), V(0.03f, 0.04f, 0.0f)),
        "gun.blaster" => (V(0, 0.02f, 0.6f), V(0, -0.02f, -0.08f), V(0.07f, 0.05f, 0.06f)),
        _ => (V(0, 0.0f, 0.3f), V(0, -0.04f, -0.1f), V(0.02f, 0f, 0f)),
    };

    /// <summary>
    /// The boxes go into the gun's own builder, so the arms are part of the body mesh and follow
    /// the Model part in each clip. The right arm is fixed at the grip near the origin; the left
    /// one is placed from leftHand.
    /// </summary>
    static void Arms(MeshBuilder b, Vector3 leftHand)
    {
        // right hand on the grip, left hand on the fore-end; sleeves run back and down out of view
        b.BevelBox(At(V(0.05f, -0.2f, -0.22f), V(-40, -12, 0)), V(0.09f, 0.09f, 0.42f), 0.02f, Palette.Olive);
        b.BevelBox(V(0.01f, -0.07f, -0.03f), V(0.07f, 0.09f, 0.1f), 0.02f, Palette.Skin);
        b.BevelBox(At(leftHand + V(-0.1f, -0.14f, -0.2f), V(-35, 25, 0)), V(0.09f, 0.09f, 0.42f), 0.02f, Palette.Olive);
        b.BevelBox(leftHand + V(-0.02f, -0.04f, 0), V(0.08f, 0.08f, 0.1f), 0.02f, Palette.Skin);
    }

    /// <summary>
    /// b collects the body, in the space of the Model part. m collects the magazine around its own
    /// origin, because BuildGun places that mesh at Layout's Mag: the rifle's box at y -0.08 ends
    /// up at -0.1 - 0.08 = -0.18.
    /// </summary>
    static void BuildGunMeshes(ArtLibrary lib, GunInfo g)
    {
        var b = new MeshBuilder();
        var m = new MeshBuilder();
        var (tip, _, _) = Layout(g.Key);
        Vector3? hand = null;
        switch (g.Key)
        {
            case "gun.rifle":
                b.BevelBox(V(0, 0.02f, 0.12f), V(0.06f, 0.09f, 0.4f), 0.01f, Palette.Gunmetal);
                b.BevelBox(V(0, 0.01f, 0.38f), V(0.065f, 0.07f, 0.18f), 0.015f, Palette.Wood);
                // Turned 90 degrees about x so that its length runs along z. It starts at 0.45 and
                // is 0.17 long, ending at 0.62, the tip in Layout. The other guns keep the same
                // match, so change barrel and tip together or the flash floats off the muzzle.
                b.Cylinder(At(V(0, 0.03f, 0.45f), V(90, 0, 0)), 0.012f, 0.012f, 0.17f, 6, Palette.GunDark);
                b.BevelBox(At(V(0, -0.03f, -0.2f), V(8, 0, 0)), V(0.05f, 0.1f, 0.28f), 0.015f, Palette.Wood);
                b.Box(V(0, -0.05f, 0.0f), V(0.035f, 0.1f, 0.04f), Palette.Wood);
                b.Box(V(0, 0.075f, 0.5f), V(0.01f, 0.03f, 0.01f), Palette.GunDark);
                m.BevelBox(At(V(0, -0.08f, 0.0f), V(-15, 0, 0)), V(0.04f, 0.16f, 0.07f), 0.01f, Palette.GunDark);
                hand = V(0, -0.03f, 0.36f);
                break;
            case "gun.carbine":
                b.BevelBox(V(0, 0.02f, 0.08f), V(0.055f, 0.08f, 0.3f), 0.01f, Palette.GunDark);
                b.BevelBox(V(0, 0.02f, 0.27f), V(0.06f, 0.06f, 0.12f), 0.012f, Palette.Tan);
                b.Cylinder(At(V(0, 0.03f, 0.33f), V(90, 0, 0)), 0.011f, 0.011f, 0.09f, 6, Palette.GunDark);
                b.Box(V(0, 0.0f, -0.14f), V(0.04f, 0.06f, 0.16f), Palette.Tan);
                b.Box(V(0, -0.05f, -0.02f), V(0.035f, 0.09f, 0.04f), Palette.GunDark);
                b.BevelBox(V(0, 0.09f, 0.05f), V(0.035f, 0.04f, 0.07f), 0.008f, Palette.GunDark); // red-dot sight
                b.Box(V(0, 0.09f, 0.086f), V(0.02f, 0.02f, 0.004f), Palette.Marker);
                m.Box(V(0, -0.08f, 0.0f), V(0.035f, 0.14f, 0.06f), Palette.Gunmetal);
                hand = V(0, -0.02f, 0.27f);
                break;
            case "gun.sniper":
                b.BevelBox(V(0, 0.02f, 0.15f), V(0.06f, 0.08f, 0.5f), 0.015f, Palette.Olive);
                b.Cylinder(At(V(0, 0.03f, 0.4f), V(90, 0, 0)), 0.014f, 0.011f, 0.55f, 8, Palette.GunDark);
                b.BevelBox(At(V(0, -0.04f, -0.25f), V(6, 0, 0)), V(0.055f, 0.12f, 0.32f), 0.02f, Palette.Olive);
                b.Box(V(0, -0.06f, -0.02f), V(0.035f, 0.1f, 0.04f), Palette.GunDark);
                b.Cylinder(At(V(0.045f, 0.05f, -0.02f), V(0, 0, -90)), 0.008f, 0.008f, 0.05f, 5, Palette.Steel); // bolt handle
                b.Cylinder(At(V(-0.03f, -0.02f, 0.55f), V(150, 0, -10)), 0.006f, 0.006f, 0.2f, 4, Palette.GunDark); // bipod
                b.Cylinder(At(V(0.03f, -0.02f, 0.55f), V(150, 0, 10)), 0.006f, 0.006f, 0.2f, 4, Palette.GunDark);
                m.Box(V(0, -0.06f, 0.0f), V(0.04f, 0.07f, 0.08f), Palette.GunDark);
                hand = V(0, -0.02f, 0.32f);
                break;
            case "gun.blaster":
                b.BevelBox(V(0, 0.02f, 0.2f), V(0.12f, 0.13f, 0.5f), 0.03f, Palette.Gunmetal);
                b.BevelBox(V(0, 0.1f, 0.12f), V(0.08f, 0.05f, 0.3f), 0.015f, Palette.BarrelBlue);
                b.Cylinder(At(V(0, 0.02f, 0.45f), V(90, 0, 0)), 0.04f, 0.03f, 0.15f, 8, Palette.GunDark);
                for (int i = 0; i < 3; i++) b.Cylinder(At(V(0, 0.02f, 0.24f + i * 0.06f), V(90, 0, 0)), 0.07f, 0.07f, 0.02f, 10, Palette.Plasma);
                b.Box(V(0, -0.07f, 0.0f), V(0.05f, 0.12f, 0.05f), Palette.GunDark);
                b.BevelBox(V(0, -0.0f, -0.12f), V(0.08f, 0.09f, 0.16f), 0.02f, Palette.Gunmetal);
                m.Cylinder(At(V(0, 0.0f, -0.08f), V(0, 0, 90)), 0.06f, 0.06f, 0.1f, 10, Palette.Plasma); // power cell
                hand = V(0, -0.03f, 0.3f);
                break;
            // Also catches a gun added to Guns without a case of its own, which would then look
            // like a knife; Layout falls back the same way.
            default: // knife: blade along +z
                b.BevelBox(V(0, 0, -0.02f), V(0.03f, 0.035f, 0.12f), 0.01f, Palette.Boot);
                b.Box(V(0, 0, 0.05f), V(0.06f, 0.012f, 0.015f), Palette.Steel);
                b.Box(V(0, 0.005f, 0.15f), V(0.006f, 0.03f, 0.18f), Palette.Steel);
                b.Cone(At(V(0, 0.005f, 0.24f), V(90, 0, 0)), 0.015f, 0.06f, 4, Palette.Steel);
                b.BevelBox(At(V(0.05f, -0.2f, -0.22f), V(-40, -12, 0)), V(0.09f, 0.09f, 0.42f), 0.02f, Palette.Olive);
                b.BevelBox(V(0.0f, -0.03f, -0.03f), V(0.07f, 0.08f, 0.1f), 0.02f, Palette.Skin);
                // BuildGun asks for a clip mesh for each gun and the lookup throws on a missing
                // key, so the knife needs one as well.
                m.Box(V(0, 0, -0.09f), V(0.035f, 0.04f, 0.03f), Palette.Steel); // pommel
                break;
        }
        if (g.Scope)
        {
            var s = new MeshBuilder();
            s.Cylinder(At(V(0, 0.1f, -0.05f), V(90, 0, 0)), 0.025f, 0.025f, 0.3f, 10, Palette.GunDark);
            s.Cylinder(At(V(0, 0.1f, 0.2f), V(90, 0, 0)), 0.035f, 0.035f, 0.08f, 10, Palette.GunDark);
            s.Cylinder(At(V(0, 0.1f, -0.09f), V(90, 0, 0)), 0.032f, 0.032f, 0.05f, 10, Palette.GunDark);
            s.Box(V(0, 0.06f, 0.02f), V(0.02f, 0.04f, 0.02f), Palette.GunDark);
            s.Box(V(0, 0.06f, 0.14f), V(0.02f, 0.04f, 0.02f), Palette.GunDark);
            s.Cylinder(At(V(0, 0.1f, 0.281f), V(90, 0, 0)), 0.03f, 0.03f, 0.002f, 10, Palette.Glass);
            lib.Add($"{g.Key}/scope", s);
        }
        // the gun alone, for the shop's turning view, before the arms go on
        lib.Add($"{g.Key}/bare", b);
        // b goes on growing after the bare mesh is taken, so the arms have to come after that Add
        // and before the body's. The knife leaves hand null because it draws its one arm itself.
        if (hand is Vector3 h) Arms(b, h);
        lib.Add($"{g.Key}/body", b);
        lib.Add($"{g.Key}/clip", m);
        _ = tip;
    }

    static void BuildSharedMeshes(ArtLibrary lib)
    {
        var f = new MeshBuilder(); // muzzle flash: crossed blades and a bright core, pointing +z
        f.Cone(At(V(0, 0, 0), V(90, 0, 0)), 0.035f, 0.16f, 6, Palette.Flash);
        for (int i = 0; i < 4; i++)
            f.Box(At(V(0, 0, 0.02f), V(0, 0, i * 45)) * Matrix4x4.Identity, V(0.12f, 0.01f, 0.02f), Palette.Spark);
        lib.Add("fx/flash", f);
        var g = new MeshBuilder();
        g.Capsule(At(V(0, 0, 0), V(0, 0, 0)), 0.03f, 0.03f, 8, 6, Palette.Olive);
        g.Box(V(0, 0.055f, 0), V(0.02f, 0.025f, 0.02f), Palette.Steel);
        g.BevelBox(At(V(0.018f, 0.03f, 0), V(0, 0, -15)), V(0.012f, 0.06f, 0.018f), 0.003f, Palette.Steel);
        g.Cylinder(At(V(-0.012f, 0.06f, 0), V(0, 0, 90)), 0.008f, 0.008f, 0.004f, 6, Palette.Brass);
        lib.Add("grenade", g);
        var s = new MeshBuilder();
        s.Cylinder(At(V(0, 0, -0.018f), V(90, 0, 0)), 0.007f, 0.007f, 0.03f, 6, Palette.Brass);
        s.Cylinder(At(V(0, 0, 0.012f), V(90, 0, 0)), 0.007f, 0.005f, 0.006f, 6, Palette.Brass);
        lib.Add("shell", s);
        var bl = new MeshBuilder();
        bl.Cylinder(At(V(0, 0, -0.03f), V(90, 0, 0)), 0.008f, 0.008f, 0.04f, 6, Palette.Brass);
        bl.Cone(At(V(0, 0, 0.01f), V(90, 0, 0)), 0.008f, 0.03f, 6, Palette.Brass);
        lib.Add("bullet", bl);
        var tr = new MeshBuilder();
        // Turned -90 degrees, so it tapers backwards from the bullet's tail at -0.03 to -0.53.
        tr.Cone(At(V(0, 0, -0.03f), V(-90, 0, 0)), 0.012f, 0.5f, 5, Palette.Spark);
        lib.Add("bullet/tracer", tr);
        var hand = new MeshBuilder();
        hand.BevelBox(At(V(0, -0.15f, -0.18f), V(-40, 0, 0)), V(0.09f, 0.09f, 0.38f), 0.02f, Palette.Olive);
        hand.BevelBox(V(0, 0, 0), V(0.08f, 0.09f, 0.1f), 0.02f, Palette.Skin);
        lib.Add("hand", hand);
    }

    /// <summary>
    /// Yields fire, reload, ready and hide, each with its length from GunInfo. Key times are
    /// fractions of that length, so a changed length stretches the motion, except in the sniper's
    /// fire clip. Position keys are places in the parent's space, not offsets.
    /// </summary>
    static IEnumerable<AnimationClip> Clips(GunInfo g)
    {
        var rest = Vector3.Zero;
        bool knife = g.Key == "gun.knife";
        // The sniper's keys are in fixed seconds up to 0.9, so its Fire must stay above 0.9 to
        // keep the times rising. The knife's stab is furthest out at 30% of the clip, 0.15 s of
        // its 0.5 s.
        var fire = new AnimationClip("fire", g.Fire, WrapMode.Once);
        if (knife)
            fire.Move("Model", T(0f, g.Fire * 0.3f, g.Fire), rest, V(-0.05f, 0.02f, 0.28f), rest)
                .Rotate("Model", T(0f, g.Fire * 0.3f, g.Fire), V(0, 0, 0), V(-10, -20, -30), V(0, 0, 0));
        else if (g.Key == "gun.sniper")
            fire.Move("Model", T(0f, 0.04f, 0.3f, 0.55f, 0.9f, g.Fire), rest, V(0, 0.01f, -0.09f), V(0, 0, -0.02f), V(0.02f, -0.03f, -0.03f), V(0.01f, -0.02f, -0.01f), rest)
                .Rotate("Model", T(0f, 0.04f, 0.3f, 0.55f, 0.9f, g.Fire), V(0, 0, 0), V(-9, 0, 0), V(-2, 0, 0), V(4, 0, 18), V(2, 0, 10), V(0, 0, 0));
        else
        {
            // Distance the gun jumps back; times 70 it also gives the pitch in degrees. The rifle
            // goes back 0.035 and pitches by 2.45 degrees at 0.0325 s, then returns over the rest
            // of the clip.
            float kick = g.Key == "gun.blaster" ? 0.07f : 0.035f;
            fire.Move("Model", T(0f, g.Fire * 0.25f, g.Fire), rest, V(0, 0.005f, -kick), rest)
                .Rotate("Model", T(0f, g.Fire * 0.25f, g.Fire), V(0, 0, 0), V(-kick * 70f, 0, 0), V(0, 0, 0));
        }
        yield return fire;

        float R = g.Reload;
        var reload = new AnimationClip("reload", R, WrapMode.Once);
        if (knife)
            reload.Rotate("Model", T(0f, R * 0.5f, R), V(0, 0, 0), V(0, 0, 180), V(0, 0, 360))
                  .Move("Model", T(0f, R * 0.5f, R), rest, V(0, 0.05f, 0.05f), rest);
        else
        {
            // The magazine's keys start from the same Mag that BuildGun uses, or it would jump
            // when the clip begins. With the rifle's 2 s it leaves at 0.5 s, is 0.3 lower at 0.9
            // s, stays away until 1.2 s and is back by 1.5 s.
            var (_, mag, _) = Layout(g.Key);
            reload.Move("Model", T(0f, R * 0.2f, R * 0.8f, R), rest, V(-0.02f, -0.05f, 0.02f), V(-0.02f, -0.05f, 0.02f), rest)
                  .Rotate("Model", T(0f, R * 0.2f, R * 0.5f, R * 0.8f, R), V(0, 0, 0), V(12, 0, -25), V(15, 0, -30), V(12, 0, -25), V(0, 0, 0))
                  .Move("Model/clipShell", T(0f, R * 0.25f, R * 0.45f, R * 0.6f, R * 0.75f, R), mag, mag, mag + V(0, -0.3f, -0.05f), mag + V(0, -0.3f, -0.05f), mag, mag);
        }
        yield return reload;

        // Starts in the lowered pose where hide ends, so one gun can follow another smoothly. The
        // pitch passes level to -3 degrees at 70% of the time, 0.42 s for the rifle, then settles
        // at zero.
        var ready = new AnimationClip("ready", g.Ready, WrapMode.Once);
        ready.Move("Model", T(0f, g.Ready), V(0, -0.3f, -0.05f), rest)
             .Rotate("Model", T(0f, g.Ready * 0.7f, g.Ready), V(40, 0, 0), V(-3, 0, 0), V(0, 0, 0));
        yield return ready;
        var hide = new AnimationClip("hide", g.Hide, WrapMode.Once);
        hide.Move("Model", T(0f, g.Hide), rest, V(0, -0.3f, -0.05f))
            .Rotate("Model", T(0f, g.Hide), V(0, 0, 0), V(40, 0, 0));
        yield return hide;
    }

    public static void Build(ArtLibrary lib)
    {
        BuildSharedMeshes(lib);
        foreach (var g in Guns)
        {
            BuildGunMeshes(lib, g);
            foreach (var c in Clips(g)) lib.Add(g.Key, c);
        }
        // The hand swings from furthest back at 0.35 s to furthest forward at 0.55 s, and Release
        // falls at 0.5 s, three quarters through. The first key is the place BuildGun gives the
        // Hand, so the start does not jump.
        lib.Add("grenadethrower", new AnimationClip("throw", ThrowLength, WrapMode.Once)
            .Move("Hand", T(0f, 0.35f, 0.55f, ThrowLength), V(-0.1f, -0.4f, 0.1f), V(-0.05f, 0.05f, -0.05f), V(0, 0.1f, 0.35f), V(0, -0.4f, 0.3f))
            .Rotate("Hand", T(0f, 0.35f, 0.55f, ThrowLength), V(40, 0, 0), V(-30, 0, 0), V(30, 0, 0), V(60, 0, 0))
            .AddEvent(0.5f, "Release"));
        // Strike fires at 0.3 s, halfway through the sweep across x from 0.2 to -0.2 between 0.2
        // and 0.4 s. Here too the first key equals the Hand's position in BuildGun.
        lib.Add("meleeweapon", new AnimationClip("slash", SlashLength, WrapMode.Once)
            .Move("Hand", T(0f, 0.2f, 0.4f, SlashLength), V(0.25f, -0.3f, 0.1f), V(0.2f, 0.05f, 0.25f), V(-0.2f, -0.05f, 0.35f), V(-0.1f, -0.4f, 0.2f))
            .Rotate("Hand", T(0f, 0.2f, 0.4f, SlashLength), V(0, 40, 20), V(-10, 50, 30), V(10, -50, -20), V(30, -40, -10))
            .AddEvent(0.3f, "Strike"));
    }

    /// <summary>
    /// Builds nothing yet: each lambda runs when its template is first asked for, by which time the
    /// library has to be filled.
    /// </summary>
    public static void Register(Action<string, Func<World, ArtLibrary, GameObject>> add)
    {
        foreach (var g in Guns) { var info = g; add(g.Key, (w, lib) => BuildGun(w, lib, info)); }
        // Build in this class does not add rifle.held; it has to be in the library before this
        // template is built.
        add(LooseGun, (w, lib) => Root(w, "GunItem", lib.Mesh("rifle.held")));
        add(Grenade, (w, lib) => Root(w, "Grenade", lib.Mesh("grenade")));
        add(Shell, (w, lib) => Root(w, "Shell", lib.Mesh("shell")));
        add(SniperBullet, (w, lib) =>
        {
            var root = Root(w, "SniperBullet", lib.Mesh("bullet"));
            Part(w, root, "Tracer", lib.Mesh("bullet/tracer"), Vector3.Zero, null, Glow);
            return root;
        });
    }

    /// <summary>
    /// The root holds the gun's clips and three branches: Model, which those clips move, and
    /// grenadethrower and meleeweapon, which hang beside it and so do not dip with the gun. Clip
    /// paths start at the object that carries the Animation, hence Model/clipShell from the root
    /// but plain Hand in the branches.
    /// </summary>
    static GameObject BuildGun(World w, ArtLibrary lib, GunInfo g)
    {
        var root = Root(w, g.Name);
        var model = Part(w, root, "Model", lib.Mesh($"{g.Key}/body"), Vector3.Zero);
        var (tip, mag, port) = Layout(g.Key);
        Part(w, model, "clipShell", lib.Mesh($"{g.Key}/clip"), mag).Transform.LocalPosition = mag;
        lib.Mesh($"{g.Key}/clip");
        // Switched off below, so no flash shows until other code turns it on. The knife has no
        // flash mesh but keeps the point, because PointNames promises it for every gun.
        var muzzle = Part(w, model, "muzzle", g.Key == "gun.knife" ? null : lib.Mesh("fx/flash"), tip, null, Glow);
        if (g.Key == "gun.blaster") muzzle.Transform.LocalScale = V(1.8f, 1.8f, 1.4f);
        muzzle.SetActive(false);
        Part(w, model, "muzzlesmoke", null, tip);
        // Turned 90 degrees about y so that its forward axis points out sideways, not along the
        // barrel.
        Part(w, model, "shellPos", null, port, V(0, 90, 0));
        Part(w, model, "projectilePos", null, tip);
        Part(w, model, "rayfirer", null, tip);
        if (g.Scope) Part(w, model, "scope", lib.Mesh($"{g.Key}/scope"), Vector3.Zero);
        var thrower = Part(w, root, "grenadethrower", null, V(-0.1f, 0, 0.1f));
        var th = Part(w, thrower, "Hand", lib.Mesh("hand"), V(-0.1f, -0.4f, 0.1f));
        Part(w, th, "Grenade", lib.Mesh("grenade"), V(0, 0.06f, 0.05f));
        // No autoPlay here: whoever activates the branch has to start the clip too.
        AddClips(thrower, lib.ClipsOf("grenadethrower"));
        thrower.SetActive(false);
        var melee = Part(w, root, "meleeweapon", null, V(0, 0, 0.1f));
        var mh = Part(w, melee, "Hand", lib.Mesh("hand"), V(0.25f, -0.3f, 0.1f));
        Part(w, mh, "Knife", lib.Mesh("gun.knife/body"), V(0, 0.02f, 0.05f)).Transform.LocalScale = V(1, 1, 1);
        AddClips(melee, lib.ClipsOf("meleeweapon"));
        melee.SetActive(false);
        // ClipsOf matches on the key plus a slash, so the root gets just this gun's four clips.
        // None plays by itself.
        AddClips(root, lib.ClipsOf(g.Key));
        return root;
    }
}
