using System.Diagnostics;
using System.Globalization;
using Farshot.Engine;
using Farshot.Game.Mission.Autoplay;
using Farshot.Game.Scenes;

namespace Farshot.Desktop;

/// <summary>
/// Random play for a long simulated time: keys, mouse, button clicks, scene changes, pauses and whole restarts
/// through every scene of the build list, and now and then a mission started as the level list does and played by the
/// bot. Time is simulated through the frame time, so it runs faster than real.
/// </summary>
public sealed class MonkeySoak
{
    readonly Func<World> _newWorld;
    readonly Random _rng;
    readonly float _frameTime;
    World _world;
    // the bot's mission under way, if any: which one, its bot once the scene has it, and when to give up on it
    int _mission;
    MissionBot? _bot;
    double _missionUntil;
    // a mission is only given up after this much simulated time: the slowest the bot wins in is under half a minute
    const double MissionTimeLimit = 240;

    public long Frames { get; private set; }
    public int Exceptions { get; private set; }
    public int ErrorLines { get; private set; }
    public int Restarts { get; private set; }
    public long MemoryStart { get; private set; }
    public long MemoryEnd { get; private set; }
    /// <summary>Managed memory once every scene has run once: the fair mark to compare the end against.</summary>
    public long MemoryWarm { get; private set; }
    public long MemoryPeak { get; private set; }
    public SortedSet<string> ScenesVisited { get; } = new(StringComparer.Ordinal);
    public int SceneCount { get; private set; }
    public double SimulatedSeconds { get; private set; }
    public double RealSeconds { get; private set; }
    /// <summary>Missions (1–10) the bot was given, and how they ended.</summary>
    public SortedSet<int> MissionsPlayed { get; } = new();
    public int MissionsWon { get; private set; }
    public int MissionsLost { get; private set; }
    /// <summary>Missions given up on after the time limit; one still under way when the soak ends is not counted.</summary>
    public int MissionsUnfinished { get; private set; }
    /// <summary>The first few missions the bot lost or gave up on, with its report, for a look at why.</summary>
    public List<string> FirstMissionsNotWon { get; } = new();
    /// <summary>The first few exceptions, for the report.</summary>
    public List<string> FirstExceptions { get; } = new();

    public MonkeySoak(World world, Func<World> newWorld, int seed, float frameTime)
    {
        _world = world;
        Watch(world);
        _newWorld = newWorld;
        _rng = new Random(seed);
        _frameTime = frameTime;
    }

    public World World => _world;

    public void Run(double minutes, Func<bool> stop)
    {
        var clock = Stopwatch.StartNew();
        double end = minutes * 60.0;
        var order = new Queue<int>(Shuffled(_world.Scenes.BuildIndices));
        SceneCount = order.Count;
        Load(order.Dequeue());
        Step();
        MemoryStart = Memory();
        double nextScene = Next(5, 15), nextRestart = Next(300, 900), pauseUntil = -1, nextPause = Next(30, 180);
        double nextMemory = 60;
        while (SimulatedSeconds < end && !stop())
        {
            if (_mission > 0)
            {
                if (MissionOver()) { EndMission(); nextScene = SimulatedSeconds + Next(2, 6); }
            }
            else if (SimulatedSeconds >= nextScene && order.Count == 0 && _rng.NextDouble() < 0.25)
            {
                StartMission(_rng.Next(1, 11));
                nextScene = double.MaxValue;
            }
            else if (SimulatedSeconds >= nextScene)
            {
                // every scene once first, then any
                if (order.Count == 0 && MemoryWarm == 0) MemoryWarm = Memory();
                int next = order.Count > 0 ? order.Dequeue()
                    : _rng.NextDouble() < 0.15 ? _world.Scenes.ActiveIndex : Pick(_world.Scenes.BuildIndices);
                Load(next);
                nextScene = SimulatedSeconds + (order.Count > 0 ? Next(5, 15) : Next(10, 60));
            }
            if (SimulatedSeconds >= nextRestart && order.Count == 0 && _mission == 0)
            {
                Restart();
                nextRestart = SimulatedSeconds + Next(300, 900);
            }
            if (SimulatedSeconds >= nextPause)
            {
                _world.Application.SetPaused(true);
                pauseUntil = SimulatedSeconds + Next(1, 10);
                nextPause = pauseUntil + Next(30, 180);
            }
            if (pauseUntil >= 0 && SimulatedSeconds >= pauseUntil) { _world.Application.SetPaused(false); pauseUntil = -1; }
            // the bot has the controls during its mission
            if (_mission == 0) Fiddle();
            Step();
            if (SimulatedSeconds >= nextMemory) { MemoryPeak = Math.Max(MemoryPeak, GC.GetTotalMemory(false)); nextMemory += 60; }
        }
        if (_mission > 0) EndMission(cutShort: true);
        _world.Application.SetPaused(false);
        _world.Prefs.Save();
        MemoryEnd = Memory();
        RealSeconds = clock.Elapsed.TotalSeconds;
    }

    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    double Next(double lo, double hi) => lo + _rng.NextDouble() * (hi - lo);

    int Pick(IEnumerable<int> items)
    {
        var list = items.ToList();
        return list[_rng.Next(list.Count)];
    }

    List<int> Shuffled(IEnumerable<int> items)
    {
        var list = items.ToList();
        for (int i = list.Count - 1; i > 0; i--) { int j = _rng.Next(i + 1); (list[i], list[j]) = (list[j], list[i]); }
        return list;
    }

    void Load(int index)
    {
        _world.Input.Script.ReleaseAll();
        _world.Scenes.LoadScene(index);
    }

    void StartMission(int mission)
    {
        Autoplay.Enable(_world);
        Load(BuildList.StartMission(_world, mission));
        _mission = mission;
        _bot = null;
        _missionUntil = SimulatedSeconds + MissionTimeLimit;
        MissionsPlayed.Add(mission);
    }

    bool MissionOver()
    {
        _bot ??= _world.FindObjectOfType<MissionBot>();
        return _bot is { report.Finished: true } || SimulatedSeconds >= _missionUntil;
    }

    void EndMission(bool cutShort = false)
    {
        if (_bot is { report.Won: true }) MissionsWon++;
        else if (_bot is { report.Finished: true }) { MissionsLost++; NoteMission("lost"); }
        else if (!cutShort) { MissionsUnfinished++; NoteMission("given up"); }
        Autoplay.Disable(_world);
        _mission = 0;
        _bot = null;
    }

    void NoteMission(string how)
    {
        if (FirstMissionsNotWon.Count < 5)
            FirstMissionsNotWon.Add(string.Create(CultureInfo.InvariantCulture,
                $"mission {_mission} {how} at {SimulatedSeconds / 60:0.0} min: {_bot?.report.ToString() ?? "no bot in the scene"}"));
    }

    /// <summary>A whole new start: the world goes (saving on its way) and a fresh one reads the files back.</summary>
    void Restart()
    {
        int scene = _world.Scenes.ActiveIndex;
        _world.Prefs.Save();
        _world.Dispose();
        _world = _newWorld();
        Watch(_world);
        Restarts++;
        Load(scene);
    }

    void Watch(World w) => w.Log.LineWritten += line =>
    {
        if (line.Level != LogLevel.Error) return;
        ErrorLines++;
        // the engine catches what a component throws and logs it as "exception in …"
        if (line.Text.StartsWith("exception", StringComparison.Ordinal)) Note(line.Text);
    };

    void Note(string text)
    {
        Exceptions++;
        if (FirstExceptions.Count < 5) FirstExceptions.Add(BoundedFile.Cut(text.Split('\n')[0], 300));
    }

    void Step()
    {
        try { _world.Step(_frameTime); }
        catch (Exception e) { Note($"exception out of the frame: {e.GetType().Name}: {e.Message}"); }
        Frames++;
        SimulatedSeconds += _frameTime;
        ScenesVisited.Add(_world.Scenes.Active.Name);
    }

    /// <summary>One frame of a player who does not know the game: random keys, mouse, wheel and clicks.</summary>
    void Fiddle()
    {
        var s = _world.Input.Script;
        double r = _rng.NextDouble();
        if (r < 0.04) s.Hold((KeyCode)_rng.Next(1, (int)KeyCode.Count));
        else if (r < 0.08) s.Release((KeyCode)_rng.Next(1, (int)KeyCode.Count));
        else if (r < 0.085) s.ReleaseAll();
        else if (r < 0.09) s.Tap(KeyCode.Escape);
        if (_rng.NextDouble() < 0.3) s.MoveMouse((float)(_rng.NextDouble() * 40 - 20), (float)(_rng.NextDouble() * 30 - 15));
        if (_rng.NextDouble() < 0.01) s.Scroll(_rng.Next(2) == 0 ? 1 : -1);
        if (_rng.NextDouble() < 0.02)
        {
            s.MousePosition = new System.Numerics.Vector2((float)_rng.NextDouble() * _world.Screen.Width, (float)_rng.NextDouble() * _world.Screen.Height);
            s.Tap(KeyCode.Mouse0);
        }
        if (_rng.NextDouble() < 0.02) ClickAButton();
    }

    void ClickAButton()
    {
        var ui = _world.GetSystem<UiSystem>();
        if (ui == null) return;
        var nodes = ui.Nodes;
        int buttons = 0;
        foreach (var n in nodes) if (n.Button is { Enabled: true }) buttons++;
        if (buttons == 0) return;
        int pick = _rng.Next(buttons);
        foreach (var n in nodes)
        {
            if (n.Button is not { Enabled: true } || pick-- > 0) continue;
            _world.Input.Script.MousePosition = new System.Numerics.Vector2(n.Rect.X + n.Rect.Width * 0.5f, n.Rect.Y + n.Rect.Height * 0.5f);
            _world.Input.Script.Tap(KeyCode.Mouse0);
            return;
        }
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"soak: simulated_minutes={SimulatedSeconds / 60:0.0} real_seconds={RealSeconds:0.0} frames={Frames} scenes={ScenesVisited.Count}/{SceneCount} ({string.Join(",", ScenesVisited)}) missions={MissionsPlayed.Count}/10 ({string.Join(",", MissionsPlayed)}) bot_won={MissionsWon} bot_lost={MissionsLost} bot_unfinished={MissionsUnfinished} restarts={Restarts} exceptions={Exceptions} error_lines={ErrorLines} managed_mb_start={MemoryStart / 1048576.0:0.0} managed_mb_warm={MemoryWarm / 1048576.0:0.0} managed_mb_end={MemoryEnd / 1048576.0:0.0} managed_mb_peak={Math.Max(MemoryPeak, MemoryEnd) / 1048576.0:0.0}");
}
