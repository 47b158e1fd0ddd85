using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game reads; the window backend maps its own codes onto these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Input of the current frame. Positions are window pixels, origin top-left, y down.
/// The left mouse button is touch 0. Hosts feed it through <see cref="InputFeed"/>.
/// </summary>
public static class Input
{
    internal static readonly InputFeed Feed = new();
    private static readonly bool[] keys = new bool[(int)Key.F12 + 1];
    private static readonly bool[] prevKeys = new bool[(int)Key.F12 + 1];
    private static readonly bool[] buttons = new bool[3];
    private static readonly bool[] prevButtons = new bool[3];
    private static Vector2 prevPosition;
    private static string typed = "";

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseDelta { get; private set; }
    public static float MouseWheel { get; private set; }
    public static string InputString => typed;

    public static bool GetMouseButton(int b) => (uint)b < 3 && buttons[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < 3 && buttons[b] && !prevButtons[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < 3 && !buttons[b] && prevButtons[b];

    public static bool GetKey(Key k) => keys[(int)k];
    public static bool GetKeyDown(Key k) => keys[(int)k] && !prevKeys[(int)k];
    public static bool GetKeyUp(Key k) => !keys[(int)k] && prevKeys[(int)k];
    public static bool AnyKeyDown { get; private set; }

    /// <summary>Keys that repeat while held (text editing); the backend reports repeats.</summary>
    public static bool GetKeyRepeat(Key k) => GetKeyDown(k) || Feed.IsRepeat(k);

    public static int TouchCount => buttons[0] || prevButtons[0] ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase);
    }

    /// <summary>Copies the feed into this frame's state. Hosts call it once before each frame.</summary>
    public static void BeginFrame()
    {
        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(buttons, prevButtons, buttons.Length);
        Feed.CopyTo(keys, buttons, out var pos, out var wheel, out typed);
        // A press and release inside one frame still shows as a press this frame.
        AnyKeyDown = false;
        for (var i = 0; i < keys.Length; i++) if (keys[i] && !prevKeys[i]) { AnyKeyDown = true; break; }
        prevPosition = MousePosition;
        MousePosition = pos;
        MouseDelta = pos - prevPosition;
        MouseWheel = wheel;
    }

    internal static void Reset()
    {
        Array.Clear(keys); Array.Clear(prevKeys); Array.Clear(buttons); Array.Clear(prevButtons);
        MousePosition = prevPosition = MouseDelta = Vector2.Zero;
        MouseWheel = 0; typed = ""; AnyKeyDown = false;
        Feed.Clear();
    }
}

/// <summary>What a host (window backend or test) tells the input system; applied at the next frame.</summary>
public sealed class InputFeed
{
    private readonly bool[] keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] repeats = new bool[(int)Key.F12 + 1];
    private readonly bool[] buttons = new bool[3];
    // Button changes not handed to a frame yet, oldest first: one reaches each frame, so a press and
    // release (or a whole double click) between two frames still shows as down, up, down, up.
    private readonly Queue<bool>[] pendingButtons = { new(), new(), new() };
    private readonly bool[] pulsedKeys = new bool[(int)Key.F12 + 1];
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 position;
    private float wheel;

    public Vector2 PointerPosition => position;

    public void SetPointer(Vector2 pos) => position = pos;
    public void SetPointer(Vector2 pos, bool down) { position = pos; SetButton(0, down); }
    /// <summary>Changes kept for the frames to come; older ones go beyond this (a stuck backend).</summary>
    public const int MaxPendingButtonChanges = 8;

    public void SetButton(int button, bool down)
    {
        if ((uint)button >= 3 || buttons[button] == down) return;
        buttons[button] = down;
        var pending = pendingButtons[button];
        pending.Enqueue(down);
        // Drop the oldest press and release together, so the state the frames see still alternates.
        while (pending.Count > MaxPendingButtonChanges) { pending.Dequeue(); pending.Dequeue(); }
    }
    public void SetKey(Key k, bool down)
    {
        if (down && !keys[(int)k]) pulsedKeys[(int)k] = true;
        keys[(int)k] = down;
    }
    public void SetRepeat(Key k) => repeats[(int)k] = true;
    public void AddWheel(float delta) => wheel += delta;
    public void Type(string text) => typed.Append(text);
    public void Type(char c) => typed.Append(c);

    internal bool IsRepeat(Key k) => repeats[(int)k];

    internal void CopyTo(bool[] keyState, bool[] buttonState, out Vector2 pos, out float wheelDelta, out string text)
    {
        for (var i = 0; i < keyState.Length; i++) { keyState[i] = keys[i] || pulsedKeys[i]; pulsedKeys[i] = false; }
        for (var i = 0; i < buttonState.Length; i++)
            if (pendingButtons[i].TryDequeue(out var down)) buttonState[i] = down;
        Array.Clear(repeats);
        pos = position;
        wheelDelta = wheel;
        wheel = 0;
        text = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();
    }

    internal void Clear()
    {
        Array.Clear(keys); Array.Clear(repeats); Array.Clear(buttons); Array.Clear(pulsedKeys);
        foreach (var pending in pendingButtons) pending.Clear();
        typed.Clear(); position = Vector2.Zero; wheel = 0;
    }
}
