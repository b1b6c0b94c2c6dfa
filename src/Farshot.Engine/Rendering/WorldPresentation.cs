namespace Farshot.Engine;

/// <summary>The world's presentation services: sound, sky and fog, the screen UI, the GUI pass and the application.</summary>
public sealed partial class World
{
    AudioSystem? _audio;
    UiSystem? _ui;
    ImmediateGui? _gui2;
    RenderSettings? _renderSettings;
    Application? _application;

    public AudioSystem Audio { get { if (_audio == null) { _audio = new AudioSystem(this); AddSystem(_audio); } return _audio; } }
    public UiSystem Ui { get { if (_ui == null) { _ui = new UiSystem(this); AddSystem(_ui); } return _ui; } }
    public ImmediateGui Gui => _gui2 ??= new ImmediateGui(this);
    public RenderSettings RenderSettings => _renderSettings ??= new RenderSettings();
    public Application Application => _application ??= new Application(this);

    readonly FrameSnapshotFiller _frameFiller = new();
    /// <summary>What the renderer draws this frame; filled in <see cref="Step"/> after the GUI pass.</summary>
    public FrameSnapshot Frame { get; } = new();

    /// <summary>Fills <see cref="Frame"/> from the loaded scenes, the screen UI and the GUI pass.</summary>
    public void FillFrameSnapshot() => _frameFiller.Fill(this, Frame, _components);

    internal bool IsLoaded(GameObject o) => InLoadedScene(o);
    internal UiSystem? UiIfUsed => _ui;
    internal ImmediateGui? GuiIfUsed => _gui2;

    /// <summary>The enabled camera tagged "MainCamera" in a loaded scene (the first made), else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in ComponentsOf<Camera>())
                if (!c.IsDestroyed && c.IsActiveAndEnabled && c.GameObject.Tag == Camera.MainCameraTag && InLoadedScene(c.GameObject)) return (Camera)c;
            return null;
        }
    }

    /// <summary>Every enabled component of the type in a loaded scene, into a list the caller keeps (no allocation).</summary>
    public void CollectComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        ForEachComponent(results);
    }
}

/// <summary>Application-level requests: opening a web page, quitting.</summary>
public sealed class Application
{
    readonly World _world;
    internal Application(World world) => _world = world;

    /// <summary>Opens a page with the desktop's browser; set by the window. Without one the request is only logged.</summary>
    public Action<string>? UrlOpener { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }

    /// <summary>Opens an http(s) page; anything else is refused and logged, so a bad value cannot start a program.</summary>
    public bool OpenURL(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _world.Log.Warning($"OpenURL refused '{url}': only http and https pages are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        _world.Log.Info($"OpenURL {uri.AbsoluteUri}");
        try { UrlOpener?.Invoke(uri.AbsoluteUri); }
        catch (Exception e) { _world.Log.Warning($"OpenURL could not start the browser: {e.Message}"); return false; }
        return true;
    }

    public void Quit() { QuitRequested = true; _world.Log.Info("Application.Quit"); }

    /// <summary>In the background: the window lost focus or was minimised.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Raised with true when the game goes to the background, false when it comes back.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>For the window host (and tests): the game went to the background or came back.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
