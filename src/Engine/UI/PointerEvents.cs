using System.Numerics;

namespace Engine.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// What a pointer handler is told. Positions are screen pixels with the origin at the lower
/// left, y up (window y flipped); <see cref="Delta"/> is the movement since the last event.
/// </summary>
public sealed class PointerEventData
{
    public PointerButton Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    public int ClickCount { get; internal set; }
    /// <summary>The top-most graphic's object under the pointer now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object the press hit.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that takes the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    /// <summary>Handlers may clear this in an initialise-potential-drag handler to start dragging at once.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
/// <summary>Told when it stops being the selected object (another press, or a call).</summary>
public interface IDeselectHandler : IEventHandler { void OnDeselect(); }
public interface ISelectHandler : IEventHandler { void OnSelect(); }

/// <summary>Finds handlers up the hierarchy and calls them.</summary>
public static class ExecuteEvents
{
    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class, IEventHandler
    {
        if (!go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of type T on the object; a handler that throws is logged.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventHandler
    {
        if (go == null || !go.ActiveInHierarchy) return false;
        var any = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h, data); } catch (Exception ex) { Log.Error($"Exception in {comps[i]}: {ex}"); }
        }
        return any;
    }

    /// <summary>Calls the handler found from <paramref name="go"/> upwards; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, data, call);
        return target;
    }
}
