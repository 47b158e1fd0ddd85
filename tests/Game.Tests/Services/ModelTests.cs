using Core.Net.Services;
using Game.Music.Frasmon;
using Xunit;

namespace Game.Tests.Services;

public class ModelTests
{
    [Fact]
    public void UserRecordWritesFieldsThenStarsAndCoin()
    {
        var m = new UserModel { id = 3, username = "u", coin = 9, Stars = 4, token = "t", registrationType = 99 };
        Assert.Equal("{\"id\":3,\"referralCode\":\"\",\"username\":\"u\",\"fullName\":null,\"gender\":null,\"email\":null,\"phoneNumber\":null,"
                     + "\"coin\":9,\"coinReward\":0,\"turn\":0,\"turnFree\":0,\"token\":\"t\",\"registrationType\":99,\"referredBy\":0,\"Stars\":4,\"Coin\":9}", m.ToJson());
        var back = UserModel.FromJson(m.ToJson())!;
        Assert.Equal((3, "u", 9, 4, "t", 99), (back.id, back.username, back.coin, back.Stars, back.token, back.registrationType));
    }

    [Theory]
    [InlineData("{\"coin\":5,\"Coin\":7}", 7, 0)]
    [InlineData("{\"Coin\":7,\"coin\":5}", 5, 0)]
    [InlineData("{\"stars\":6,\"COIN\":2,\"unknown\":[1]}", 2, 6)]
    [InlineData("{\"coin\":null,\"stars\":3}", 0, 3)]
    public void UserRecordReadsByNameExactThenIgnoringCase(string json, int coin, int stars)
    {
        var m = UserModel.FromJson(json)!;
        Assert.Equal((coin, stars), (m.coin, m.Stars));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("5")]
    public void UnreadableUserRecordIsNone(string json) => Assert.Null(UserModel.FromJson(json));

    /// <summary>Numbers and texts as a real backend may send them: read leniently, a value that is no number keeps the member.</summary>
    [Theory]
    [InlineData("{\"id\":\"5\"}", 5, 0, null, null)]
    [InlineData("{\"id\":5.0,\"coin\":\" 7 \"}", 5, 7, null, null)]
    [InlineData("{\"id\":\"5.0\",\"coin\":-3}", 5, -3, null, null)]
    [InlineData("{\"phoneNumber\":12345}", 0, 0, "12345", null)]
    [InlineData("{\"username\":5,\"phoneNumber\":true}", 0, 0, "true", "5")]
    [InlineData("{\"coin\":\"many\"}", 0, 0, null, null)]
    [InlineData("{\"coin\":1.5}", 0, 0, null, null)]
    [InlineData("{\"coin\":1e10}", 0, 0, null, null)]
    [InlineData("{\"coin\":{\"n\":1},\"username\":[\"x\"]}", 0, 0, null, null)]
    public void UserRecordNumbersAndTextsAreReadLeniently(string json, int id, int coin, string? phone, string? username)
    {
        var m = UserModel.FromJson(json);
        Assert.NotNull(m);
        Assert.Equal((id, coin, phone, username), (m.id, m.coin, m.phoneNumber, m.username));
    }

    [Fact]
    public void SongRecordWritesItsTwentyFiveFieldsInOrder()
    {
        var json = new SongModel().ToJson();
        Assert.Equal("{\"id\":0,\"name\":null,\"artist\":null,\"price\":0,\"idCategory\":0,\"oneStarLimitScore\":0,\"twoStarLimitScore\":0,"
                     + "\"threeStarLimitScore\":0,\"mp3URL\":null,\"midiURL\":null,\"imgURL\":null,\"maxCoinReward\":0,\"midiData\":null,"
                     + "\"sortOrder\":0,\"tempo\":0,\"createdAt\":null,\"updatedAt\":null,\"isUnlockByAds\":false,\"status\":false,"
                     + "\"isPurchase\":false,\"highScore\":0,\"maxStar\":0,\"nameLang\":null,\"artistLang\":null,\"searchName\":null}", json);
        Assert.Equal(json, SongModel.FromJson(json)!.ToJson());
        Assert.Null(SongModel.FromJson("[]"));
        Assert.Null(SongModel.FromJson("{\"price\":\"free\"}"));
        Assert.Equal(0, SongModel.FromJson("{}")!.id);
    }

    [Fact]
    public void StoredRecordsFallBackWhenUnreadable()
    {
        Assert.Null(GameInfoModel.FromJson(""));
        Assert.Null(GameInfoModel.FromJson("{\"isLockApp\":\"no\"}"));
        Assert.Equal("{\"token\":\"\",\"socketUrl\":\"\",\"isLockApp\":false,\"defaultData\":null,\"configs\":null,\"control\":null}", new GameInfoModel().ToJson());
        Assert.Null(MasterModel.FromJson("{"));
        Assert.Equal("{\"UrlApi\":\"a\",\"UrlSocket\":null,\"PathSocket\":null}", new MasterModel { UrlApi = "a" }.ToJson());
    }
}
