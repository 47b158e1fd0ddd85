namespace Engine.Audio;

/// <summary>Holds the backend that renders voices; the window host installs a real one when a device exists.</summary>
public static class AudioEngine
{
    private static IAudioBackend backend = new NullAudioBackend();

    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            if (ReferenceEquals(backend, value)) return;
            backend.StopAll();
            backend = value ?? new NullAudioBackend();
        }
    }
}

/// <summary>Advances the playing sources of the current world on real time (sound ignores time scale).</summary>
public sealed class AudioWorld : WorldSystem
{
    private readonly List<AudioSource> playing = new();

    // A new world starts with no sound from the old one.
    public AudioWorld() { AudioEngine.Backend.StopAll(); }

    public static AudioWorld Current => World.Current.GetSystem<AudioWorld>();
    public int PlayingCount => playing.Count;

    public override int Order => 110;

    internal void Track(AudioSource s) { if (!playing.Contains(s)) playing.Add(s); }
    internal void Untrack(AudioSource s) => playing.Remove(s);

    public override void Update()
    {
        var dt = AudioListener.Pause ? 0f : Time.UnscaledDeltaTime;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            playing[i].Advance(dt);
        }
        AudioEngine.Backend.Update();
    }
}
