namespace Farshot.Engine;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown, AutoRotation }

/// <summary>The window's size as the game sees it; the desktop backend keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public float Dpi { get; internal set; } = 96f;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool FullScreen { get; set; }

    /// <summary>For backends and tests: the drawable size changed.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        Width = width; Height = height;
    }
}

public enum CursorLockMode { None, Locked, Confined }

public sealed class CursorState
{
    public CursorLockMode LockState { get; set; }
    public bool Visible { get; set; } = true;
}
