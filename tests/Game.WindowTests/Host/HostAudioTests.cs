/*
 * Plays generated sounds through the real audio backend and checks that they overlap, loop and
 * stop when they should. The test writes two WAV files with WriteWav, routes three sources on one
 * object through a mixer group, then steps the shared window's Frame by hand, so playing time can
 * be compared with a known number of frames. The temporary files are deleted in the finally block.
 */
using System.Text;
using Engine;
using Engine.Audio;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Host;

[Collection("Window")]
public sealed class HostAudioTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Writes a mono 16-bit PCM file: a 44-byte header, then two bytes per frame. At 0.3 seconds
    /// and 22050 Hz that is 6615 frames, so the data size is 13230 and the RIFF size 36 more,
    /// 13266. The short casts matter, as BinaryWriter picks the field width from the argument's
    /// type.
    /// </summary>
    private static string WriteWav(float seconds, int rate = 22050)
    {
        var frames = (int)(seconds * rate);
        var path = Path.Combine(Path.GetTempPath(), $"dravik-{Guid.NewGuid():N}.wav");
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + frames * 2); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(3000 * Math.Sin(i * 0.05)));
        return path;
    }

    [Fact]
    public void Sounds_PlayThroughTheWindowsBackend_AndEndOnTime()
    {
        window.Reset();
        output.WriteLine($"sound backend: {AudioEngine.Backend.Name} (device: {window.Host.HasSound})");
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 })
            Assert.True(window.Host.HasSound, "the ALSA null device should give a working sound device");

        var shortFile = WriteWav(0.3f);
        var longFile = WriteWav(11f);
        try
        {
            var mixer = new AudioMixer();
            var fx = mixer.AddGroup("Effect");
            mixer.ExposeVolume("volume_effects", fx);
            mixer.SetFloat("volume_effects", -6);
            var beep = AudioClip.Tone("beep", 660, 0.25f);
            var sources = new List<AudioSource>();
            var go = new GameObject("speaker");
            for (var i = 0; i < 3; i++)
            {
                var s = go.AddComponent<AudioSource>();
                s.PlayOnAwake = false;
                s.OutputAudioMixerGroup = fx;
                sources.Add(s);
            }
            // Two voices of one generated clip overlap; a short file plays as a sound, a long one streams.
            sources[0].Clip = beep; sources[0].Play();
            sources[1].Clip = beep; sources[1].Play();
            sources[2].Clip = AudioClip.FromFile(longFile); sources[2].Loop = true; sources[2].Play();
            sources[2].Time = 5f;
            sources[0].PlayOneShot(AudioClip.FromFile(shortFile));
            Assert.Equal(11f, sources[2].Clip!.Length, 2);
            for (var i = 0; i < 30; i++) window.Host.Frame(1 / 60f);
            // The 30 frames make half a second, longer than the 0.25 second tone and the 0.3
            // second one-shot, while the looping source moves from 5 to about 5.5.
            Assert.False(sources[1].IsPlaying);
            Assert.False(sources[0].IsPlaying);
            Assert.True(sources[2].IsPlaying);
            Assert.InRange(sources[2].Time, 5.4f, 5.6f);
            sources[2].Pause();
            window.Host.Frame(1 / 60f);
            // Unpaused before the destroy, so the last check shows that destroying the object ends
            // the sound, not the pause.
            sources[2].UnPause();
            GameObject.Destroy(go);
            window.Host.Frame(1 / 60f);
            Assert.False(sources[2].IsPlaying);
        }
        finally
        {
            File.Delete(shortFile);
            File.Delete(longFile);
        }
    }
}
