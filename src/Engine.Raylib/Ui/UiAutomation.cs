namespace Engine.Desktop;

/// <summary>
/// Keyboard input for scripted runs of the window (tests, demos): typed text and key presses
/// reach the game at the next frame exactly as if they came from the keyboard.
/// </summary>
public static class UiAutomation
{
    public static void Type(string text) => Engine.Input.Feed.Type(text);

    /// <summary>A press of one frame (the backend releases it when it polls the real keyboard).</summary>
    public static void PressKey(Key key) => Engine.Input.Feed.SetKey(key, true);
}
