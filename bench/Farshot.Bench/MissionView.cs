/*
 * Fills a world with a repeatable outdoor scene: two cameras, terrain, props, trees, walkers,
 * effects and UI. Ground is the one height function behind it all; it shapes the terrain mesh,
 * sets the height of placed objects and is handed to the walkers. Props and trees draw in turn
 * from one random source with a fixed seed, so equal options give an equal layout, while a
 * different number of props also moves the trees. People and animals are laid out by index and use
 * no random numbers.
 */
using System.Numerics;
using Farshot.Desktop.TestScene;
using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Bench;

/// <summary>
/// A stand-in mission view made of the game's own art: terrain, static props and trees, walking soldiers and
/// civilians, animals, an explosion's flash, a spark fountain, the test HUD and GUI panel, and a gun in the weapon camera.
/// </summary>
public static class MissionView
{
    public sealed class Options
    {
        public int Props { get; init; } = 2000;
        public int Trees { get; init; } = 40;
        public int People { get; init; } = 30;
        public int Animals { get; init; } = 6;
        public int Particles { get; init; } = 200;
        public int TerrainCells { get; init; } = 64;
    }

    /// <summary>
    /// Side of the square terrain, centred on the origin: x and z run from -120 to 120.
    /// </summary>
    const float Size = 240f;
    const int WeaponLayer = 8;
    /// <summary>
    /// The factor 0.02 stretches one noise cell over 50 units, and 6 scales the height. Over the
    /// terrain the offset of 10 keeps the noise coordinates between 7.6 and 12.4, clear of zero.
    /// </summary>
    static float Ground(float x, float z) => Mathf.PerlinNoise(x * 0.02f + 10, z * 0.02f + 10) * 6f;

    public static void Build(World w, Options o)
    {
        var rnd = new RandomSource(7);
        w.RenderSettings.Reset();
        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50, -30, 0);
        var sl = sun.AddComponent<Light>(); sl.Type = LightType.Directional; sl.Intensity = 0.9f; sl.Color = new Color(1f, 0.95f, 0.85f);

        // the player's eyes at the south edge of the action, looking north over it
        var camGo = w.CreateObject("Main Camera"); camGo.Tag = Camera.MainCameraTag;
        // Eye height is added to the ground at the same spot, so the camera stays above the
        // terrain if Ground changes.
        camGo.Transform.Position = new Vector3(0, Ground(0, -12) + 1.7f, -12);
        camGo.Transform.LookAt(new Vector3(0, Ground(0, 30) + 1f, 30));
        // The mask takes the weapon layer's bit out, so this camera skips the gun that the weapon
        // camera draws.
        var cam = camGo.AddComponent<Camera>(); cam.FieldOfView = 60; cam.CullingMask = ~(1 << WeaponLayer); cam.FarClipPlane = 600; cam.ScopeOverlayFov = 10;
        var weaponCam = w.CreateObject("Weapon Camera", camGo);
        // Draws the weapon layer alone, after the main camera because of its higher depth.
        // Clearing just the depth keeps the picture already drawn and stops scenery from hiding
        // the gun; the small near plane allows for a gun held 0.45 units away.
        var wc = weaponCam.AddComponent<Camera>(); wc.ClearFlags = CameraClearFlags.DepthOnly; wc.Depth = 1; wc.CullingMask = 1 << WeaponLayer; wc.FieldOfView = 40; wc.NearClipPlane = 0.01f;
        var gun = Models.Spawn(w, GunArt.Guns[0].Key, Vector3.Zero, Quaternion.Identity);
        // Parented without keeping the world pose, so that the offset set next is measured from
        // the camera.
        gun.Transform.SetParent(weaponCam.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.18f, -0.2f, 0.45f);
        SetLayer(gun, WeaponLayer);

        var terrain = w.CreateObject("Terrain");
        var tr = terrain.AddComponent<MeshRenderer>(); tr.Static = true;
        // corner at (-Size/2, -Size/2): heights in local units, so shift the lookup back to world x, z
        tr.Mesh = new MeshBuilder().Heightfield(Matrix4x4.CreateTranslation(-Size / 2, 0, -Size / 2), Size, Size, o.TerrainCells, o.TerrainCells,
            (x, z) => Ground(x - Size / 2, z - Size / 2),
            (h, slope) => Color.Lerp(new Color(0.33f, 0.5f, 0.24f), new Color(0.5f, 0.45f, 0.36f), Math.Clamp(slope * 1.5f + h / 12f, 0f, 1f))).ToMesh("terrain");
        tr.Material = new Material { Name = "terrain" };

        string[] props = ["rock.small", "rock.large", "crate", "barrel", "bush", "sandbags", "fence"];
        for (int i = 0; i < o.Props; i++)
        {
            // Positions keep 5 units from the terrain's edge. A prop that lands in the field is
            // pushed 26 sideways, away from the middle: x = 10 becomes 36 and x = -3 becomes -29.
            // Place looks the height up afterwards, so it fits the new x.
            float x = rnd.Range(-Size / 2 + 5, Size / 2 - 5), z = rnd.Range(-Size / 2 + 5, Size / 2 - 5);
            // keep the walkers' field clear
            if (MathF.Abs(x) < 26 && z > -8 && z < 44) x += x < 0 ? -26 : 26;
            Place(w, props[i % props.Length], x, z, rnd.Range(0f, 360f));
        }
        for (int i = 0; i < o.Trees; i++)
        {
            // Trees stand in front of the camera, and those in the field move sideways by 24 in
            // the same way.
            float x = rnd.Range(-60f, 60f), z = rnd.Range(10f, 110f);
            if (MathF.Abs(x) < 24 && z < 46) x += x < 0 ? -24 : 24;
            Place(w, i % 2 == 0 ? "tree.pine" : "tree.broadleaf", x, z, rnd.Range(0f, 360f));
        }

        string[] looks = PeopleArt.Styles.Select(s => s.Key).ToArray();
        for (int i = 0; i < o.People; i++)
        {
            var p = Models.Spawn(w, looks[i % looks.Length], Vector3.Zero, Quaternion.Identity);
            var walk = p.AddComponent<Walker>(); walk.Ground = Ground;
            // Rows of six, 7 apart, with 8 between rows. Person 8 has centre x = -18 + 2 * 7 = -4
            // and z = 4 + 8 = 12, radius 3.5 and speed 0.74. The default 30 people fill five rows
            // up to z = 36; from person 30 on, centres lie at z = 44 or beyond, past the cleared
            // field.
            walk.Center = new Vector3(-18 + (i % 6) * 7f, 0, 4 + (i / 6) * 8f); walk.Radius = 1.5f + (i % 3); walk.Speed = 0.5f + 0.08f * (i % 5);
            p.GetComponent<Animation>()?.Play("Walk");
        }
        string[] animals = [AnimalArt.Deer, AnimalArt.Dog, AnimalArt.Crocodile];
        for (int i = 0; i < o.Animals; i++)
        {
            var a = Models.Spawn(w, animals[i % animals.Length], Vector3.Zero, Quaternion.Identity);
            var walk = a.AddComponent<Walker>(); walk.Ground = Ground;
            // Animals share one line behind the default rows of people, 6 apart, so the default
            // six span x from -15 to 15.
            walk.Center = new Vector3(-15 + i * 6f, 0, 38); walk.Radius = 2f; walk.Speed = 0.4f;
            a.GetComponent<Animator>()?.SetTrigger("WalkingFlag");
        }

        // an explosion's flash among the walkers, and a fountain of sparks
        var flash = w.CreateObject("Explosion light");
        flash.Transform.Position = new Vector3(4, Ground(4, 14) + 1.5f, 14);
        var fl = flash.AddComponent<Light>(); fl.Type = LightType.Point; fl.Color = new Color(1f, 0.6f, 0.25f); fl.Intensity = 3f; fl.Range = 6f;
        var fountain = w.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(4, Ground(4, 14) + 0.3f, 14);
        // Turns the emitter's forward direction upwards.
        fountain.Transform.Rotation = Rotation.Euler(-90, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        // Particles is the number alive at once, not a rate: 200 gives 100 a second, and with a 2
        // s life that settles at 200.
        ps.Rate = o.Particles / 2f; ps.Lifetime = 2f; ps.StartSpeed = 6f; ps.SpreadAngle = 25f; ps.GravityModifier = 0.6f;
        ps.StartColor = new Color(1f, 0.8f, 0.3f); ps.EndColor = new Color(1f, 0.2f, 0.1f, 0f); ps.StartSize = 0.25f; ps.EndSize = 0.05f; ps.Additive = true;

        var label = w.CreateObject("Hit label");
        label.Transform.Position = new Vector3(-4, Ground(-4, 12) + 2.4f, 12);
        var tm = label.AddComponent<TextMesh>(); tm.Text = "+100"; tm.Color = Color.Yellow; tm.CharacterSize = 0.5f;

        TestScene.BuildUi(w);
        w.CreateObject("Test GUI").AddComponent<TestGui>();
    }

    /// <summary>
    /// Sets a model on the ground at x, z, turned about the vertical axis alone, so it stays
    /// upright on slopes.
    /// </summary>
    static void Place(World w, string key, float x, float z, float yaw)
    {
        var go = Models.Spawn(w, key, new Vector3(x, Ground(x, z), z), Rotation.Euler(0, yaw, 0));
        _ = go;
    }

    /// <summary>
    /// Goes down the whole tree, because the camera masks test each object's own layer and a
    /// model's parts are child objects. It has to run after the model's children exist.
    /// </summary>
    static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }
}
