/*
 * Checks how DravikController.ParseAdMissions turns the server's reply text into mission records
 * and a received count. Answer and Reward assemble that reply from raw JSON pieces, so each test
 * can vary a single member, its type or its absence. The tests cover unlocking, gift types with
 * their defaults, the flags and refused replies.
 */
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceHud;

/// <summary>The advert-mission list answer turned into mission records.</summary>
public sealed class AdMissionParsingTests
{
    private static string Answer(int receivedCount, string rewards) =>
        """{"statusCode":200,"message":"ok","isError":false,"data":{"receivedCount":""" + receivedCount + ""","listReward":[""" + rewards + "]}}";

    /// <summary>
    /// The type is inserted as raw JSON, so it can be a number or a quoted text, and extra must
    /// start with its own comma.
    /// </summary>
    private static string Reward(int id, int sortOrder, string type, string extra = "") =>
        $$"""{"id":{{id}},"sortOrder":{{sortOrder}},"type":{{type}},"isAds":1,"received":false{{extra}}}""";

    /// <summary>
    /// A mission is unlocked when its sortOrder is at most the received count plus one, here 2 + 1
    /// = 3. The ids run from 11 to 16, so they cannot be mistaken for the sort orders.
    /// </summary>
    [Fact]
    public void Received_count_two_unlocks_sort_orders_up_to_three()
    {
        var rewards = string.Join(",", Enumerable.Range(1, 6).Select(i => Reward(10 + i, i, "0", ",\"value\":50")));
        var list = DravikController.ParseAdMissions(Answer(2, rewards), out var received);
        Assert.Equal(2, received);
        Assert.Equal([true, true, true, false, false, false], list.Select(m => m.isUnlock));
        Assert.Equal([11, 12, 13, 14, 15, 16], list.Select(m => m.Id));
        Assert.All(list, m => Assert.Equal((MissionGiftType.Coin, 50, true), (m.GiftType, m.CoinAmount, m.isAds)));
    }

    /// <summary>
    /// The value 9 is ignored: the amount stays 3 and the coins stay at the default 100. An unknown
    /// name such as "nitro" falls back to booster 0, the same as "turbo_boost".
    /// </summary>
    [Theory]
    [InlineData("\"rocket\"", 4)]
    [InlineData("\"turbo_boost\"", 0)]
    [InlineData("\"mud_splash\"", 1)]
    [InlineData("\"freeze_time\"", 2)]
    [InlineData("\"energy_shield\"", 3)]
    [InlineData("\"nitro\"", 0)]
    public void A_boosters_mission_takes_its_booster_by_name_and_always_three_of_it(string name, int boosterId)
    {
        var list = DravikController.ParseAdMissions(Answer(0, Reward(1, 1, "1", $",\"booterName\":{name},\"value\":9")), out _);
        var m = Assert.Single(list);
        Assert.Equal((MissionGiftType.Boosters, boosterId, 3, 100), (m.GiftType, m.BoosterId, m.BoostersAmount, m.CoinAmount));
    }

    /// <summary>
    /// Only a coin mission takes its coins from value, and both may come as text. The unknown type
    /// 5 becomes a coin mission but keeps the default 100 instead of 7.
    /// </summary>
    [Theory]
    [InlineData("2", ",\"value\":7", MissionGiftType.LuckyBox, 100)]
    [InlineData("5", ",\"value\":7", MissionGiftType.Coin, 100)]
    [InlineData("\"0\"", ",\"value\":\"40\"", MissionGiftType.Coin, 40)]
    public void Other_types_keep_the_defaults(string type, string extra, MissionGiftType gift, int coins)
    {
        var m = Assert.Single(DravikController.ParseAdMissions(Answer(0, Reward(1, 1, type, extra)), out _));
        Assert.Equal((gift, coins), (m.GiftType, m.CoinAmount));
    }

    /// <summary>
    /// Only the JSON boolean true marks a mission as received; the text "true" does not.
    /// </summary>
    [Fact]
    public void Received_and_advert_flags_are_read_as_sent()
    {
        var list = DravikController.ParseAdMissions(Answer(1,
            """{"id":1,"sortOrder":1,"type":0,"isAds":0,"received":true},{"id":2,"sortOrder":2,"type":0,"isAds":1,"received":"true"}"""), out _);
        Assert.Equal([(false, true), (true, false)], list.Select(m => (m.isAds, m.isReceived)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"statusCode":200}""")]
    [InlineData("""{"data":[1,2]}""")]
    public void An_answer_without_its_data_is_refused_with_a_format_error(string answer)
    {
        Assert.Throws<FormatException>(() => DravikController.ParseAdMissions(answer, out _));
    }

    /// <summary>
    /// A missing list is not a format error, and the received count is still read.
    /// </summary>
    [Fact]
    public void A_data_without_a_list_gives_no_missions()
    {
        var list = DravikController.ParseAdMissions("""{"data":{"receivedCount":3}}""", out var received);
        Assert.Empty(list);
        Assert.Equal(3, received);
    }
}
