/*
 * Pins down how a song record is written to and read from JSON, and how a list row builds its
 * record from a server object. SongModel is tested alone first, then through SongSelectData, whose
 * record is filled by ToSongModel or SetSongModel. The difference to keep in mind is that the
 * three-star threshold survives SongModel.FromJson but is 0 in a record made by a row.
 */
using System.Text.Json.Nodes;
using Game.Music.Frasmon;
using Xunit;

namespace Game.Tests.Songs;

public class SongRecordTests
{
    /// <summary>
    /// The exact text of an empty record. Because strings are compared, key order, the nulls for
    /// unset texts and the lack of spaces are all part of the contract.
    /// </summary>
    private const string EmptyJson =
        "{\"id\":0,\"name\":null,\"artist\":null,\"price\":0,\"idCategory\":0,\"oneStarLimitScore\":0,\"twoStarLimitScore\":0," +
        "\"threeStarLimitScore\":0,\"mp3URL\":null,\"midiURL\":null,\"imgURL\":null,\"maxCoinReward\":0,\"midiData\":null," +
        "\"sortOrder\":0,\"tempo\":0,\"createdAt\":null,\"updatedAt\":null,\"isUnlockByAds\":false,\"status\":false," +
        "\"isPurchase\":false,\"highScore\":0,\"maxStar\":0,\"nameLang\":null,\"artistLang\":null,\"searchName\":null}";

    [Fact]
    public void ANewRecordWritesTheTwentyFiveKeysCompactAndReadsBackEqual()
    {
        var json = new SongModel().ToJson();
        Assert.Equal(EmptyJson, json);
        Assert.Equal(25, JsonNode.Parse(json)!.AsObject().Count);
        Assert.Equal(json, SongModel.FromJson(json)!.ToJson());

        // Khmer letters, quotation marks and a negative price must survive a round trip. The two
        // JSON texts are compared, which covers every written key.
        var full = new SongModel { id = 7, name = "ផ្កា \"x\"", price = -3, threeStarLimitScore = 9, isPurchase = true, searchName = "s" };
        Assert.Equal(full.ToJson(), SongModel.FromJson(full.ToJson())!.ToJson());
    }

    /// <summary>
    /// Empty text, non-JSON, an array as root, null, a text where a number belongs and a cut-off
    /// object all give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("[]")]
    [InlineData(null)]
    [InlineData("{\"id\":\"seven\"}")]
    [InlineData("{\"id\":1")]
    public void UnreadableTextGivesNoRecord(string? text) => Assert.Null(SongModel.FromJson(text));

    [Fact]
    public void AnEmptyObjectGivesDefaultsAndUnknownKeysAreIgnored()
    {
        Assert.Equal(EmptyJson, SongModel.FromJson("{}")!.ToJson());
        var song = SongModel.FromJson("{\"id\":4,\"threeStarLimitScore\":30,\"colour\":\"red\"}")!;
        Assert.Equal((4, 30), (song.id, song.threeStarLimitScore));
    }

    [Fact]
    public void ARowTakesTheSongObjectButNeverTheThreeStarThreshold()
    {
        var obj = JsonNode.Parse("{\"id\":3,\"name\":\"Rain\",\"threeStarLimitScore\":300,\"isUnlockByAds\":true,\"maxStar\":2,\"nameLang\":\"km\"}");
        var row = SongSelectData.FromSongObject(obj);
        Assert.Equal((3, "Rain", 0, false, true, 2, "km"), (row.Id, row.Name, row.Price, row.IsPurchase, row.IsUnlockByAds, row.MaxStar, row.NameLang));
        // Not drawn yet: the row's record is still empty.
        Assert.Equal(0, row.SongModel.id);
        Assert.Equal(0, row.ToSongModel().threeStarLimitScore);

        // The text carries a threshold of 300, yet the row's record must show 0.
        row.SetSongModel(obj!.ToJsonString());
        Assert.Equal((3, "Rain", 0), (row.SongModel.id, row.SongModel.name, row.SongModel.threeStarLimitScore));
        // The row's own fields are untouched by SetSongModel.
        row.Name = "Other";
        // The second call replaces the whole record instead of merging: the name is absent from
        // this text, so "Rain" gives way to null.
        row.SetSongModel("{\"id\":9}");
        Assert.Equal(("Other", 9, null), (row.Name, row.SongModel.id, row.SongModel.name));
    }
}
