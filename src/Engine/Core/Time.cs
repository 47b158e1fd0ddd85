namespace Engine;

/// <summary>The frame clock. Written only by <see cref="World"/>; read by everyone.</summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    /// <summary>Longest game-time step one frame may take; longer hitches are clipped.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float timeScale = 1f;

    /// <summary>Game-time seconds of this frame (scaled, clipped).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game time since start (scaled).</summary>
    public static double TimeAsDouble { get; internal set; }
    public static float GameTime => (float)TimeAsDouble;
    /// <summary>Real time since start.</summary>
    public static double UnscaledTimeAsDouble { get; internal set; }
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    /// <summary>Game time at the last physics step.</summary>
    public static double FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static long PhysicsStepCount { get; internal set; }
    /// <summary>True while physics-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frame rate the window host aims at (0 or less: as fast as possible).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeAsDouble = UnscaledTimeAsDouble = FixedTime = 0;
        FrameCount = 0;
        PhysicsStepCount = 0;
        InFixedStep = false;
        timeScale = 1f;
        TargetFrameRate = 60;
    }
}
