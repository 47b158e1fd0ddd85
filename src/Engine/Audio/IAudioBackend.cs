namespace Engine.Audio;

/// <summary>
/// Makes the sound. The audio model (sources, mixer) keeps play state and time itself; a backend
/// only renders voices, so game logic behaves the same with or without a sound device.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    /// <summary>True when nothing is heard (no device).</summary>
    bool IsSilent { get; }
    /// <summary>Starts a voice; returns its id, or 0 when it cannot play.</summary>
    int Start(AudioClip clip, float startTime, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void Seek(int voice, float time);
    /// <summary>Once a frame (stream refills, finished voices).</summary>
    void Update();
    void StopAll();
}

/// <summary>The silent backend: hands out voice ids and keeps count of what would play.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly HashSet<int> active = new();
    private int next;

    public string Name => "null";
    public bool IsSilent => true;
    public int ActiveVoices => active.Count;
    public int StartedVoices { get; private set; }

    public int Start(AudioClip clip, float startTime, float volume, float pitch, bool loop)
    {
        var id = ++next;
        active.Add(id);
        StartedVoices++;
        return id;
    }

    public void Stop(int voice) => active.Remove(voice);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Seek(int voice, float time) { }
    public void Update() { }
    public void StopAll() => active.Clear();
}
