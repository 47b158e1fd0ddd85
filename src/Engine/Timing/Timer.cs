namespace Engine;

/// <summary>
/// A timer: fires its completion after <see cref="Duration"/> seconds of game time (or real time,
/// or frames, or physics steps), once, a number of times, for ever, or until a condition holds.
/// Game-time, real-time and frame timers advance once a frame; physics-step timers
/// (<see cref="InSteps"/>, <see cref="DelayInSteps"/>, <see cref="RepeatInSteps"/>) advance in the
/// physics step by its fixed length, so what they time plays out the same at any frame rate.
/// A timer with an owner never calls back once the owner is destroyed or being destroyed.
/// Timers keep running while their owner is inactive; pause them explicitly.
/// A completed or cancelled timer can be restarted: it runs again from zero with the same
/// duration and callbacks, so game code keeps one timer per effect.
/// </summary>
public sealed class Timer : IFrameRunner
{
    private readonly Action? onComplete;
    private readonly Action<float>? onUpdate;
    private readonly Func<bool>? until;
    private readonly int loopCount; // 1 one-off, n counted, -1 infinite
    private double elapsed;
    private int loopsDone;
    // Frame (or physics step, for a step timer) it was started in: it first advances on the next one.
    internal long RegisteredAt;
    internal bool InSystem;

    bool IFrameRunner.InSystem { get => InSystem; set => InSystem = value; }
    bool IFrameRunner.Tick() => Tick();
    bool IFrameRunner.RestartedDuringTick => !IsDone && RegisteredAt == CurrentStamp;

    internal long CurrentStamp => Clock == TimerClock.PhysicsStep ? Time.PhysicsStepCount : Time.FrameCount;

    private Timer(float duration, Action? onComplete, Action<float>? onUpdate, int loopCount, Func<bool>? until,
        TimerClock clock, GameObject? owner)
    {
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        this.onComplete = onComplete;
        this.onUpdate = onUpdate;
        this.loopCount = loopCount;
        this.until = until;
        Clock = clock;
        Owner = owner;
    }

    /// <summary>Seconds (or frames, for a frame timer) per run.</summary>
    public float Duration { get; }
    public TimerClock Clock { get; }
    public bool UsesRealTime => Clock == TimerClock.RealTime;
    public bool IsLooped => loopCount != 1;
    public GameObject? Owner { get; }

    public bool IsCompleted { get; private set; }
    public bool IsCancelled { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Completed, cancelled, or its owner is gone.</summary>
    public bool IsDone => IsCompleted || IsCancelled || OwnerGone;
    /// <summary>Runs that have fired so far (looping and counted timers).</summary>
    public int LoopsCompleted => loopsDone;

    internal bool OwnerGone => Owner != null && (Owner.IsDestroying || !Owner.IsAlive);

    // ---- creation ----

    /// <summary>
    /// Starts a timer of <paramref name="duration"/> seconds. <paramref name="onUpdate"/> gets the
    /// seconds elapsed in the current run every frame. A looped timer fires every run until cancelled.
    /// </summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, GameObject? owner = null)
        => Start(new Timer(duration, onComplete, onUpdate, isLooped ? -1 : 1, null,
            useRealTime ? TimerClock.RealTime : TimerClock.GameTime, owner));

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/>.</summary>
    public static Timer Delay(GameObject? owner, float seconds, Action action, bool useRealTime = false)
        => Register(seconds, action, null, false, useRealTime, owner);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="frames"/> frames from now (1 = next frame).</summary>
    public static Timer DelayFrames(GameObject? owner, int frames, Action action)
        => Start(new Timer(Math.Max(frames, 1), action, null, 1, null, TimerClock.Frames, owner));

    /// <summary>Calls <paramref name="action"/> every <paramref name="interval"/> seconds, <paramref name="count"/> times (-1: for ever).</summary>
    public static Timer Repeat(GameObject? owner, float interval, int count, Action action, bool useRealTime = false)
        => Start(new Timer(interval, action, null, count < 0 ? -1 : Math.Max(count, 1), null,
            useRealTime ? TimerClock.RealTime : TimerClock.GameTime, owner));

    /// <summary>
    /// Every <paramref name="interval"/> seconds: when <paramref name="until"/> holds the timer
    /// completes (calling <paramref name="onDone"/>); otherwise <paramref name="action"/> runs.
    /// </summary>
    public static Timer LoopUntil(GameObject? owner, float interval, Func<bool> until, Action action, Action? onDone = null,
        bool useRealTime = false)
    {
        ArgumentNullException.ThrowIfNull(until);
        ArgumentNullException.ThrowIfNull(action);
        return Start(new Timer(interval, action, null, -1, until,
            useRealTime ? TimerClock.RealTime : TimerClock.GameTime, owner) { untilDone = onDone });
    }

    private Action? untilDone;

    /// <summary>
    /// Like <see cref="Register"/>, on the physics-step clock: <paramref name="onUpdate"/> and the
    /// completion run inside physics steps, each step counting <see cref="Time.FixedDeltaTime"/>.
    /// </summary>
    public static Timer InSteps(float duration, Action? onComplete, Action<float>? onUpdate = null, GameObject? owner = null)
        => Start(new Timer(duration, onComplete, onUpdate, 1, null, TimerClock.PhysicsStep, owner));

    /// <summary>Calls <paramref name="action"/> once, in the physics step that ends <paramref name="seconds"/> of steps.</summary>
    public static Timer DelayInSteps(GameObject? owner, float seconds, Action action)
        => InSteps(seconds, action, null, owner);

    /// <summary>Calls <paramref name="action"/> every <paramref name="interval"/> seconds of physics steps, <paramref name="count"/> times (-1: for ever).</summary>
    public static Timer RepeatInSteps(GameObject? owner, float interval, int count, Action action)
        => Start(new Timer(interval, action, null, count < 0 ? -1 : Math.Max(count, 1), null, TimerClock.PhysicsStep, owner));

    private static Timer Start(Timer t)
    {
        World.Current.GetSystem<TimerSystem>().Add(t);
        return t;
    }

    // ---- control ----

    public void Pause() { if (!IsDone) IsPaused = true; }
    public void Resume() => IsPaused = false;

    public void Cancel()
    {
        if (IsCompleted) return;
        IsCancelled = true;
    }

    /// <summary>Runs again from zero with the same duration and callbacks (also after completion or cancel).</summary>
    public void Restart()
    {
        if (OwnerGone) return;
        elapsed = 0;
        loopsDone = 0;
        IsCompleted = false;
        IsCancelled = false;
        World.Current.GetSystem<TimerSystem>().Add(this);
    }

    public float GetTimeElapsed() => IsCompleted ? Duration : (float)elapsed;
    public float GetTimeRemaining() => IsCompleted ? 0 : MathF.Max(0, Duration - (float)elapsed);
    public float GetRatioComplete() => IsCompleted || Duration <= 0 ? 1 : Mathx.Clamp01((float)elapsed / Duration);
    public float GetRatioRemaining() => 1 - GetRatioComplete();

    /// <summary>Cancels every timer whose owner is <paramref name="owner"/>.</summary>
    public static void CancelAll(GameObject owner) => World.Current.FindSystem<TimerSystem>()?.ForOwner(owner, static t => t.Cancel());
    public static void PauseAll(GameObject owner) => World.Current.FindSystem<TimerSystem>()?.ForOwner(owner, static t => t.Pause());
    public static void ResumeAll(GameObject owner) => World.Current.FindSystem<TimerSystem>()?.ForOwner(owner, static t => t.Resume());
    /// <summary>Cancels every running timer of the world.</summary>
    public static void CancelAllRegisteredTimers() => World.Current.FindSystem<TimerSystem>()?.CancelEverything();

    /// <summary>Advances by one frame; false once the timer leaves the running list.</summary>
    internal bool Tick()
    {
        if (IsCancelled || IsCompleted) return false;
        if (OwnerGone) { IsCancelled = true; return false; }
        if (IsPaused || RegisteredAt == CurrentStamp) return true;

        elapsed += Clock switch
        {
            TimerClock.GameTime => Time.DeltaTime,
            TimerClock.RealTime => Time.UnscaledDeltaTime,
            TimerClock.PhysicsStep => StepSeconds,
            _ => 1,
        };
        if (onUpdate != null)
        {
            Guard(onUpdate, (float)Math.Min(elapsed, Duration));
            if (IsCancelled || OwnerGone) return false;
        }
        // A step timer counts whole steps: a duration within rounding of n steps ends on step n.
        if (elapsed < Duration - (Clock == TimerClock.PhysicsStep ? 1e-6 : 1e-7)) return true;

        if (until != null)
        {
            bool stop;
            try { stop = until(); }
            catch (Exception e) { Log.Error($"Timer condition failed: {e}"); stop = true; }
            if (stop)
            {
                IsCompleted = true;
                if (untilDone != null) Guard(untilDone);
                return false;
            }
        }

        loopsDone++;
        var last = loopCount > 0 && loopsDone >= loopCount;
        if (last) IsCompleted = true;
        else
        {
            elapsed -= Duration;
            if (elapsed >= Duration) elapsed = Duration > 0 ? elapsed % Duration : 0;
        }
        if (onComplete != null) Guard(onComplete);
        // A completion that restarted this timer put it back in the running list itself.
        return !IsCompleted && !IsCancelled;
    }

    // The step length exactly, so n steps make n * 0.02 s without the float's rounding piling up.
    private const double StepSeconds = 0.02;

    private static void Guard(Action a)
    {
        try { a(); } catch (Exception e) { Log.Error($"Exception in timer callback: {e}"); }
    }

    private static void Guard(Action<float> a, float v)
    {
        try { a(v); } catch (Exception e) { Log.Error($"Exception in timer callback: {e}"); }
    }
}

public enum TimerClock
{
    /// <summary>Scaled game time: stops at time scale 0.</summary>
    GameTime,
    /// <summary>Real time, independent of the time scale.</summary>
    RealTime,
    /// <summary>Counts frames.</summary>
    Frames,
    /// <summary>Scaled game time counted in physics steps, advanced inside the step.</summary>
    PhysicsStep,
}

/// <summary>
/// Runs the world's timers: frame timers once per frame after the per-frame callbacks, physics-step
/// timers once per physics step after the components' step callbacks and the contacts.
/// </summary>
public sealed class TimerSystem : WorldSystem
{
    private readonly RunningList<Timer> running = new();
    private readonly RunningList<Timer> stepping = new();

    public override int Order => -20;
    public int RunningCount => running.Count + stepping.Count;

    internal void Add(Timer t)
    {
        t.RegisteredAt = t.CurrentStamp;
        (t.Clock == TimerClock.PhysicsStep ? stepping : running).Add(t);
    }

    // Timers added by callbacks wait for the next frame (or step); one restarted in its own completion keeps running.
    public override void Update() => running.TickAll();

    public override void FixedStep() => stepping.TickAll();

    internal void ForOwner(GameObject owner, Action<Timer> action)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) action(running[i]);
        for (var i = 0; i < stepping.Count; i++)
            if (stepping[i].Owner == owner) action(stepping[i]);
    }

    internal void CancelEverything()
    {
        for (var i = 0; i < running.Count; i++) running[i].Cancel();
        for (var i = 0; i < stepping.Count; i++) stepping[i].Cancel();
    }
}
