namespace Engine.Audio;

/// <summary>
/// Plays clips. Play state and time are kept here and advance on real time, so they are the same
/// with a sound device, without one, and in headless tests. Volume heard = <see cref="Volume"/> x the
/// output group's gain chain x <see cref="AudioListener.Volume"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private struct OneShot { public int Voice; public float Time; public float Length; public float Scale; }

    private float volume = 1f;
    private float pitch = 1f;
    private int voice;
    private float time;
    private bool playing;
    private bool paused;
    private float delay;
    private float sentVolume = -1f;
    private readonly List<OneShot> oneShots = new();

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0 : Mathx.Clamp01(value); }
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Mathx.Clamp(value, 0f, 3f);
            if (voice != 0) AudioEngine.Backend.SetPitch(voice, pitch);
        }
    }
    public bool Loop { get; set; }
    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
    /// <summary>0 = 2D, 1 = 3D; kept for the game, mixed as 2D.</summary>
    public float SpatialBlend { get; set; }

    public bool IsPlaying => (playing && !paused) || oneShots.Count > 0;
    public bool IsPaused => paused;

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => time;
        set
        {
            var len = Clip?.Length ?? 0;
            time = Mathx.Clamp(float.IsNaN(value) ? 0 : value, 0, len);
            if (voice != 0) AudioEngine.Backend.Seek(voice, time);
        }
    }

    /// <summary>The volume the listener hears now.</summary>
    public float EffectiveVolume => Mute ? 0 : volume * (OutputAudioMixerGroup?.EffectiveGain ?? 1f) * AudioListener.Volume;

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public override void OnDisable() => Stop();

    /// <summary>Plays the clip from the start (restarts it when already playing).</summary>
    public void Play()
    {
        var world = AudioWorld.Current; // a new world's first use silences the old one: before starting
        StopMain();
        if (Clip == null || !IsActiveAndEnabled) return;
        time = 0;
        playing = true;
        paused = false;
        delay = 0;
        StartVoice();
        world.Track(this);
    }

    /// <summary>Plays after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0) { Play(); return; }
        var world = AudioWorld.Current;
        StopMain();
        if (Clip == null || !IsActiveAndEnabled) return;
        time = 0;
        playing = true;
        paused = false;
        delay = seconds;
        world.Track(this);
    }

    public void Stop()
    {
        StopMain();
        foreach (var s in oneShots) if (s.Voice != 0) AudioEngine.Backend.Stop(s.Voice);
        oneShots.Clear();
        time = 0;
        if (World.Current.FindSystem<AudioWorld>() is { } w) w.Untrack(this);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        if (voice != 0) AudioEngine.Backend.Pause(voice);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        if (voice != 0) AudioEngine.Backend.Resume(voice);
    }

    /// <summary>Plays a clip over whatever this source plays, with its own volume scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        var world = AudioWorld.Current;
        var scale = Mathx.Clamp01(volumeScale);
        var id = AudioEngine.Backend.Start(clip, 0, EffectiveVolume * scale, pitch, false);
        oneShots.Add(new OneShot { Voice = id, Time = 0, Length = clip.Length, Scale = scale });
        world.Track(this);
    }

    private void StopMain()
    {
        if (voice != 0) AudioEngine.Backend.Stop(voice);
        voice = 0;
        playing = false;
        paused = false;
        delay = 0;
    }

    private void StartVoice()
    {
        sentVolume = EffectiveVolume;
        voice = AudioEngine.Backend.Start(Clip!, time, sentVolume, pitch, Loop);
    }

    /// <summary>Moves play time on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        if (!IsAlive) { AudioWorld.Current.Untrack(this); return; }
        var backend = AudioEngine.Backend;
        var vol = EffectiveVolume;
        if (playing && !paused)
        {
            if (delay > 0)
            {
                delay -= dt;
                if (delay <= 0) { delay = 0; StartVoice(); }
            }
            else
            {
                var len = Clip?.Length ?? 0;
                time += dt * pitch;
                if (time >= len)
                {
                    if (Loop && len > 0) time %= len;
                    else { time = 0; StopMain(); }
                }
                if (voice != 0 && MathF.Abs(vol - sentVolume) > 1e-4f) { backend.SetVolume(voice, vol); sentVolume = vol; }
            }
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.Time += dt * pitch;
            if (s.Time >= s.Length) { if (s.Voice != 0) backend.Stop(s.Voice); oneShots.RemoveAt(i); continue; }
            if (s.Voice != 0) backend.SetVolume(s.Voice, vol * s.Scale);
            oneShots[i] = s;
        }
        if (!playing && oneShots.Count == 0) AudioWorld.Current.Untrack(this);
    }
}
