/*
 * Poll is called with the feed to fill and reads raylib's current input state, so it relies on
 * raylib having gathered the frame's events first. It walks a key table built once at class load,
 * then handles the pointer, buttons, wheel and typed text. Nothing is kept between calls; the feed
 * receives all the results.
 */
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>Copies raylib's keyboard, mouse and text input into the engine's input feed once a frame.</summary>
internal static class InputBackend
{
    private static readonly (Key Key, R.KeyboardKey Raylib)[] map = BuildMap();

    private static (Key, R.KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, R.KeyboardKey)>();
        // Adding an offset pairs the keys only while both enums number each run consecutively in
        // the same order: i = 2 gives C on both sides.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, R.KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, R.KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, R.KeyboardKey.F1 + i));
        list.AddRange(new (Key, R.KeyboardKey)[]
        {
            (Key.Space, R.KeyboardKey.Space), (Key.Enter, R.KeyboardKey.Enter), (Key.Escape, R.KeyboardKey.Escape),
            (Key.Backspace, R.KeyboardKey.Backspace), (Key.Tab, R.KeyboardKey.Tab), (Key.Delete, R.KeyboardKey.Delete),
            (Key.Insert, R.KeyboardKey.Insert), (Key.Home, R.KeyboardKey.Home), (Key.End, R.KeyboardKey.End),
            (Key.PageUp, R.KeyboardKey.PageUp), (Key.PageDown, R.KeyboardKey.PageDown),
            (Key.Left, R.KeyboardKey.Left), (Key.Right, R.KeyboardKey.Right), (Key.Up, R.KeyboardKey.Up), (Key.Down, R.KeyboardKey.Down),
            (Key.LeftShift, R.KeyboardKey.LeftShift), (Key.RightShift, R.KeyboardKey.RightShift),
            (Key.LeftControl, R.KeyboardKey.LeftControl), (Key.RightControl, R.KeyboardKey.RightControl),
            (Key.LeftAlt, R.KeyboardKey.LeftAlt), (Key.RightAlt, R.KeyboardKey.RightAlt),
        });
        return list.ToArray();
    }

    public static void Poll(InputFeed feed)
    {
        foreach (var (key, rk) in map)
        {
            // A press and release between two frames still counts as a press.
            if (Rl.IsKeyPressed(rk)) feed.SetKey(key, true);
            // Sent for held and idle keys alike, so this call also delivers the release.
            feed.SetKey(key, Rl.IsKeyDown(rk));
            if (Rl.IsKeyPressedRepeat(rk)) feed.SetRepeat(key);
        }
        feed.SetPointer(Rl.GetMousePosition());
        // Button numbers passed to the feed are raylib's own: 0 left, 1 right, 2 middle.
        for (var b = 0; b < 3; b++)
        {
            var mb = (R.MouseButton)b;
            // The feed queues the changes: a press already let go by now is still a down, then an up.
            if (Rl.IsMouseButtonPressed(mb)) feed.SetButton(b, true);
            feed.SetButton(b, Rl.IsMouseButtonDown(mb));
        }
        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) feed.AddWheel(wheel);
        // Each call takes one code point off raylib's queue and 0 means empty, so several
        // characters typed within a frame all arrive.
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F) continue;
            // Code points above 0xFFFF need two UTF-16 chars, so 0x1F600 goes as the string D83D
            // DE00. The upper bound keeps ConvertFromUtf32 from throwing.
            if (c <= 0xFFFF) feed.Type((char)c);
            else if (c <= 0x10FFFF) feed.Type(char.ConvertFromUtf32(c));
        }
    }
}
