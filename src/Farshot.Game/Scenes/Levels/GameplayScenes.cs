using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Combatants;
using Farshot.Game.FrontEnd;
using Farshot.Game.Mission;
using Farshot.Game.Mission.Autoplay;
using Farshot.Game.Platform.HudMarkers;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Player;
using Farshot.Game.Services;
using Farshot.Game.State;
using Farshot.Game.Weapons;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Scenes.Levels;

/// <summary>The parts of a built gameplay scene, for tests and the bot.</summary>
public sealed class GameplayBuild
{
    public required PlayerBuild Player { get; init; }
    public required MissionScreens Screens { get; init; }
    public required GameplayScript Script { get; init; }
    public required GameObject[] Groups { get; init; }
    public required MissionData?[] Missions { get; init; }
    public required HudMarkerManager Markers { get; init; }
    public KnifeOffer? Knife { get; init; }
    public MissionBot? Bot { get; init; }
}

/// <summary>
/// Builds the three gameplay scenes: every mission of a scene as its own hidden level group at its own place,
/// the player, the mission screens, and the level set-up that picks the stored mission's group.
/// </summary>
public static class GameplayScenes
{
    /// <summary>The missions of a gameplay scene, indexed by level index (missions of other scenes are null).</summary>
    public static MissionData?[] MissionsOf(int scene)
    {
        var all = new MissionData?[10];
        foreach (var m in AllMissions)
            if (BuildList.SceneOfLevel(m.LevelIndex) == scene) all[m.LevelIndex] = m;
        return all;
    }

    public static readonly MissionData[] AllMissions =
    [
        Mission01.Data, Mission02.Data, Mission03.Data, Mission04.Data, Mission05.Data,
        Mission06.Data, Mission07.Data, Mission08.Data, Mission09.Data, Mission10.Data,
    ];

    /// <summary>The mission of a level index (0-9).</summary>
    public static MissionData Mission(int levelIndex) => AllMissions[levelIndex];

    public static void Register(SceneManager s)
    {
        s.Register(BuildList.GameplayA, "gameplay-1-4", w => Build(w, BuildList.GameplayA));
        s.Register(BuildList.GameplayB, "gameplay-5-8", w => Build(w, BuildList.GameplayB));
        s.Register(BuildList.GameplayC, "gameplay-9-10", w => Build(w, BuildList.GameplayC));
    }

    public static GameplayBuild Build(World w, int scene)
    {
        // every creation step runs once the scene is whole, the level set-up's last
        using var scope = w.BeginBuild();
        var missions = MissionsOf(scene);
        int stored = w.Prefs.GetInt(PrefKeys.Levelnumber);
        var current = stored >= 0 && stored < missions.Length ? missions[stored] : null;
        // a level this scene does not hold (the pause panel's "Exit" loads the scene before this one, the old
        // selectors load scenes by number) would read a kill target of 0 and count as won at once: the scene's
        // first mission stands in for it, so every index reads a real mission
        MissionData? standIn = null;
        foreach (var m in missions) if (m != null) { standIn = m; break; }
        if (current == null)
        {
            w.Log.Info($"gameplay scene {scene} holds no mission of level index {stored}; playing {standIn?.Name} instead");
            current = standIn;
        }
        AdFront.Create(w);

        var rs = w.RenderSettings;
        rs.FogDensity = 0.004f;
        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(48f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        w.CreateObject("Environment").AddComponent<AS_Environment>().WindSpeed = new Vector3(2f, 0f, 0f);

        var player = PlayerRig.Build(w, current?.Origin + current?.PlayerStart ?? Vector3.Zero);
        SniperKitRig.Build(w, player.Camera.GetComponent<Camera>()!);
        var screens = SettingsPanel.ForMission(w, player, new MissionScreenOptions
        {
            MissionName = current?.Name ?? "",
            Briefings = [.. Enumerable.Range(5, 5).Select(i => Mission(i).Briefing)],
            Timed = current is { TimeLimit: > 0f },
        });
        var markers = w.CreateObject("HUD markers").AddComponent<HudMarkerManager>();
        screens.HideWithPanels(markers);

        var groups = new GameObject[10];
        var starts = new List<Transform?>(new Transform?[10]);
        var kills = new List<int>(new int[10]);
        var times = new List<float>(new float[10]);
        KnifeOffer? knife = null;
        foreach (var m in missions)
        {
            if (m == null) continue;
            var group = LevelGroup.Build(w, m, player, screens, out var offer);
            knife ??= offer;
            groups[m.LevelIndex] = group;
            var start = w.CreateObject($"Start {m.LevelIndex + 1}");
            start.Transform.Position = m.Origin + m.PlayerStart;
            starts[m.LevelIndex] = start.Transform;
            kills[m.LevelIndex] = m.KillTarget;
            times[m.LevelIndex] = m.TimeLimit;
        }

        if (standIn != null)
            for (int i = 0; i < groups.Length; i++)
            {
                if (missions[i] != null) continue;
                groups[i] = groups[standIn.LevelIndex];
                starts[i] = starts[standIn.LevelIndex];
                kills[i] = kills[standIn.LevelIndex];
                times[i] = times[standIn.LevelIndex];
            }

        // every copy of an effect a fight can show at once is made now, not on the shot that first needs it
        FightReady.Prepare(w, player.Guns);

        var setup = w.CreateObject("GameplayScript").AddComponent<GameplayScript>();
        setup.playerPositions = starts;
        setup.PLayer = player.Player;
        setup.LevelsIndex = [.. groups];
        setup.LevelEnemies = kills;
        setup.TmerValue = times;

        MissionBot? bot = null;
        if (Autoplay.Of(w) is { } auto)
        {
            bot = w.CreateObject("Autoplay").AddComponent<MissionBot>();
            bot.player = player;
            bot.controller = screens.Controller;
            bot.careless = auto.Careless;
            bot.quitWhenDone = auto.QuitWhenDone;
            bot.knifeButton = knife?.SwitchButton;
            if (current != null)
                foreach (var t in groups[current.LevelIndex].GetComponentsInChildren<obj_trigger1>(true)) bot.bombSites.Add(t);
        }
        return new GameplayBuild
        {
            Player = player, Screens = screens, Script = setup, Groups = groups, Missions = missions, Markers = markers, Knife = knife, Bot = bot,
        };
    }
}
