/*
 * Tests the search popup against the local server by the requests it sends and the rows it ends up
 * with. Text reaches it in two ways: Type imitates an edit, which waits for delayTime before
 * searching, while OnSubmit searches without that wait. Replies fill Rows, and pastList keeps the
 * models of the last successful search. Every test starts in the menu and shows the popup before
 * typing.
 */
using System.Text.Json.Nodes;
using Game.Music.Frasmon;
using LocalServer;
using Xunit;

namespace Game.Tests.Songs;

/// <summary>The song search: debounced, trimmed and encoded; its rows; stale replies dropped.</summary>
public class SongSearchTests : SongTestBase
{
    private static PopUpFindSong Find => PopUpFindSong.Instance!;

    private List<string> Searches() => Server.Requests.For("songs").Select(r => r.Query).ToList();

    /// <summary>
    /// Sets the field and also raises the end of the edit, since the delayed search is tested
    /// through OnEndEdit.
    /// </summary>
    private void Type(string text)
    {
        Find.inputFieldSearch!.Text = text;
        Find.OnEndEdit(text);
    }

    private List<string?> RowNames() => Find.Rows.Cast<SongSelectModel>().Select(m => m.Data.Name).ToList();

    [Fact]
    public void ThreeQuickEditsSendOneTrimmedEncodedSearch()
    {
        StartInMenu();
        Find.Show(false);
        // The edits come at 0, 0.3 and 0.6 s, each restarting the 0.5 s wait. At 1.05 s only 0.45
        // s have passed since the last one, so nothing may have been sent; 0.1 s later the wait is
        // over.
        Find.delayTime = 0.5f;
        Type("r");
        Host.StepSeconds(0.3f);
        Type("ra");
        Host.StepSeconds(0.3f);
        Type("  rain & ");
        Host.StepSeconds(0.45f);
        Assert.Empty(Searches());
        Host.StepSeconds(0.1f);
        Assert.True(PumpUntil(() => !Spinning && Find.Rows.Count > 0));
        // The outer spaces are trimmed and the inner ones kept, so "  rain & " becomes "rain &"
        // and is encoded as rain%20%26. Unencoded, the ampersand would end the name parameter.
        Assert.Equal(["?page=1&size=100&category=0&showAll=true&name=rain%20%26"], Searches());
        Assert.Equal(["Rain & Neon"], RowNames());

        // Spaces only: an empty name, which matches every song; a later edit searches again.
        Type("   ");
        Host.StepSeconds(0.6f);
        Assert.True(PumpUntil(() => !Spinning && Find.Rows.Count == 6));
        Assert.EndsWith("&name=", Searches().Last());
    }

    [Fact]
    public void KhmerAndSearchNamesFindTheirSongsAndNoMatchEmptiesTheRows()
    {
        StartInMenu();
        Find.Show(false);
        foreach (var (text, expected) in new[] { ("ផ្កាយ", "ផ្កាយព្រឹក"), ("mekong", "ទន្លេមេគង្គ"), ("MORNING", "Morning Road") })
        {
            Find.inputFieldSearch!.Text = text;
            Find.OnSubmit();
            Assert.True(PumpUntil(() => !Spinning && RowNames().Contains(expected)), text);
            Assert.Equal("?page=1&size=100&category=0&showAll=true&name=" + Uri.EscapeDataString(text), Searches().Last());
        }
        // These are the rows of the last search, "MORNING". One title is in Khmer and does not
        // contain the word, so more than the shown name is matched, and case is ignored.
        Assert.Equal(["Morning Road", "ផ្កាយព្រឹក"], RowNames());

        Find.inputFieldSearch!.Text = "zzz";
        Find.OnSubmit();
        Assert.True(PumpUntil(() => !Spinning && Find.Rows.Count == 0));
        // A failed search leaves the models of the last successful one.
        Assert.Equal(["Morning Road", "ផ្កាយព្រឹក"], Find.pastList.Cast<SongSelectModel>().Select(m => m.Data.Name));
    }

    [Fact]
    public void FiveSongsGiveFiveRowsInReplyOrder()
    {
        StartInMenu();
        // The ids run down from 9 to 5 while the names count up, so sorting the rows by id would
        // be noticed.
        Server.State.SongCatalogue = Enumerable.Range(1, 5).Select(i => new JsonObject { ["id"] = 10 - i, ["name"] = "Song " + i, ["price"] = i }).ToList();
        Find.Show(false);
        Find.OnSubmit();
        Assert.True(PumpUntil(() => !Spinning && Find.Rows.Count == 5));
        Assert.Equal(["Song 1", "Song 2", "Song 3", "Song 4", "Song 5"], RowNames());
        Assert.Equal([9, 8, 7, 6, 5], Find.Rows.Cast<SongSelectModel>().Select(m => m.Data.Id));
        Assert.Equal(5, Find.pastList.Count);
    }

    [Fact]
    public void AStaleReplyIsDroppedAndHideLeavesTheSearchOpen()
    {
        StartInMenu();
        Find.Show(false);
        // Only the two searches sent below: the field's own edits wait far longer.
        Find.delayTime = 60;
        // Only the first search is held back for 0.8 s, so the second one overtakes it.
        Server.Faults.Set("songs", Fault.Delay(0.8) with { Times = 1 });
        Find.inputFieldSearch!.Text = "desert";
        Find.OnSubmit();
        // Lets the first search go out before the second is submitted, so that two requests really
        // are in flight.
        PumpFrames(3);
        Find.inputFieldSearch.Text = "harbour";
        Find.OnSubmit();
        Assert.True(PumpUntil(() => RowNames().Contains("Harbour Lights")));
        // The older search answers later: it must not replace the newer rows.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Real time beyond the 0.8 s delay, so the older reply has arrived before the rows are
        // checked again.
        while (clock.Elapsed.TotalSeconds < 1.2) { Host.Step(); Thread.Sleep(2); }
        Assert.Equal(2, Server.Requests.For("songs").Count);
        Assert.Equal(["Harbour Lights"], RowNames());
        Assert.False(Spinning);

        // Hide must leave the popup open here; only Close takes it away.
        Find.Hide(true);
        PumpFrames();
        Assert.True(Find.IsShow());
        Find.Close();
        Host.StepSeconds(0.3f);
        Assert.False(Find.IsShow());
    }
}
