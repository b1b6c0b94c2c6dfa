namespace Farshot.Engine;

/// <summary>The frame: every step of it, in order, in this one file.</summary>
public sealed partial class World
{
    // the engine's own systems: made on first use, ticked at their fixed place below whatever a scene used first
    NavigationSystem? _navigation;
    AnimationSystem? _animation;
    readonly List<ParticleSystem> _particleSystems = new();
    double _fixedAccumulator;

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Step(float frameSeconds)
    {
        // 1. the clock, so everything after it (input smoothing first) sees this frame's time step
        Time.BeginFrame(frameSeconds);
        // 2. input
        Input.BeginFrame();
        // 3. a scene switch asked for last frame
        Scenes.ApplyPending();
        // 4. Start of behaviours that became active since the last frame
        RunStarts();
        // 5. fixed steps: FixedUpdate, the physics step with its contact and trigger calls, fixed waits
        RunFixedSteps();
        // 6. Update
        RunUpdates();
        // 7. timed sequences and delayed calls
        Coroutines.RunFramePass();
        for (int i = 0; i < _addedSystems.Count; i++) _addedSystems[i].AfterTimedSequences();
        // 8. LateUpdate
        RunLateUpdates();
        // 9. engine systems, always in this order: agents move, then poses, then sound from where things now are, then effects
        _navigation?.AfterLateUpdate();
        _animation?.AfterLateUpdate();
        _audio?.AfterLateUpdate();
        SimulateParticles();
        for (int i = 0; i < _addedSystems.Count; i++) _addedSystems[i].AfterLateUpdate();
        // 10. screen UI (layout, pointer, clicks), then the immediate-mode GUI pass
        _ui?.AfterLateUpdate();
        RunGuiPass();
        // 11. the frame snapshot for the renderer, which draws it
        FillFrameSnapshot();
        Presenter?.Present(Frame);
        // 12. end-of-frame waits, then the systems' end of frame (the simulated SDKs' callbacks)
        Coroutines.RunKind(Coroutine.Wait.EndOfFrame);
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
        // 13. destroys asked for this frame
        RunDestroys();
        Coroutines.Compact();
        Prefs.Tick(Time.UnscaledTime);
    }

    void RunStarts()
    {
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.EnabledCalled) continue;
            c.Started = true;
            var b = (Behaviour)c;
            if ((b.Steps & StepMask.Start) == 0) continue;
            try { b.Start(); } catch (Exception e) { Log.Error($"exception in Start of {b}: {e}"); }
        }
        _startQueue.RemoveRange(0, n);
    }

    /// <summary>At most this many fixed steps a frame; time beyond them is dropped rather than owed.</summary>
    const int MaxFixedStepsPerFrame = 8;

    void RunFixedSteps()
    {
        float dt = Time.FixedDeltaTime;
        _fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_fixedAccumulator + 1e-5 >= dt && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= dt;
            steps++;
            Time.InFixedStep = true;
            Time.AdvanceFixed(dt);
            try
            {
                for (int i = 0, n = _fixed.Count; i < n; i++)
                {
                    var b = _fixed[i];
                    if (b.EnabledCalled && b.Started)
                    {
                        try { b.FixedUpdate(); } catch (Exception e) { Log.Error($"exception in FixedUpdate of {b}: {e}"); }
                    }
                }
                Physics.FixedStep(dt);
                for (int i = 0; i < _addedSystems.Count; i++) _addedSystems[i].FixedStep(dt);
                Coroutines.RunKind(Coroutine.Wait.Fixed);
            }
            finally { Time.InFixedStep = false; }
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        // a long stall must not be paid back over the following frames
        else if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > dt) _fixedAccumulator = dt;
    }

    void RunUpdates()
    {
        for (int i = 0, n = _update.Count; i < n; i++)
        {
            var b = _update[i];
            if (b.EnabledCalled && b.Started)
            {
                try { b.Update(); } catch (Exception e) { Log.Error($"exception in Update of {b}: {e}"); }
            }
        }
    }

    void RunLateUpdates()
    {
        for (int i = 0, n = _late.Count; i < n; i++)
        {
            var b = _late[i];
            if (b.EnabledCalled && b.Started)
            {
                try { b.LateUpdate(); } catch (Exception e) { Log.Error($"exception in LateUpdate of {b}: {e}"); }
            }
        }
    }

    internal void AddParticles(ParticleSystem p) { if (!_particleSystems.Contains(p)) _particleSystems.Add(p); }
    internal void RemoveParticles(ParticleSystem p) => _particleSystems.Remove(p);

    void SimulateParticles()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            var p = _particleSystems[i];
            try { p.Simulate(dt); } catch (Exception e) { Log.Error($"exception in particles of {p}: {e}"); }
        }
    }

    /// <summary>The immediate-mode GUI pass: every running behaviour's OnGUI, in creation order.</summary>
    public void RunGuiPass()
    {
        Gui.BeginPass();
        for (int i = 0, n = _gui.Count; i < n; i++)
        {
            var b = _gui[i];
            if (b.EnabledCalled && b.Started)
            {
                Gui.BeginBehaviour();
                try { b.OnGUI(); } catch (Exception e) { Log.Error($"exception in OnGUI of {b}: {e}"); }
            }
        }
        Gui.EndPass();
    }
}
