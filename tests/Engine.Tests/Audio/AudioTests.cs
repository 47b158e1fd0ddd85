/*
 * Checks mixer gain, source playback, volume updates and clip loading without any sound device.
 * The playback tests install a backend in the static AudioEngine.Backend, advance a HeadlessHost
 * by fixed steps, then compare the source's state with the voices the backend holds.
 * NullAudioBackend serves for counting voices and RecordingBackend for reading their volumes. The
 * file tests build tiny WAV and Ogg files in memory, so a clip's expected length follows from a
 * known frame count and rate.
 */
using System.Text;
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Decibels add along the chain and become a factor of 10^(dB/20): -10 and -10 make -20, which
    /// is 0.1, and 6 gives 1.9953. The last row goes below the range, so it also covers clamping.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-10f, -10f, 0.1f)]
    [InlineData(-20f, 0f, 0.1f)]
    [InlineData(6f, 0f, 1.9953f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -200f, 0f)]
    public void GroupGain_IsTheProductOfTheDbChain(float masterDb, float musicDb, float expected)
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("volume_master", mixer.Master);
        mixer.ExposeVolume("volume_songs", music);
        Assert.True(mixer.SetFloat("volume_master", masterDb));
        Assert.True(mixer.SetFloat("volume_songs", musicDb));
        Assert.Equal(expected, music.EffectiveGain, 3);
        Assert.True(mixer.GetFloat("volume_songs", out var db));
        // The mixer hands back the clamped value, not the one it was given: -200 is read as -80.
        Assert.Equal(Math.Clamp(musicDb, -80, 20), db);
    }

    [Fact]
    public void UnknownMixerParameter_IsRefused()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("nope", -10));
        Assert.False(mixer.GetFloat("nope", out _));
        Assert.Same(mixer.Master, mixer.FindGroup("Master"));
    }

    /// <summary>
    /// Gives a test its own host and a fresh silent backend, so voice counts start at zero. The
    /// source is configured but not started.
    /// </summary>
    private static (HeadlessHost host, AudioSource source) Source(AudioClip clip, bool loop = false)
    {
        var host = new HeadlessHost(1);
        AudioEngine.Backend = new NullAudioBackend();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        return (host, src);
    }

    [Fact]
    public void Source_PlaysOnRealTime_AndStopsAtTheClipEnd()
    {
        var (host, src) = Source(AudioClip.Tone("beep", 440, 1f));
        var backend = (NullAudioBackend)AudioEngine.Backend;
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(1, backend.ActiveVoices);
        // Stops game time for the rest of the test; the position still has to reach 0.5, which
        // shows that playback follows real time.
        Time.TimeScale = 0;
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0.5f, src.Time, 2);
        // 0.5 + 0.6 = 1.1 seconds, just past the end of the 1 second clip.
        host.StepSeconds(0.6f, 0.05f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void LoopingSource_WrapsTime_PauseHoldsIt_StopResets()
    {
        var (host, src) = Source(AudioClip.Tone("loop", 220, 0.5f), loop: true);
        src.Play();
        host.StepSeconds(1.2f, 0.05f);
        Assert.True(src.IsPlaying);
        // 1.2 seconds over a 0.5 second loop is two full rounds and 0.2 seconds into the third.
        Assert.Equal(0.2f, src.Time, 2);
        src.Pause();
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0.2f, src.Time, 2);
        Assert.False(src.IsPlaying);
        src.UnPause();
        host.StepSeconds(0.1f, 0.05f);
        // Continues from the held 0.2; the half second spent paused is not caught up.
        Assert.Equal(0.3f, src.Time, 2);
        src.Stop();
        Assert.Equal(0f, src.Time);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShot_CountsAsPlaying_UntilItsClipEnds()
    {
        var (host, src) = Source(AudioClip.Tone("music", 220, 5f));
        // The 5 second clip on the source is never started, so IsPlaying rests on the 0.2 second
        // click alone.
        src.PlayOneShot(AudioClip.Tone("click", 880, 0.2f));
        Assert.True(src.IsPlaying);
        host.StepSeconds(0.25f, 0.05f);
        Assert.False(src.IsPlaying);
    }

    // The silent backend keeps no clock of its own: a voice lives exactly as long as its source plays.
    [Theory]
    [InlineData("one clip", 0.5f, false, false, 0.4f, true, 1)]
    [InlineData("one clip, past its end", 0.5f, false, false, 0.6f, false, 0)]
    [InlineData("looping, past many ends", 0.5f, true, false, 2.7f, true, 1)]
    [InlineData("one-shot", 0.3f, false, true, 0.2f, true, 1)]
    [InlineData("one-shot, past its end", 0.3f, false, true, 0.4f, false, 0)]
    public void SilentBackend_HoldsAVoiceWhileItsSourcePlays(string name, float length, bool loop, bool oneShot, float seconds, bool playing, int voices)
    {
        var (host, src) = Source(AudioClip.Tone(name, 440, length), loop);
        var backend = (NullAudioBackend)AudioEngine.Backend;
        if (oneShot) src.PlayOneShot(src.Clip); else src.Play();
        host.StepSeconds(seconds, 0.05f);
        Assert.Equal(playing, src.IsPlaying);
        Assert.Equal(voices, backend.ActiveVoices);
        // The looping row passes the clip's end five times (2.7 / 0.5 = 5.4) and must still have
        // used a single voice.
        Assert.Equal(1, backend.StartedVoices);
        // In the one-shot row still playing at 0.2 of 0.3 seconds, this shows that Stop ends
        // one-shots as well.
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void PlayOnAwake_StartsOnEnable_DisableAndDestroyStop()
    {
        var host = new HeadlessHost(1);
        var backend = new NullAudioBackend();
        AudioEngine.Backend = backend;
        AudioSource src = null!;
        // Building inside Instantiate lets Clip and Loop be set before the source wakes. Nothing
        // here calls Play, so the sound must come from enabling alone.
        GameObject.Instantiate(() =>
        {
            var go = new GameObject("music");
            src = go.AddComponent<AudioSource>();
            src.Clip = AudioClip.Tone("m", 220, 3f);
            src.Loop = true;
            return go;
        });
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        GameObject.Destroy(src.GameObject);
        // Destruction completes within a frame, so a step is needed before the voices are counted.
        host.Step();
        Assert.Equal(0, backend.ActiveVoices);
    }

    /// <summary>
    /// Keeps the latest volume of each voice that has not been stopped, keyed by the number Start
    /// returned. The calls that do not touch volume do nothing.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly Dictionary<int, float> Volumes = new();
        private int next;
        public string Name => "rec";
        public bool IsSilent => true;
        /// <summary>
        /// Numbers begin at 1 because the counter is raised before use.
        /// </summary>
        public int Start(AudioClip clip, float startTime, float volume, float pitch, bool loop) { Volumes[++next] = volume; return next; }
        public void Stop(int voice) => Volumes.Remove(voice);
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
        public void SetPitch(int voice, float pitch) { }
        public void Seek(int voice, float time) { }
        public void Update() { }
        public void StopAll() => Volumes.Clear();
    }

    [Fact]
    public void MixerChanges_ReachPlayingVoices()
    {
        var host = new HeadlessHost(1);
        var backend = new RecordingBackend();
        AudioEngine.Backend = backend;
        var mixer = new AudioMixer();
        var fx = mixer.AddGroup("Effect");
        mixer.ExposeVolume("volume_effects", fx);
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = AudioClip.Tone("t", 300, 2f);
        src.Volume = 0.5f;
        src.OutputAudioMixerGroup = fx;
        src.Play();
        // Single also fails if there is no voice or more than one, so this checks the voice count
        // as well as the volume.
        Assert.Equal(0.5f, backend.Volumes.Values.Single(), 3);
        mixer.SetFloat("volume_effects", -20);
        host.Step();
        // Source volume times group gain: 0.5 * 0.1. The step comes first because a mixer change
        // reaches running voices during a frame.
        Assert.Equal(0.05f, backend.Volumes.Values.Single(), 3);
        mixer.SetFloat("volume_effects", -80);
        host.Step();
        // Compared exactly: the plain formula would give 0.5 * 0.0001 = 0.00005 at -80 dB, so the
        // bottom of the range has to mean true silence.
        Assert.Equal(0f, backend.Volumes.Values.Single());
        // The backend is static and would otherwise stay the recorder after this test.
        AudioEngine.Backend = new NullAudioBackend();
    }

    /// <summary>
    /// Writes a 44-byte PCM header followed by silent 16-bit samples. The RIFF size is 36 + data
    /// because it leaves out its own first 8 bytes. For 2 channels and 44100 frames, data is 44100
    /// * 2 * 2 = 176400 bytes.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var data = frames * channels * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + data); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>
    /// Builds only the parts needed to find a length: a first page with the Vorbis identification
    /// packet, filler, and a bare final page header. There is no audio and the checksums stay zero,
    /// so the result cannot be decoded as sound.
    /// </summary>
    private static byte[] Ogg(int channels, int rate, long lastGranule)
    {
        var page = new byte[27 + 1 + 30];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        // One segment, whose length of 30 follows in the table at 27; the packet therefore starts
        // at 28.
        page[26] = 1;
        page[27] = 30;
        page[28] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(page, 29);
        // Within the packet come a type byte, six letters and a four-byte version, which puts the
        // channel count at 11 and the rate at 12.
        page[28 + 11] = (byte)channels;
        BitConverter.GetBytes(rate).CopyTo(page, 28 + 12);
        var last = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(last, 0);
        // Offset 6 of a page header holds the granule position, the count of samples up to that
        // page: 66150 / 44100 gives 1.5 seconds.
        BitConverter.GetBytes(lastGranule).CopyTo(last, 6);
        return page.Concat(new byte[100]).Concat(last).ToArray();
    }

    [Theory]
    [InlineData("wav", 2, 22050, 44100, 2.0f)]
    [InlineData("wav", 1, 8000, 4000, 0.5f)]
    [InlineData("ogg", 2, 44100, 66150, 1.5f)]
    public void FileClips_KnowTheirLengthFromTheHeader(string kind, int channels, int rate, int frames, float seconds)
    {
        // The unique name keeps test runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.{kind}");
        File.WriteAllBytes(path, kind == "wav" ? Wav(channels, rate, frames) : Ogg(channels, rate, frames));
        try
        {
            var clip = AudioClip.FromFile(path);
            Assert.False(clip.LoadFailed);
            Assert.Equal(channels, clip.Channels);
            Assert.Equal(rate, clip.Frequency);
            Assert.Equal(seconds, clip.Length, 3);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void MissingFile_GivesAFailedSilentClip_AndAnError()
    {
        var errors = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Sinks are global, so this one is removed in the finally block even when an assertion
        // fails.
        Log.AddSink(Sink);
        try
        {
            var clip = AudioClip.FromFile("/nonexistent/sound.ogg");
            Assert.True(clip.LoadFailed);
            Assert.Equal(0f, clip.Length);
            Assert.Single(errors);
        }
        finally { Log.RemoveSink(Sink); }
    }
}
