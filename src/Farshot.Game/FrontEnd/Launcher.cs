using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// Stands in the menu scene until the real menu exists: a title and a way into the scenes that are playable.
/// </summary>
public sealed class Launcher : Behaviour
{
    static readonly (string Label, int Scene)[] Entries =
    [
        ("Training range", Farshot.Game.Scenes.BuildList.TrainingRange),
        ("Hit-point demo", Farshot.Game.Scenes.BuildList.HitPointDemo),
        ("Art gallery", Farshot.Game.Scenes.BuildList.Gallery),
    ];

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    protected override void OnGUI()
    {
        var gui = GUI;
        float w = Screen.Width, h = Screen.Height;
        float bw = 320f, bh = 54f, x = (w - bw) / 2f, y = h * 0.38f;
        Title.Draw(gui, w, h * 0.16f);
        gui.FontSize = 22f;
        foreach (var (label, scene) in Entries)
        {
            if (gui.Button(new Rect(x, y, bw, bh), label)) Scenes.LoadScene(scene);
            y += bh + 14f;
        }
        if (gui.Button(new Rect(x, y + 10f, bw, bh), "Quit")) World.Application.Quit();
    }
}

/// <summary>The game's name in large letters across the top of a front-end screen.</summary>
public static class Title
{
    public static void Draw(ImmediateGui gui, float screenWidth, float y)
    {
        float size = gui.FontSize;
        gui.FontSize = 64f;
        gui.Box(new Rect(screenWidth * 0.25f, y, screenWidth * 0.5f, 96f), "FARSHOT");
        gui.FontSize = size;
    }
}

/// <summary>The splash screen's artwork: the title while the timer runs.</summary>
public sealed class SplashArt : Behaviour
{
    protected override void OnGUI() => Title.Draw(GUI, Screen.Width, Screen.Height * 0.38f);
}
