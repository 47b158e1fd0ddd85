/*
 * Plays clips through raylib and hands out integer voice ids, which the other calls take. Start
 * picks one of two paths: a file clip that loops or is long gets its own music stream, and any
 * other gets an alias of a sound cached per clip. Both paths store a Voice in the shared table,
 * where it stays until Stop, even after its sound has ended. Update must run every frame, since it
 * feeds the streams and restarts looping sounds. Dispose ends the voices before it frees the clips
 * and closes the device.
 */
using Engine.Audio;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Voices through raylib's mixer. Short clips and generated clips are sounds (one alias per voice,
/// so a pool of sources with one clip overlaps); long file clips stream as music, which can seek.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Compared with a strict greater-than: a non-looping file clip of length 10 is still a sound,
    /// one of 10.5 streams.
    /// </summary>
    private const float StreamAbove = 10f;

    /// <summary>
    /// An entry with Valid false is kept too, so a clip that failed is not loaded again until its
    /// Version changes. FreeAliases holds stopped aliases ready for reuse.
    /// </summary>
    private sealed class ClipEntry { public R.Sound Sound; public bool Valid; public int Version; public readonly Stack<R.Sound> FreeAliases = new(); }
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool IsMusic;
        public R.Sound Sound;
        public R.Music Music;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>
    /// Keyed by object identity, so two clips with the same content have separate entries.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipEntry> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> scratch = new();
    /// <summary>
    /// The last id given out. It is incremented before use, so the first voice is 1 and 0 can mean
    /// that nothing started.
    /// </summary>
    private int next;

    private RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>Opens the sound device; null (and a warning) when there is none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            // raylib reports a missing device through IsAudioDeviceReady, not by throwing; the
            // catch below covers a native library that is absent or lacks the function.
            Rl.InitAudioDevice();
            if (Rl.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Log.Warning("No sound device: the game runs silently.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"No sound device ({e.Message}): the game runs silently.");
        }
        return null;
    }

    public int Start(AudioClip clip, float startTime, float volume, float pitch, bool loop)
    {
        if (clip.LoadFailed) return 0;
        var voice = new Voice { Clip = clip, Loop = loop };
        // Looping clips stream too: a stream wraps without the gap a restarted sound leaves.
        if (clip.FilePath != null && (loop || clip.Length > StreamAbove))
        {
            var music = Rl.LoadMusicStream(clip.FilePath);
            if (!Rl.IsMusicValid(music)) { Log.Error($"Audio file '{clip.FilePath}' could not be decoded."); return 0; }
            // Music is a struct, so the flag must be set before the copy into the voice: Update
            // passes that copy to raylib.
            music.Looping = loop;
            voice.IsMusic = true;
            voice.Music = music;
            Rl.SetMusicVolume(music, volume);
            Rl.SetMusicPitch(music, pitch);
            Rl.PlayMusicStream(music);
            if (startTime > 0) Rl.SeekMusicStream(music, startTime);
        }
        else
        {
            var entry = Entry(clip);
            if (entry == null) return 0;
            voice.Sound = entry.FreeAliases.Count > 0 ? entry.FreeAliases.Pop() : Rl.LoadSoundAlias(entry.Sound);
            // Sounds cannot seek: a voice that starts past 0 plays from the beginning.
            Rl.SetSoundVolume(voice.Sound, volume);
            Rl.SetSoundPitch(voice.Sound, pitch);
            Rl.PlaySound(voice.Sound);
        }
        voices[++next] = voice;
        return next;
    }

    private ClipEntry? Entry(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var e))
        {
            // A changed Version means the cached sound is out of date: it is dropped and loaded
            // again below.
            if (e.Version == clip.Version) return e.Valid ? e : null;
            DropClip(clip, e);
        }
        e = new ClipEntry { Version = clip.Version };
        if (clip.FilePath != null)
        {
            e.Sound = Rl.LoadSound(clip.FilePath);
            e.Valid = Rl.IsSoundValid(e.Sound);
            if (!e.Valid) { Log.Error($"Audio file '{clip.FilePath}' could not be decoded."); clip.MarkFailedFromBackend(); }
            else if (clip.SampleCount == 0)
                clip.SetDecodedFormat((int)e.Sound.Stream.Channels, (int)e.Sound.Stream.SampleRate, (int)e.Sound.FrameCount);
        }
        else if (clip.Samples is { Length: > 0 } samples)
        {
            // The array is pinned only for this call, because raylib copies the samples into its
            // own buffer.
            fixed (float* p = samples)
            {
                // 32 bits a sample matches the float array.
                var wave = new R.Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = p };
                e.Sound = Rl.LoadSoundFromWave(wave);
            }
            e.Valid = Rl.IsSoundValid(e.Sound);
        }
        clips[clip] = e;
        return e.Valid ? e : null;
    }

    private void DropClip(AudioClip clip, ClipEntry e)
    {
        // Aliases share the sample data of the entry's sound, so they go before it.
        foreach (var a in e.FreeAliases) Rl.UnloadSoundAlias(a);
        e.FreeAliases.Clear();
        // Aliases still playing keep the old data alive until they stop; they are dropped then.
        if (e.Valid && !voices.Values.Any(v => !v.IsMusic && v.Clip == clip)) Rl.UnloadSound(e.Sound);
        clips.Remove(clip);
    }

    public void Stop(int voice)
    {
        // Removing first makes a second Stop, or one with id 0, do nothing.
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            Rl.StopMusicStream(v.Music);
            Rl.UnloadMusicStream(v.Music);
            return;
        }
        Rl.StopSound(v.Sound);
        // With a valid entry the alias goes back to the pool for the next Start; otherwise nothing
        // could reuse it, so it is unloaded.
        if (clips.TryGetValue(v.Clip, out var e) && e.Valid) e.FreeAliases.Push(v.Sound);
        else Rl.UnloadSoundAlias(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // Update reads this flag; without it a paused looping sound would look finished and be
        // restarted.
        v.Paused = true;
        if (v.IsMusic) Rl.PauseMusicStream(v.Music); else Rl.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.IsMusic) Rl.ResumeMusicStream(v.Music); else Rl.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Rl.SetMusicVolume(v.Music, volume); else Rl.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Rl.SetMusicPitch(v.Music, pitch); else Rl.SetSoundPitch(v.Sound, pitch);
    }

    public void Seek(int voice, float time)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // A sound can only go back to its start: time 0 restarts it, 0.5 is ignored.
        if (v.IsMusic) Rl.SeekMusicStream(v.Music, time);
        else if (time <= 0.001f) { Rl.StopSound(v.Sound); Rl.PlaySound(v.Sound); }
    }

    public void Update()
    {
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            if (v.IsMusic) Rl.UpdateMusicStream(v.Music);
            else if (v.Loop && !Rl.IsSoundPlaying(v.Sound)) Rl.PlaySound(v.Sound);
        }
    }

    public void StopAll()
    {
        scratch.Clear();
        // Stop removes from voices, so the loop runs over a copy of the ids.
        scratch.AddRange(voices.Keys);
        foreach (var id in scratch) Stop(id);
    }

    public void Dispose()
    {
        // Once no voice is left, DropClip finds no clip in use and can unload every valid sound
        // while the device is still open.
        StopAll();
        foreach (var (clip, e) in clips.ToList()) DropClip(clip, e);
        Rl.CloseAudioDevice();
    }
}
