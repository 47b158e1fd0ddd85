namespace Engine.Rendering;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on a parameter. If/IfNot read bools and triggers; the others compare numbers with the threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Trigger(string name) => new(name, AnimatorConditionMode.If);
    public static AnimatorCondition IsTrue(string name) => new(name, AnimatorConditionMode.If);
    public static AnimatorCondition IsFalse(string name) => new(name, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string name, float v) => new(name, AnimatorConditionMode.Greater, v);
    public static AnimatorCondition Less(string name, float v) => new(name, AnimatorConditionMode.Less, v);
    public static AnimatorCondition EqualTo(string name, float v) => new(name, AnimatorConditionMode.Equals, v);
}

/// <summary>
/// A code-driven clip: <see cref="Pose"/> gets the normalised time (0..1) each frame and places the
/// objects; <see cref="PoseWeighted"/>, when set, also gets the layer weight for blending.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, Action<float>? pose = null, bool loop = false)
    {
        Name = name;
        Duration = duration;
        Pose = pose;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Length in seconds (0: a single pose).</summary>
    public float Duration { get; set; }
    public bool Loop { get; set; }
    public Action<float>? Pose { get; set; }
    public Action<float, float>? PoseWeighted { get; set; }
    /// <summary>Calls made when playback passes a normalised time (0 excluded, 1 included), in the order added.</summary>
    public List<(float Time, Action Call)> Events { get; } = new();

    /// <summary>Adds a call at normalised time <paramref name="normalizedTime"/> of each play.</summary>
    public AnimationClip AddEvent(float normalizedTime, Action call)
    {
        Events.Add((normalizedTime, call));
        return this;
    }

    internal void Sample(float normalizedTime, float weight)
    {
        if (PoseWeighted != null) PoseWeighted(normalizedTime, weight);
        else if (weight > 0) Pose?.Invoke(normalizedTime);
    }
}

/// <summary>A move to another state when all conditions hold (and, with exit time, once the clip got that far).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) { Destination = destination; }
    public string Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source clip after which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    public AnimatorTransition When(AnimatorCondition c) { Conditions.Add(c); return this; }
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f) { HasExitTime = true; ExitTime = normalizedTime; return this; }
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip) { Name = name; Clip = clip; }
    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>Runs when the state is entered.</summary>
    public Action? OnEnter { get; set; }
    /// <summary>Runs when the clip reaches its end (each cycle for a looping clip).</summary>
    public Action? OnClipEnd { get; set; }

    public AnimatorTransition AddTransition(string destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(destination);
        t.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();

    public AnimatorLayer(string name, float weight = 1f) { Name = name; DefaultWeight = weight; }
    public string Name { get; }
    public float DefaultWeight { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    /// <summary>State entered at start; the first added one when not set.</summary>
    public string? DefaultState { get; set; }
    /// <summary>Transitions checked from every state, before the state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"State '{name}' already exists in layer '{Name}'.");
        var s = new AnimatorState(name, clip);
        states.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(destination);
        t.Conditions.AddRange(conditions);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>Parameters and layers of state machines, shared by the animators that use it.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new(StringComparer.Ordinal);

    public List<AnimatorLayer> Layers { get; } = new();
    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => parameters;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(name, weight);
        Layers.Add(layer);
        return layer;
    }
}
