namespace Engine;

/// <summary>Size of the drawing surface in pixels (the window, or a headless stand-in).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;
    public static float Dpi { get; set; } = 96f;

    /// <summary>Raised after the size changes.</summary>
    public static event Action? SizeChanged;

    /// <summary>The safe area is the whole window on the desktop.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);

    public static void SetSize(int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SizeChanged?.Invoke();
    }
}
