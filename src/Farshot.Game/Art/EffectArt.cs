/*
 * Makes the meshes and clips of short-lived effects and registers how to assemble them. Build
 * fills the library; Register only stores builders, which look the entries up by key when a
 * template is first needed, so Build must have run by then. The clips move parts called Puff and
 * Smoke, the names the builders give. The muzzle flash borrows its mesh, fx/flash, from GunArt.
 */
using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.Art.ArtKit;

namespace Farshot.Game.Art;

/// <summary>
/// Effect templates: muzzle flash and smoke, an impact per surface tag, blood, explosion and the floating label.
/// Each plays a short "Play" clip by itself (a puff grows and shrinks away); spawners remove them afterwards.
/// Impacts face their +y axis along the surface normal, as the fire sequence spawns them.
/// </summary>
public static class EffectArt
{
    public const string MuzzleFlash = "fx.muzzleflash", MuzzleSmoke = "fx.muzzlesmoke", Blood = "fx.blood", Explosion = "fx.explosion", Label = "fx.label";
    public static readonly string[] Surfaces = ["Untagged", "concrete", "wood", "water", "metal", "glass", "nodecal"];
    public static string Impact(string surfaceTag) => $"fx.impact.{surfaceTag}";

    /// <summary>
    /// Decal decides whether Build makes a decal mesh, and Glow whether Register draws the puff
    /// with the Glow material; only metal has it.
    /// </summary>
    static (Color Puff, Color Bits, bool Decal, bool Glow) Look(string surface) => surface switch
    {
        "concrete" => (Palette.Concrete, Palette.RockDark, true, false),
        "wood" => (Palette.Plank, Palette.PlankDark, true, false),
        "water" => (new Color(0.85f, 0.92f, 1f), Palette.Water, false, false),
        "metal" => (Palette.Spark, Palette.Fire, true, true),
        "glass" => (Palette.Glass, new Color(0.85f, 0.95f, 1f), true, false),
        "nodecal" => (Palette.Dirt, Palette.Dirt.Shade(0.8f), false, false),
        _ => (Palette.Dirt, Palette.Rock, true, false),
    };

    /// <summary>
    /// The puff starts at a fifth of peak, reaches peak after 20% of the length and ends near zero.
    /// Blood, with 0.4 s and peak 1.2, goes from 0.24 to 1.2 at 0.08 s, then to 0.01 at 0.4 s. A
    /// negative rise makes it sink.
    /// </summary>
    static AnimationClip Pop(string name, float length, float peak, float rise)
    {
        return new AnimationClip("Play", length, WrapMode.Once)
            .Scale("Puff", T(0f, length * 0.2f, length), V(0.2f, 0.2f, 0.2f) * peak, V(1, 1, 1) * peak, V(0.01f, 0.01f, 0.01f))
            .Move("Puff", T(0f, length), Vector3.Zero, V(0, rise, 0));
    }

    public static void Build(ArtLibrary lib)
    {
        foreach (var s in Surfaces)
        {
            var (puff, bits, decal, _) = Look(s);
            var b = new MeshBuilder();
            b.Sphere(V(0, 0.05f, 0), 0.08f, 6, 4, puff);
            for (int i = 0; i < 6; i++)
            {
                // Six bits stand 60 degrees apart on a ring of radius 0.1, at heights 0.06, 0.10
                // and 0.14 in turn.
                float a = i * MathF.Tau / 6f;
                b.Box(At(V(MathF.Sin(a) * 0.1f, 0.06f + (i % 3) * 0.04f, MathF.Cos(a) * 0.1f), V(i * 30, i * 60, 0)), V(0.025f, 0.025f, 0.025f), bits);
            }
            if (s == "water") b.Cylinder(At(0, 0, 0), 0.05f, 0.02f, 0.35f, 6, puff);
            lib.Add($"{Impact(s)}/puff", b);
            if (decal)
            {
                b = new MeshBuilder();
                b.Cylinder(At(0, 0.002f, 0), 0.035f, 0.035f, 0.004f, 8, s == "glass" ? new Color(0.9f, 0.95f, 1f) : Palette.GunDark);
                lib.Add($"{Impact(s)}/decal", b);
            }
            lib.Add(Impact(s), Pop($"{s}", s == "water" ? 0.8f : 0.5f, 1f, 0.15f));
        }
        var blood = new MeshBuilder();
        blood.Sphere(V(0, 0.04f, 0), 0.07f, 6, 4, Palette.Blood);
        for (int i = 0; i < 5; i++) blood.Sphere(V(MathF.Sin(i * 1.3f) * 0.1f, 0.05f + i * 0.02f, MathF.Cos(i * 1.3f) * 0.1f), 0.02f, 5, 3, Palette.Blood.Shade(0.8f));
        lib.Add("fx.blood/puff", blood);
        lib.Add(Blood, Pop("blood", 0.4f, 1.2f, -0.05f));

        var smoke = new MeshBuilder();
        smoke.Sphere(V(0, 0, 0), 0.12f, 7, 5, new Color(0.75f, 0.75f, 0.72f));
        lib.Add("fx.smoke", smoke);
        lib.Add(MuzzleSmoke, Pop("smoke", 1.2f, 1.5f, 0.4f));
        // Unlike Pop's clips, this one has no move track and ends at 0.3 of full size, so the
        // flash is still visible until it is removed.
        lib.Add(MuzzleFlash, new AnimationClip("Play", 0.05f, WrapMode.Once)
            .Scale("Puff", T(0f, 0.02f, 0.05f), V(0.6f, 0.6f, 0.6f), V(1.2f, 1.2f, 1.2f), V(0.3f, 0.3f, 0.3f)));

        var fire = new MeshBuilder();
        fire.Sphere(V(0, 0, 0), 1f, 10, 7, Palette.Fire);
        fire.Sphere(V(0.3f, 0.25f, 0.1f), 0.7f, 8, 5, Palette.Flash);
        lib.Add("fx.fireball", fire);
        // The fireball is gone by 0.8 s while the smoke swells until 1.6 s, so the clip runs the
        // full 2.2 s. At scale 12 the 0.12 smoke sphere is about 1.4 in radius.
        lib.Add(Explosion, new AnimationClip("Play", 2.2f, WrapMode.Once)
            .Scale("Puff", T(0f, 0.15f, 0.6f, 0.8f), V(0.3f, 0.3f, 0.3f), V(2.5f, 2.2f, 2.5f), V(1.5f, 1.5f, 1.5f), V(0.01f, 0.01f, 0.01f))
            .Move("Puff", T(0f, 0.8f), V(0, 0.5f, 0), V(0, 1.8f, 0))
            .Scale("Smoke", T(0f, 0.3f, 1.6f, 2.2f), V(0.1f, 0.1f, 0.1f), V(8, 7, 8), V(12, 10, 12), V(0.01f, 0.01f, 0.01f))
            .Move("Smoke", T(0f, 2.2f), V(0, 1f, 0), V(0, 5f, 0)));

        var plate = new MeshBuilder();
        plate.Box(V(0, 0, 0), V(0.6f, 0.25f, 0.02f), new Color(0.1f, 0.1f, 0.1f));
        lib.Add("fx.label/plate", plate);
    }

    public static void Register(Action<string, Func<World, ArtLibrary, GameObject>> add)
    {
        foreach (var s in Surfaces)
        {
            string key = Impact(s);
            add(key, (w, lib) =>
            {
                var root = Root(w, $"impact_{s}");
                var look = Look(s);
                Part(w, root, "Puff", lib.Mesh($"{key}/puff"), Vector3.Zero, null, look.Glow ? Glow : null);
                // The mesh's presence stands for the decal flag: Mesh would throw on water and
                // nodecal, which have none. Pop has no Decal track, so the mark keeps its size
                // while the puff shrinks.
                if (lib.Meshes.ContainsKey($"{key}/decal")) Part(w, root, "Decal", lib.Mesh($"{key}/decal"), Vector3.Zero);
                AddClips(root, lib.ClipsOf(key), "Play");
                return root;
            });
        }
        add(Blood, (w, lib) => Effect(w, lib, Blood, "blood", "fx.blood/puff", null));
        add(MuzzleSmoke, (w, lib) => Effect(w, lib, MuzzleSmoke, "muzzlesmoke", "fx.smoke", Haze));
        add(MuzzleFlash, (w, lib) => Effect(w, lib, MuzzleFlash, "muzzleflash", "fx/flash", Glow));
        add(Explosion, (w, lib) =>
        {
            var root = Effect(w, lib, Explosion, "explosion", "fx.fireball", Glow);
            Part(w, root, "Smoke", lib.Mesh("fx.smoke"), V(0, 1, 0), null, Haze);
            return root;
        });
        // No clip is attached, so the label does not move by itself.
        add(Label, (w, lib) =>
        {
            var root = Root(w, "HPParticle");
            var label = Part(w, root, "HPLabel", null, Vector3.Zero).AddComponent<TextMesh>();
            label.Text = "0";
            label.CharacterSize = 0.35f;
            Part(w, root, "Plate", lib.Mesh("fx.label/plate"), V(0, 0, 0.01f), null, Haze);
            return root;
        });
    }

    /// <summary>
    /// The part must be called Puff, since the clips aim at that name. A null material means Solid.
    /// </summary>
    static GameObject Effect(World w, ArtLibrary lib, string key, string name, string mesh, Material? material)
    {
        var root = Root(w, name);
        Part(w, root, "Puff", lib.Mesh(mesh), Vector3.Zero, null, material);
        AddClips(root, lib.ClipsOf(key), "Play");
        return root;
    }
}
