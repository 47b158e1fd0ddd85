/*
 * Drives the path from a song row's play button to the music scene and back, with the local server
 * answering the file requests. Pressing play hands the song to the downloader, which gets the
 * audio and the MIDI, fills its bar, waits and then loads the scene. The tests also enter that
 * path with a clip already in memory, files already on disk, a missing or broken file, and a close
 * partway. StartInMenu and OpenList must run before a row can be played. The clips and beats sit
 * in static members of MainMenuController, so they can be checked from either scene.
 */
using Core.Net.Services;
using Engine;
using Engine.Audio;
using Game.Music.Frasmon;
using Game.Music.Quillet;
using Game.Scenes;
using LocalServer;
using Xunit;

namespace Game.Tests.Songs;

/// <summary>The menu's song list, the downloader and the music scene against the local server's songs.</summary>
public class SongDownloaderTests : SongTestBase
{
    /// <summary>Plays the song's row and pumps until both files are ready.</summary>
    private void PlayRow(int songId)
    {
        // The wait also ends on a message, so a failed download returns here at once instead of
        // running into the timeout. Each caller must therefore check for itself which of the two
        // outcomes it got.
        RowOf(songId).OnbuttonPlay();
        Assert.True(PumpUntil(() => Downloader.IsDownloadCompleteSong && Downloader.IsDownloadCompleteMidi
                                    || Downloader.textMessage!.Text.Length > 0), "the downloader neither finished nor failed");
    }

    [Fact]
    public void ARowDownloadsBothFilesIntoTheMusicSceneAndBackToTheMenu()
    {
        StartInMenu();
        var rows = OpenList();
        Assert.Equal([1, 2, 3, 4, 5, 6], rows.Select(r => r.Id));
        var song = rows[0];
        Assert.StartsWith(Server.BaseUrl + "/public/songs/", song.Mp3URL);

        PlayRow(1);
        Assert.Equal("", Downloader.textMessage!.Text);
        // The names are sorted before the comparison, so it does not matter which file was
        // requested first. The exact match also proves that neither file was fetched twice.
        Assert.True(PumpUntil(() => FileRequests().Order().SequenceEqual(["song-1.mid", "song-1.wav"]), 2), string.Join(",", FileRequests()));
        Assert.True(File.Exists(CacheFile(song.Mp3URL)) && File.Exists(CacheFile(song.MidiURL)));
        Assert.True(MainMenuController.ListAudioBackground.ContainsKey("1"));
        Assert.NotEmpty(MainMenuController.CurrentSongBeats);
        // The selection became the music service's current song and its store.
        Assert.Same(song, MainMenuController.CurrentSongSelectData);
        Assert.Equal(1, FrasmonService.CurrentSong!.id);
        Assert.Equal(song.SongModel.ToJson(), Stored("CurrentSongData"));

        // The bar fills, and 0.75 s after it is full the music scene loads.
        Assert.True(Host.StepUntil(() => PopUpSongDownloader.IsUseTransition, 2));
        Assert.Equal(1f, Downloader.sliderProgress!.Value, 3);
        // The two steps bracket the 0.75 s delay: after 0.7 s the menu must still be active, and
        // after 0.8 s plus one more frame the music scene must be.
        Host.StepSeconds(0.7f);
        Assert.Equal(ShellScenes.Menu, Scene);
        Host.StepSeconds(0.1f);
        Host.Step();
        Assert.Equal(PopUpSongDownloader.MusicScene, Scene);

        // Arrival: the downloader shows for a moment, then the lane plays the song's notes in step with its audio.
        Assert.False(PopUpSongDownloader.IsUseTransition);
        Assert.True(Downloader.IsShow());
        Host.StepSeconds(0.5f);
        Assert.False(Downloader.IsShow());
        var lane = GameObject.FindObjectOfType<BeatLaneController>()!;
        Assert.Same(MainMenuController.ListAudioBackground["1"], lane.Clip);
        // CurrentSongBeats groups notes by beat and one beat may hold several, so the lane's count
        // is compared with the sum over the beats, not with the number of beats.
        Assert.Equal(MainMenuController.CurrentSongBeats.Sum(b => b.Notes.Count), lane.NoteCount);
        Assert.True(Host.StepUntil(() => lane.audioSource!.IsPlaying, 3));
        Host.StepSeconds(2f);
        // The lane reads the audio position once a frame: at most a frame behind it.
        Assert.InRange(lane.audioSource!.Time * 1000 - lane.SongTimeMs, 0, 40);
        Assert.True(lane.VisibleNotes > 0);

        lane.OnBack();
        Host.Step();
        Assert.Equal(ShellScenes.Menu, Scene);
        Host.StepSeconds(0.5f);
        // The menu's song state outlived both scene loads.
        Assert.Same(song, MainMenuController.CurrentSongSelectData);
        Assert.True(MainMenuController.ListAudioBackground.ContainsKey("1"));
        Assert.NotNull(PopUpSongList.Instance);
        Assert.False(Downloader.IsShow());
    }

    [Fact]
    public void ACachedSongNeedsNoAudioAccessAndAFileInTheDataFolderIsNotFetchedAgain()
    {
        StartInMenu();
        var rows = OpenList();
        var clip = AudioClip.Tone("cached", 440, 1);
        // The clip is stored under the song's id as text, the key the downloader looks up. With it
        // present the audio counts as complete without a request or a file on disk, and only the
        // MIDI is fetched.
        MainMenuController.ListAudioBackground["2"] = clip;
        Downloader.StartDownloadSong(List.Rows.Cast<SongSelectModel>().First(m => m.Data.Id == 2).Data);
        // The audio step finished at once, with only the bar's first random step.
        Assert.True(Downloader.IsDownloadCompleteSong);
        Assert.InRange(Downloader.progress, 0.2f, 0.3f);
        Assert.True(PumpUntil(() => Downloader.IsDownloadCompleteMidi));
        Assert.Equal(["song-2.mid"], FileRequests());
        Assert.False(File.Exists(CacheFile(rows[1].Mp3URL)));
        Downloader.Hide(false);
        PumpFrames();

        // Song 3's files are already in the data folder: nothing is fetched.
        var folder = Path.Combine(AppContext.BaseDirectory, "public", "songs");
        File.Copy(Path.Combine(folder, "song-3.wav"), CacheFile(rows[2].Mp3URL));
        File.Copy(Path.Combine(folder, "song-3.mid"), CacheFile(rows[2].MidiURL));
        // Forgets song 2's MIDI request, so the empty list below speaks for song 3 alone.
        Server.Requests.Clear();
        PlayRow(3);
        Assert.Empty(FileRequests());
        Assert.True(Downloader.IsDownloadCompleteSong && Downloader.IsDownloadCompleteMidi);
    }

    [Theory]
    [InlineData("public/songs/song-4.wav")]
    [InlineData("public/songs/song-4.mid")]
    public void AMissingFileShowsDownloadFailAndRetryRestartsTheBar(string endpoint)
    {
        StartInMenu();
        OpenList();
        // The fault answers one request with 404 and is then used up, so the retry further down
        // gets the real file. The theory runs once per file because either one missing must fail
        // the whole download.
        Server.Faults.Set(endpoint, Fault.HttpStatus(404) with { Times = 1 });
        PlayRow(4);
        Assert.Equal(PopUpSongDownloader.DownloadFail, Downloader.textMessage!.Text);
        Assert.True(Downloader.buttonRetryDownload!.GameObject.ActiveSelf);
        // Twice the 0.75 s that precedes a scene load, so a load wrongly started after the failure
        // would show up here.
        Host.StepSeconds(1.5f);
        Assert.Equal(ShellScenes.Menu, Scene);
        var firstSpin = Downloader.Spinner!;
        Assert.False(firstSpin.IsDone);

        // A retry has to clear everything the failure left behind: the button, the message and the
        // bar's value. After that both files must complete and the scene must load as in a first
        // attempt.
        Downloader.OnRetryDownload();
        Assert.False(Downloader.buttonRetryDownload.GameObject.ActiveSelf);
        Assert.Equal("", Downloader.textMessage.Text);
        Assert.Equal(0f, Downloader.sliderProgress!.Value);
        // One spin per attempt: the retry's spin replaced the first.
        Assert.True(firstSpin.IsDone);
        Assert.False(Downloader.Spinner!.IsDone);
        Assert.True(PumpUntil(() => Downloader.IsDownloadCompleteSong && Downloader.IsDownloadCompleteMidi));
        Assert.True(Host.StepUntil(() => Scene == PopUpSongDownloader.MusicScene, 3));
    }

    [Fact]
    public void ClosingStopsTheDownloadAndNoSceneChangeFollows()
    {
        StartInMenu();
        OpenList();
        // Holding back the audio reply for 0.6 s leaves the download unfinished when the popup is
        // hidden a few frames later.
        Server.Faults.Set("public/songs/song-1.wav", Fault.Delay(0.6));
        RowOf(1).OnbuttonPlay();
        PumpFrames(3);
        Downloader.Hide(false);
        Assert.False(Downloader.IsDownloadCompleteSong);
        Assert.False(PopUpSongDownloader.IsUseTransition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Steps frames for 1.5 s of real time, well past the 0.6 s delay, so the late reply has
        // time to arrive. It must then neither store a clip nor complete the song nor change the
        // scene.
        while (clock.Elapsed.TotalSeconds < 1.5) { Host.Step(); Thread.Sleep(2); }
        Assert.False(Downloader.IsDownloadCompleteSong);
        Assert.False(MainMenuController.ListAudioBackground.ContainsKey("1"));
        Assert.Equal(ShellScenes.Menu, Scene);
        Assert.False(Downloader.IsShow());
    }

    [Fact]
    public void ARetryOrCloseWithinTheLastSecondPreventsTheSceneLoad()
    {
        StartInMenu();
        OpenList();
        PlayRow(1);
        // The flag turns true once the bar is full, so hiding here falls inside the 0.75 s wait.
        // Stepping 1.2 s passes the moment at which the scene would have loaded.
        Assert.True(Host.StepUntil(() => PopUpSongDownloader.IsUseTransition, 2));
        Downloader.Hide(false);
        Host.StepSeconds(1.2f);
        Assert.Equal(ShellScenes.Menu, Scene);
    }

    [Fact]
    public void ABrokenMidiFileFailsAndIsFetchedAgainOnRetry()
    {
        StartInMenu();
        var rows = OpenList();
        // Plants a cut-off MIDI file where the cache would keep song 5's: the header announces 6
        // bytes of data but only 2 follow. The downloader finds it on disk and fails on parsing
        // it.
        File.WriteAllBytes(CacheFile(rows[4].MidiURL), [.. "MThd"u8, 0, 0, 0, 6, 0, 1]);
        PlayRow(5);
        Assert.Equal(PopUpSongDownloader.DownloadFail, Downloader.textMessage!.Text);
        // The unreadable file must be gone after the failure. If it stayed, the retry would find
        // it in the cache again and never ask the server.
        Assert.False(File.Exists(CacheFile(rows[4].MidiURL)));
        Downloader.OnRetryDownload();
        Assert.True(PumpUntil(() => Downloader.IsDownloadCompleteMidi));
        Assert.Contains("song-5.mid", FileRequests());
    }
}
