/*
 * Models the static scenery of a level and supplies the factories that place it. Build shapes the
 * meshes and the two looping animations and stores them in the library by key. Register hands its
 * caller one factory per key in Terrains and Pieces, and a factory looks its mesh up again by that
 * key when it runs, so Build must have filled that library first. Most pieces go through Static,
 * which also sets the surface tag, while the flag, bombsite and streetlight add a separate child
 * part that moves or glows. The key strings are the only link between the two halves.
 */
using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.Art.ArtKit;

namespace Farshot.Game.Art;

/// <summary>Terrain patches, water, plants, rocks, buildings, props and vehicles: static pieces a level places.</summary>
public static class WorldArt
{
    public const float PatchSize = 40f;
    /// <summary>
    /// Register offers these keys and Build must store a mesh under the same ones.
    /// </summary>
    public static readonly string[] Terrains = ["terrain.grass", "terrain.sand", "terrain.rock", "terrain.snow"];
    /// <summary>
    /// A new plain piece needs its key here and a mesh of that key in Build; Register's default
    /// case does the rest. Keys with a slash, such as "flag/cloth", are child parts and stay off
    /// this list, since they are not placed by themselves.
    /// </summary>
    public static readonly string[] Pieces =
    [
        "river", "tree.pine", "tree.broadleaf", "rock.small", "rock.large", "bush", "house", "watchtower", "wall", "fence",
        "crate", "barrel", "barrel.explosive", "sandbags", "ladder", "bridge", "truck", "jeep", "bombsite", "flag", "streetlight",
    ];

    /// <summary>A convex solid from its corner points and faces (each face a list of corner indices).</summary>
    static void Solid(MeshBuilder b, Matrix4x4 xf, Vector3[] pts, int[][] faces, Color color)
    {
        var p = new Vector3[pts.Length];
        // The mean of the transformed corners, a point inside the solid as long as it is convex.
        var mid = Vector3.Zero;
        for (int i = 0; i < pts.Length; i++) { p[i] = Vector3.Transform(pts[i], xf); mid += p[i]; }
        mid /= p.Length;
        var face = new List<Vector3>();
        foreach (var f in faces)
        {
            face.Clear();
            var c = Vector3.Zero;
            foreach (int i in f) { face.Add(p[i]); c += p[i]; }
            // The vector from the solid's centre to the face's centre points outwards, and Polygon
            // gets it along with the corners. The faces can therefore be listed without care for
            // winding: Gable gives both of its ends in the same turn although they face opposite
            // ways. On a concave shape this vector could point inwards.
            b.Polygon(face, c / f.Length - mid, color);
        }
    }

    /// <summary>A gable roof: triangle across x, ridge along z, base at y = 0.</summary>
    static void Gable(MeshBuilder b, Matrix4x4 xf, float w, float h, float d, Color color) =>
        Solid(b, xf, [V(-w / 2, 0, -d / 2), V(w / 2, 0, -d / 2), V(0, h, -d / 2), V(-w / 2, 0, d / 2), V(w / 2, 0, d / 2), V(0, h, d / 2)],
            [[0, 1, 2], [3, 4, 5], [0, 1, 4, 3], [0, 2, 5, 3], [1, 2, 5, 4]], color);

    // small hash noise so every build is the same
    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Builds one square patch centred on the origin. The seed shifts the noise so the four
    /// terrains differ in shape, and shade picks a colour from the height and a second value, s.
    /// </summary>
    static Mesh Terrain(ArtLibrary lib, string key, float amplitude, float seed, Func<float, float, Color> shade)
    {
        var b = new MeshBuilder();
        // The height function works in patch coordinates from 0 to 40; the translation moves the
        // result so that it spans −20 to 20.
        b.Heightfield(Matrix4x4.CreateTranslation(-PatchSize / 2, 0, -PatchSize / 2), PatchSize, PatchSize, 32, 32, (x, z) =>
        {
            // edges stay at height 0 so patches join without seams
            float edge = MathF.Min(MathF.Min(x, PatchSize - x), MathF.Min(z, PatchSize - z)) / 8f;
            // Distance to the nearest border, as 0 at the border to 1 from 8 m inwards.
            edge = Mathf.Clamp01(edge);
            // Broad hills carry 0.7 of the height and bumps three times finer carry 0.3.
            float n = Mathf.PerlinNoise(x * 0.07f + seed, z * 0.07f + seed) * 0.7f + Mathf.PerlinNoise(x * 0.21f + seed, z * 0.21f - seed) * 0.3f;
            // Subtracting 0.35 lets the ground dip below zero as well as rise. The last factors
            // are a smoothstep of edge, so the slope also eases out at the border: 4 m in, edge is
            // 0.5 and half of the height remains.
            return (n - 0.35f) * amplitude * edge * edge * (3 - 2 * edge);
        }, shade);
        return lib.Add(key, b);
    }

    /// <summary>
    /// Fills the library with the meshes first and the animations last. The variable b gets a new
    /// MeshBuilder for each mesh; without that, a piece would also contain the shapes of the one
    /// before.
    /// </summary>
    public static void Build(ArtLibrary lib)
    {
        // The tests run in order, so a high s gives dirt at any height. Below that the blend
        // reaches full GrassDark at s = 0.4, shortly before dirt takes over at 0.45.
        Terrain(lib, "terrain.grass", 3f, 11.3f, (h, s) => s > 0.45f ? Palette.Dirt : h < -0.4f ? Palette.GrassDark : Color.Lerp(Palette.Grass, Palette.GrassDark, Mathf.Clamp01(s * 2.5f)));
        // Hollows darken with depth and are fully SandDark from 1 m below zero.
        Terrain(lib, "terrain.sand", 2f, 3.7f, (h, s) => s > 0.3f ? Palette.SandDark : Color.Lerp(Palette.Sand, Palette.SandDark, Mathf.Clamp01(-h)));
        Terrain(lib, "terrain.rock", 6f, 7.1f, (h, s) => s > 0.5f ? Palette.RockDark : h > 1.5f ? Palette.Rock : Color.Lerp(Palette.Rock, Palette.Dirt, 0.3f));
        // The higher limit has to be tested first, or s > 0.3 would catch the steeper case and
        // RockDark would never appear.
        Terrain(lib, "terrain.snow", 5f, 5.9f, (h, s) => s > 0.55f ? Palette.RockDark : s > 0.3f ? Palette.SnowShade : Palette.Snow);

        var b = new MeshBuilder();
        // A 40 × 8 m sheet centred on the origin, with ripples of at most 4 cm fixed in the mesh.
        b.Heightfield(Matrix4x4.CreateTranslation(-20, 0, -4), 40, 8, 20, 4, (x, z) => 0.04f * MathF.Sin(x * 0.8f) * MathF.Cos(z * 1.3f), (h, s) => Palette.Water);
        lib.Add("river", b);

        b = new MeshBuilder();
        b.Cylinder(At(0, 0, 0), 0.18f, 0.12f, 1.2f, 6, Palette.Bark);
        // The cones start at 1.0, 2.1 and 3.2 m with radii 1.5, 1.1 and 0.7. Each is 1.8 m tall
        // but only 1.1 m above the last, so they overlap and hide the trunk's end.
        for (int i = 0; i < 3; i++) b.Cone(At(0, 1.0f + i * 1.1f, 0), 1.5f - i * 0.4f, 1.8f, 7, i == 1 ? Palette.Pine.Shade(1.1f) : Palette.Pine);
        lib.Add("tree.pine", b);

        b = new MeshBuilder();
        b.Cylinder(At(0, 0, 0), 0.22f, 0.15f, 2.2f, 6, Palette.Bark);
        b.Cylinder(At(V(0.1f, 1.6f, 0), V(0, 0, -35)), 0.09f, 0.06f, 0.9f, 5, Palette.Bark);
        b.Sphere(V(0, 3.0f, 0), 1.4f, 8, 6, Palette.Leaf);
        b.Sphere(V(0.9f, 2.6f, 0.4f), 0.9f, 7, 5, Palette.LeafDark);
        b.Sphere(V(-0.7f, 2.7f, -0.5f), 1.0f, 7, 5, Palette.Leaf.Shade(0.92f));
        lib.Add("tree.broadleaf", b);

        b = new MeshBuilder();
        // The tilted boxes reach a little below y = 0, so a rock looks sunk into the ground and
        // shows no gap under its edges. The large rock and the bush do the same.
        b.BevelBox(At(V(0, 0.2f, 0), V(8, 20, 5)), V(0.9f, 0.55f, 0.7f), 0.15f, Palette.Rock);
        b.BevelBox(At(V(0.35f, 0.12f, 0.25f), V(-6, 50, 10)), V(0.45f, 0.3f, 0.4f), 0.08f, Palette.RockDark);
        lib.Add("rock.small", b);
        b = new MeshBuilder();
        b.BevelBox(At(V(0, 0.9f, 0), V(5, 15, -8)), V(3.2f, 2.2f, 2.6f), 0.5f, Palette.Rock);
        b.BevelBox(At(V(1.2f, 0.6f, 0.9f), V(-10, 40, 12)), V(1.8f, 1.4f, 1.6f), 0.3f, Palette.RockDark);
        b.BevelBox(At(V(-1.1f, 0.5f, -0.8f), V(12, -25, 6)), V(1.6f, 1.2f, 1.5f), 0.3f, Palette.Rock.Shade(0.9f));
        lib.Add("rock.large", b);

        b = new MeshBuilder();
        b.Sphere(V(0, 0.35f, 0), 0.55f, 7, 5, Palette.Leaf);
        b.Sphere(V(0.45f, 0.3f, 0.1f), 0.4f, 6, 4, Palette.LeafDark);
        b.Sphere(V(-0.35f, 0.28f, -0.2f), 0.42f, 6, 4, Palette.Leaf.Shade(0.9f));
        lib.Add("bush", b);

        b = new MeshBuilder(); // house: 6 × 3 × 5 m, gable roof, door and windows standing a little proud of the wall
        b.Box(V(0, 1.5f, 0), V(6, 3, 5), Palette.Plaster);
        b.Box(V(0, 0.1f, 0), V(6.2f, 0.2f, 5.2f), Palette.Concrete);
        // The roof overhangs the walls by 0.3 m on every side, and its ridge is at 4.8 m.
        Gable(b, At(0, 3, 0), 6.6f, 1.8f, 5.6f, Palette.Roof);
        // The wall's face is at z = 2.5 and the door runs from 2.49 to 2.55. Its back is buried
        // and its front stands clear, so the two surfaces never share a plane and flicker. The
        // windows use the same trick.
        b.Box(V(0, 1.05f, 2.52f), V(1.1f, 2.1f, 0.06f), Palette.PlankDark);
        foreach (float x in new[] { -2f, 2f })
        {
            b.Box(V(x, 1.8f, 2.52f), V(1.0f, 0.9f, 0.05f), Palette.Glass);
            b.Box(V(x, 1.3f, 2.56f), V(1.2f, 0.1f, 0.12f), Palette.PlankDark);
        }
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            b.Box(V(x, 1.8f, -2.52f), V(1.0f, 0.9f, 0.05f), Palette.Glass);
            b.Box(V(x, 1.3f, -2.56f), V(1.2f, 0.1f, 0.12f), Palette.PlankDark);
        }
        b.Box(V(3.02f, 1.8f, 0), V(0.05f, 0.9f, 1.2f), Palette.Glass);
        b.Box(V(-3.02f, 1.8f, 0), V(0.05f, 0.9f, 1.2f), Palette.Glass);
        // The chimney spans 3.5 to 4.9 m: its foot is hidden under the roof slope and its top
        // clears the ridge by 0.1 m.
        b.Box(V(1.8f, 4.2f, -1f), V(0.5f, 1.4f, 0.5f), Palette.Concrete);
        lib.Add("house", b);

        b = new MeshBuilder(); // watchtower: 2.5 m square platform at 5 m
        foreach (var (x, z) in new[] { (-1.1f, -1.1f), (1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, 1.1f) })
            b.Box(V(x, 3f, z), V(0.18f, 6f, 0.18f), Palette.PlankDark);
        // The deck is 2.8 m wide, so it reaches past the legs at ±1.1, which carry on to 6 m
        // behind the railing.
        b.Box(V(0, 5f, 0), V(2.8f, 0.18f, 2.8f), Palette.Plank);
        foreach (int s in new[] { -1, 1 })
        {
            b.Box(V(0, 5.55f, s * 1.35f), V(2.8f, 0.9f, 0.08f), Palette.Plank);
            b.Box(V(s * 1.35f, 5.55f, 0), V(0.08f, 0.9f, 2.6f), Palette.Plank);
            // The sign of s turns the brace as well as moving it, so front and back braces lean
            // opposite ways.
            b.Box(At(V(0, 2.5f, s * 1.1f), V(0, 0, s * 60)), V(2.6f, 0.1f, 0.1f), Palette.PlankDark);
        }
        // A four-sided pyramid: corners 0 to 3 go round the base and 4 is the tip. It rests on the
        // thin posts below, which span 6 to 7 m.
        Solid(b, At(0, 7f, 0), [V(-1.7f, 0, -1.7f), V(1.7f, 0, -1.7f), V(1.7f, 0, 1.7f), V(-1.7f, 0, 1.7f), V(0, 1.2f, 0)],
            [[0, 1, 2, 3], [0, 1, 4], [1, 2, 4], [2, 3, 4], [3, 0, 4]], Palette.Roof);
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) })
            b.Box(V(x, 6.5f, z), V(0.1f, 1.0f, 0.1f), Palette.PlankDark);
        lib.Add("watchtower", b);

        b = new MeshBuilder();
        b.Box(V(0, 1f, 0), V(4f, 2f, 0.3f), Palette.Concrete);
        // The cap is 4.1 m long on a 4 m wall, so walls set 4 m apart overlap by 0.1 m at the top
        // instead of leaving a slit. The fence rails have the same length.
        b.Box(V(0, 2.05f, 0), V(4.1f, 0.12f, 0.4f), Palette.Concrete.Shade(0.85f));
        lib.Add("wall", b);
        b = new MeshBuilder();
        for (int i = 0; i < 3; i++) b.Box(V(-2f + i * 2f, 0.6f, 0), V(0.12f, 1.2f, 0.12f), Palette.PlankDark);
        b.Box(V(0, 0.4f, 0), V(4.1f, 0.1f, 0.05f), Palette.Plank);
        b.Box(V(0, 0.9f, 0), V(4.1f, 0.1f, 0.05f), Palette.Plank);
        lib.Add("fence", b);

        b = new MeshBuilder();
        b.BevelBox(V(0, 0.5f, 0), V(1, 1, 1), 0.04f, Palette.Crate);
        foreach (int s in new[] { -1, 1 })
        {
            // The strips sit 5 mm inside the crate and stand 15 mm out of it.
            b.Box(V(0, 0.5f, s * 0.505f), V(0.9f, 0.12f, 0.02f), Palette.PlankDark);
            b.Box(V(s * 0.505f, 0.5f, 0), V(0.02f, 0.12f, 0.9f), Palette.PlankDark);
        }
        lib.Add("crate", b);
        // Both barrels share one shape and differ only in colours, so the explosive one is told
        // apart by its red body and hazard bands. The bands are 1 cm wider than the body to stay
        // visible.
        foreach (var (key, body, band) in new[] { ("barrel", Palette.BarrelBlue, Palette.BarrelBlue.Shade(0.7f)), ("barrel.explosive", Palette.BarrelRed, Palette.Hazard) })
        {
            b = new MeshBuilder();
            b.Cylinder(At(0, 0, 0), 0.3f, 0.3f, 0.9f, 12, body);
            b.Cylinder(At(0, 0.2f, 0), 0.31f, 0.31f, 0.06f, 12, band);
            b.Cylinder(At(0, 0.62f, 0), 0.31f, 0.31f, 0.06f, 12, band);
            b.Cylinder(At(0.12f, 0.9f, 0), 0.04f, 0.04f, 0.02f, 6, band);
            lib.Add(key, b);
        }
        b = new MeshBuilder();
        // Four bags below and three above, shifted by half a spacing so they cover the joints. The
        // remainder term turns each bag by −4 to 4 degrees without a random source: −4, 3, 1, −1
        // in the lower row and −1, −3, 4 in the upper.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 4 - row; i++)
                b.BevelBox(At(V(-0.75f + i * 0.5f + row * 0.25f, 0.13f + row * 0.24f, 0), V(0, (i * 7 + row * 3) % 9 - 4, 0)), V(0.52f, 0.25f, 0.36f), 0.08f, i % 2 == 0 ? Palette.Sack : Palette.Sack.Shade(0.9f));
        lib.Add("sandbags", b);
        b = new MeshBuilder();
        b.Box(V(-0.22f, 1.5f, 0), V(0.06f, 3f, 0.06f), Palette.Steel);
        b.Box(V(0.22f, 1.5f, 0), V(0.06f, 3f, 0.06f), Palette.Steel);
        // Ten rungs from 0.2 to 2.9 m, which stay within the 3 m rails.
        for (int i = 0; i < 10; i++) b.Box(V(0, 0.2f + i * 0.3f, 0), V(0.44f, 0.04f, 0.04f), Palette.Steel);
        lib.Add("ladder", b);
        b = new MeshBuilder();
        // Twenty planks at 0.5 m spacing, each 0.46 m wide, leave gaps of 4 cm over a span of
        // about 10 m. The walking surface is at y = 0.1.
        for (int i = 0; i < 20; i++) b.Box(V(0, 0.05f, -4.75f + i * 0.5f), V(3f, 0.1f, 0.46f), i % 2 == 0 ? Palette.Plank : Palette.Plank.Shade(0.9f));
        foreach (int s in new[] { -1, 1 })
        {
            b.Box(V(s * 1.45f, 0.9f, 0), V(0.1f, 0.1f, 10f), Palette.PlankDark);
            for (int i = 0; i < 6; i++) b.Box(V(s * 1.45f, 0.45f, -5f + i * 2f), V(0.12f, 0.9f, 0.12f), Palette.PlankDark);
            // The piles reach 1.2 m below the origin, so place the bridge with y = 0 at bank
            // level.
            b.Box(V(s * 1.2f, -0.6f, -3f), V(0.3f, 1.2f, 0.3f), Palette.PlankDark);
            b.Box(V(s * 1.2f, -0.6f, 3f), V(0.3f, 1.2f, 0.3f), Palette.PlankDark);
        }
        lib.Add("bridge", b);

        b = new MeshBuilder(); // truck: cab forward (+z), canvas bed behind
        b.BevelBox(V(0, 1.45f, 2.1f), V(2.2f, 1.5f, 1.6f), 0.12f, Palette.Paint);
        b.Box(V(0, 1.75f, 2.92f), V(1.9f, 0.6f, 0.04f), Palette.Glass);
        b.Box(V(0, 0.8f, 0), V(2.3f, 0.3f, 5.6f), Palette.PaintDark);
        b.Box(V(0, 1.6f, -0.9f), V(2.3f, 1.4f, 3.6f), Palette.Olive);
        // The canvas roof starts at 2.3 m, exactly the top of the bed box (1.6 + 0.7), and has the
        // same width and length, so move them together.
        Gable(b, At(0, 2.3f, -0.9f), 2.3f, 0.4f, 3.6f, Palette.OliveDark);
        b.Box(V(0, 0.85f, 2.95f), V(1.8f, 0.3f, 0.12f), Palette.GunDark);
        // The 90 degree turn lays the cylinder's axis along x. The radius equals the height of the
        // centre, so the tyre just touches the ground; the jeep's wheels do the same with 0.4.
        foreach (float z in new[] { 2f, -0.6f, -1.9f })
            foreach (int s in new[] { -1, 1 })
                b.Cylinder(At(V(s * 1.05f, 0.5f, z), V(0, 0, 90)), 0.5f, 0.5f, 0.35f, 12, Palette.Tyre);
        lib.Add("truck", b);
        b = new MeshBuilder();
        b.BevelBox(V(0, 0.85f, 0), V(1.7f, 0.6f, 3.6f), 0.1f, Palette.Paint);
        b.BevelBox(V(0, 1.3f, 0.9f), V(1.6f, 0.35f, 1.2f), 0.08f, Palette.Paint);
        b.Box(V(0, 1.55f, 0.25f), V(1.6f, 0.5f, 0.05f), Palette.Glass);
        b.Box(V(0, 1.1f, -1.2f), V(1.6f, 0.1f, 1.0f), Palette.PaintDark);
        b.Box(V(0, 1.35f, -0.4f), V(1.5f, 0.45f, 0.5f), Palette.OliveDark);
        b.Box(V(0, 0.75f, 1.82f), V(1.4f, 0.35f, 0.08f), Palette.GunDark);
        // The spare wheel turns about x instead, so that it faces backwards.
        b.Cylinder(At(V(0, 1.2f, -1.85f), V(90, 0, 0)), 0.35f, 0.35f, 0.25f, 10, Palette.Tyre);
        foreach (float z in new[] { 1.2f, -1.2f })
            foreach (int s in new[] { -1, 1 })
                b.Cylinder(At(V(s * 0.85f, 0.4f, z), V(0, 0, 90)), 0.4f, 0.4f, 0.3f, 12, Palette.Tyre);
        lib.Add("jeep", b);
        b = new MeshBuilder();
        b.Cylinder(At(0, 0, 0), 1.6f, 1.6f, 0.03f, 24, Palette.Marker);
        b.Cylinder(At(0, 0.03f, 0), 1.2f, 1.2f, 0.02f, 24, Palette.Hazard);
        b.BevelBox(V(0, 0.25f, 0), V(0.8f, 0.4f, 0.5f), 0.05f, Palette.GunDark);
        b.Box(V(0, 0.47f, 0), V(0.5f, 0.04f, 0.3f), Palette.Gunmetal);
        lib.Add("bombsite", b);
        b = new MeshBuilder();
        // The lamp is a mesh of its own because Blink scales it while the rest stays as it is. It
        // is modelled from its own base, and Bombsite lifts it into place.
        b.Box(V(0, 0.05f, 0), V(0.18f, 0.1f, 0.18f), Palette.Boot);
        b.Box(V(0, 0.26f, 0), V(0.12f, 0.04f, 0.12f), Palette.Marker);
        lib.Add("bombsite/light", b);
        b = new MeshBuilder();
        b.Cylinder(At(0, 0, 0), 0.05f, 0.04f, 6f, 6, Palette.Steel);
        b.Sphere(V(0, 6.05f, 0), 0.08f, 6, 4, Palette.Brass);
        lib.Add("flag", b);
        b = new MeshBuilder();
        // The cloth runs from x = 0 to 1.4, so its origin lies on the edge at the pole and Wave
        // swings it from there, not about its middle.
        b.Box(V(0.7f, 0, 0), V(1.4f, 0.9f, 0.03f), Palette.BarrelRed);
        b.Box(V(0.7f, -0.15f, 0), V(1.4f, 0.2f, 0.035f), Palette.Label);
        lib.Add("flag/cloth", b);
        b = new MeshBuilder();
        b.Cylinder(At(0, 0, 0), 0.12f, 0.08f, 5.5f, 8, Palette.Gunmetal);
        b.Box(V(0.6f, 5.5f, 0), V(1.3f, 0.1f, 0.1f), Palette.Gunmetal);
        b.BevelBox(V(1.2f, 5.4f, 0), V(0.5f, 0.15f, 0.3f), 0.04f, Palette.Gunmetal);
        lib.Add("streetlight", b);
        b = new MeshBuilder();
        // Modelled at its final place under the lamp head, so Streetlight attaches it without an
        // offset. It is separate only to take the Glow material.
        b.Box(V(1.2f, 5.31f, 0), V(0.4f, 0.04f, 0.24f), Palette.Lamp);
        lib.Add("streetlight/lamp", b);

        // The path "Cloth" must equal the part name given in Flag. The narrowing to 0.93 at half
        // time suggests the cloth folding, and the first and last keys match for the loop.
        lib.Add("flag", new AnimationClip("Wave", 1.6f, WrapMode.Loop)
            .Rotate("Cloth", T(0f, 0.4f, 0.8f, 1.2f, 1.6f), V(0, -12, 0), V(0, 6, -3), V(0, 14, 0), V(0, 4, 3), V(0, -12, 0))
            .Scale("Cloth", T(0f, 0.8f, 1.6f), V(1, 1, 1), V(0.93f, 1, 1), V(1, 1, 1)));
        // Lit for the first half second, then shrunk to 1 % until 0.95 s. The short 0.05 s ramps
        // make it look switched, not faded, and the scale never reaches zero. "Light" must equal
        // the part name in Bombsite.
        lib.Add("bombsite", new AnimationClip("Blink", 1f, WrapMode.Loop)
            .Scale("Light", T(0f, 0.5f, 0.55f, 0.95f, 1f), V(1, 1, 1), V(1, 1, 1), V(0.01f, 0.01f, 0.01f), V(0.01f, 0.01f, 0.01f), V(1, 1, 1)));
    }

    /// <summary>
    /// Calls add once per key. Nothing is created here: the factory gets its world and library when
    /// it is called, and reads the mesh then.
    /// </summary>
    public static void Register(Action<string, Func<World, ArtLibrary, GameObject>> add)
    {
        foreach (var t in Terrains) { var key = t; add(key, (w, lib) => Static(w, lib, key)); }
        foreach (var p in Pieces)
        {
            var key = p;
            // Only pieces with a special material or a child part need a case of their own; any
            // other key becomes a plain static object.
            add(key, (w, lib) => key switch
            {
                "river" => Static(w, lib, key, Clear),
                "flag" => Flag(w, lib),
                "bombsite" => Bombsite(w, lib),
                "streetlight" => Streetlight(w, lib),
                _ => Static(w, lib, key),
            });
        }
    }

    /// <summary>
    /// Object names use underscores where keys have dots, so "barrel.explosive" becomes
    /// "barrel_explosive". Look meshes up by key, not by object name.
    /// </summary>
    static string NameOf(string key) => key.Replace('.', '_');

    static GameObject Static(World w, ArtLibrary lib, string key, Material? material = null)
    {
        var go = Root(w, NameOf(key), lib.Mesh(key), material, isStatic: true);
        // The tag names the surface material, in the same words as the endings of SoundArt's
        // impact names. Terrains, trees and the bush match no branch and keep the tag Root left. A
        // new hard piece should be added to one of these lists.
        if (key == "river") go.Tag = "water";
        else if (key is "crate" or "fence" or "bridge" or "ladder" or "watchtower") go.Tag = "wood";
        else if (key is "barrel" or "barrel.explosive" or "truck" or "jeep" or "streetlight") go.Tag = "metal";
        else if (key is "wall" or "house" or "rock.small" or "rock.large" or "sandbags") go.Tag = "concrete";
        return go;
    }

    static GameObject Flag(World w, ArtLibrary lib)
    {
        var go = Root(w, "flag", lib.Mesh("flag"), null, isStatic: true);
        // The offset of 0.05 equals the pole's radius at its foot, so the cloth starts at the
        // pole's surface, and its top edge at 5.85 m stays below the knob. The part's name is what
        // the Wave clip looks for.
        Part(w, go, "Cloth", lib.Mesh("flag/cloth"), V(0.05f, 5.4f, 0));
        AddClips(go, lib.ClipsOf("flag"), "Wave");
        return go;
    }

    static GameObject Bombsite(World w, ArtLibrary lib)
    {
        var go = Root(w, "bombsite", lib.Mesh("bombsite"), null, isStatic: true);
        // At 0.45 the lamp's base dips slightly into the plate on the case, whose top is at 0.49,
        // so no gap shows.
        Part(w, go, "Light", lib.Mesh("bombsite/light"), V(0, 0.45f, 0), null, Glow);
        AddClips(go, lib.ClipsOf("bombsite"), "Blink");
        return go;
    }

    static GameObject Streetlight(World w, ArtLibrary lib)
    {
        // Going through Static gives the post its "metal" tag, which Flag and Bombsite do not set
        // because they call Root themselves.
        var go = Static(w, lib, "streetlight");
        Part(w, go, "Lamp", lib.Mesh("streetlight/lamp"), Vector3.Zero, null, Glow);
        return go;
    }
}
