using System.Collections;

namespace Engine;

/// <summary>Base of the things a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of game time (0: one frame). An instance may be cached and yielded again.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many frames (1 = the next frame, like yielding null).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    public int Frames { get; } = frames;
}

/// <summary>Waits until the condition holds (checked once per frame, first on the next frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>
/// A running iterator method. Yield null (next frame), a <see cref="YieldInstruction"/>, another
/// IEnumerator (runs nested, then this one goes on), a <see cref="Routine"/> (waits for it to end),
/// a <see cref="Tween"/> or a <see cref="Timer"/> (waits until done).
/// A routine belongs to an owner object (and optionally a component): it stops for good when the
/// owner (or the component) is destroyed, and it is held, not stopped, while the owner is inactive
/// or the component disabled; its game-time waits do not count down meanwhile.
/// </summary>
public sealed class Routine : IFrameRunner
{
    private readonly Stack<IEnumerator> stack = new();
    internal double WaitLeft;
    internal int FramesLeft;
    internal WaitKind Wait;
    internal object? WaitTarget;
    internal int LastStepFrame;
    internal bool InSystem;

    bool IFrameRunner.InSystem { get => InSystem; set => InSystem = value; }
    bool IFrameRunner.Tick() => Tick();
    bool IFrameRunner.RestartedDuringTick => false;

    internal Routine(GameObject owner, Component? component, IEnumerator body)
    {
        Owner = owner;
        Component = component;
        stack.Push(body);
    }

    public GameObject Owner { get; }
    public Component? Component { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool OwnerGone => Owner.IsDestroying || !Owner.IsAlive || (Component != null && !Component.IsAlive);
    internal bool Held => !Owner.ActiveInHierarchy || (Component != null && !Component.IsActiveAndEnabled);

    internal enum WaitKind { None, Seconds, Realtime, Frames, Until, While, Routine, Tween, Timer }

    /// <summary>Advances one frame; false once finished or stopped.</summary>
    internal bool Tick()
    {
        if (!IsRunning) return false;
        if (OwnerGone) { IsRunning = false; return false; }
        if (Held || LastStepFrame == Time.FrameCount) return true;
        if (!WaitOver()) return true;
        return Step();
    }

    private bool WaitOver()
    {
        switch (Wait)
        {
            case WaitKind.Seconds:
                WaitLeft -= Time.DeltaTime;
                return WaitLeft <= 1e-7;
            case WaitKind.Realtime:
                WaitLeft -= Time.UnscaledDeltaTime;
                return WaitLeft <= 1e-7;
            case WaitKind.Frames:
                return --FramesLeft <= 0;
            case WaitKind.Until:
                return Check(((WaitUntil)WaitTarget!).Condition, true);
            case WaitKind.While:
                return Check(((WaitWhile)WaitTarget!).Condition, false);
            case WaitKind.Routine:
                return !((Routine)WaitTarget!).IsRunning;
            case WaitKind.Tween:
                return ((Tween)WaitTarget!).IsDone;
            case WaitKind.Timer:
                return ((Timer)WaitTarget!).IsDone;
            default:
                return true;
        }
    }

    private bool Check(Func<bool> condition, bool wanted)
    {
        try { return condition() == wanted; }
        catch (Exception e) { Log.Error($"Routine on {Owner.Name}: wait condition failed: {e}"); IsRunning = false; return true; }
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal bool Step()
    {
        LastStepFrame = Time.FrameCount;
        Wait = WaitKind.None;
        WaitTarget = null;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Exception in routine on {Owner.Name}: {e}");
                IsRunning = false;
                break;
            }
            if (!IsRunning || OwnerGone) { IsRunning = false; break; }
            if (!moved) { stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Wait = WaitKind.Frames; FramesLeft = 1; return true;
                case WaitForSeconds w:
                    Wait = WaitKind.Seconds; WaitLeft = w.Seconds; return true;
                case WaitForSecondsRealtime w:
                    Wait = WaitKind.Realtime; WaitLeft = w.Seconds; return true;
                case WaitForFrames w:
                    Wait = WaitKind.Frames; FramesLeft = Math.Max(1, w.Frames); return true;
                case WaitUntil w:
                    Wait = WaitKind.Until; WaitTarget = w; return true;
                case WaitWhile w:
                    Wait = WaitKind.While; WaitTarget = w; return true;
                case Routine r:
                    if (r == this) { Wait = WaitKind.Frames; FramesLeft = 1; return true; }
                    Wait = WaitKind.Routine; WaitTarget = r; return true;
                case Tween t:
                    Wait = WaitKind.Tween; WaitTarget = t; return true;
                case Timer t:
                    Wait = WaitKind.Timer; WaitTarget = t; return true;
                case IEnumerator nested:
                    stack.Push(nested); continue;
                default:
                    Wait = WaitKind.Frames; FramesLeft = 1; return true;
            }
        }
        IsRunning = false;
        stack.Clear();
        return false;
    }
}

/// <summary>Starts and stops routines; also available as extension methods on components.</summary>
public static class Routines
{
    /// <summary>Starts a routine owned by a component: it runs its first part at once.</summary>
    public static Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Begin(new Routine(owner.GameObject, owner, body ?? throw new ArgumentNullException(nameof(body))));
    }

    /// <summary>Starts a routine owned by an object.</summary>
    public static Routine Start(GameObject owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Begin(new Routine(owner, null, body ?? throw new ArgumentNullException(nameof(body))));
    }

    private static Routine Begin(Routine r)
    {
        if (r.OwnerGone) { r.Stop(); return r; }
        if (r.Held)
        {
            // Held until the owner is active again; the body starts then.
            r.Wait = Routine.WaitKind.None;
        }
        else if (!r.Step()) return r;
        World.Current.GetSystem<RoutineSystem>().Add(r);
        return r;
    }

    public static void Stop(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine started on this component.</summary>
    public static void StopAll(Component owner) => World.Current.FindSystem<RoutineSystem>()?.StopWhere(owner.GameObject, owner);

    /// <summary>Stops every routine owned by this object, whichever component started it.</summary>
    public static void StopAll(GameObject owner) => World.Current.FindSystem<RoutineSystem>()?.StopWhere(owner, null);

    public static Routine StartRoutine(this Component owner, IEnumerator body) => Start(owner, body);
    public static void StopRoutine(this Component owner, Routine? routine) => routine?.Stop();
    public static void StopAllRoutines(this Component owner) => StopAll(owner);
}

/// <summary>Advances routines once per frame, after the per-frame callbacks and timers.</summary>
public sealed class RoutineSystem : WorldSystem
{
    private readonly RunningList<Routine> running = new();

    public override int Order => -10;
    public int RunningCount => running.Count;

    internal void Add(Routine r) => running.Add(r);

    public override void Update() => running.TickAll();

    internal void StopWhere(GameObject owner, Component? component)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Owner == owner && (component == null || r.Component == component)) r.Stop();
        }
    }
}
