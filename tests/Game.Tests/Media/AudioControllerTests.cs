/*
 * Drives AudioController through a headless engine host and checks the audio sources and mixer
 * levels that come out of it. The scene tests open a CoreTestEnvironment, register a scene under a
 * name of their own with RegisterScene, load it and step the host before they read
 * AudioController.Instance. The player's sources are listed in table order, so tests address them
 * by index: 0 to 2 belong to "button", 3 to "song", 4 to the first "twice" row, 5 and 6 to the
 * second. The last two tests need no scene and check SoundLibrary directly.
 */
using Core.Audio;
using Core.Setting;
using Engine;
using Engine.Audio;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Media;

public class AudioControllerTests
{
    /// <summary>
    /// One second of clip at the row pitch of 1.25 gives about 0.8 s of sound. The rotation test
    /// steps only 0.4 s in all, so no button source runs out before its last assertion.
    /// </summary>
    private static readonly AudioClip Beep = AudioClip.Tone("beep", 880, 1f);
    /// <summary>
    /// Two seconds long, so the jump to 1.5 in the operations test lands inside the clip.
    /// </summary>
    private static readonly AudioClip Song = AudioClip.Tone("song", 220, 2f);

    /// <summary>
    /// Volume 0.7 and pitch 1.25 are the same for each row; the first test expects exactly these
    /// values back on the sources.
    /// </summary>
    private static AudioController.Sound Row(string name, int pool, AudioClip clip, AudioMixerGroup? group, bool loop = false)
        => new() { name = name, audioClip = clip, audioMixer = group, volume = 0.7f, pitch = 1.25f, isLoop = loop, poolSize = pool };

    /// <summary>A scene whose player has a three-source "button", a looping one-source "song" and a duplicated name.</summary>
    private static void RegisterScene(string scene, Action<GameObject>? extra = null)
    {
        // The delegate runs at each load, not at registration, so a reloaded scene gets a new
        // mixer, a new object and a new player.
        SceneManager.Register(scene, () =>
        {
            var mixer = SoundLibrary.CreateMixer();
            var effects = mixer.FindGroup(SoundLibrary.EffectsGroup);
            var music = mixer.FindGroup(SoundLibrary.MusicGroup);
            var go = new GameObject("Audio");
            var player = go.AddComponent<AudioController>();
            // Mixer and table are set after AddComponent has returned, so the player can build its
            // sources from them only later. That is why tests step the host after loading and
            // before looking at sources.
            player.audioMixerMaster = mixer;
            // The two "twice" rows differ in clip, group and pool size, so the source that starts
            // playing tells which row a lookup by name chose.
            player.sounds = new[]
            {
                Row("button", 3, Beep, effects),
                Row("song", 1, Song, music, loop: true),
                Row("twice", 1, Beep, effects),
                Row("twice", 2, Song, music),
            };
            // Runs once the first player is complete, so a second player added here comes after
            // it.
            extra?.Invoke(go);
        });
    }

    private static List<AudioSource> SourcesOf(AudioController player) => player.GameObject.GetComponents<AudioSource>();

    /// <summary>
    /// Checks that each row's settings are copied to its sources, then that repeated plays walk
    /// through the pool and wrap around.
    /// </summary>
    [Fact]
    public void Rows_GetTheirOwnConfiguredSources_AndAPoolOfThreeRotates()
    {
        using var env = new CoreTestEnvironment();
        var host = new HeadlessHost();
        RegisterScene("audio-a");
        host.LoadScene("audio-a");
        host.Step();
        var player = AudioController.Instance!;
        var all = SourcesOf(player);
        // One source per pool slot: 3 for "button", 1 for "song", then 1 and 2 for the rows that
        // share a name. A duplicate row still gets its sources.
        Assert.Equal(3 + 1 + 1 + 2, all.Count);
        Assert.All(all, s => Assert.False(s.IsPlaying));
        var buttons = all.Take(3).ToList();
        Assert.All(buttons, s =>
        {
            Assert.Same(Beep, s.Clip);
            Assert.Equal(0.7f, s.Volume);
            Assert.Equal(1.25f, s.Pitch);
            Assert.False(s.Loop);
            Assert.Equal(SoundLibrary.EffectsGroup, s.OutputAudioMixerGroup!.Name);
        });
        Assert.True(all[3].Loop);

        var playedOn = new List<int>();
        // Four plays on three sources make the last one wrap back to the first.
        for (var i = 0; i < 4; i++)
        {
            player.Play("button");
            // The source just started is the one playing at time 0, because the step after each
            // play has moved the earlier ones on. FindIndex gives -1 when none matches, so a 0 in
            // the list would mean that no source started.
            playedOn.Add(buttons.FindIndex(s => s.IsPlaying && s.Time == 0) + 1);
            host.Step(0.1f);
        }
        Assert.Equal(new[] { 1, 2, 3, 1 }, playedOn);
        // The fourth play restarted the first source and left the other two sounding; a play does
        // not stop the rest of the pool.
        Assert.All(buttons, s => Assert.True(s.IsPlaying));
        // The row keeps its sources in a list, which still holds three after four plays: playing
        // reuses sources and adds none.
        Assert.Equal(3, player.sounds[0].audioSource.Count);
    }

    /// <summary>
    /// Walks one looping source through play, restart, seek, pause, resume and stop, then tries
    /// names the table lacks and a name it holds twice.
    /// </summary>
    [Fact]
    public void Operations_ActOnTheRotation_UnknownNamesAreIgnored_FirstOfDuplicatesWins()
    {
        using var env = new CoreTestEnvironment();
        var host = new HeadlessHost();
        RegisterScene("audio-b");
        host.LoadScene("audio-b");
        host.Step();
        var player = AudioController.Instance!;
        var song = SourcesOf(player)[3];

        player.Play("song");
        host.StepSeconds(0.5f);
        Assert.True(song.Time > 0.4f);
        player.Play("song"); // a looping sound of one source restarts
        Assert.Equal(0f, song.Time);
        Assert.Same(song, player.GetAudioSource("song"));
        player.SetTime("song", 1.5f);
        Assert.Equal(1.5f, song.Time);
        player.Pause("song");
        Assert.True(song.IsPaused);
        player.Resume("song");
        Assert.True(song.IsPlaying);
        player.Stop("song");
        Assert.False(song.IsPlaying);

        // These calls pass by simply returning: an exception for an unknown name would fail the
        // test.
        player.Play("nothing");
        player.Stop("nothing");
        player.SetTime("nothing", 1);
        Assert.Null(player.GetAudioSource("nothing"));
        // The lookup is case-sensitive, so "Button" does not find "button".
        Assert.Null(player.GetAudioSource("Button"));

        // Played twice on purpose. Had the second row been chosen, its pool of two would have
        // started sources 5 and 6; instead both plays land on source 4.
        player.Play("twice");
        player.Play("twice");
        var sources = SourcesOf(player);
        Assert.True(sources[4].IsPlaying);
        Assert.False(sources[5].IsPlaying || sources[6].IsPlaying);
    }

    /// <summary>
    /// From 6 to 100 the expected level follows -20 + 0.2 x stored: 6 gives -18.8, 50 gives -10 and
    /// 100 gives 0. Values up to 5 drop straight to -80 instead of the -19 the line would give for
    /// 5. Values outside 0 to 100 act like the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0, -80f)]
    [InlineData(3, -80f)]
    [InlineData(5, -80f)]
    [InlineData(6, -18.8f)]
    [InlineData(50, -10f)]
    [InlineData(100, 0f)]
    [InlineData(150, 0f)]
    [InlineData(-5, -80f)]
    public void StoredVolumes_ReachTheMixerInDecibels(int stored, float expectedDb)
    {
        using var env = new CoreTestEnvironment();
        // The volumes are stored before the scene loads, and the test calls no setter on the
        // player, so the levels found below were picked up from the settings as the player
        // started.
        SettingsManager.SetVolumeSoundEffect(stored);
        SettingsManager.SetVolumeSoundBackground(stored);
        SettingsManager.SetVolumeSoundMaster(stored);
        var host = new HeadlessHost();
        RegisterScene("audio-db");
        host.LoadScene("audio-db");
        host.Step();
        var mixer = AudioController.Instance!.audioMixerMaster!;
        foreach (var p in new[] { AudioController.VolumeEffectsParameter, AudioController.VolumeSongsParameter, AudioController.VolumeMasterParameter })
        {
            Assert.True(mixer.GetFloat(p, out var db));
            Assert.Equal(expectedDb, db, 4);
        }
        // A level of -80 counts as full silence, gain 0, not the 0.0001 the formula would give.
        // Otherwise gain is 10^(dB/20): -10 dB gives about 0.316, and its square, expected below,
        // is 0.1.
        var expectedGain = expectedDb <= -80f ? 0f : MathF.Pow(10f, expectedDb / 20f);
        // Music sits under master, and both carry the level: the heard gain is its square.
        Assert.Equal(expectedGain * expectedGain, mixer.FindGroup(SoundLibrary.MusicGroup)!.EffectiveGain, 4);
    }

    /// <summary>
    /// Gives the music and master parameters different levels first, so the test sees that muting
    /// rewrites only the effects parameter.
    /// </summary>
    [Fact]
    public void MuteVolume_SilencesOnlyTheEffects()
    {
        using var env = new CoreTestEnvironment();
        var host = new HeadlessHost();
        RegisterScene("audio-mute");
        host.LoadScene("audio-mute");
        host.Step();
        var player = AudioController.Instance!;
        player.SetVolumeBackground(-6f);
        player.SetVolumeMaster(-3f);
        player.MuteVolume();
        var mixer = player.audioMixerMaster!;
        mixer.GetFloat(AudioController.VolumeEffectsParameter, out var fx);
        mixer.GetFloat(AudioController.VolumeSongsParameter, out var songs);
        mixer.GetFloat(AudioController.VolumeMasterParameter, out var master);
        Assert.Equal((-80f, -6f, -3f), (fx, songs, master));
        // Source 0 plays through the effects group, so its row volume of 0.7 comes out as exactly
        // 0, while the song on source 3 stays audible below -6 and -3 dB.
        Assert.Equal(0f, SourcesOf(player)[0].EffectiveVolume);
        Assert.True(SourcesOf(player)[3].EffectiveVolume > 0);
    }

    /// <summary>
    /// Two players in one scene: the earlier one stays the instance, and the later one goes with
    /// its whole object before it has made sources or written levels.
    /// </summary>
    [Fact]
    public void SecondPlayer_DestroysItsObject_AndTheFirstKeepsItsLevels()
    {
        using var env = new CoreTestEnvironment();
        SettingsManager.SetVolumeSoundEffect(50);
        var host = new HeadlessHost();
        AudioController? second = null;
        RegisterScene("audio-two", _ =>
        {
            var other = new GameObject("Audio2").AddComponent<AudioController>();
            // The second player has its own mixer and a different minDb, so a level it wrote could
            // not be mistaken for one written by the first.
            other.audioMixerMaster = SoundLibrary.CreateMixer();
            other.minDb = -60;
            other.sounds = new[] { Row("button", 2, Beep, null) };
            second = other;
        });
        host.LoadScene("audio-two");
        host.StepFrames(2);
        var first = AudioController.Instance!;
        Assert.Equal("Audio", first.GameObject.Name);
        Assert.False(second!.GameObject.IsAlive);
        Assert.Empty(second.GameObject.GetComponents<AudioSource>());
        first.audioMixerMaster!.GetFloat(AudioController.VolumeEffectsParameter, out var fx);
        // The stored 50 gives -10 dB with the first player's range, so the second player's minDb
        // of -60 had no influence.
        Assert.Equal(-10f, fx, 4);
        second.audioMixerMaster!.GetFloat(AudioController.VolumeEffectsParameter, out var untouched);
        // Still 0, so the rejected player never applied the stored volume to its own mixer.
        Assert.Equal(0f, untouched);
    }

    /// <summary>
    /// Checks that the static instance follows the live scene, through a reload and through a
    /// change of host.
    /// </summary>
    [Fact]
    public void AfterASceneReload_TheNewPlayerIsFound_AndSoundsStillPlay()
    {
        using var env = new CoreTestEnvironment();
        var host = new HeadlessHost();
        RegisterScene("audio-reload");
        host.LoadScene("audio-reload");
        host.Step();
        var before = AudioController.Instance!;
        before.Play("song");

        SceneManager.ReloadActiveScene();
        host.StepFrames(2);
        var after = AudioController.Instance;
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        // The old C# object can still be asked after the reload, although its game object is no
        // longer alive.
        Assert.False(before.GameObject.IsAlive);
        after!.Play("button");
        Assert.True(SourcesOf(after)[0].IsPlaying);

        // Also after the world is thrown away and a fresh one loads the scene.
        host = new HeadlessHost();
        // Creating a host is enough to clear the instance. The scene registration survives, since
        // the same name loads below without being registered again.
        Assert.Null(AudioController.Instance);
        host.LoadScene("audio-reload");
        host.Step();
        Assert.NotNull(AudioController.Instance);
    }

    /// <summary>
    /// Checks the real sound table against its naming rule and against the sound generator's bank,
    /// so a sound added on one side only fails here.
    /// </summary>
    [Fact]
    public void GameTable_HasOnePooledSourceForEachMusic_AndEveryClipLoads()
    {
        var mixer = SoundLibrary.CreateMixer();
        var table = SoundLibrary.CreatePlayerTable(mixer);
        var names = table.Select(r => r.name).ToList();
        // Names must be unique because a lookup takes the first row of a name and would never
        // reach a second.
        Assert.Equal(names.Distinct().Count(), names.Count);
        foreach (var n in new[] { "button", "count_1", "count_2", "background_main", "open_giftbox", "open_gacha" })
            Assert.Contains(n, names);
        foreach (var row in table)
        {
            Assert.NotNull(row.audioClip);
            Assert.True(row.audioClip!.Length > 0.05f, row.name);
            Assert.Equal(SoundLibrary.IsLoop(row.name), row.isLoop);
            Assert.True(row.poolSize >= 1);
            // The prefix decides routing: "background_" rows go to the music group with a single
            // source, other rows to the effects group with at least one.
            if (row.name.StartsWith("background_", StringComparison.Ordinal))
            {
                Assert.Equal(1, row.poolSize);
                Assert.Equal(SoundLibrary.MusicGroup, row.audioMixer!.Name);
            }
            else Assert.Equal(SoundLibrary.EffectsGroup, row.audioMixer!.Name);
        }
        // Comparing both sorted lists catches a name missing on either side.
        Assert.Equal(SoundGen.SoundBank.Names.Order(), SoundLibrary.Names.Order());
        foreach (var n in SoundLibrary.Names)
        {
            Assert.NotNull(SoundLibrary.Get(n));
            // Single also fails when the bank holds a name more than once.
            Assert.Equal(SoundGen.SoundBank.Entries.Single(e => e.Name == n).Loops, SoundLibrary.IsLoop(n));
        }
    }

    /// <summary>
    /// A missing file is not an exception: the caller gets null, and the log line names the sound.
    /// </summary>
    [Fact]
    public void MissingSoundFile_IsLoggedAndGivesNoClip()
    {
        using var log = new LogCapture();
        Assert.Null(SoundLibrary.Get("no-such-sound"));
        Assert.Contains(log.Lines, l => l.StartsWith("Sound 'no-such-sound' is missing", StringComparison.Ordinal));
    }
}
