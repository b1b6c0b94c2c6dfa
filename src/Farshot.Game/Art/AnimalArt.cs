/*
 * Builds four creatures in code: meshes, animation clips, state machines and the factories that
 * assemble them into game objects. Build fills the library and must have run before a factory from
 * Register is called, because the factories look up meshes and controllers by name. Names tie it
 * all together: a mesh key such as "dog/Jaw", a clip path such as "Body/Head/Jaw" and the node
 * made by Quad or BuildCroc must agree. The creeper borrows its body and part of its movement from
 * the code for people, while the other three are modelled here.
 */
using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.Art.ArtKit;

namespace Farshot.Game.Art;

/// <summary>
/// Deer, crocodile, attack dog and the creeper, each with named parts, clips and the state machine its
/// behaviour drives through the triggers and parameters it sets.
/// </summary>
public static class AnimalArt
{
    /// <summary>
    /// These strings prefix mesh and clip keys and also name the controllers and factories. The
    /// mesh methods spell the prefix out as literals, so changing a constant alone breaks the
    /// lookups.
    /// </summary>
    public const string Deer = "deer", Crocodile = "crocodile", Dog = "dog", Creeper = "creeper";

    /// <summary>
    /// Both "DeathFlag" and "dead" lead to the Death state. A trigger listed here has an effect
    /// only if the map given to TriggerMachine names it as well.
    /// </summary>
    public static readonly string[] DeerTriggers = ["WalkingFlag", "EatingFlag", "RunFlag", "LaydownFlag", "DeathFlag", "HitRockFlag", "dead"];
    public static readonly string[] BeastTriggers = ["CrawlingFlag", "Swim", "IsFired", "BiteFlag", "DeathFlag"];

    /// <summary>
    /// The same style goes to BuildBodyMeshes and to Person, so that the meshes made in Build are
    /// the ones the factory asks for.
    /// </summary>
    public static readonly BodyStyle CreeperStyle = new(Creeper, Palette.Creeper, Palette.CreeperDark, Palette.CreeperDark, Palette.CreeperDark,
        Palette.Creeper, Palette.CreeperDark, ArmLength: 1.4f, Bulk: 1.15f, Monster: true);

    /// <summary>
    /// These names are parsed as well as used for keys and nodes: "Front", "Left" and "Right" in
    /// them decide shape, placement and stride phase. A renamed leg has to keep those words.
    /// </summary>
    static readonly string[] Legs = ["FrontLeftLeg", "FrontRightLeg", "BackLeftLeg", "BackRightLeg"];

    // ---- meshes ----

    static void DeerMeshes(ArtLibrary lib)
    {
        // Parts are modelled around their joint, where the factory places them, so clip rotations
        // swing them from there. The builder is replaced after each lib.Add; otherwise the next
        // part would also contain the previous one's geometry. Z grows towards the head.
        var b = new MeshBuilder();
        b.BevelBox(V(0, 0, 0), V(0.42f, 0.46f, 1.15f), 0.1f, Palette.Deer);
        b.BevelBox(V(0, -0.16f, 0), V(0.36f, 0.16f, 0.9f), 0.05f, Palette.DeerBelly);
        b.BevelBox(V(0, 0.05f, -0.56f), V(0.36f, 0.34f, 0.1f), 0.04f, Palette.DeerBelly);
        lib.Add("deer/Body", b); b = new MeshBuilder();
        b.BevelBox(At(V(0, 0.2f, 0.1f), V(30, 0, 0)), V(0.18f, 0.52f, 0.22f), 0.05f, Palette.Deer);
        lib.Add("deer/Neck", b); b = new MeshBuilder();
        b.BevelBox(V(0, 0.02f, 0.08f), V(0.18f, 0.2f, 0.3f), 0.05f, Palette.Deer);
        b.BevelBox(V(0, -0.03f, 0.28f), V(0.11f, 0.11f, 0.14f), 0.03f, Palette.DeerBelly);
        b.Box(V(0, -0.01f, 0.355f), V(0.05f, 0.04f, 0.02f), Palette.GunDark);
        b.Box(V(-0.092f, 0.05f, 0.14f), V(0.01f, 0.03f, 0.03f), Palette.GunDark);
        b.Box(V(0.092f, 0.05f, 0.14f), V(0.01f, 0.03f, 0.03f), Palette.GunDark);
        // Mirrors ears and antlers: sx flips both the sideways offset and the roll angle, so a
        // change to one side carries over to the other.
        foreach (int sx in new[] { -1, 1 })
        {
            b.Cone(At(V(sx * 0.1f, 0.1f, 0.0f), V(0, 0, -sx * 70)), 0.035f, 0.14f, 5, Palette.Deer);
            b.Cylinder(At(V(sx * 0.05f, 0.1f, 0.02f), V(-15, 0, -sx * 25)), 0.018f, 0.012f, 0.3f, 5, Palette.Antler);
            b.Cylinder(At(V(sx * 0.1f, 0.3f, 0.06f), V(-50, 0, -sx * 20)), 0.012f, 0.008f, 0.14f, 4, Palette.Antler);
            b.Cylinder(At(V(sx * 0.12f, 0.34f, 0.0f), V(20, 0, -sx * 45)), 0.012f, 0.008f, 0.16f, 4, Palette.Antler);
        }
        lib.Add("deer/Head", b); b = new MeshBuilder();
        b.BevelBox(At(V(0, 0.05f, -0.04f), V(-30, 0, 0)), V(0.1f, 0.16f, 0.05f), 0.02f, Palette.DeerBelly);
        lib.Add("deer/Tail", b);
        foreach (var leg in Legs)
        {
            bool front = leg.StartsWith("Front");
            b = new MeshBuilder();
            // The leg hangs from y = 0 at the hip down to -0.88 under the hoof. Quad sets the
            // deer's body at 1.0 and the hip 0.12 below it, which puts the hoof exactly at ground
            // level: 1.0 - 0.12 - 0.88 = 0.
            b.BevelBox(V(0, -0.2f, 0), V(0.1f, 0.4f, front ? 0.12f : 0.16f), 0.03f, Palette.Deer);
            b.BevelBox(V(0, -0.6f, 0), V(0.06f, 0.42f, 0.07f), 0.015f, Palette.Deer);
            b.BevelBox(V(0, -0.85f, 0.01f), V(0.07f, 0.06f, 0.09f), 0.015f, Palette.GunDark);
            lib.Add($"deer/{leg}", b);
        }
    }

    static void CrocMeshes(ArtLibrary lib)
    {
        var b = new MeshBuilder();
        b.BevelBox(V(0, 0, 0), V(0.55f, 0.26f, 1.2f), 0.08f, Palette.Croc);
        b.Box(V(0, -0.1f, 0), V(0.48f, 0.08f, 1.1f), Palette.CrocBelly);
        // Five pairs of ridges run from z = -0.45 to -0.45 + 4 * 0.22 = 0.43, inside the body's
        // range of -0.6 to 0.6.
        for (int i = 0; i < 5; i++)
        {
            b.Box(V(-0.12f, 0.14f, -0.45f + i * 0.22f), V(0.08f, 0.05f, 0.12f), Palette.Croc.Shade(0.8f));
            b.Box(V(0.12f, 0.14f, -0.45f + i * 0.22f), V(0.08f, 0.05f, 0.12f), Palette.Croc.Shade(0.8f));
        }
        lib.Add("crocodile/Body", b); b = new MeshBuilder();
        b.BevelBox(V(0, 0.03f, 0.12f), V(0.36f, 0.16f, 0.28f), 0.05f, Palette.Croc);
        b.BevelBox(V(0, 0.0f, 0.5f), V(0.24f, 0.09f, 0.52f), 0.03f, Palette.Croc);
        b.Box(V(-0.1f, 0.12f, 0.16f), V(0.07f, 0.06f, 0.08f), Palette.Croc.Shade(0.8f));
        b.Box(V(0.1f, 0.12f, 0.16f), V(0.07f, 0.06f, 0.08f), Palette.Croc.Shade(0.8f));
        b.Box(V(-0.1f, 0.14f, 0.2f), V(0.04f, 0.02f, 0.015f), Palette.Hazard);
        b.Box(V(0.1f, 0.14f, 0.2f), V(0.04f, 0.02f, 0.015f), Palette.Hazard);
        // Six teeth a side, from z = 0.3 to 0.7, stay within the snout, which spans 0.24 to 0.76.
        // The half turn about X makes them point down.
        for (int i = 0; i < 6; i++)
        {
            b.Cone(At(V(-0.11f, -0.04f, 0.3f + i * 0.08f), V(180, 0, 0)), 0.012f, 0.04f, 4, Palette.Antler);
            b.Cone(At(V(0.11f, -0.04f, 0.3f + i * 0.08f), V(180, 0, 0)), 0.012f, 0.04f, 4, Palette.Antler);
        }
        lib.Add("crocodile/Head", b); b = new MeshBuilder();
        b.BevelBox(V(0, -0.02f, 0.36f), V(0.23f, 0.05f, 0.66f), 0.02f, Palette.CrocBelly);
        lib.Add("crocodile/Jaw", b);
        // Segments narrow towards the tip, and their height drops from 0.2 to 0.15 to 0.1. Each is
        // 0.62 long while BuildCroc spaces them 0.6 apart, so neighbours overlap slightly and no
        // gap opens when the tail bends.
        float[] tw = [0.4f, 0.28f, 0.16f];
        for (int i = 0; i < 3; i++)
        {
            b = new MeshBuilder();
            b.BevelBox(V(0, 0, -0.3f), V(tw[i], 0.2f - i * 0.05f, 0.62f), 0.04f, Palette.Croc);
            b.Box(V(0, 0.12f - i * 0.025f, -0.3f), V(0.05f, 0.05f, 0.5f), Palette.Croc.Shade(0.8f));
            lib.Add($"crocodile/Tail{i + 1}", b);
        }
        foreach (var leg in Legs)
        {
            b = new MeshBuilder();
            // The legs splay outwards, so left and right need different meshes; sx moves every box
            // to its own side of the hip.
            float sx = leg.Contains("Left") ? -1 : 1;
            b.BevelBox(V(sx * 0.08f, -0.02f, 0), V(0.18f, 0.09f, 0.1f), 0.02f, Palette.Croc);
            b.BevelBox(V(sx * 0.15f, -0.1f, 0.02f), V(0.08f, 0.14f, 0.08f), 0.02f, Palette.Croc);
            b.BevelBox(V(sx * 0.16f, -0.17f, 0.06f), V(0.1f, 0.03f, 0.14f), 0.01f, Palette.Croc.Shade(0.8f));
            lib.Add($"crocodile/{leg}", b);
        }
    }

    static void DogMeshes(ArtLibrary lib)
    {
        var b = new MeshBuilder();
        b.BevelBox(V(0, 0, 0), V(0.26f, 0.28f, 0.72f), 0.07f, Palette.Dog);
        b.BevelBox(V(0, -0.02f, 0.22f), V(0.28f, 0.3f, 0.26f), 0.07f, Palette.DogTan);
        b.Box(V(0, 0.12f, 0.32f), V(0.3f, 0.04f, 0.06f), Palette.BarrelRed); // collar
        lib.Add("dog/Body", b); b = new MeshBuilder();
        b.BevelBox(V(0, 0.05f, 0.06f), V(0.2f, 0.19f, 0.2f), 0.05f, Palette.Dog);
        b.BevelBox(V(0, 0.0f, 0.22f), V(0.12f, 0.1f, 0.16f), 0.03f, Palette.DogTan);
        b.Box(V(0, 0.03f, 0.305f), V(0.05f, 0.04f, 0.02f), Palette.GunDark);
        b.Box(V(-0.06f, 0.09f, 0.16f), V(0.03f, 0.025f, 0.01f), Palette.Hazard);
        b.Box(V(0.06f, 0.09f, 0.16f), V(0.03f, 0.025f, 0.01f), Palette.Hazard);
        b.Cone(At(V(-0.07f, 0.14f, 0.02f), V(-10, 0, 10)), 0.04f, 0.12f, 4, Palette.Dog);
        b.Cone(At(V(0.07f, 0.14f, 0.02f), V(-10, 0, -10)), 0.04f, 0.12f, 4, Palette.Dog);
        lib.Add("dog/Head", b); b = new MeshBuilder();
        // The jaw is a mesh of its own, not part of the head, so that the Bite clip can turn it.
        // Quad adds a jaw node only when this key exists.
        b.BevelBox(V(0, -0.015f, 0.08f), V(0.1f, 0.035f, 0.15f), 0.01f, Palette.DogTan);
        for (int i = -1; i <= 1; i += 2) b.Cone(At(V(i * 0.035f, 0.0f, 0.14f), Vector3.Zero), 0.01f, 0.03f, 4, Palette.Antler);
        lib.Add("dog/Jaw", b); b = new MeshBuilder();
        b.Cylinder(At(V(0, 0, 0), V(-130, 0, 0)), 0.03f, 0.015f, 0.3f, 5, Palette.Dog);
        lib.Add("dog/Tail", b);
        foreach (var leg in Legs)
        {
            b = new MeshBuilder();
            b.BevelBox(V(0, -0.12f, 0), V(0.08f, 0.24f, 0.1f), 0.02f, leg.StartsWith("Front") ? Palette.DogTan : Palette.Dog);
            b.BevelBox(V(0, -0.32f, 0), V(0.06f, 0.2f, 0.06f), 0.015f, Palette.DogTan);
            b.BevelBox(V(0, -0.415f, 0.02f), V(0.07f, 0.04f, 0.09f), 0.01f, Palette.Dog);
            lib.Add($"dog/{leg}", b);
        }
    }

    // ---- clips ----

    static AnimationClip Quadruped(string name, float length, WrapMode wrap, float swing, float bodyY, float bob, bool gallop, float neck = 0f)
    {
        var c = new AnimationClip(name, length, wrap);
        // Five keys at quarter steps; the last repeats the first pose, so a looping clip has no
        // jump at its seam.
        float[] t = [0f, length * 0.25f, length * 0.5f, length * 0.75f, length];
        // diagonal pairs move together at a walk; front and back pairs at a gallop
        float Phase(string leg) => gallop ? (leg.StartsWith("Front") ? 0f : 0.5f) + (leg.Contains("Right") ? 0.1f : 0f)
                                          : leg is "FrontLeftLeg" or "BackRightLeg" ? 0f : 0.5f;
        foreach (var leg in Legs)
        {
            // Phase is a fraction of one stride. In a gallop the front legs get 0 and 0.1 and the
            // back legs 0.5 and 0.6, so the right leg of each pair is a tenth of a cycle apart
            // from the left.
            float p = Phase(leg);
            var keys = new Vector3[5];
            // With a swing of 20, phase 0 gives 20, 0, -20, 0, 20 degrees and phase 0.5 gives -20,
            // 0, 20, 0, -20. A swing of 0 still writes keys, which hold the legs straight in
            // standing clips.
            for (int i = 0; i < 5; i++) keys[i] = V(swing * MathF.Cos((i / 4f + p) * MathF.Tau), 0, 0);
            c.Rotate($"Body/{leg}", t, keys);
        }
        // The body rises twice per stride, once for each pair of legs. bodyY is the full height of
        // the node, not an offset, so it has to suit the body height passed to Quad: 1.0 for the
        // deer, 0.52 for the dog.
        c.Move("Body", t, V(0, bodyY, 0), V(0, bodyY + bob, 0), V(0, bodyY, 0), V(0, bodyY + bob, 0), V(0, bodyY, 0));
        if (gallop) c.Rotate("Body", t, V(-4, 0, 0), V(0, 0, 0), V(4, 0, 0), V(0, 0, 0), V(-4, 0, 0));
        return c;
    }

    static AnimationClip Hold(string name, float length, WrapMode wrap, params (string Path, Vector3 Euler)[] pose)
    {
        var c = new AnimationClip(name, length, wrap);
        foreach (var (path, e) in pose) c.Rotate(path, T(0f, length), e, e);
        return c;
    }

    static IEnumerable<AnimationClip> DeerClips()
    {
        var idle = Quadruped("Idle", 3f, WrapMode.Loop, 0f, 1.0f, 0.005f, false);
        idle.Rotate("Body/Neck", T(0f, 1.5f, 3f), V(0, -10, 0), V(-5, 12, 0), V(0, -10, 0))
            .Rotate("Body/Tail", T(0f, 0.2f, 0.4f, 3f), V(0, 0, 0), V(-30, 0, 0), V(0, 0, 0), V(0, 0, 0));
        yield return idle;
        var walk = Quadruped("Walk", 1.1f, WrapMode.Loop, 20f, 1.0f, 0.02f, false);
        walk.Rotate("Body/Neck", T(0f, 0.55f, 1.1f), V(10, 0, 0), V(14, 0, 0), V(10, 0, 0));
        yield return walk;
        var eat = Quadruped("Eat", 2f, WrapMode.Loop, 0f, 0.98f, 0.005f, false);
        // The neck bends down by about 95 degrees to reach the ground. The head nods twice in the
        // first second (20, 30, 20, 30, 20) and then rests for the second one. The event sits at
        // the very end, so lengthening the clip means moving it too.
        eat.Rotate("Body/Neck", T(0f, 1f, 2f), V(95, 0, 0), V(100, 5, 0), V(95, 0, 0))
           .Rotate("Body/Neck/Head", T(0f, 0.25f, 0.5f, 0.75f, 1f, 2f), V(20, 0, 0), V(30, 0, 0), V(20, 0, 0), V(30, 0, 0), V(20, 0, 0), V(20, 0, 0))
           .Rotate("Body/FrontLeftLeg", T(0f, 2f), V(-8, 0, 0), V(-8, 0, 0))
           .Rotate("Body/FrontRightLeg", T(0f, 2f), V(-8, 0, 0), V(-8, 0, 0))
           .AddEvent(2f, "OnArrived"); // a grazing deer looks up between mouthfuls
        yield return eat;
        var run = Quadruped("Run", 0.5f, WrapMode.Loop, 45f, 1.05f, 0.08f, true);
        run.Rotate("Body/Neck", T(0f, 0.25f, 0.5f), V(25, 0, 0), V(35, 0, 0), V(25, 0, 0));
        yield return run;
        var lie = new AnimationClip("LieDown", 1.6f, WrapMode.Once);
        // The legs fold while the body sinks. Left straight, they would reach 0.36 - 0.12 - 0.88 =
        // -0.64, far below the ground, once the body lies at 0.36.
        lie.Move("Body", T(0f, 0.8f, 1.6f), V(0, 1.0f, 0), V(0, 0.7f, 0), V(0, 0.36f, 0))
           .Rotate("Body", T(0f, 0.8f, 1.6f), V(0, 0, 0), V(8, 0, 0), V(0, 0, 3))
           .Rotate("Body/FrontLeftLeg", T(0f, 0.8f, 1.6f), V(0, 0, 0), V(60, 0, 0), V(95, 0, 0))
           .Rotate("Body/FrontRightLeg", T(0f, 0.8f, 1.6f), V(0, 0, 0), V(60, 0, 0), V(95, 0, 0))
           .Rotate("Body/BackLeftLeg", T(0f, 0.8f, 1.6f), V(0, 0, 0), V(-40, 0, 10), V(-95, 0, 10))
           .Rotate("Body/BackRightLeg", T(0f, 0.8f, 1.6f), V(0, 0, 0), V(-40, 0, -10), V(-95, 0, -10))
           .Rotate("Body/Neck", T(0f, 1.6f), V(0, 0, 0), V(-10, 20, 0));
        yield return lie;
        var death = new AnimationClip("Death", 1.4f, WrapMode.Once);
        // The body rolls 90 degrees onto its side and comes to rest at 0.26, a little above half
        // its width of 0.42, so it lies on the ground instead of sinking into it.
        death.Move("Body", T(0f, 0.5f, 1.1f, 1.4f), V(0, 1.0f, 0), V(0, 0.85f, 0), V(0.1f, 0.3f, 0), V(0.12f, 0.26f, 0))
             .Rotate("Body", T(0f, 0.5f, 1.1f, 1.4f), V(0, 0, 0), V(-10, 0, 20), V(0, 0, 85), V(0, 0, 90))
             .Rotate("Body/Neck", T(0f, 0.5f, 1.4f), V(0, 0, 0), V(-30, 0, 0), V(40, 0, 10))
             .Rotate("Body/FrontLeftLeg", T(0f, 1.4f), V(0, 0, 0), V(-30, 0, 0))
             .Rotate("Body/BackRightLeg", T(0f, 1.4f), V(0, 0, 0), V(25, 0, 0));
        yield return death;
        var rock = Quadruped("HitRock", 0.7f, WrapMode.Once, 0f, 1.0f, 0.0f, false);
        // Starts and ends at standing height with a short hop between. It plays once; the
        // transition added in Build then leads on to Eat.
        rock.Move("Body", T(0f, 0.2f, 0.7f), V(0, 1.0f, 0), V(0, 1.12f, -0.05f), V(0, 1.0f, 0))
            .Rotate("Body/Neck", T(0f, 0.2f, 0.7f), V(0, 0, 0), V(-25, 0, 0), V(-10, 0, 0))
            .Rotate("Body/Tail", T(0f, 0.2f, 0.7f), V(0, 0, 0), V(-60, 0, 0), V(-20, 0, 0));
        yield return rock;
    }

    static AnimationClip TailSway(AnimationClip c, string root, int segments, float amount, float bodyY)
    {
        float L = c.Length;
        float[] t = [0f, L * 0.25f, L * 0.5f, L * 0.75f, L];
        string path = root;
        for (int i = 1; i <= segments; i++)
        {
            // The path grows with each segment, giving Body/Tail1, then Body/Tail1/Tail2 and so
            // on, because BuildCroc makes each segment a child of the one before.
            path += $"/Tail{i}";
            // The swing widens and the delay grows towards the tip, so a wave travels down the
            // tail. With an amount of 10 the segments swing by 10, 14 and 18 degrees, delayed by
            // 0.12, 0.24 and 0.36 of a cycle.
            float a = amount * (0.6f + 0.4f * i), lag = i * 0.12f;
            var keys = new Vector3[5];
            for (int k = 0; k < 5; k++) keys[k] = V(0, a * MathF.Sin((k / 4f - lag) * MathF.Tau), 0);
            c.Rotate(path, t, keys);
        }
        // Holds the body at its height for the whole clip. The crocodile's Idle and Swim are not
        // built on Quadruped, so this is where they get their height.
        c.Move(root, T(0f, L), V(0, bodyY, 0), V(0, bodyY, 0));
        return c;
    }

    static IEnumerable<AnimationClip> CrocClips()
    {
        var idle = TailSway(new AnimationClip("Idle", 3f, WrapMode.Loop), "Body", 3, 2f, 0.22f);
        idle.Scale("Body", T(0f, 1.5f, 3f), V(1, 1, 1), V(1.02f, 1.04f, 1), V(1, 1, 1));
        yield return idle;
        // The body height is passed to both Quadruped and TailSway, since each writes position
        // keys for the body; keep the two values equal here and in Run.
        var crawl = TailSway(Quadruped("Crawl", 1.2f, WrapMode.Loop, 28f, 0.24f, 0.01f, false), "Body", 3, 10f, 0.24f);
        yield return crawl;
        var swim = TailSway(new AnimationClip("Swim", 1.6f, WrapMode.Loop), "Body", 3, 22f, 0.1f);
        // Two equal keys hold the legs folded for the whole stroke, leaving the tail and the yaw
        // of the body to do the swimming.
        foreach (var leg in Legs) swim.Rotate($"Body/{leg}", T(0f, 1.6f), V(70, 0, 0), V(70, 0, 0));
        swim.Rotate("Body", T(0f, 0.8f, 1.6f), V(0, -3, 0), V(0, 3, 0), V(0, -3, 0));
        yield return swim;
        var run = TailSway(Quadruped("Run", 0.6f, WrapMode.Loop, 40f, 0.3f, 0.03f, false), "Body", 3, 14f, 0.3f);
        yield return run;
        var bite = new AnimationClip("Bite", 0.8f, WrapMode.Loop);
        // The jaw opens to 40 degrees at 0.3 s and is shut at 0.4 s, just before the head reaches
        // the end of its lunge at 0.45 s. The head keys are full positions: they start and end at
        // z = 0.6, where BuildCroc places the head, so moving it there means changing them here.
        bite.Rotate("Body/Head", T(0f, 0.3f, 0.45f, 0.8f), V(0, 0, 0), V(-22, 0, 0), V(5, 0, 0), V(0, 0, 0))
            .Rotate("Body/Head/Jaw", T(0f, 0.3f, 0.4f, 0.8f), V(0, 0, 0), V(40, 0, 0), V(0, 0, 0), V(0, 0, 0))
            .Move("Body/Head", T(0f, 0.3f, 0.45f, 0.8f), V(0, 0.02f, 0.6f), V(0, 0.05f, 0.6f), V(0, 0.0f, 0.75f), V(0, 0.02f, 0.6f))
            .Move("Body", T(0f, 0.8f), V(0, 0.24f, 0), V(0, 0.24f, 0));
        yield return bite;
        var death = new AnimationClip("Death", 1.5f, WrapMode.Once);
        // The crocodile rolls onto its back. The body lifts from 0.22 to 0.4 on the way, because
        // on its side it needs about 0.28 below its centre, half its width of 0.55, to clear the
        // ground.
        death.Rotate("Body", T(0f, 0.6f, 1.2f, 1.5f), V(0, 0, 0), V(0, 10, 60), V(0, 15, 165), V(0, 15, 172))
             .Move("Body", T(0f, 0.6f, 1.5f), V(0, 0.22f, 0), V(0, 0.4f, 0), V(0, 0.2f, 0))
             .Rotate("Body/Head/Jaw", T(0f, 1.5f), V(0, 0, 0), V(25, 0, 0));
        yield return death;
    }

    static IEnumerable<AnimationClip> DogClips()
    {
        var idle = Quadruped("Idle", 2f, WrapMode.Loop, 0f, 0.52f, 0.005f, false);
        // Nine keys a quarter of a second apart make four full wags in two seconds, ending on the
        // first pose so that the loop is smooth.
        idle.Rotate("Body/Tail", T(0f, 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f), V(0, -25, 0), V(0, 25, 0), V(0, -25, 0), V(0, 25, 0), V(0, -25, 0), V(0, 25, 0), V(0, -25, 0), V(0, 25, 0), V(0, -25, 0))
            .Rotate("Body/Head", T(0f, 1f, 2f), V(0, -10, 0), V(-8, 12, 0), V(0, -10, 0));
        yield return idle;
        var crawl = Quadruped("Crawl", 1.0f, WrapMode.Loop, 18f, 0.4f, 0.01f, false);
        crawl.Rotate("Body/Head", T(0f, 1f), V(15, 0, 0), V(15, 0, 0)).Rotate("Body/Tail", T(0f, 1f), V(40, 0, 0), V(40, 0, 0));
        yield return crawl;
        var swim = Quadruped("Swim", 1.2f, WrapMode.Loop, 35f, 0.3f, 0.02f, false);
        swim.Rotate("Body/Head", T(0f, 1.2f), V(-30, 0, 0), V(-30, 0, 0));
        yield return swim;
        var run = Quadruped("Run", 0.42f, WrapMode.Loop, 50f, 0.54f, 0.06f, true);
        run.Rotate("Body/Tail", T(0f, 0.42f), V(-30, 0, 0), V(-30, 0, 0));
        yield return run;
        var bite = Quadruped("Bite", 0.5f, WrapMode.Loop, 0f, 0.5f, 0f, false);
        // The jaw is widest at 0.2 s and shut at 0.28 s, as the body lunges 0.12 forward at 0.3 s
        // with both front legs swung. The clip loops, so the dog goes on biting until another
        // trigger changes the state.
        bite.Rotate("Body/Head", T(0f, 0.2f, 0.3f, 0.5f), V(0, 0, 0), V(-20, 0, 0), V(10, 0, 0), V(0, 0, 0))
            .Rotate("Body/Head/Jaw", T(0f, 0.2f, 0.28f, 0.5f), V(0, 0, 0), V(45, 0, 0), V(0, 0, 0), V(0, 0, 0))
            .Move("Body", T(0f, 0.2f, 0.3f, 0.5f), V(0, 0.5f, 0), V(0, 0.52f, -0.05f), V(0, 0.5f, 0.12f), V(0, 0.5f, 0))
            .Rotate("Body/FrontLeftLeg", T(0f, 0.3f, 0.5f), V(0, 0, 0), V(-35, 0, 0), V(0, 0, 0))
            .Rotate("Body/FrontRightLeg", T(0f, 0.3f, 0.5f), V(0, 0, 0), V(-35, 0, 0), V(0, 0, 0));
        yield return bite;
        var death = new AnimationClip("Death", 1.0f, WrapMode.Once);
        death.Rotate("Body", T(0f, 0.4f, 0.9f, 1f), V(0, 0, 0), V(-15, 0, 30), V(0, 0, 88), V(0, 0, 90))
             .Move("Body", T(0f, 0.4f, 1f), V(0, 0.52f, 0), V(0, 0.5f, 0), V(0.05f, 0.16f, 0))
             .Rotate("Body/Head", T(0f, 1f), V(0, 0, 0), V(20, 0, 0));
        yield return death;
    }

    /// <summary>The creeper walks hunched, arms low; its attack swings both claws and calls Attack at the blow.</summary>
    static IEnumerable<AnimationClip> CreeperClips()
    {
        var hunch = V(30, 0, 0);
        AnimationClip Lean(AnimationClip c, float extra = 0f)
        {
            // Bends the chest forward by 30 degrees plus extra and tips the head back by 25, so
            // the creeper still looks ahead. For Run, with an extra of 10, the chest moves from 40
            // to 44 and back. The clip passed in is changed and returned, not copied.
            c.Rotate("Hips/Chest", T(0f, c.Length * 0.5f, c.Length), hunch + V(extra, 0, 0), hunch + V(extra + 4, 0, 0), hunch + V(extra, 0, 0))
             .Rotate("Hips/Chest/Head", T(0f, c.Length), V(-25, 0, 0), V(-25, 0, 0));
            return c;
        }
        // Three of the clips made for people are reused, which works because the creeper is built
        // on the same skeleton by PeopleArt.Person; the rest are passed over.
        foreach (var c in PersonClips.Make(false))
        {
            if (c.Name == "Idle") yield return Lean(c);
            else if (c.Name == "Walk") yield return Lean(c);
            else if (c.Name == "Run") yield return Lean(c, 10f);
        }
        var hit = new AnimationClip("GetHit", 0.45f, WrapMode.Once);
        // Starts and ends in the hunched pose, so the blends from and to the other clips do not
        // make the chest jump. Between them the blow throws it back to -5 degrees.
        hit.Rotate("Hips/Chest", T(0f, 0.1f, 0.45f), hunch, V(-5, 15, 0), hunch)
           .Rotate("Hips/Chest/Head", T(0f, 0.1f, 0.45f), V(-25, 0, 0), V(-45, -20, 0), V(-25, 0, 0))
           .Move("Hips", T(0f, 0.1f, 0.45f), V(0, 0.95f, 0), V(0, 0.93f, -0.1f), V(0, 0.95f, 0));
        yield return hit;
        var attack = new AnimationClip("Attack", 1.0f, WrapMode.Loop);
        float[] t = [0f, 0.35f, 0.5f, 1f];
        // The four shared key times are rest, claws raised at 0.35, blow at 0.5 and rest again.
        // The event fires at 0.48, just before the arms finish the swing, and comes round once per
        // loop of one second; if the blow is retimed, the event has to move with it.
        attack.Rotate("Hips/Chest", t, hunch, V(10, 0, 0), V(45, 0, 0), hunch)
              .Rotate("Hips/Chest/Head", T(0f, 1f), V(-25, 0, 0), V(-25, 0, 0))
              .Rotate("Hips/Chest/RightUpperArm", t, V(0, 0, -10), V(-160, 0, -20), V(-40, 0, -10), V(0, 0, -10))
              .Rotate("Hips/Chest/LeftUpperArm", t, V(0, 0, 10), V(-150, 0, 20), V(-30, 0, 10), V(0, 0, 10))
              .Rotate("Hips/Chest/RightUpperArm/RightLowerArm", t, V(-20, 0, 0), V(-40, 0, 0), V(0, 0, 0), V(-20, 0, 0))
              .Rotate("Hips/Chest/LeftUpperArm/LeftLowerArm", t, V(-20, 0, 0), V(-40, 0, 0), V(0, 0, 0), V(-20, 0, 0))
              .Move("Hips", T(0f, 1f), V(0, 0.95f, 0), V(0, 0.95f, 0))
              .AddEvent(0.48f, "Attack");
        yield return attack;
    }

    // ---- state machines ----

    static AnimatorController TriggerMachine(string name, ArtLibrary lib, string model, string idle, (string Trigger, string State)[] map, string[] triggers)
    {
        var c = new AnimatorController(name);
        // Triggers are declared before the transitions that test them, so every trigger in map
        // must also be in this list.
        foreach (var t in triggers) c.AddTrigger(t);
        c.AddState(idle, lib.Clip($"{model}/{idle}"));
        // Several triggers may lead to one state, as the deer's two death triggers do, so a state
        // is added only when it is not there yet. Its name doubles as the clip name under the
        // model's prefix.
        foreach (var (_, state) in map)
            if (c.State(state) == null) c.AddState(state, lib.Clip($"{model}/{state}"));
        // Each trigger works from whatever state is current, so behaviours can switch pose
        // directly without passing through Idle.
        foreach (var (trigger, state) in map) c.AddAnyStateTransition(state, 0.2f).WhenTrue(trigger);
        // Looked up by name without a null check, so each map passed in has to contain a Death
        // state.
        c.State("Death")!.Final = true;
        return c;
    }

    public static void Build(ArtLibrary lib)
    {
        // Meshes and clips go in first: the controllers further down fetch their clips from the
        // library while they are being built.
        DeerMeshes(lib); CrocMeshes(lib); DogMeshes(lib);
        PeopleArt.BuildBodyMeshes(lib, CreeperStyle);
        foreach (var c in DeerClips()) lib.Add(Deer, c);
        foreach (var c in CrocClips()) lib.Add(Crocodile, c);
        foreach (var c in DogClips()) lib.Add(Dog, c);
        foreach (var c in CreeperClips()) lib.Add(Creeper, c);

        var deer = TriggerMachine(Deer, lib, Deer, "Idle",
            [("WalkingFlag", "Walk"), ("EatingFlag", "Eat"), ("RunFlag", "Run"), ("LaydownFlag", "LieDown"), ("HitRockFlag", "HitRock"), ("DeathFlag", "Death"), ("dead", "Death")],
            DeerTriggers);
        // The deer's one transition without a trigger: when HitRock has played out, it goes back
        // to grazing by itself.
        deer.AddTransition("HitRock", "Eat", 0.3f).AtExit(1f);
        lib.Controllers[Deer] = deer;
        (string, string)[] beast = [("CrawlingFlag", "Crawl"), ("Swim", "Swim"), ("IsFired", "Run"), ("BiteFlag", "Bite"), ("DeathFlag", "Death")];
        // The crocodile and the dog share this map, so each needs clips named Idle, Crawl, Swim,
        // Run, Bite and Death; adding a state means adding a clip for both.
        lib.Controllers[Crocodile] = TriggerMachine(Crocodile, lib, Crocodile, "Idle", beast, BeastTriggers);
        lib.Controllers[Dog] = TriggerMachine(Dog, lib, Dog, "Idle", beast, BeastTriggers);

        // Unlike the animals, the creeper is driven by a continuous speed and two flags that hold
        // their value, so its attack can last as long as the flag is set.
        var cr = new AnimatorController(Creeper).AddFloat("speed").AddBool("gethit").AddBool("attack");
        cr.AddState("Idle", lib.Clip("creeper/Idle"));
        cr.AddState("Walk", lib.Clip("creeper/Walk")).SpeedParameter = "speed";
        var runState = cr.AddState("Run", lib.Clip("creeper/Run"), 0.4f);
        runState.SpeedParameter = "speed";
        cr.AddState("GetHit", lib.Clip("creeper/GetHit"));
        cr.AddState("Attack", lib.Clip("creeper/Attack"));
        // The thresholds for speeding up lie above those for slowing down, which stops flicker
        // near a limit: at a speed of 1.5 a walking creeper keeps walking and a running one keeps
        // running. From Idle, Run is reached by way of Walk.
        cr.AddTransition("Idle", "Walk", 0.25f).WhenAbove("speed", 0.2f);
        cr.AddTransition("Walk", "Idle", 0.25f).WhenBelow("speed", 0.15f);
        cr.AddTransition("Walk", "Run", 0.25f).WhenAbove("speed", 1.6f);
        cr.AddTransition("Run", "Walk", 0.25f).WhenBelow("speed", 1.4f);
        cr.AddAnyStateTransition("GetHit", 0.05f).WhenTrue("gethit");
        cr.AddAnyStateTransition("Attack", 0.15f).WhenTrue("attack");
        cr.AddTransition("GetHit", "Idle", 0.2f).AtExit(1f);
        // The Attack clip loops, so it never ends by itself; clearing the flag is what returns the
        // creeper to Idle.
        cr.AddTransition("Attack", "Idle", 0.2f).WhenFalse("attack");
        lib.Controllers[Creeper] = cr;
    }

    public static void Register(Action<string, Func<World, ArtLibrary, GameObject>> add)
    {
        // The lambdas read the library when they are called, not when they are registered, so
        // registering does not itself need a filled library.
        add(Deer, (w, lib) => Quad(w, lib, Deer, "Deer", V(0, 1.0f, 0), V(0, 0.18f, 0.5f), V(0, 0.45f, 0.24f), V(0, 0.12f, -0.58f), 0.14f, -0.12f, 0.42f, layer: 0));
        add(Dog, (w, lib) => Quad(w, lib, Dog, "Dog", V(0, 0.52f, 0), null, V(0, 0.16f, 0.36f), V(0, 0.1f, -0.36f), 0.09f, -0.1f, 0.27f, layer: 13));
        add(Crocodile, BuildCroc);
        add(Creeper, (w, lib) =>
        {
            var go = PeopleArt.Person(w, lib, CreeperStyle, animated: true, name: "Creeper");
            // Person is asked for an animated figure and so brings an Animation component. It is
            // removed at once, before the Animator is added, so that two players do not move the
            // same joints.
            w.DestroyImmediate(go.GetComponent<Animation>()!);
            go.Tag = "Flesh";
            foreach (var t in go.GetComponentsInChildren<HitZoneShape>(true)) { t.GameObject.Layer = 0; }
            go.AddComponent<Animator>().Controller = lib.Controller(Creeper);
            return go;
        });
    }

    /// <summary>
    /// Assembles the deer or the dog from its meshes. Positions are relative to the parent node, so
    /// head is measured from the neck when there is one and from the body otherwise.
    /// </summary>
    static GameObject Quad(World w, ArtLibrary lib, string model, string name, Vector3 body, Vector3? neck, Vector3 head, Vector3 tail,
        float legX, float legY, float legZ, int layer)
    {
        var root = Root(w, name);
        root.Tag = "Flesh";
        var b = Part(w, root, "Body", lib.Mesh($"{model}/Body"), body);
        // The neck changes the head's path: the deer's clips address Body/Neck/Head and the dog's
        // Body/Head. Giving a model a neck, or taking it away, means changing its clips as well.
        var headParent = neck is { } n ? Part(w, b, "Neck", lib.Mesh($"{model}/Neck"), n) : b;
        var h = Part(w, headParent, "Head", lib.Mesh($"{model}/Head"), head);
        if (lib.Meshes.ContainsKey($"{model}/Jaw")) Part(w, h, "Jaw", lib.Mesh($"{model}/Jaw"), V(0, -0.04f, 0.15f));
        Part(w, b, "Tail", lib.Mesh($"{model}/Tail"), tail);
        foreach (var leg in Legs)
        {
            // One set of offsets serves four legs, with signs taken from the name. For the deer,
            // FrontLeftLeg lands at x = -0.14, z = 0.42 and BackRightLeg at x = 0.14, z = -0.42.
            float x = leg.Contains("Left") ? -legX : legX, z = leg.StartsWith("Front") ? legZ : -legZ;
            Part(w, b, leg, lib.Mesh($"{model}/{leg}"), V(x, legY, z));
        }
        var bodyMesh = lib.Mesh($"{model}/Body");
        // Body and head are the two parts given a hit zone here, with the head marked as such;
        // legs, neck, tail and jaw get none.
        Zone(b, bodyMesh, false, layer);
        Zone(h, lib.Mesh($"{model}/Head"), true, layer);
        root.AddComponent<RigidSkin>();
        root.AddComponent<Animator>().Controller = lib.Controller(model);
        return root;
    }

    static void Zone(GameObject part, Mesh mesh, bool head, int layer)
    {
        // The hit box follows the mesh bounds, so reshaping a part resizes its zone. The
        // crocodile's body runs from y = -0.14 under the belly to 0.165 on the ridges, which gives
        // a centre of 0.0125 and a height of 0.305.
        var (min, max) = mesh.Bounds;
        HitZoneShape.Attach(part, (min + max) / 2f, max - min, head);
        part.Layer = layer;
        part.Tag = "Flesh";
    }

    static GameObject BuildCroc(World w, ArtLibrary lib)
    {
        // Built separately from Quad because the tail is a chain of three nodes instead of one.
        var root = Root(w, "Crocodile");
        root.Tag = "Flesh";
        var b = Part(w, root, "Body", lib.Mesh("crocodile/Body"), V(0, 0.22f, 0));
        var h = Part(w, b, "Head", lib.Mesh("crocodile/Head"), V(0, 0.02f, 0.6f));
        Part(w, h, "Jaw", lib.Mesh("crocodile/Jaw"), V(0, -0.05f, 0.05f));
        var parent = b;
        // Each new segment becomes the parent of the next, so a turn near the body carries the
        // rest of the tail along. The first sits at -0.6, the back end of the 1.2 long body.
        for (int i = 1; i <= 3; i++) parent = Part(w, parent, $"Tail{i}", lib.Mesh($"crocodile/Tail{i}"), V(0, 0, i == 1 ? -0.6f : -0.6f));
        foreach (var leg in Legs)
            Part(w, b, leg, lib.Mesh($"crocodile/{leg}"), V(leg.Contains("Left") ? -0.27f : 0.27f, -0.05f, leg.StartsWith("Front") ? 0.4f : -0.4f));
        Zone(b, lib.Mesh("crocodile/Body"), false, 0);
        Zone(h, lib.Mesh("crocodile/Head"), true, 0);
        root.AddComponent<RigidSkin>();
        root.AddComponent<Animator>().Controller = lib.Controller(Crocodile);
        return root;
    }
}
