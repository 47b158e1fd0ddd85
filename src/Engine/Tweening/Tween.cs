using System.Numerics;

namespace Engine;

public enum LoopType
{
    /// <summary>Each play starts again from the start value.</summary>
    Restart,
    /// <summary>Plays alternate forward and backward.</summary>
    PingPong,
}

/// <summary>What a tween drives.</summary>
internal enum TweenTarget
{
    Call, FloatValue, VectorValue, ColorValue, AlphaOfColor,
    Position, LocalPosition, LocalScale, Rotation, LocalRotation,
    PositionX, PositionY, PositionZ, LocalPositionX, LocalPositionY, LocalPositionZ,
}

/// <summary>
/// An interpolation from a start to an end value over a duration, owned by a scene object
/// (the transform's object for transform tweens). It never calls back once its owner is
/// destroyed or being destroyed, and keeps running while the owner is inactive.
/// The start value of a transform or getter tween is read when the tween starts (after its delay).
/// The last step sets the end value exactly and the completion runs once.
/// Configure with the fluent setters right after creation: <c>Tween.Move(t, p, 0.3f).SetEase(Ease.OutQuad)</c>.
/// </summary>
public sealed class Tween : IFrameRunner
{
    private readonly TweenTarget target;
    private readonly Transform? transform;
    private Action<float>? setFloat;
    private Func<float>? getFloat;
    private Action<Vector3>? setVector;
    private Action<Engine.Color>? setColor;
    private Func<Engine.Color>? getColor;
    private Action? onStart, onComplete;
    private Action<float>? onUpdate;
    private AnimationCurve? curve;
    private Vector4 from, to;
    private Quaternion fromRot, toRot;
    private bool hasFrom;
    private bool started;
    private double elapsed;
    private int playsDone;
    private int plays = 1;
    internal int RegisteredFrame;
    internal bool InSystem;

    bool IFrameRunner.InSystem { get => InSystem; set => InSystem = value; }
    bool IFrameRunner.Tick() => Tick();
    bool IFrameRunner.RestartedDuringTick => false;

    private Tween(GameObject owner, TweenTarget target, float duration, Transform? transform)
    {
        Owner = owner;
        this.target = target;
        this.transform = transform;
        Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
    }

    public GameObject Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;
    public LoopType LoopType { get; private set; }
    /// <summary>Total plays; -1 for ever.</summary>
    public int Loops => plays;
    public bool IgnoresTimeScale { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsCompleted { get; private set; }
    public bool IsCancelled { get; private set; }
    public bool IsDone => IsCompleted || IsCancelled || OwnerGone;
    /// <summary>Seconds into the current play (after the delay).</summary>
    public float Elapsed => started ? (float)elapsed : 0;

    /// <summary>Easing of tweens created without one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.Linear;

    internal bool OwnerGone => Owner.IsDestroying || !Owner.IsAlive;

    // ---- creation: values through delegates ----

    public static Tween Value(GameObject owner, float from, float to, float duration, Action<float> onValue)
        => Begin(new Tween(owner, TweenTarget.FloatValue, duration, null) { setFloat = onValue, from = new(from, 0, 0, 0), to = new(to, 0, 0, 0), hasFrom = true });

    /// <summary>Tweens a value read from <paramref name="get"/> when the tween starts.</summary>
    public static Tween Value(GameObject owner, Func<float> get, Action<float> set, float to, float duration)
        => Begin(new Tween(owner, TweenTarget.FloatValue, duration, null) { getFloat = get, setFloat = set, to = new(to, 0, 0, 0) });

    public static Tween Value(GameObject owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
        => Begin(new Tween(owner, TweenTarget.VectorValue, duration, null) { setVector = onValue, from = new(from, 0), to = new(to, 0), hasFrom = true });

    public static Tween Color(GameObject owner, Engine.Color from, Engine.Color to, float duration, Action<Engine.Color> onValue)
        => Begin(new Tween(owner, TweenTarget.ColorValue, duration, null) { setColor = onValue, from = V(from), to = V(to), hasFrom = true });

    /// <summary>Tweens a colour read from <paramref name="get"/> when the tween starts.</summary>
    public static Tween Color(GameObject owner, Func<Engine.Color> get, Action<Engine.Color> set, Engine.Color to, float duration)
        => Begin(new Tween(owner, TweenTarget.ColorValue, duration, null) { getColor = get, setColor = set, to = V(to) });

    /// <summary>Tweens an alpha value.</summary>
    public static Tween Alpha(GameObject owner, float from, float to, float duration, Action<float> onAlpha)
        => Value(owner, from, to, duration, onAlpha);

    /// <summary>Tweens only the alpha of a colour; red, green and blue stay whatever they are at each step.</summary>
    public static Tween Alpha(GameObject owner, Func<Engine.Color> get, Action<Engine.Color> set, float to, float duration)
        => Begin(new Tween(owner, TweenTarget.AlphaOfColor, duration, null) { getColor = get, setColor = set, to = new(to, 0, 0, 0) });

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; cancelled with the owner's tweens.</summary>
    public static Tween DelayedCall(GameObject owner, float seconds, Action action)
        => Begin(new Tween(owner, TweenTarget.Call, seconds, null) { onComplete = action });

    // ---- creation: transforms ----

    public static Tween Move(Transform t, Vector3 to, float duration) => Make(t, TweenTarget.Position, to, duration);
    public static Tween MoveLocal(Transform t, Vector3 to, float duration) => Make(t, TweenTarget.LocalPosition, to, duration);
    public static Tween MoveX(Transform t, float to, float duration) => Make(t, TweenTarget.PositionX, new(to, 0, 0), duration);
    public static Tween MoveY(Transform t, float to, float duration) => Make(t, TweenTarget.PositionY, new(to, 0, 0), duration);
    public static Tween MoveZ(Transform t, float to, float duration) => Make(t, TweenTarget.PositionZ, new(to, 0, 0), duration);
    public static Tween LocalMoveX(Transform t, float to, float duration) => Make(t, TweenTarget.LocalPositionX, new(to, 0, 0), duration);
    public static Tween LocalMoveY(Transform t, float to, float duration) => Make(t, TweenTarget.LocalPositionY, new(to, 0, 0), duration);
    public static Tween LocalMoveZ(Transform t, float to, float duration) => Make(t, TweenTarget.LocalPositionZ, new(to, 0, 0), duration);
    /// <summary>Tweens the local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) => Make(t, TweenTarget.LocalScale, to, duration);
    public static Tween Scale(Transform t, float to, float duration) => Make(t, TweenTarget.LocalScale, new(to), duration);
    /// <summary>Tweens the world rotation (shortest way).</summary>
    public static Tween Rotate(Transform t, Quaternion to, float duration)
        => Begin(new Tween(t.GameObject, TweenTarget.Rotation, duration, t) { toRot = to });
    public static Tween RotateLocal(Transform t, Quaternion to, float duration)
        => Begin(new Tween(t.GameObject, TweenTarget.LocalRotation, duration, t) { toRot = to });
    /// <summary>Tweens the local rotation to Euler angles in degrees.</summary>
    public static Tween RotateLocal(Transform t, Vector3 eulerDegrees, float duration) => RotateLocal(t, Mathx.Euler(eulerDegrees), duration);

    private static Tween Make(Transform t, TweenTarget target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Begin(new Tween(t.GameObject, target, duration, t) { to = new(to, 0) });
    }

    private static Tween Begin(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t.Owner);
        World.Current.GetSystem<TweenSystem>().Add(t);
        return t;
    }

    private static Vector4 V(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    // ---- fluent settings ----

    public Tween SetEase(Ease ease) { Ease = ease; curve = null; return this; }
    /// <summary>Shapes the progress with a curve over 0..1 instead of an easing (values may leave 0..1).</summary>
    public Tween SetEase(AnimationCurve easeCurve) { curve = easeCurve; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    /// <summary><paramref name="count"/> plays in all (-1: for ever); each ping-pong leg is one play.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { plays = count < 0 ? -1 : Math.Max(1, count); LoopType = type; return this; }
    /// <summary>Runs on real time, whatever the time scale.</summary>
    public Tween SetIgnoreTimeScale(bool value = true) { IgnoresTimeScale = value; return this; }
    public Tween OnStart(Action action) { onStart = action; return this; }
    /// <summary>Called after every step with the eased progress of the current play.</summary>
    public Tween OnUpdate(Action<float> action) { onUpdate = action; return this; }
    public Tween OnComplete(Action action)
    {
        if (target == TweenTarget.Call) { var call = onComplete; onComplete = call == null ? action : () => { call(); action(); }; }
        else onComplete = action;
        return this;
    }
    public Tween From(float value) { from = new(value, 0, 0, 0); hasFrom = true; return this; }
    public Tween From(Vector3 value) { from = new(value, 0); hasFrom = true; return this; }
    public Tween From(Engine.Color value) { from = V(value); hasFrom = true; return this; }
    public Tween From(Quaternion value) { fromRot = value; hasFrom = true; return this; }

    // ---- control ----

    public void Pause() { if (!IsDone) IsPaused = true; }
    public void Resume() => IsPaused = false;
    /// <summary>Stops where it is; the completion does not run.</summary>
    public void Cancel() { if (!IsCompleted) IsCancelled = true; }

    /// <summary>Cancels every tween owned by <paramref name="owner"/> (their completions do not run).</summary>
    public static void CancelAll(GameObject? owner) { if (owner != null) World.Current.FindSystem<TweenSystem>()?.ForOwner(owner, static t => t.Cancel()); }
    public static void PauseAll(GameObject? owner) { if (owner != null) World.Current.FindSystem<TweenSystem>()?.ForOwner(owner, static t => t.Pause()); }
    public static void ResumeAll(GameObject? owner) { if (owner != null) World.Current.FindSystem<TweenSystem>()?.ForOwner(owner, static t => t.Resume()); }
    /// <summary>True while the object owns a tween that is not done.</summary>
    public static bool IsTweening(GameObject? owner) => owner != null && (World.Current.FindSystem<TweenSystem>()?.HasLive(owner) ?? false);

    // ---- stepping ----

    internal bool Tick()
    {
        if (IsCancelled || IsCompleted) return false;
        if (OwnerGone) { IsCancelled = true; return false; }
        if (IsPaused || RegisteredFrame == Time.FrameCount) return true;

        elapsed += IgnoresTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!started)
        {
            if (elapsed < Delay - 1e-7) return true;
            elapsed = Math.Max(0, elapsed - Delay);
            started = true;
            CaptureStart();
            if (onStart != null && !Guard(onStart)) return false;
        }

        while (true)
        {
            var t = Duration <= 0 ? 1f : (float)(elapsed / Duration);
            if (t < 1f - 1e-6f)
            {
                var e = Apply(Backward ? 1 - t : t);
                if (onUpdate != null) { try { onUpdate(e); } catch (Exception ex) { Log.Error($"Exception in tween update: {ex}"); } }
                return !IsDone;
            }
            // This play is over: land exactly on its end.
            var end = Apply(Backward ? 0 : 1);
            if (onUpdate != null) { try { onUpdate(end); } catch (Exception ex) { Log.Error($"Exception in tween update: {ex}"); } }
            if (IsDone) return false;
            playsDone++;
            if (plays > 0 && playsDone >= plays)
            {
                IsCompleted = true;
                if (onComplete != null) Guard(onComplete);
                return false;
            }
            elapsed -= Duration;
            if (Duration <= 0 || elapsed >= Duration) { elapsed = Duration > 0 ? elapsed % Duration : 0; }
            if (Duration <= 0) return true; // a zero-length looping tween plays once per frame
        }
    }

    private bool Backward => LoopType == LoopType.PingPong && (playsDone & 1) == 1;

    private bool Guard(Action a)
    {
        try { a(); } catch (Exception e) { Log.Error($"Exception in tween callback: {e}"); }
        return !IsDone;
    }

    private void CaptureStart()
    {
        if (hasFrom) return;
        var tr = transform;
        switch (target)
        {
            case TweenTarget.FloatValue: from = new(Read(getFloat), 0, 0, 0); break;
            case TweenTarget.ColorValue: from = V(ReadColor()); break;
            case TweenTarget.AlphaOfColor: from = new(ReadColor().A, 0, 0, 0); break;
            case TweenTarget.Position: from = new(tr!.Position, 0); break;
            case TweenTarget.LocalPosition: from = new(tr!.LocalPosition, 0); break;
            case TweenTarget.LocalScale: from = new(tr!.LocalScale, 0); break;
            case TweenTarget.Rotation: fromRot = tr!.Rotation; break;
            case TweenTarget.LocalRotation: fromRot = tr!.LocalRotation; break;
            case TweenTarget.PositionX: from = new(tr!.Position.X, 0, 0, 0); break;
            case TweenTarget.PositionY: from = new(tr!.Position.Y, 0, 0, 0); break;
            case TweenTarget.PositionZ: from = new(tr!.Position.Z, 0, 0, 0); break;
            case TweenTarget.LocalPositionX: from = new(tr!.LocalPosition.X, 0, 0, 0); break;
            case TweenTarget.LocalPositionY: from = new(tr!.LocalPosition.Y, 0, 0, 0); break;
            case TweenTarget.LocalPositionZ: from = new(tr!.LocalPosition.Z, 0, 0, 0); break;
        }
        hasFrom = true;
    }

    private static float Read(Func<float>? get)
    {
        if (get == null) return 0;
        try { return get(); } catch (Exception e) { Log.Error($"Exception in tween getter: {e}"); return 0; }
    }

    private Engine.Color ReadColor()
    {
        if (getColor == null) return Engine.Color.White;
        try { return getColor(); } catch (Exception e) { Log.Error($"Exception in tween getter: {e}"); return Engine.Color.White; }
    }

    /// <summary>Sets the value at linear progress <paramref name="p"/>; returns the eased progress.</summary>
    private float Apply(float p)
    {
        var e = curve != null ? (p <= 0 ? curve.Evaluate(0) : p >= 1 ? curve.Evaluate(1) : curve.Evaluate(p)) : Easing.Evaluate(Ease, p);
        try
        {
            switch (target)
            {
                case TweenTarget.Call: break;
                case TweenTarget.FloatValue: setFloat?.Invoke(L(from.X, to.X, e)); break;
                case TweenTarget.VectorValue: setVector?.Invoke(L3(e)); break;
                case TweenTarget.ColorValue:
                    setColor?.Invoke(new Engine.Color(L(from.X, to.X, e), L(from.Y, to.Y, e), L(from.Z, to.Z, e), L(from.W, to.W, e)));
                    break;
                case TweenTarget.AlphaOfColor:
                    if (setColor != null) setColor(ReadColor() with { A = L(from.X, to.X, e) });
                    break;
                case TweenTarget.Position: transform!.Position = L3(e); break;
                case TweenTarget.LocalPosition: transform!.LocalPosition = L3(e); break;
                case TweenTarget.LocalScale: transform!.LocalScale = L3(e); break;
                case TweenTarget.Rotation: transform!.Rotation = Q(e); break;
                case TweenTarget.LocalRotation: transform!.LocalRotation = Q(e); break;
                case TweenTarget.PositionX: { var v = transform!.Position; v.X = L(from.X, to.X, e); transform.Position = v; break; }
                case TweenTarget.PositionY: { var v = transform!.Position; v.Y = L(from.X, to.X, e); transform.Position = v; break; }
                case TweenTarget.PositionZ: { var v = transform!.Position; v.Z = L(from.X, to.X, e); transform.Position = v; break; }
                case TweenTarget.LocalPositionX: { var v = transform!.LocalPosition; v.X = L(from.X, to.X, e); transform.LocalPosition = v; break; }
                case TweenTarget.LocalPositionY: { var v = transform!.LocalPosition; v.Y = L(from.X, to.X, e); transform.LocalPosition = v; break; }
                case TweenTarget.LocalPositionZ: { var v = transform!.LocalPosition; v.Z = L(from.X, to.X, e); transform.LocalPosition = v; break; }
            }
        }
        catch (Exception ex) { Log.Error($"Exception in tween on {Owner.Name}: {ex}"); Cancel(); }
        return e;
    }

    // Exact at both ends so a finished tween sits on its target.
    private static float L(float a, float b, float e) => e == 1 ? b : e == 0 ? a : a + (b - a) * e;
    private Vector3 L3(float e) => new(L(from.X, to.X, e), L(from.Y, to.Y, e), L(from.Z, to.Z, e));
    private Quaternion Q(float e) => e == 1 ? toRot : e == 0 ? fromRot : Quaternion.Slerp(fromRot, toRot, e);
}

/// <summary>Runs the world's tweens once per frame, after the per-frame callbacks, timers and routines.</summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly RunningList<Tween> running = new();

    public int RunningCount => running.Count;

    internal void Add(Tween t)
    {
        t.RegisteredFrame = Time.FrameCount;
        running.Add(t);
    }

    // Tweens created by callbacks join the end and start on the next frame.
    public override void Update() => running.TickAll();

    internal void ForOwner(GameObject owner, Action<Tween> action)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) action(running[i]);
    }

    internal bool HasLive(GameObject owner)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i].Owner == owner && !running[i].IsDone) return true;
        return false;
    }
}
