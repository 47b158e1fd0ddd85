namespace Engine.Audio;

/// <summary>The ears of the scene; its statics are the global volume and pause of all sound.</summary>
public sealed class AudioListener : Component
{
    private static float volume = 1f;

    /// <summary>Global volume 0..1.</summary>
    public static float Volume { get => volume; set => volume = float.IsNaN(value) ? 1f : Mathx.Clamp01(value); }

    /// <summary>Pauses every source (time stops too).</summary>
    public static bool Pause { get; set; }
}
