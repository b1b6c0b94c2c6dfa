using Farshot.Engine;
using Farshot.Game.FrontEnd;
using Farshot.Game.Platform.Analytics;
using Farshot.Game.Scenes;
using Farshot.Game.State;
using Farshot.Game.Tests.Ads;

namespace Farshot.Game.Tests.FrontEnd;

/// <summary>The menu scene as the build list makes it, on networks that answer at once; the test keeps its parts.</summary>
public abstract class MenuTest : AdTest
{
    protected MenuBuild M = null!;
    protected Action<menucontroler>? ConfigureMenu;

    /// <summary>Each test's own data folder, so explicit saves really write and are seen in the store.</summary>
    protected readonly string DataDir;

    protected MenuTest() : this(NewDataDir()) { }

    MenuTest(string dataDir) : base(dataDir)
    {
        DataDir = dataDir;
        World.Scenes.Register(BuildList.Menu, "menu", w => M = MenuScene.Build(w, ConfigureMenu));
    }

    static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "farshot-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    /// <summary>Starts (or restarts) the menu scene and runs its first frames.</summary>
    protected MenuBuild OpenMenu(int frames = 3)
    {
        // the splash made the front and its networks are up by the time the menu comes
        if (Services.AdNetworks.Instance == null) { ReadyFront(); Run.Step(4); }
        World.Scenes.LoadNow(BuildList.Menu);
        Front = Services.AdNetworks.Instance!;
        Run.Step(frames);
        return M;
    }

    /// <summary>The menu with the consent answered and the loading panel gone.</summary>
    protected MenuBuild MainMenu()
    {
        World.Prefs.SetInt(PrefKeys.GDPRPenal, 1);
        OpenMenu();
        Run.StepSeconds(LoadingAd.Duration + 0.2f);
        Assert.False(M.Loading.GameObject.ActiveSelf);
        return M;
    }

    protected GameObject Panel(string name) => M.Canvas.GetComponentsInChildren<Transform>(true).First(t => t.GameObject.Name == name).GameObject;

    protected void Press(string button)
    {
        var b = M.Button(button);
        Assert.True(b.IsActiveAndEnabled, $"{button} is not on screen");
        b.Click();
        Run.Step();
    }

    /// <summary>A real click: the pointer over the button's laid-out rectangle, pressed and let go.</summary>
    protected void ClickWithMouse(string button) => ClickWithMouse(M.Button(button));

    protected void ClickWithMouse(Component widget)
    {
        var r = widget.GetComponent<RectTransform>()!.ScreenRect;
        World.Input.Script.MousePosition = r.Center;
        Run.Step();
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step();
    }

    protected void Tap(KeyCode key, int frames = 2)
    {
        World.Input.Script.Tap(key);
        Run.Step(frames);
    }

    protected IReadOnlyList<(string Name, string Parameter, string Value)> Events => AnalyticsSdk.For(World).Events;
}
