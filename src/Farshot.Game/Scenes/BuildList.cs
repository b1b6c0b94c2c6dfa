using Farshot.Engine;
using Farshot.Game.FrontEnd;
using Farshot.Game.Services;

namespace Farshot.Game.Scenes;

/// <summary>The scenes of the build list, by index.</summary>
public static class BuildList
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int GameplayA = 2;
    public const int GameplayB = 3;
    public const int GameplayC = 4;
    public const int TrainingRange = 5;
    public const int HitPointDemo = 6;
    public const int Gallery = 20;
    public const int FixtureMissionWin = 30;
    public const int FixtureMissionDeath = 31;
    public const int FixtureMissionBriefing = 32;

    /// <summary>Scenes other work registers over the placeholders (each replaces its index).</summary>
    public static readonly List<Action<World>> Extensions = new();

    /// <summary>The gameplay scene that holds a mission, by level index (0-9).</summary>
    public static int SceneOfLevel(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex > 9) throw new ArgumentOutOfRangeException(nameof(levelIndex), $"level index {levelIndex} is outside 0-9");
        return levelIndex <= 3 ? GameplayA : levelIndex <= 7 ? GameplayB : GameplayC;
    }

    /// <summary>Starts a mission the way the level list does: the level index goes into the saved progress first.</summary>
    public static int StartMission(World world, int levelNumber)
    {
        int scene = SceneOfLevel(levelNumber - 1);
        world.Prefs.SetInt(State.PrefKeys.Levelnumber, levelNumber - 1);
        // the gun the level list would have asked for; the first two missions keep the chosen one
        int gun = LevelsControl.Missions[levelNumber].Gun;
        if (gun >= 0)
        {
            world.Prefs.SetInt(State.PrefKeys.Gunslteded, gun);
            world.Prefs.SetInt(State.PrefKeys.ChooseGun, gun);
        }
        return scene;
    }

    public static void Register(World world)
    {
        var s = world.Scenes;
        s.Register(Splash, "splash", BuildSplash);
        s.Register(Menu, "menu", BuildMenu);
        Levels.GameplayScenes.Register(s);
        s.Register(TrainingRange, "training", Scenes.TrainingRange.Build);
        s.Register(HitPointDemo, "hitpoints-demo", HitPointDemoScene.Build);
        s.Register(Gallery, GalleryScene.Name, GalleryScene.Build);
        FixtureMission.Register(s, FixtureMissionWin, FixtureMissionDeath, FixtureMissionBriefing);
        foreach (var e in Extensions) e(world);
    }

    static void BuildSplash(World w)
    {
        w.CreateObject("Splash").AddComponent<Splash>();
        w.CreateObject("Splash Art").AddComponent<SplashArt>();
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        AdFront.Create(w);
    }

    static void BuildMenu(World w)
    {
        MenuScene.Build(w);
    }
}
