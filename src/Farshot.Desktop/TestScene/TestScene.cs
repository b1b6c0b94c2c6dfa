/*
 * Builds the test world in one go and holds the behaviours that then animate it. Register files
 * Build under a scene index; Build places the lights, cameras, terrain, props and moving objects,
 * then calls BuildUi for the canvas and adds TestGui for the second panel. The local Ground
 * function is the common source of heights for the terrain mesh and for what stands on it. After
 * that the work is per frame: Walker and Orbit move their objects, TestController turns input into
 * logs, zoom and widget values, and TestGui draws and handles its own panel.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Desktop.TestScene;

/// <summary>
/// A scene for looking at and measuring the window: terrain, a few hundred static props, moving lit objects,
/// particles, labels, a weapon camera, a screen UI panel with every widget and a GUI-pass panel.
/// </summary>
public static class TestScene
{
    /// <summary>
    /// Must differ from the index OrientationScene registers (101), since both go into the same
    /// kind of scene list.
    /// </summary>
    public const int Index = 100;
    public const string Name = "test";
    /// <summary>
    /// Used both as an object's layer and as a bit position in the culling masks, so it has to stay
    /// within 0 to 31: a shift of an int wraps beyond that.
    /// </summary>
    public const int WeaponLayer = 8;

    public static void Register(World world) => world.Scenes.Register(Index, Name, w => Build(w, new Options()));

    public sealed class Options
    {
        /// <summary>
        /// Four kinds of prop take turns, so the default 400 gives a hundred of each; 0 leaves the
        /// props out.
        /// </summary>
        public int Props { get; init; } = 400;
        public int Figures { get; init; } = 6;
        public int Particles { get; init; } = 80;
        public int TerrainCells { get; init; } = 64;
    }

    /// <summary>
    /// Callable with other options than the registered scene's defaults, so the load can be scaled
    /// by count. The UI is built last and does not depend on the options.
    /// </summary>
    public static void Build(World w, Options o)
    {
        // The fixed seed repeats the same layout on every build. Each prop takes four draws in the
        // order x, z, turn, scale, so an added or moved draw shifts all the props after it.
        var rnd = new RandomSource(42);
        var rs = w.RenderSettings;
        rs.Reset();

        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50, -30, 0);
        var sl = sun.AddComponent<Light>(); sl.Type = LightType.Directional; sl.Intensity = 0.9f; sl.Color = new Engine.Color(1f, 0.95f, 0.85f);

        var camGo = w.CreateObject("Main Camera"); camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.Position = new Vector3(4, 6, -22);
        camGo.Transform.LookAt(new Vector3(-4, 1.5f, 10));
        // The mask is every layer but the weapon's, the exact complement of the weapon camera's
        // below, so the gun is not drawn twice.
        var cam = camGo.AddComponent<Camera>(); cam.FieldOfView = 60; cam.CullingMask = ~(1 << WeaponLayer); cam.FarClipPlane = 600; cam.ScopeOverlayFov = 10;
        camGo.AddComponent<AudioListener>();

        // A child of the main camera with no offset or turn of its own, so the gun follows the
        // view. It clears depth only and keeps the colours already drawn, which lets the gun show
        // in front of walls it would otherwise sink into.
        var weaponCamGo = w.CreateObject("Weapon Camera", camGo);
        weaponCamGo.Transform.LocalPosition = Vector3.Zero; weaponCamGo.Transform.LocalRotation = Quaternion.Identity;
        var wc = weaponCamGo.AddComponent<Camera>(); wc.ClearFlags = CameraClearFlags.DepthOnly; wc.Depth = 1; wc.CullingMask = 1 << WeaponLayer; wc.FieldOfView = 32; wc.NearClipPlane = 0.01f;
        var gun = w.CreateObject("Gun", weaponCamGo); gun.Layer = WeaponLayer;
        gun.Transform.LocalPosition = new Vector3(0.25f, -0.22f, 1.3f);
        var gr = gun.AddComponent<MeshRenderer>(); gr.Mesh = Primitives.Box(new Vector3(0.035f, 0.05f, 0.8f)); gr.Material = new Engine.Material { Name = "gun", Color = new Engine.Color(0.15f, 0.15f, 0.17f) };

        // terrain
        const float size = 240f;
        var terrain = w.CreateObject("Terrain");
        var tr = terrain.AddComponent<MeshRenderer>(); tr.Static = true;
        // Scaling by 0.02 makes one unit of noise span 50 metres, and the offset of 10 keeps the
        // inputs positive over the terrain: ±120 becomes 7.6 to 12.4.
        static float Ground(float x, float z) => Mathf.PerlinNoise(x * 0.02f + 10, z * 0.02f + 10) * 6f;
        // Terrain multiplies by the height it is given, so dividing by the same 6 here gives back
        // Ground's own values. Change one 6 without the others and the props float or sink.
        tr.Mesh = Primitives.Terrain(o.TerrainCells, size, 6f, (x, z) => Ground(x, z) / 6f);
        tr.Material = new Engine.Material { Name = "terrain" };

        // static props, a few materials
        var mats = new[]
        {
            new Engine.Material { Name = "rock", Color = new Engine.Color(0.5f, 0.5f, 0.52f) },
            new Engine.Material { Name = "crate", Color = new Engine.Color(0.6f, 0.42f, 0.22f) },
            new Engine.Material { Name = "bush", Color = new Engine.Color(0.2f, 0.5f, 0.22f) },
            new Engine.Material { Name = "wall", Color = new Engine.Color(0.75f, 0.72f, 0.65f) },
        };
        // Matched by position with the materials above, as one index k picks from both. The props
        // share these four meshes and four materials, and StaticBatches merges static renderers by
        // material.
        var meshes = new[] { Primitives.Box(new Vector3(1.5f, 1f, 1.2f)), Primitives.Box(Vector3.One), Primitives.Sphere(0.8f, 4, 6), Primitives.Box(new Vector3(4, 2, 0.4f)) };
        for (int i = 0; i < o.Props; i++)
        {
            int k = i % mats.Length;
            var p = w.CreateObject($"Prop {i}");
            float x = rnd.Range(-size / 2 + 5, size / 2 - 5), z = rnd.Range(-10f, size / 2 - 5);
            // Clears the strip between x = -6 and 6 in front of z = 0: a prop at x = -3 goes to 9,
            // and the shifted ones end up between 6 and 18. It comes before the height is read,
            // because the ground differs at the new place.
            if (MathF.Abs(x) < 6 && z < 0) x += 12;
            float y = Ground(x, z);
            p.Transform.Position = new Vector3(x, y + 0.4f, z);
            p.Transform.Rotation = Rotation.Euler(0, rnd.Range(0f, 360f), 0);
            float s = rnd.Range(0.7f, 1.6f);
            p.Transform.LocalScale = new Vector3(s);
            var r = p.AddComponent<MeshRenderer>(); r.Static = true; r.Mesh = meshes[k]; r.Material = mats[k];
        }

        // moving lit things: box figures walking in circles, a lamp orbiting
        var figMat = new Engine.Material { Name = "figure", Color = new Engine.Color(0.8f, 0.25f, 0.2f) };
        var headMesh = Primitives.Box(new Vector3(0.4f, 0.4f, 0.4f)); var bodyMesh = Primitives.Box(new Vector3(0.6f, 1.1f, 0.35f)); var legMesh = Primitives.Box(new Vector3(0.22f, 0.9f, 0.22f));
        for (int i = 0; i < o.Figures; i++)
        {
            var f = w.CreateObject($"Figure {i}");
            var mover = f.AddComponent<Walker>(); mover.Ground = Ground;
            // Ten figures to a row, 4.5 apart, with rows 6 apart. Figure 13 circles around x = -14
            // + 3 * 4.5 = -0.5 and z = 2 + 6 = 8, with radius 3 and speed 0.9.
            mover.Center = new Vector3(-14 + (i % 10) * 4.5f, 0, 2 + (i / 10) * 6f); mover.Radius = 2f + (i % 3); mover.Speed = 0.6f + 0.1f * (i % 5);
            Part(f, "Body", bodyMesh, figMat, new Vector3(0, 1.45f, 0));
            Part(f, "Head", headMesh, figMat, new Vector3(0, 2.25f, 0));
            // The leg box is 0.9 high and centred on its origin, so a local height of 0.45 puts
            // its foot at the figure's own origin, which Walker sets on the ground.
            mover.LegL = Part(f, "LegL", legMesh, figMat, new Vector3(-0.15f, 0.45f, 0)).Transform;
            mover.LegR = Part(f, "LegR", legMesh, figMat, new Vector3(0.15f, 0.45f, 0)).Transform;
        }
        var lamp = w.CreateObject("Lamp");
        var lr = lamp.AddComponent<MeshRenderer>(); lr.Mesh = Primitives.Sphere(0.4f); lr.Material = new Engine.Material { Name = "lamp", Color = new Engine.Color(1f, 0.8f, 0.4f), Unlit = true };
        var ll = lamp.AddComponent<Light>(); ll.Type = LightType.Point; ll.Color = new Engine.Color(1f, 0.7f, 0.3f); ll.Intensity = 2.5f; ll.Range = 14f;
        // The centre's height is read once, at x = -2, so the lamp circles at a level of its own
        // and does not follow the terrain as the figures do.
        lamp.AddComponent<Orbit>().Center = new Vector3(-2, Ground(-2, 0) + 2.5f, 0);

        // particles: a fountain of sparks and a smoke plume
        var fountain = w.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(-6, Ground(-6, 0) + 0.5f, 0);
        fountain.Transform.Rotation = Rotation.Euler(-90, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        // Half the wanted count per second times a lifetime of 2 seconds keeps about that many
        // alive: 80 gives 40 a second and 80 at once. A new lifetime needs a new divisor.
        ps.Rate = o.Particles / 2f; ps.Lifetime = 2f; ps.StartSpeed = 7f; ps.SpreadAngle = 15f; ps.GravityModifier = 0.6f;
        ps.StartColor = new Engine.Color(1f, 0.8f, 0.3f); ps.EndColor = new Engine.Color(1f, 0.2f, 0.1f, 0f); ps.StartSize = 0.25f; ps.EndSize = 0.05f; ps.Additive = true;

        // a tracer line and labels
        var tracer = w.CreateObject("Tracer");
        var line = tracer.AddComponent<LineRenderer>(); line.PositionCount = 2;
        line.SetPosition(0, new Vector3(3, 1.5f, -30)); line.SetPosition(1, new Vector3(8, 3, 40));
        line.StartWidth = 0.06f; line.EndWidth = 0.02f; line.StartColor = new Engine.Color(1, 1, 0.7f, 0.9f); line.EndColor = new Engine.Color(1, 1, 0.7f, 0.1f);
        var label = w.CreateObject("Label");
        label.Transform.Position = new Vector3(-2, Ground(-2, 0) + 4.5f, 0);
        var tm = label.AddComponent<TextMesh>(); tm.Text = "Lamp orbit"; tm.Color = Engine.Color.White; tm.CharacterSize = 0.8f;
        var fl = w.CreateObject("Fountain label"); fl.Transform.Position = new Vector3(-6, Ground(-6, -1.5f) + 0.5f, -1.5f);
        var ftm = fl.AddComponent<TextMesh>(); ftm.Text = "+100"; ftm.Color = Engine.Color.Yellow; ftm.CharacterSize = 0.6f;

        BuildUi(w);
        w.CreateObject("Test GUI").AddComponent<TestGui>();
    }

    /// <summary>
    /// The child is made in the parent's own world, and its place is relative to the parent, so
    /// moving the figure carries its parts along.
    /// </summary>
    static GameObject Part(GameObject parent, string name, Engine.Mesh mesh, Engine.Material mat, Vector3 local)
    {
        var p = parent.World.CreateObject(name, parent);
        p.Transform.LocalPosition = local;
        var r = p.AddComponent<MeshRenderer>(); r.Mesh = mesh; r.Material = mat;
        return p;
    }

    /// <summary>The panel's colour, so window tests can find it in a screenshot.</summary>
    public static readonly Engine.Color PanelColor = new(0.08f, 0.12f, 0.3f, 1f);
    public static readonly Vector2 PanelPosition = new(40, 40), PanelSize = new(640, 520);
    /// <summary>The "Pause" button's rectangle in reference units, from the canvas's top left.</summary>
    public static readonly Vector2 ButtonPosition = new(70, 440), ButtonSize = new(260, 90);

    /// <summary>
    /// Makes the widgets first and wires the controller at the end. Positions are relative to the
    /// parent element, so moving the panel moves what is in it.
    /// </summary>
    public static void BuildUi(World w)
    {
        var canvasGo = w.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var controller = canvasGo.AddComponent<TestController>();

        // Without an anchor the element hangs from its parent's top left. Elements made with zero
        // size are stretched over their parent right after.
        GameObject El(string name, GameObject parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
        {
            var go = w.CreateObject(name, parent);
            go.AddComponent<RectTransform>().At(anchor ?? Vector2.Zero, pos, size);
            return go;
        }

        var panel = El("Panel", canvasGo, PanelPosition, PanelSize);
        panel.AddComponent<Engine.Image>().Color = PanelColor;
        var title = El("Title", panel, new Vector2(30, 20), new Vector2(580, 60)).AddComponent<UiText>();
        title.Text = "Test panel"; title.FontSize = 48; title.Color = Engine.Color.White;

        var barBack = El("HealthBack", panel, new Vector2(30, 100), new Vector2(400, 36));
        barBack.AddComponent<Engine.Image>().Color = new Engine.Color(0.2f, 0.05f, 0.05f);
        var bar = El("Health", barBack, Vector2.Zero, Vector2.Zero);
        bar.GetComponent<RectTransform>()!.Stretch();
        var barImg = bar.AddComponent<Engine.Image>(); barImg.Color = new Engine.Color(0.85f, 0.15f, 0.12f); barImg.Type = ImageType.Filled; barImg.FillAmount = 0.7f;

        var radial = El("Timer", panel, new Vector2(470, 90), new Vector2(120, 120));
        var radImg = radial.AddComponent<Engine.Image>(); radImg.Color = new Engine.Color(0.95f, 0.8f, 0.2f); radImg.Type = ImageType.Filled; radImg.FillMethod = FillMethod.Radial360; radImg.FillAmount = 0.65f;

        var value = El("Value", panel, new Vector2(30, 160), new Vector2(400, 50)).AddComponent<UiText>();
        value.FontSize = 36; value.Color = new Engine.Color(0.8f, 0.9f, 1f);
        var slider = El("Slider", panel, new Vector2(30, 230), new Vector2(560, 50)).AddComponent<Slider>();
        slider.MinValue = 0; slider.MaxValue = 100; slider.Value = 40;
        var wrap = El("Wrapped", panel, new Vector2(30, 300), new Vector2(560, 120)).AddComponent<UiText>();
        wrap.Text = "Wrapped text stays inside its rectangle and breaks at spaces when it runs long."; wrap.FontSize = 30; wrap.Color = new Engine.Color(0.85f, 0.85f, 0.85f);

        // ButtonPosition counts from the canvas, but the button is a child of the panel, so the
        // panel's offset is taken off: (70, 440) - (40, 40) = (30, 400).
        var button = El("Pause", panel, ButtonPosition - PanelPosition, ButtonSize);
        button.AddComponent<Engine.Image>().Color = new Engine.Color(0.25f, 0.55f, 0.3f);
        // The handler is found by name on the canvas object, where the TestController sits, and
        // gets "Pause" as its argument, which ends up in the log line.
        button.AddComponent<Button>().BindMessage(canvasGo, nameof(TestController.OnButtonClick), button.Name);
        var bl = El("Label", button, Vector2.Zero, Vector2.Zero).AddComponent<UiText>();
        bl.GetComponent<RectTransform>()!.Stretch(); bl.Text = "Pause"; bl.FontSize = 40; bl.Alignment = TextAnchor.MiddleCenter;

        var jump = El("JumpBtn", panel, new Vector2(360, 400), new Vector2(240, 90));
        jump.AddComponent<Engine.Image>().Color = new Engine.Color(0.3f, 0.3f, 0.6f);
        // The same name that TestController polls with GetButtonDown; the two strings have to
        // agree for a touch to be logged.
        var tb = jump.AddComponent<TouchButton>(); tb.ButtonName = "Jump";
        var jl = El("Label", jump, Vector2.Zero, Vector2.Zero).AddComponent<UiText>();
        jl.GetComponent<RectTransform>()!.Stretch(); jl.Text = "Jump"; jl.FontSize = 40; jl.Alignment = TextAnchor.MiddleCenter;

        // a corner element anchored bottom right
        var corner = El("Corner", canvasGo, new Vector2(-30, -30), new Vector2(220, 70), Vector2.One);
        corner.AddComponent<Engine.Image>().Color = new Engine.Color(0, 0, 0, 0.6f);
        var coins = El("Coins", corner, Vector2.Zero, Vector2.Zero).AddComponent<UiText>();
        coins.GetComponent<RectTransform>()!.Stretch(8); coins.FontSize = 40; coins.Alignment = TextAnchor.MiddleRight; coins.Color = Engine.Color.Yellow;

        // The value and coin texts get no text above: the controller writes them on each update
        // through these references.
        controller.Health = barImg; controller.Timer = radImg; controller.ValueText = value; controller.Slider = slider; controller.Coins = coins;
    }
}

/// <summary>Walks a circle, swinging its legs.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 Center; public float Radius = 3f, Speed = 1f;
    public Transform? LegL, LegR;
    public Func<float, float, float>? Ground;
    float _t;
    protected override void Update()
    {
        // The angle is summed up frame by frame, in radians, so a change of Speed alters the pace
        // without making the figure jump.
        _t += Time.DeltaTime * Speed;
        var p = Center + new Vector3(MathF.Cos(_t) * Radius, 0, MathF.Sin(_t) * Radius);
        if (Ground != null) p.Y = Ground(p.X, p.Z);
        Transform.Position = p;
        // The derivative of the circle's position, so the figure faces the way it walks.
        Transform.Forward = new Vector3(-MathF.Sin(_t), 0, MathF.Cos(_t));
        // Tied to the angle and not to time: eight swings of up to 30 degrees per lap at any
        // speed, with the legs in opposite phase.
        float swing = MathF.Sin(_t * 8f) * 30f;
        if (LegL != null) LegL.LocalEulerAngles = new Vector3(swing, 0, 0);
        if (LegR != null) LegR.LocalEulerAngles = new Vector3(-swing, 0, 0);
    }
}

/// <summary>
/// Circles a fixed centre, with the angle taken straight from game time: a lap lasts 2π / 0.7,
/// about 9 seconds. The height follows twice the angle, so it rises and falls by 0.8 two times a
/// lap.
/// </summary>
public sealed class Orbit : Behaviour
{
    public Vector3 Center; public float Radius = 6f, Speed = 0.7f;
    protected override void Update()
    {
        float t = Time.GameTime * Speed;
        Transform.Position = Center + new Vector3(MathF.Cos(t) * Radius, MathF.Sin(t * 2f) * 0.8f, MathF.Sin(t) * Radius);
    }
}

/// <summary>The test panel's controller: its handlers log what the player did, for the window tests.</summary>
public sealed class TestController : Behaviour
{
    public Engine.Image? Health, Timer;
    public UiText? ValueText, Coins;
    public Slider? Slider;
    int _coins = 350;
    float _pain;

    /// <summary>
    /// Reached by name from the Pause button that BuildUi binds. A click adds 50 coins, so the
    /// first one takes the count from 350 to 400, shown at the next update.
    /// </summary>
    public void OnButtonClick(string name)
    {
        Log.Info($"test: button {name} clicked");
        _coins += 50;
    }

    protected override void Update()
    {
        if (Input.GetButtonDown("Jump")) Log.Info("test: Jump pressed");
        if (Input.GetButtonDown("Reload")) { Log.Info("test: Reload pressed"); _pain = 1f; }
        // holding aim zooms to the scope; reload flashes the pain tint
        var cam = World.MainCamera;
        // Moves at 240 degrees a second, so the 52 degrees from 60 to 8 take about 0.22 seconds.
        // The low end lies under the ScopeOverlayFov of 10 set in Build, and 60 matches the
        // camera's starting value.
        if (cam != null) cam.FieldOfView = Mathf.MoveTowards(cam.FieldOfView, Input.GetButton("Aim") ? 8f : 60f, 240f * Time.DeltaTime);
        // Runs down from 1 to 0 in one second and stops there; halfway the tint's alpha is 0.45 *
        // 0.5 = 0.225.
        _pain = MathF.Max(0f, _pain - Time.DeltaTime);
        World.RenderSettings.ScreenTint = new Engine.Color(0.8f, 0f, 0f, 0.45f * _pain);
        // Swings between empty and full about every 12.6 seconds, replacing the 0.65 that BuildUi
        // set.
        if (Timer != null) Timer.FillAmount = 0.5f + 0.5f * MathF.Sin(Time.GameTime * 0.5f);
        if (ValueText != null && Slider != null) ValueText.SetNumber(Slider.Value, "0");
        Coins?.SetNumber(_coins);
    }
}

/// <summary>A GUI-pass panel on the right with a box, labels, a button, a slider, a texture and a rotated label.</summary>
public sealed class TestGui : Behaviour
{
    Engine.Texture2D? _blip;
    float _fade = 2f;
    int _clicks;
    /// <summary>
    /// Rebuilt only on a click, so OnGUI makes no new string each time it draws.
    /// </summary>
    string _clickText = "clicks: 0";

    protected override void Start() => _blip = Engine.Texture2D.Disc(32, new Engine.Color(1f, 0.3f, 0.3f));

    protected override void OnGUI()
    {
        // Everything is placed from the right edge, so the panel keeps its 10 pixel margin at any
        // window width.
        int W = Screen.Width;
        GUI.Box(new Rect(W - 260, 10, 250, 230), "GUI panel");
        GUI.Label(new Rect(W - 250, 40, 230, 25), "FadeSpeed");
        // The slider hands back the new value, which must be stored and passed in again next time
        // or the knob would not stay where it was dragged.
        _fade = GUI.HorizontalSlider(new Rect(W - 250, 65, 200, 25), _fade, 0.1f, 10f);
        if (GUI.Button(new Rect(W - 250, 100, 110, 30), "-->"))
        {
            _clicks++;
            _clickText = $"clicks: {_clicks}";
            Log.Info("test: gui button clicked");
        }
        GUI.Label(new Rect(W - 130, 105, 120, 25), _clickText);
        GUI.DrawTexture(new Rect(W - 250, 150, 32, 32), _blip);
        // Colour and rotation apply to what is drawn after them, so the label they are meant for
        // comes last.
        GUI.Color = new Engine.Color(0.6f, 1f, 0.6f);
        GUI.RotateAroundPivot(-20f, new Vector2(W - 150, 190));
        GUI.Label(new Rect(W - 200, 180, 150, 25), "rotated label");
    }
}
