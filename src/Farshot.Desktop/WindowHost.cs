using System.Diagnostics;
using System.Runtime.InteropServices;
using Farshot.Desktop.Rendering;
using Farshot.Engine;
using Raylib_cs;

namespace Farshot.Desktop;

/// <summary>Runs the world in a window: real frame times, drawing, sound, devices, and the player's settings.</summary>
public static class WindowHost
{
    /// <summary>One line saying why there is no window, or null when a display answers (with <paramref name="hold"/>,
    /// its connection is kept until the window has opened).</summary>
    public static string? NoDisplayReason(bool hold = false)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY is not set); run with --headless to play without one"
                : "no X display to open a window on (DISPLAY is not set; the window needs X or XWayland); run with --headless to play without one";
        // the window library would crash on a display nobody serves: ask first
        return X11.Probe(display, hold);
    }

    // pointers, not strings: a call that needs no marshalling is precompiled, one that does is compiled at start
    [DllImport("libc.so.6", EntryPoint = "setenv")]
    static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

    /// <summary>
    /// The game reads keys, never typed text, so the X input method's compose table (half a megabyte of text parsed
    /// while the window opens, a sixth of its start) is left empty, unless the player named one. Called before any
    /// other thread runs: the C library's environment is not safe to change beside readers. The runtime's own copy,
    /// which programs started from the game inherit, stays as it was.
    /// </summary>
    public static unsafe void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8) SetEnv(name, value, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The world made into the game, the scene to start in, or one line saying why not.</summary>
    public readonly record struct Start(World World, int Scene, string? Error);

    /// <summary>What the loading worker hands over. A class: a task of a struct is generic code the start would compile.</summary>
    sealed record Made(Start Start, PlayerSettings Read, StaticBatches.Plan? Plan);

    /// <summary>
    /// Opens the window and runs the world in it until the player quits. The world is made by
    /// <paramref name="makeWorld"/> on a worker while the window opens, and the font is rasterised alongside: the
    /// window's own start is most of the wait, so the rest hides behind it. The world is disposed here.
    /// </summary>
    public static int Run(string dataDir, Func<Start> makeWorld, CommandLine options, Task<ExitSignals> handlers)
    {
        // the world is the longest of the workers: it goes first
        var making = Task.Run(() =>
        {
            var start = makeWorld();
            StartupTrace.Step("worker: world made");
            var read = PlayerSettings.Load(dataDir, start.World.Log);
            if (start.Error == null)
            {
                // the scene is built with the player's settings in place, as it will run
                var world = start.World;
                world.Settings.CopyFrom(read);
                if (RunFullscreen(options) is bool full) world.Settings.Fullscreen = full;
                if (options.FpsCap is int cap) world.Settings.FpsCap = cap;
                world.Settings.ApplyTo(world);
                world.Screen.FullScreen = world.Settings.Fullscreen;
                world.Screen.Resize(options.Width ?? read.WindowWidth, options.Height ?? read.WindowHeight);
                world.Scenes.LoadNow(start.Scene);
                StartupTrace.Step("worker: scene loaded");
                // the static scenery's merging needs no GL: worked out here, the first frame only uploads it
                world.FillFrameSnapshot();
                var plan = StaticBatches.Prepare(world.Frame);
                StartupTrace.Step("worker: static scenery merged");
                return new Made(start, read, plan);
            }
            return new Made(start, read, null);
        });
        // the window needs only a quick look at its own values; the full settings are read with the world
        var peek = PlayerSettings.Peek(dataDir);
        StartupTrace.Step("settings peeked");
        Fonts.Prepare();
        JitWarmup.Start();
        // the sound device needs no window: it opens alongside
        var opening = Task.Run(() => { Alsa.Quiet(); return RaylibAudio.TryOpen(); });
        StartupTrace.Step("workers started");
        int w = options.Width ?? peek.WindowWidth, h = options.Height ?? peek.WindowHeight;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // hidden until the world is there: a bad --scene ends before anything shows
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if ((options.FpsCap ?? peek.FpsCap) != 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(peek.AntiAliasing ? flags | ConfigFlags.Msaa4xHint : flags);
        using (RaylibCapture.Disarmed()) Raylib.InitWindow(w, h, "Farshot");
        X11.Release();
        StartupTrace.Step("window");
        // the drawing side needs no world: its fonts, programs and the driver's first compiles go in while the world is made
        var presenter = Raylib.IsWindowReady() ? new WindowPresenter() : null;
        presenter?.WarmUp();
        StartupTrace.Step("renderer and fonts");
        var ((world, _, error), loaded, statics) = making.GetAwaiter().GetResult();
        StartupTrace.Step("world and settings joined");
        var audio = opening.GetAwaiter().GetResult();
        var signals = handlers.GetAwaiter().GetResult();
        try { return Run(world, presenter, error, loaded, statics, w, h, options, signals, audio); }
        finally { world.Dispose(); }
    }

    /// <summary>The command line is for this run: it beats the saved values but is not written back. A size asks for
    /// a window of that size, so it turns a saved fullscreen off for the run.</summary>
    static bool? RunFullscreen(CommandLine options) =>
        options.Fullscreen ? true : options.Width != null || options.Height != null ? false : null;

    static int Run(World world, WindowPresenter? presenter, string? error, PlayerSettings loaded, StaticBatches.Plan? statics, int w, int h, CommandLine options, ExitSignals signals, RaylibAudio? audio)
    {
        if (error != null || presenter == null)
        {
            presenter?.Dispose();
            audio?.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Console.Error.WriteLine(error != null ? $"farshot: {error}"
                : $"farshot: could not open a window on display '{BoundedFile.Cut(Environment.GetEnvironmentVariable("DISPLAY") ?? "", 40)}' (no usable OpenGL 3.3?); run with --headless to play without one");
            return 2;
        }
        // the quick look and the real reading differ only for a damaged file
        int wantW = options.Width ?? loaded.WindowWidth, wantH = options.Height ?? loaded.WindowHeight;
        if ((wantW, wantH) != (w, h)) Raylib.SetWindowSize(wantW, wantH);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // world.Settings holds the file's values with this run's command line over them (set on the worker)
        var settings = world.Settings;
        var saved = loaded.Clone();
        bool? runFullscreen = RunFullscreen(options);
        void Save()
        {
            var file = settings.Clone();
            if (runFullscreen is bool rf && file.Fullscreen == rf) file.Fullscreen = saved.Fullscreen;
            if (options.FpsCap is int cap && file.FpsCap == cap) file.FpsCap = saved.FpsCap;
            if (file.Save(world.DataDirectory, world.Log)) saved = file;
        }

        if (settings.AntiAliasing && Gl.IsSoftware(Gl.Renderer()))
            world.Log.Warning("anti-aliasing is on under software OpenGL: expect about half the frame rate (settings: AntiAliasing)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetTargetFPS(settings.FpsCap);

        if (audio != null) world.Audio.Output = audio;
        else world.Log.Info("no audio device: sounds are silent (their playing state still runs)");
        var input = new RaylibInput { MouseSmoothing = settings.MouseSmoothing };
        world.Input.AddDevice(input);
        world.Application.UrlOpener = OpenUrl;
        StartupTrace.Step("audio and input");

        presenter.Attach(world);
        if (statics != null) presenter.Scene.Static.Adopt(statics);
        world.Presenter = presenter;
        bool fullscreen = settings.Fullscreen;
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        world.Screen.FullScreen = fullscreen;
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // the desktop's part of a change: the window, the frame cap, the mouse; then the file at once
        (int W, int H) chosenSize = (settings.WindowWidth, settings.WindowHeight);
        void Apply(PlayerSettings s)
        {
            // a size picked in the settings screen; a window dragged to another size is left alone
            if ((s.WindowWidth, s.WindowHeight) != chosenSize)
            {
                chosenSize = (s.WindowWidth, s.WindowHeight);
                if (!s.Fullscreen) Raylib.SetWindowSize(s.WindowWidth, s.WindowHeight);
            }
            if (s.Fullscreen != fullscreen)
            {
                fullscreen = s.Fullscreen;
                Raylib.ToggleBorderlessWindowed();
                world.Screen.FullScreen = fullscreen;
            }
            Raylib.SetTargetFPS(s.FpsCap);
            input.MouseSmoothing = s.MouseSmoothing;
            Save();
        }
        settings.SettingsChanged += Apply;
        // the window size is the player's last one; progress and settings are written on every way out
        void SaveAll()
        {
            if (!fullscreen) { settings.WindowWidth = Raylib.GetScreenWidth(); settings.WindowHeight = Raylib.GetScreenHeight(); }
            Save();
            world.Prefs.Save();
        }
        // a lost display ends the process inside the window library: save on the way out
        X11.OnConnectionLost(SaveAll);

        bool markFirstFrame = Environment.GetEnvironmentVariable("FARSHOT_FIRST_FRAME_MARK") == "1";
        int shotFrame = options.Screenshot != null ? options.AtFrame ?? options.Frames ?? 60 : -1;
        int exit = 0, frames = 0;
        bool locked = false, cursorHidden = false, hadFocus = false;
        StartupTrace.Step("scene");
        while (!Raylib.WindowShouldClose() && !world.Application.QuitRequested && !signals.Requested)
        {
            float dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || world.Screen.FullScreen != fullscreen)
            {
                settings.Fullscreen = Raylib.IsKeyPressed(KeyboardKey.F11) ? !fullscreen : world.Screen.FullScreen;
                settings.NotifyChanged();
            }
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            if ((sw != world.Screen.Width || sh != world.Screen.Height) && sw > 0 && sh > 0) world.Screen.Resize(sw, sh);

            // background notices: minimised, or focus lost after the window once had it (no window manager never gives it)
            bool focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            world.Application.SetPaused(Raylib.IsWindowMinimized() || (hadFocus && !focused));

            frames++;
            if (frames == shotFrame) presenter.CapturePath = Path.GetFullPath(options.Screenshot!);
            world.Step(dt);
            // for the start-up bench: the first frame is on screen now
            if (frames == 1) StartupTrace.Step("first frame");
            if (frames == 1 && markFirstFrame) { Console.Out.WriteLine("first-frame"); Console.Out.Flush(); }
            if (frames == 1) JitWarmup.EndProfile();

            // the cursor is held only while the game wants it and the window has focus
            bool wantLock = world.Cursor.LockState == CursorLockMode.Locked && Raylib.IsWindowFocused();
            if (wantLock != locked) { if (wantLock) Raylib.DisableCursor(); else Raylib.EnableCursor(); locked = wantLock; cursorHidden = false; }
            if (!locked && cursorHidden == world.Cursor.Visible)
            {
                if (world.Cursor.Visible) Raylib.ShowCursor(); else Raylib.HideCursor();
                cursorHidden = !world.Cursor.Visible;
            }

            if (frames == shotFrame)
            {
                if (presenter.CaptureError != null) { Console.Error.WriteLine($"farshot: {presenter.CaptureError}"); exit = 2; }
                break;
            }
            if (options.Frames is int f && frames >= f) break;
        }

        settings.SettingsChanged -= Apply;
        SaveAll();
        X11.OnConnectionLost(null);
        world.Presenter = null;
        world.Audio.Output = null;
        presenter.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        return exit != 0 ? exit : signals.ExitCode;
    }

    /// <summary>Starts the desktop's opener with the page as its one argument, never through a shell.</summary>
    static void OpenUrl(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}

/// <summary>Draws a frame from its snapshot: the cameras, screen overlays, canvases, then the GUI pass; F3 statistics and F12 screenshots.</summary>
public sealed class WindowPresenter : IFramePresenter, IDisposable
{
    World _world = null!;
    readonly Fonts _fonts;
    public SceneRenderer Scene { get; }
    /// <summary>Every draw of a frame passes through it; the bench keeps one frame's list to replay on a bare loop.</summary>
    public DrawList Draws { get; } = new();
    public ScreenRenderer Screen { get; }
    /// <summary>Set to write the next frame to this PNG.</summary>
    public string? CapturePath { get; set; }
    public string? CaptureError { get; private set; }
    public bool ShowStats { get; set; }
    readonly char[] _stats = new char[160];
    readonly Stopwatch _frameClock = new(), _submit = new();
    /// <summary>Milliseconds of the last frame spent building and submitting draws, before the buffer swap.</summary>
    public double LastSubmitMs { get; private set; }
    /// <summary>Milliseconds of the last frame's buffer swap: under software GL, the rasteriser finishing and the copy out.</summary>
    public double LastSwapMs { get; private set; }
    double _frameMs;

    public WindowPresenter(World world) : this() => Attach(world);

    /// <summary>The drawing side alone (fonts, programs, textures), made while the world is: <see cref="Attach"/> gives it the world.</summary>
    public WindowPresenter()
    {
        _fonts = new Fonts(Draws);
        Scene = new SceneRenderer(_fonts, Draws);
        Screen = new ScreenRenderer(_fonts, Draws);
    }

    public void Attach(World world)
    {
        _world = world;
        Scene.Meshes.Log = world.Log;
        Scene.Static.Log = world.Log;
    }

    /// <summary>
    /// One of each kind of thing a first frame draws (a lit mesh, the sky's gradient, a panel, a line of text), out of
    /// sight and never shown: software GL compiles shaders for each new pairing of program and texture state on its
    /// first draw, and here that happens while the world is still being made.
    /// </summary>
    public void WarmUp()
    {
        Scene.WarmUp();
        Draws.GradientV(-64, -64, 32, 32, Raylib_cs.Color.SkyBlue, Raylib_cs.Color.White);
        Draws.Rect(-64, -64, 32, 32, Raylib_cs.Color.White);
        _fonts.Draw("Farshot", new System.Numerics.Vector2(-512, -512), 32, Raylib_cs.Color.White);
        Draws.Flush();
    }

    public void Present(FrameSnapshot frame)
    {
        var world = _world;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ShowStats = !ShowStats;
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && CapturePath == null && world.DataDirectory != null)
        {
            string dir = Path.Combine(world.DataDirectory, "screenshots");
            CapturePath = Path.Combine(dir, $"farshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            world.Log.Info($"screenshot {CapturePath}");
        }
        _submit.Restart();
        Raylib.BeginDrawing();
        Scene.Draw(frame, w, h);
        Screen.DrawOverlays(frame, w, h);
        Screen.DrawUi(frame);
        Screen.DrawGui(frame);
        if (ShowStats) DrawStats(frame);
        if (CapturePath != null)
        {
            Draws.Flush();
            try { Directory.CreateDirectory(Path.GetDirectoryName(CapturePath)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, CapturePath);
            Raylib.UnloadImage(img);
            if (!ok) CaptureError = $"could not write the screenshot {BoundedFile.Cut(CapturePath, 200)}";
            CapturePath = null;
        }
        LastSubmitMs = _submit.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        LastSwapMs = _submit.Elapsed.TotalMilliseconds - LastSubmitMs;
        _frameMs = _frameClock.Elapsed.TotalMilliseconds;
        _frameClock.Restart();
    }

    void DrawStats(FrameSnapshot frame)
    {
        int n = 0;
        Span<char> buf = _stats;
        void Put(ReadOnlySpan<char> s, Span<char> b) { s.CopyTo(b[n..]); n += s.Length; }
        Put("frame ", buf); _frameMs.TryFormat(buf[n..], out int k, "0.0", System.Globalization.CultureInfo.InvariantCulture); n += k;
        Put(" ms  draws ", buf); Scene.DrawCalls.TryFormat(buf[n..], out k); n += k;
        Put("  batches ", buf); Scene.StaticBatchCount.TryFormat(buf[n..], out k); n += k;
        Put("  objects ", buf); frame.ObjectCount.TryFormat(buf[n..], out k); n += k;
        Put("  fps ", buf); Raylib.GetFPS().TryFormat(buf[n..], out k); n += k;
        Draws.Rect(4, 4, 560, 28, new Raylib_cs.Color(0, 0, 0, 160));
        _fonts.Draw(buf[..n], new System.Numerics.Vector2(10, 8), 20, Raylib_cs.Color.Yellow);
    }

    public void Dispose()
    {
        Scene.Dispose();
        Screen.Dispose();
        _fonts.Dispose();
    }
}
