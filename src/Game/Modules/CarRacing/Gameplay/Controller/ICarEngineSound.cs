namespace Vintrel.Gameplay.Dravik;

/// <summary>The engine sound source of one car: a clip by key, looping, paused while crashed or frozen.</summary>
public interface ICarEngineSound
{
    bool Loop { get; set; }
    float Volume { get; set; }
    /// <summary>Puts the clip of <paramref name="key"/> into the source and plays it.</summary>
    void Play(string key);
    void Pause();
    void UnPause();
}
