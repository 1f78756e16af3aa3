namespace IslandLegions.Engine;

/// <summary>
/// The frame, written once. Every frame runs, in order:
/// scene loads → input → fixed steps (parallel fixed updates, FixedUpdate, physics, fixed waits; 0.02 s each, accumulated) →
/// Start of new behaviours → parallel early updates → Update → parallel updates → routines waiting on time, frames or conditions → tweens →
/// animators → LateUpdate → parallel late updates → render → end-of-frame waits → deferred destroys.
/// </summary>
public static class GameLoop
{
    /// <summary>A frame longer than this is cut, so a stall does not run dozens of fixed steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static float _accumulator;
    // The last drawn frame spread work over threads: the workers, sent to sleep while it was drawn, are woken as this one starts.
    static bool _wakeWorkers;

    /// <summary>Draws the frame; the window sets it, headless runs leave it empty.</summary>
    public static Action render { get; set; }

    /// <summary>Which step of the frame is running, for tests and diagnostics.</summary>
    public static FramePhase phase { get; private set; } = FramePhase.Idle;

    /// <summary>While on, <see cref="phaseTicks"/> sums the wall time of each phase (benchmarks).</summary>
    public static bool timePhases;
    /// <summary>Slots of <see cref="phaseTicks"/> past the phases: the physics step (not counted in Fixed) and controller moves (counted in the phase they ran in).</summary>
    public const int PhysicsStepSlot = (int)FramePhase.Destroy + 1, ControllerMovesSlot = PhysicsStepSlot + 1;
    /// <summary>Stopwatch ticks per phase (indexed by <see cref="FramePhase"/>) and per extra slot, summed while <see cref="timePhases"/> is on.</summary>
    public static readonly long[] phaseTicks = new long[ControllerMovesSlot + 1];
    static long _phaseStart;

    static void Enter(FramePhase next)
    {
        if (timePhases)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (phase != FramePhase.Idle) phaseTicks[(int)phase] += now - _phaseStart;
            _phaseStart = now;
        }
        phase = next;
    }

    public static void Tick(float unscaledDeltaTime)
    {
        float raw = MathF.Max(0f, unscaledDeltaTime);
        float dt = MathF.Min(raw, MaximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = dt;
        Time.unscaledTime += dt;
        float scaled = dt * Time.timeScale;
        Time.time += scaled;

        Enter(FramePhase.SceneLoad);
        if (_wakeWorkers) ParallelWork.Expect();
        SceneManager.ProcessLoads();

        Enter(FramePhase.Input);
        Input.Update();

        Enter(FramePhase.Fixed);
        _accumulator += scaled;
        float step = Time.fixedDeltaTime;
        if (step > 0f)
        {
            Time.inFixedTimeStep = true;
            Time.deltaTime = step;
            while (_accumulator >= step - 1e-6f)
            {
                _accumulator -= step;
                Time.fixedTime += step;
                Internal.BehaviourRegistry.RunPendingStarts();
                Internal.BehaviourRegistry.ParallelFixedUpdate();
                // Controller moves queued by the fixed-step behaviours are resolved together once they have all run.
                Internal.CrowdSolver.Open();
                Internal.BehaviourRegistry.FixedUpdate();
                Internal.CrowdSolver.Close();
                if (timePhases)
                {
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    Physics.Simulate(step);
                    long spent = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                    phaseTicks[PhysicsStepSlot] += spent;
                    _phaseStart += spent;
                }
                else Physics.Simulate(step);
                Internal.CoroutineScheduler.ResumeFixed();
            }
            Time.inFixedTimeStep = false;
        }
        Time.deltaTime = scaled;

        Enter(FramePhase.Update);
        Internal.BehaviourRegistry.RunPendingStarts();
        Internal.BehaviourRegistry.ParallelEarlyUpdate();
        Internal.BehaviourRegistry.Update();
        Internal.BehaviourRegistry.ParallelUpdate();

        Enter(FramePhase.Coroutines);
        Internal.CoroutineScheduler.ResumeFrame();

        Enter(FramePhase.Tweens);
        TweenManager.Update(scaled, dt);

        Enter(FramePhase.Animation);
        AnimatorSystem.Update(scaled);

        Enter(FramePhase.LateUpdate);
        Internal.BehaviourRegistry.LateUpdate();
        Internal.BehaviourRegistry.ParallelLateUpdate();

        Enter(FramePhase.Render);
        var draw = render;
        // Idle workers would only take the cores the drawing wants.
        _wakeWorkers = draw != null && ParallelWork.Rest();
        draw?.Invoke();

        Enter(FramePhase.EndOfFrame);
        Internal.CoroutineScheduler.ResumeEndOfFrame();

        Enter(FramePhase.Destroy);
        Internal.DestroyQueue.Flush();
        Internal.BehaviourRegistry.Compact();
        Enter(FramePhase.Idle);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (headless runs, tests).</summary>
    public static void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Window focus lost or minimised (true), or back (false): every running behaviour hears it.</summary>
    public static void SetApplicationPaused(bool paused)
    {
        Application.isFocused = !paused;
        Internal.BehaviourRegistry.ApplicationPause(paused);
    }

    public static void NotifyQuit() => Internal.BehaviourRegistry.ApplicationQuit();

    internal static void Reset()
    {
        _accumulator = 0f;
        _wakeWorkers = false;
        render = null;
        phase = FramePhase.Idle;
    }
}

public enum FramePhase { Idle, SceneLoad, Input, Fixed, Update, Coroutines, Tweens, Animation, LateUpdate, Render, EndOfFrame, Destroy }
