using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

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
