using Core.Net.Services;
using Engine;
using Game.Music.Frasmon;
using Game.Scenes;
using Game.Tests.Shell;
using Xunit;

namespace Game.Tests.Songs;

/// <summary>A signed-in rider in the menu scene, with the song list, the downloader and the music scene registered.</summary>
public abstract class SongTestBase : ShellTestBase
{
    protected LocalServer.Account Rider = null!;

    protected void StartInMenu(int coin = 1000)
    {
        Rider = AddAccount("rider");
        Rider.Coin = coin;
        // Every priced song owned, so a row's play button goes straight to the downloader.
        foreach (var id in new[] { 2, 3, 4, 6 }) Rider.PurchasedSongs.Add(id);
        SignIn("rider");
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(0.5f);
        Server.Requests.Clear();
    }

    protected static PopUpSongList List => PopUpSongList.Instance!;
    protected static PopUpSongDownloader Downloader => PopUpSongDownloader.Instance!;

    /// <summary>Opens the menu's song list and waits for its rows.</summary>
    protected List<SongSelectData> OpenList()
    {
        List.Show(false);
        Assert.True(PumpUntil(() => List.Rows.Count > 0 && !Spinning), "the song list stayed empty");
        PumpFrames();
        return List.Rows.Cast<SongSelectModel>().Select(m => m.Data).ToList();
    }

    protected static bool Spinning => global::Core.Extensions.LoadingCircle.Instance?.container?.ActiveSelf == true;

    /// <summary>The row view showing the song, once the list drew it.</summary>
    protected static SongSelectListviewItem RowOf(int songId) =>
        List.songOSA!.VisibleHolders.OfType<SongSelectViewHolder>().Select(h => h.ListviewItem!).First(r => r.Data!.Id == songId);

    /// <summary>GETs of the songs' audio and MIDI files (not the covers), by file name.</summary>
    protected List<string> FileRequests() =>
        Server.Requests.Entries.Where(e => e.Endpoint.StartsWith("public/songs/", StringComparison.Ordinal) && !e.Endpoint.EndsWith(".png", StringComparison.Ordinal)).Select(e => e.Endpoint["public/songs/".Length..]).ToList();

    /// <summary>Where the download cache keeps the file of a song's address.</summary>
    protected static string CacheFile(string? url)
    {
        Assert.True(CacheFiles.TryGetPath(url!, out var path, out var error), error);
        return path;
    }

    protected string? Scene => SceneManager.ActiveScene?.Name;
}
