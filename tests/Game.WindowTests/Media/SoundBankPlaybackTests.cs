/*
 * Plays each named sound of the bank through an AudioController on the raylib backend. The test
 * collects logged errors in a sink, builds the controller with its sound table, then plays the
 * sounds one by one with a frame after each. A further half second of frames follows before it
 * checks that short effects have ended and loops still run.
 */
using Core.Audio;
using Engine;
using Engine.Audio;
using Game.WindowTests.Host;
using Xunit;

namespace Game.WindowTests.Media;

/// <summary>Every sound of the bank through the real audio device (ALSA's null device under the test script).</summary>
[Collection("Window")]
public sealed class SoundBankPlaybackTests(WindowFixture window)
{
    [Fact]
    public void EverySoundOfTheBank_LoadsAndPlaysOnTheDevice()
    {
        window.Reset();
        Assert.True(window.Host.HasSound, "no sound device: run through test.sh, which points ALSA at its null device");
        Assert.Equal("raylib", AudioEngine.Backend.Name);

        var errors = new List<string>();
        // Keeps errors only. The lock covers messages logged from another thread.
        void Sink(LogLevel level, string text) { if (level == LogLevel.Error) lock (errors) errors.Add(text); }
        Log.AddSink(Sink);
        try
        {
            var mixer = SoundLibrary.CreateMixer();
            var effects = mixer.FindGroup(SoundLibrary.EffectsGroup);
            var music = mixer.FindGroup(SoundLibrary.MusicGroup);
            // Assigned inside the factory below, which has to run before this is used.
            AudioController live = null!;
            // Built as a template so the table is in place when the player wakes.
            GameObject.Instantiate(() =>
            {
                var go = new GameObject("Audio");
                live = go.AddComponent<AudioController>();
                live.audioMixerMaster = mixer;
                live.sounds = SoundLibrary.Names.Select(n => new AudioController.Sound
                {
                    name = n,
                    audioClip = SoundLibrary.Get(n),
                    audioMixer = SoundLibrary.IsLoop(n) ? music : effects,
                    isLoop = SoundLibrary.IsLoop(n),
                    poolSize = 1,
                }).ToArray();
                return go;
            });
            window.Host.Frame(1f / 60f);
            // Shows that the controller woke and registered itself with its table already filled.
            Assert.Same(live, AudioController.Instance);

            foreach (var name in SoundLibrary.Names)
            {
                live.Play(name);
                var source = live.GetAudioSource(name)!;
                Assert.True(source.IsPlaying, $"{name} does not play");
                // The clip is examined only after Play and one frame, so a failed decode has had
                // its chance to show.
                window.Host.Frame(1f / 60f);
                var clip = source.Clip!;
                Assert.False(clip.LoadFailed, $"{name} could not be decoded");
                Assert.Equal(22050, clip.Frequency);
                Assert.Equal(1, clip.Channels);
                Assert.True(clip.Length > 0.05f, $"{name} has no length");
            }

            // Even the sound played last has now had 31 frames, about 0.52 seconds.
            for (var i = 0; i < 30; i++) window.Host.Frame(1f / 60f);
            Assert.Empty(errors);
            // After half a second the short effects are over and every loop still runs.
            foreach (var name in SoundLibrary.Names)
            {
                var source = live.GetAudioSource(name)!;
                if (SoundLibrary.IsLoop(name)) Assert.True(source.IsPlaying, $"{name} stopped looping");
                else if (source.Clip!.Length < 0.3f) Assert.False(source.IsPlaying, $"{name} did not end");
            }
        }
        finally { Log.RemoveSink(Sink); }
    }
}
