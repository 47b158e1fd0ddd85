/*
 * Plays one state per layer and moves between states as parameters and clip time allow. Assigning
 * a controller copies its parameters and builds the layers; after that Step, called through Tick
 * each frame, advances a layer's time, poses the clip, fires clip and end events, then tries one
 * transition. Layers run in index order and share a single parameter table, so a trigger used up
 * by one layer is already cleared for the next. User callbacks run in the middle of this and may
 * change states or destroy the component, which is why liveness is checked again after them.
 */
namespace Engine.Rendering;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: parameters, one current state per layer, transitions,
/// clip-end events. Advanced on game time after the per-frame callbacks (by the render world), so
/// parameters set in Update take effect in the same frame.
/// </summary>
public sealed class Animator : Component
{
    private sealed class LayerState
    {
        public AnimatorLayer Layer = null!;
        public AnimatorState? State;
        /// <summary>
        /// Seconds into the state, not wrapped or clamped; Pose does that when sampling.
        /// </summary>
        public float Time;
        public float Weight;
    }

    /// <summary>
    /// Every parameter is held as a float: bools and triggers as 0 or 1, integers truncated.
    /// </summary>
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> types = new(StringComparer.Ordinal);
    private readonly List<LayerState> layers = new();
    private AnimatorController? controller;

    public AnimatorController? Controller
    {
        get => controller;
        // Assigning restarts everything, even with the same controller: parameter values, layer
        // weights and current states return to their defaults.
        set { controller = value; Rebuild(); }
    }

    /// <summary>Playback speed (0 pauses).</summary>
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    public int LayerCount => layers.Count;

    /// <summary>Raised when a state's clip reaches its end: (state name, layer index).</summary>
    public event Action<string, int>? ClipEnded;

    public override void OnEnable() => RenderWorld.Add(RenderWorld.Current.animators, this);
    public override void OnDisable() => RenderWorld.Current.animators.Remove(this);

    private void Rebuild()
    {
        values.Clear();
        types.Clear();
        layers.Clear();
        if (controller == null) return;
        // Parameters are filled before any state is entered, so an OnEnter callback can already
        // read and set them.
        foreach (var (name, p) in controller.Parameters) { types[name] = p.Type; values[name] = p.Default; }
        foreach (var layer in controller.Layers)
        {
            var ls = new LayerState { Layer = layer, Weight = layer.DefaultWeight };
            layers.Add(ls);
            // Without a default state, or with one that is not found, the layer stays empty and
            // Step skips it until Play gives it a state.
            var start = layer.DefaultState == null ? null : layer.FindState(layer.DefaultState);
            if (start != null) Enter(ls, start, 0f);
        }
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    /// <summary>
    /// An unknown name reads as 0 without a warning, unlike the setters.
    /// </summary>
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0f;
    public int GetInteger(string name) => (int)GetFloat(name);
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public bool IsTriggerSet(string name) => GetFloat(name) != 0f;
    public bool HasParameter(string name) => types.ContainsKey(name);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!types.TryGetValue(name, out var declared))
        {
            Log.Warning($"Animator on '{GameObject.Name}': parameter '{name}' does not exist.");
            return;
        }
        // Float and Int accept each other's setters, while Bool and Trigger must match exactly:
        // SetBool on a trigger is refused with a warning.
        if (declared != type && !(IsNumeric(declared) && IsNumeric(type)))
        {
            Log.Warning($"Animator on '{GameObject.Name}': parameter '{name}' is a {declared}, not a {type}.");
            return;
        }
        // SetFloat with 2.7 on an Int parameter stores 2, and -2.7 stores -2.
        values[name] = declared == AnimatorParameterType.Int ? MathF.Truncate(value) : value;

        static bool IsNumeric(AnimatorParameterType t) => t is AnimatorParameterType.Float or AnimatorParameterType.Int;
    }

    // ---- states ----

    public string? GetCurrentStateName(int layer = 0) => (uint)layer < (uint)layers.Count ? layers[layer].State?.Name : null;
    public bool IsInState(string name, int layer = 0) => GetCurrentStateName(layer) == name;

    /// <summary>Normalised time of the current state (grows past 1 for looping clips).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        if ((uint)layer >= (uint)layers.Count) return 0;
        var ls = layers[layer];
        var d = ls.State?.Clip?.Duration ?? 0;
        // A state with no clip or no length reports 1, as if finished.
        return d > 0 ? ls.Time / d : 1f;
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Count ? layers[layer].Weight : 0f;
    public void SetLayerWeight(int layer, float weight) { if ((uint)layer < (uint)layers.Count) layers[layer].Weight = Mathx.Clamp01(weight); }

    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < layers.Count; i++) if (layers[i].Layer.Name == name) return i;
        return -1;
    }

    /// <summary>Jumps to a state (layer -1: the first layer that has it) and poses it at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        // Only the first match is entered. Playing the state that is already current restarts it
        // and runs its OnEnter again.
        for (var i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = layers[i].Layer.FindState(stateName);
            if (state == null) continue;
            Enter(layers[i], state, normalizedTime);
            Pose(layers[i]);
            return;
        }
        Log.Warning($"Animator on '{GameObject.Name}': no state '{stateName}'.");
    }

    /// <summary>Advances every layer (called each frame by the render world).</summary>
    internal void Tick() => Step(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            var ls = layers[i];
            if (ls.State == null) continue;
            var duration = ls.State.Clip?.Duration ?? 0f;
            // Both positions are taken around the time advance, because events and clip end are
            // found by what lies between them.
            var before = Normalized(ls.Time, duration);
            ls.Time += dt * Speed * ls.State.Speed;
            var after = Normalized(ls.Time, duration);
            var loop = ls.State.Clip?.Loop ?? false;
            Pose(ls);
            // Events fire only when time moves forward; reverse playback fires none.
            if (ls.State.Clip is { Events.Count: > 0 } clip && after > before) FireEvents(clip, before, after, loop);
            if (!IsAlive) return;
            // A state without length jumps from 0 to 1 on the first step that makes its time
            // positive, so it ends once and not again.
            if (dt * Speed != 0 || duration <= 0)
            {
                // A looping clip ends at each whole number passed, but one step raises a single
                // end even if it spans several loops.
                if (loop ? MathF.Floor(after) > MathF.Floor(before) : before < 1f && after >= 1f) EndEvent(ls, i);
            }
            if (!IsAlive) return;
            var current = ls.State;
            TryTransition(ls);
            // Posing again makes this frame show the start of the new state rather than the old
            // one's last pose.
            if (ls.State != current) Pose(ls);
        }
    }

    private void FireEvents(AnimationClip clip, float before, float after, bool loop)
    {
        // Event times are fractions of the clip. A loop going from 0.9 to 1.2 checks cycles 0 and
        // 1, so an event at 0.1 fires as 1.1.
        var first = loop ? MathF.Floor(before) : 0f;
        var last = loop ? MathF.Floor(after) : 0f;
        for (var cycle = first; cycle <= last; cycle++)
            for (var i = 0; i < clip.Events.Count; i++)
            {
                var (time, call) = clip.Events[i];
                var at = cycle + time;
                // Excluding the start and including the end keeps an event on the boundary from
                // firing in two consecutive steps.
                if (at <= before || at > after) continue;
                try { call(); } catch (Exception e) { Log.Error($"Animator event of clip '{clip.Name}': {e}"); }
                if (!IsAlive) return;
            }
    }

    private static float Normalized(float time, float duration) => duration > 0 ? time / duration : (time > 0 ? 1f : 0f);

    private void EndEvent(LayerState ls, int index)
    {
        // Kept in a local because OnClipEnd may switch the state, and listeners must still get the
        // name of the one that ended.
        var state = ls.State!;
        try { state.OnClipEnd?.Invoke(); } catch (Exception e) { Log.Error($"Animator clip-end of '{state.Name}': {e}"); }
        try { ClipEnded?.Invoke(state.Name, index); } catch (Exception e) { Log.Error($"Animator clip-end listener of '{state.Name}': {e}"); }
    }

    private void TryTransition(LayerState ls)
    {
        var norm = Normalized(ls.Time, ls.State!.Clip?.Duration ?? 0f);
        // Any-state transitions win over the state's own, and at most one is taken per layer and
        // step.
        var t = Pick(ls.Layer.AnyStateTransitions, norm) ?? Pick(ls.State.Transitions, norm);
        if (t == null) return;
        var dest = ls.Layer.FindState(t.Destination);
        if (dest == null) { Log.Warning($"Animator on '{GameObject.Name}': transition to missing state '{t.Destination}'."); return; }
        // Triggers are cleared only once the destination is known to exist, and before Enter, so
        // one set again by OnEnter survives.
        foreach (var c in t.Conditions)
            if (types.TryGetValue(c.Parameter, out var type) && type == AnimatorParameterType.Trigger) values[c.Parameter] = 0f;
        Enter(ls, dest, 0f);
    }

    private AnimatorTransition? Pick(List<AnimatorTransition> list, float norm)
    {
        foreach (var t in list)
        {
            // The time is not wrapped, so with an exit time of 0.8 a looping clip keeps qualifying
            // from 0.8 onwards, through later loops too.
            if (t.HasExitTime && norm < t.ExitTime) continue;
            // A transition with neither conditions nor exit time is never taken.
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            var ok = true;
            foreach (var c in t.Conditions) if (!Holds(c)) { ok = false; break; }
            if (ok) return t;
        }
        return null;
    }

    private bool Holds(AnimatorCondition c)
    {
        // A missing parameter counts as 0, so IfNot holds for it.
        var v = GetFloat(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Enter(LayerState ls, AnimatorState state, float normalizedTime)
    {
        ls.State = state;
        var d = state.Clip?.Duration ?? 0;
        ls.Time = d > 0 ? normalizedTime * d : 0;
        // Runs last, so a Play call made inside the callback is not overwritten here.
        try { state.OnEnter?.Invoke(); } catch (Exception e) { Log.Error($"Animator enter of '{state.Name}': {e}"); }
    }

    private void Pose(LayerState ls)
    {
        var clip = ls.State?.Clip;
        if (clip == null) return;
        var n = Normalized(ls.Time, clip.Duration);
        // At 2.25 a looping clip samples 0.25, while at 1.3 a non-looping one holds its end at 1.
        var t = clip.Loop ? n - MathF.Floor(n) : Mathx.Clamp01(n);
        try { clip.Sample(t, ls.Weight); } catch (Exception e) { Log.Error($"Animator clip '{clip.Name}': {e}"); }
    }
}
