/*
 * Lays out the game's models in captioned rows and keeps their animations running for inspection.
 * Build takes templates from Models by key, places a copy of each, and hands the copy to
 * GalleryShow, which keeps those that can animate and moves each to its next clip when its time is
 * up. Extent and Offset measure the templates for rows spaced by width. GalleryViews sits on the
 * main camera and moves it between two stored poses. Build ends by reporting counts and timings to
 * the log and the console.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Game.Scenes;

/// <summary>
/// Every model of the game in labelled rows, its clips playing in turn, for looking at the art. Rows run along +x;
/// the front view looks along +z from "Main Camera", the side view along −x from "Side Camera".
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    public static void Build(World w)
    {
        // The clock is not restarted after the art library is fetched, so scene_ms in the report
        // includes art_ms.
        var clock = Stopwatch.StartNew();
        var lib = ArtLibrary.Shared;
        double libMs = clock.Elapsed.TotalMilliseconds;
        w.CreateObject("Back To Menu").AddComponent<BackToMenu>();
        var show = w.CreateObject("Gallery").AddComponent<GalleryShow>();

        // Lowered by 0.01 so that it does not share a plane with flat model parts at height 0.
        var ground = new MeshBuilder().Plane(Matrix4x4.CreateTranslation(20, -0.01f, 20), 140, 120, 1, 1, Palette.Grass).ToMesh("gallery ground");
        var g = w.CreateObject("Ground");
        var gr = g.AddComponent<MeshRenderer>(); gr.Mesh = ground; gr.Material = ArtKit.Solid; gr.Static = true;

        int models = 0;
        // pitch 0 spaces by each model's width
        float Row(IEnumerable<string> keys, float z, float scale, float pitch, float y = 0f, float gap = 2f)
        {
            float x = 0f;
            foreach (var key in keys)
            {
                var template = Models.Get(w, key);
                var (min, max) = Extent(template);
                float width = pitch > 0f ? pitch : (max.X - min.X) * scale + gap;
                // With pitch 0 the model is centred by its bounds, not its origin. For bounds -1
                // to 3 at scale 1 and gap 2, width is 6 and cx is x + 2, so the model fills x + 1
                // to x + 5 with half the gap on either side.
                float cx = x + width / 2f - (pitch > 0f ? 0f : (min.X + max.X) / 2f * scale);
                var go = w.Instantiate(template, new Vector3(cx, y, z), Quaternion.Identity);
                go.Transform.LocalScale = new Vector3(scale);
                show.Add(go);
                // Captions lie on the -z side, towards the front camera: 0.9 from the row line at
                // a fixed pitch, otherwise 0.6 beyond half the model's depth.
                Caption(w, key, new Vector3(x + width / 2f, 0.02f, z - (pitch > 0f ? 0.9f : (max.Z - min.Z) * scale / 2f + 0.6f)));
                x += width;
                models++;
            }
            return x;
        }

        Row(PeopleArt.Styles.Select(s => s.Key).Append(AnimalArt.Creeper), 0f, 1f, 1.8f);
        Row(PeopleArt.Styles.Select(s => $"{PeopleArt.Corpse}.{s.Key}").Append(PeopleArt.DeadPlayer), -3.5f, 1f, 2.2f);
        Row([AnimalArt.Deer, AnimalArt.Crocodile, AnimalArt.Dog], 4f, 1f, 3.5f);
        Row(GunArt.Guns.Select(s => s.Key), 8f, 2.5f, 2.2f, 1.2f);
        Row([GunArt.LooseGun, GunArt.Grenade, GunArt.Shell, GunArt.SniperBullet], 10.5f, 5f, 1.6f, 0.4f);
        Row(EffectArt.Surfaces.Select(EffectArt.Impact).Concat([EffectArt.Blood, EffectArt.MuzzleFlash, EffectArt.MuzzleSmoke, EffectArt.Explosion, EffectArt.Label]), -7f, 3f, 1.6f, 0.3f);
        // The river is left out here and heads the terrain row below, so it is shown once.
        Row(WorldArt.Pieces.Where(p => p != "river"), 18f, 1f, 0f);
        Row(WorldArt.Terrains.Prepend("river"), 52f, 1f, 0f, 0.12f); // lifted clear of the gallery floor

        var cam = w.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(9f, 5f, -14f);
        cam.Transform.LookAt(new Vector3(9f, 0.8f, 6f));
        cam.Tag = Camera.MainCameraTag;
        var lens = cam.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.FarClipPlane = 2000f;
        // Only a pose: it carries no Camera component, and GalleryViews moves the main camera to
        // it.
        var side = w.CreateObject("Side Camera");
        side.Transform.Position = new Vector3(-9f, 3f, 1f);
        side.Transform.LookAt(new Vector3(6f, 0.8f, 3f));
        var views = cam.AddComponent<GalleryViews>();
        // A separate object keeps the starting pose, because the main camera itself moves. Using
        // the camera's own transform as Front would lose the way back after the first swap.
        views.Front = w.CreateObject("Front View").Transform;
        views.Front.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
        views.Side = side.Transform;

        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;

        int clips = lib.Clips.Count;
        // The invariant culture keeps a point as the decimal mark whatever the machine's locale.
        string line = string.Create(CultureInfo.InvariantCulture,
            $"gallery: models={models} meshes={lib.Meshes.Count} clips={clips} state_machines={lib.Controllers.Count} sounds={lib.Sounds.Count} vertices={lib.VertexCount} sound_seconds={lib.Sounds.Values.Sum(s => s.Length):0.0} art_ms={libMs:0.0} scene_ms={clock.Elapsed.TotalMilliseconds:0.0}");
        w.Log.Info(line);
        Console.WriteLine(line);
    }

    /// <summary>Rough bounds of a model from its parts' meshes, for spacing the rows.</summary>
    static (Vector3 Min, Vector3 Max) Extent(GameObject root)
    {
        // The bounds start inside out so that the first mesh sets both ends. If no mesh is found,
        // min stays above max and the check below returns a unit cube, which keeps the row's
        // spacing finite.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            var (a, b) = r.Mesh.Bounds;
            var p = Offset(r.Transform, root.Transform);
            min = Vector3.Min(min, p + a); max = Vector3.Max(max, p + b);
        }
        if (min.X > max.X) return (new Vector3(-0.5f), new Vector3(0.5f));
        return (min, max);
    }

    /// <summary>
    /// Sums local positions from the part up to, but not including, the root, so the root itself
    /// gives zero. Parent rotations and scales are ignored, which is why the bounds are only rough.
    /// </summary>
    static Vector3 Offset(Transform t, Transform root)
    {
        var p = Vector3.Zero;
        for (var x = t; x != null && x != root; x = x.Parent) p += x.LocalPosition;
        return p;
    }

    static void Caption(World w, string text, Vector3 at)
    {
        var go = w.CreateObject("Caption " + text);
        go.Transform.Position = at;
        go.Transform.Rotation = Rotation.Euler(60, 0, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Lettering.Text(text, 0.1f, Palette.Label);
        r.Material = ArtKit.Glow;
    }
}

/// <summary>Plays each gallery model's clips in turn and walks the animals through their triggers.</summary>
public sealed class GalleryShow : Behaviour
{
    sealed class Entry
    {
        public Animation? Animation;
        public Animator? Animator;
        public GameObject Object = null!;
        /// <summary>
        /// Only grows; Update wraps it by the number of clips or states.
        /// </summary>
        public int Next;
        /// <summary>
        /// Game time at which the next clip is due; it starts at 0, so the first one plays without
        /// a wait.
        /// </summary>
        public float Until;
    }

    readonly List<Entry> _entries = new();

    public void Add(GameObject go)
    {
        var e = new Entry { Object = go, Animation = go.GetComponent<Animation>(), Animator = go.GetComponent<Animator>() };
        // Models with neither component stay in the scene but are not tracked.
        if (e.Animation != null || e.Animator != null) _entries.Add(e);
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        foreach (var e in _entries)
        {
            if (now < e.Until) continue;
            // An Animation with clips takes precedence; the Animator is used only when there is
            // none.
            if (e.Animation is { } a && a.ClipCount > 0)
            {
                var s = a.States[e.Next % a.ClipCount];
                // Looping and clamped clips blend in over 0.25; others cut in after a stop.
                if (s.Clip.IsLooping || s.WrapMode == WrapMode.ClampForever) a.CrossFade(s.Name, 0.25f);
                else { a.Stop(); a.Play(s.Name); }
                // Holds for at least 2: a clip of 0.5 gets 2, a clip of 3 gets 3.6.
                e.Until = now + MathF.Max(2f, s.Length + 0.6f);
            }
            else if (e.Animator is { Controller: { } c } an)
            {
                var states = c.States;
                var st = states[e.Next % states.Count];
                an.Play(st.Name);
                // Parameters are set only where the controller has them, and to values that agree
                // with the state just played, such as 1 for Walk and 0 for anything but Walk or
                // Run.
                if (c.ParameterIndex("speed") >= 0) an.SetFloat("speed", st.Name == "Run" ? 2.5f : st.Name == "Walk" ? 1f : 0f);
                if (c.ParameterIndex("attack") >= 0) an.SetBool("attack", st.Name == "Attack");
                // Time for two passes of the clip, but at least 2.5: a length of 1 gives 2.5, a
                // length of 2 gives 4.
                e.Until = now + MathF.Max(2.5f, st.Clip.Length * 2f);
            }
            e.Next++;
        }
    }
}

/// <summary>Space swaps the gallery camera between the front and the side viewpoint.</summary>
public sealed class GalleryViews : Behaviour
{
    public Transform? Front, Side;
    /// <summary>
    /// False means the front pose, which is where Build leaves the camera, so the first press goes
    /// to the side.
    /// </summary>
    bool _side;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Space) || Front == null || Side == null) return;
        _side = !_side;
        var to = _side ? Side : Front;
        Transform.SetPositionAndRotation(to.Position, to.Rotation);
    }
}
