/*
 * Builds a small scripted mission from code, with its ground, figures and crates made of boxes and
 * planes. Register ties three scene indices to Create, which differ in the plan and in whether a
 * level index is stored first. Create makes the player before the mission screens, because the
 * screens take it, and makes the script last, because it needs the figures, the screens'
 * controller and the player's controller. From then on FixtureScript drives the mission from its
 * Update, while FixtureLevel passes the kill target and time limit to GameManager's static fields.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.Platform.HudMarkers;
using Farshot.Game.Player;
using Farshot.Game.Services;
using Farshot.Game.State;

namespace Farshot.Game.Scenes;

/// <summary>
/// A small stand-in mission: open ground, a player, a few target figures whose kills a script counts, the mission
/// controller with its screens, a marker manager and two markers. Its variants script a win, a death or a briefing.
/// </summary>
public static class FixtureMission
{
    public const string Name = "fixture-mission";
    public const string DeathName = "fixture-mission-death";
    public const string BriefingName = "fixture-mission-briefing";
    /// <summary>
    /// Must equal the length of TargetPositions: this is the kill count the mission asks for, but
    /// the figures are made from the positions. With fewer figures, KillNext runs out before the
    /// count is reached.
    /// </summary>
    public const int TargetCount = 3;
    /// <summary>
    /// Leaves the win plan ample time: with the script's default steps its three kills come about
    /// 1.5, 3.5 and 5.5 after its Start.
    /// </summary>
    public const float TimeLimit = 90f;
    /// <summary>The level the briefing variant plays, one of those with a briefing.</summary>
    public const int BriefingLevelIndex = 6;

    public static readonly Vector3 Spawn = new(0f, 0.05f, 0f);
    public static readonly Vector3[] TargetPositions = [new(-6f, 0f, 18f), new(4f, 0f, 30f), new(12f, 0f, 45f)];
    public static readonly Vector3 Objective = new(-14f, 0f, 26f);
    public static readonly Vector3 Extraction = new(8f, 0f, -30f);

    static readonly Color Grass = new(0.43f, 0.56f, 0.25f), GrassDark = new(0.38f, 0.5f, 0.21f);
    static readonly Color Olive = new(0.36f, 0.4f, 0.26f), Skin = new(0.78f, 0.62f, 0.48f), Crate = new(0.63f, 0.48f, 0.28f);
    /// <summary>
    /// One material shared by the ground, the figures and the crates; their colours are given to
    /// the mesh builder instead. Changing a property here changes all of them.
    /// </summary>
    static readonly Material Surface = new() { Name = "fixture" };

    /// <summary>The parts of a built fixture, for tests.</summary>
    public sealed class Build
    {
        public required PlayerBuild Player { get; init; }
        public required MissionScreens Screens { get; init; }
        public required FixtureScript Script { get; init; }
        /// <summary>
        /// The same array the script walks, in the order of TargetPositions, so the first entry
        /// falls first.
        /// </summary>
        public required GameObject[] Targets { get; init; }
        public required HudMarker ObjectiveMarker { get; init; }
        public required HudMarker ExtractionMarker { get; init; }
        public required HudMarkerManager Markers { get; init; }
    }

    public static void Register(SceneManager s, int win, int death, int briefing)
    {
        // The Build that Create returns is dropped here; code that needs the parts calls Create
        // itself.
        s.Register(win, Name, w => Create(w, FixtureScript.Plan.Win));
        s.Register(death, DeathName, w => Create(w, FixtureScript.Plan.Death));
        s.Register(briefing, BriefingName, w => Create(w, FixtureScript.Plan.Win, BriefingLevelIndex));
    }

    /// <summary>Builds the fixture into the world's active scene; <paramref name="levelIndex"/> is stored first, as the level list does.</summary>
    public static Build Create(World w, FixtureScript.Plan plan, int? levelIndex = null)
    {
        // Without an index the saved level stays as it was, so the win and death variants run on
        // whatever progress is stored. The write comes before anything is built, so that whatever
        // reads the level during the build finds the new one.
        if (levelIndex is int li) w.Prefs.SetInt(PrefKeys.Levelnumber, li);
        AdFront.Create(w);

        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        Ground(w);

        var level = w.CreateObject("Level set-up").AddComponent<FixtureLevel>();
        // FixtureLevel's Awake copies these two into GameManager; its own defaults are also 3 and
        // 90.
        level.kills = TargetCount;
        level.timeLimit = TimeLimit;

        var player = PlayerRig.Build(w, Spawn);
        // The title is fixed text for BriefingLevelIndex, where index 6 is mission 7 counted from
        // one. It does not follow the index passed in, so change the two together.
        var screens = MissionScreens.Build(w, player, new MissionScreenOptions
        {
            MissionName = levelIndex == null ? "" : "MISSION 7: RIVER CROSSING",
            Briefings =
            [
                "Enemy scouts hold the ridge. Clear them before they report back.",
                "A patrol of three guards the river crossing. Take them out from the bank, then hold your fire: " +
                "fishermen work the far shore. You have ninety seconds before the convoy arrives.",
                "Reach both bomb sites and disarm them, then clear the compound.",
                "The officer hides among his guards. Find him and finish the job.",
                "Last stand. Everything that moves out there is hostile.",
            ],
        });

        var targets = new GameObject[TargetPositions.Length];
        for (int i = 0; i < targets.Length; i++) targets[i] = Target(w, $"Target {i + 1}", TargetPositions[i]);
        var objective = Landmark(w, "Objective", Objective, "OBJECTIVE", new Color(1f, 0.78f, 0.2f));
        var extraction = Landmark(w, "Extraction", Extraction, "EXTRACT", new Color(0.45f, 0.85f, 1f));
        var markers = w.CreateObject("HUD markers").AddComponent<HudMarkerManager>();
        screens.HideWithPanels(markers);

        var script = w.CreateObject("Fixture script").AddComponent<FixtureScript>();
        script.plan = plan;
        script.targets = targets;
        // The script's Update returns at once while its controller is null, so without this line
        // neither plan would do anything.
        script.controller = screens.Controller;
        script.player = player.Controller;
        return new Build
        {
            Player = player, Screens = screens, Script = script, Targets = targets,
            ObjectiveMarker = objective, ExtractionMarker = extraction, Markers = markers,
        };
    }

    static void Ground(World w)
    {
        var go = w.CreateObject("Ground");
        // The collider is 1 thick, so centring it at -0.5 puts its top at height 0, where the
        // visible ground lies and the figures stand.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
        var mb = new MeshBuilder();
        // Sixteen strips, 18 wide, are centred at i * 18 + 9, from -135 for i = -8 to 135 for i =
        // 7. Together they span -144 to 144, slightly less than the 300 wide collider. Testing the
        // low bit alternates the two greens for negative i as well.
        for (int i = -8; i < 8; i++)
            mb.Plane(MeshBuilder.At(new Vector3(i * 18f + 9f, 0f, 0f)), 18f, 300f, 1, 6, (i & 1) == 0 ? Grass : GrassDark);
        var surface = w.CreateObject("Ground surface");
        var r = surface.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("fixture ground"); r.Material = Surface; r.Static = true;
    }

    /// <summary>A standing figure tagged as a living target, so the radar shows it.</summary>
    static GameObject Target(World w, string name, Vector3 at)
    {
        var go = w.CreateObject(name);
        go.Tag = "Flesh";
        go.Transform.Position = at;
        var mb = new MeshBuilder();
        // The boxes stack up from the origin at the feet: legs 0 to 0.9, body 0.9 to 1.7, head
        // 1.73 to 2.03. The script lays a figure down by rotating the object, so it tips about its
        // feet.
        mb.Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.9f, 0.28f), Olive);
        mb.Box(new Vector3(0f, 1.3f, 0f), new Vector3(0.55f, 0.8f, 0.32f), Olive);
        mb.Box(new Vector3(0f, 1.88f, 0f), new Vector3(0.26f, 0.3f, 0.26f), Skin);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh(name); r.Material = Surface;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.6f, 2f, 0.4f); c.Center = new Vector3(0f, 1f, 0f);
        return go;
    }

    static HudMarker Landmark(World w, string name, Vector3 at, string label, Color color)
    {
        var go = w.CreateObject(name);
        // Positions are given at ground level; half of the crate's 1.2 height lifts it to rest on
        // the ground.
        go.Transform.Position = at + new Vector3(0f, 0.6f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.BevelBoxMesh(new Vector3(1.2f, 1.2f, 1.2f), 0.08f, Crate); r.Material = Surface;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        var m = go.AddComponent<HudMarker>();
        m.label = label; m.color = color; m.offset = new Vector3(0f, 0.9f, 0f);
        return m;
    }
}
