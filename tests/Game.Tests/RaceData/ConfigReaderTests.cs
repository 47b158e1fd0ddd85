/*
 * Checks how the lookups of DravikService turn loosely typed JSON into numbers, texts and matches.
 * Each test parses a small JSON text into one of the service's static nodes, or hands a node
 * straight to a reader, and compares the result with the expected value or fallback. Because the
 * nodes are static, they outlive a test and have to be cleared after it.
 */
using System.Text.Json.Nodes;
using Core.Net.Services;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceData;

public class ConfigReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so nodes set by
    /// one case are null again before the next.
    /// </summary>
    public void Dispose()
    {
        DravikService.usersConfigCars = DravikService.usersConfigUpgrades = DravikService.userOwnCars = null;
        DravikService.usersConfigBooters = DravikService.botsStats = DravikService.usersIntLevels = null;
    }

    /// <summary>
    /// The texts carry their own quotes, so a case can give baseSpeed as a JSON text or as a
    /// number. Under de-DE the comma is the decimal sign, yet "12.5" must give 12.5 and "12,5" must
    /// give the fallback 33. Blanks around a number are accepted, while NaN counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("\"12.5\"", 12.5f)]
    [InlineData("12.5", 12.5f)]
    [InlineData("\"1.25e1\"", 12.5f)]
    [InlineData("\" 40 \"", 40f)]
    [InlineData("\"12,5\"", 33f)]
    [InlineData("\"fast\"", 33f)]
    [InlineData("null", 33f)]
    [InlineData("\"NaN\"", 33f)]
    public void DecimalsParseWithTheInvariantCultureElseKeepTheFallback(string json, float expected)
    {
        var prior = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            DravikService.usersConfigCars = JsonNode.Parse($"[{{\"id\":4,\"baseSpeed\":{json}}}]");
            Assert.Equal(expected, DravikService.ReadDecimal(DravikService.CarConfig(4), "baseSpeed", 33f));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = prior;
        }
    }

    /// <summary>
    /// Only a JSON number can match: 2 and 2.0 both own car 2, the text "2" does not. The JSON text
    /// null parses to a null node, which owns nothing.
    /// </summary>
    [Theory]
    [InlineData("[{\"idCar\":2}]", 2, true)]
    [InlineData("[{\"idCar\":\"2\"}]", 2, false)]
    [InlineData("[{\"idCar\":2.0}]", 2, true)]
    [InlineData("[{\"idCar\":1},{\"idCar\":3}]", 2, false)]
    [InlineData("[]", 1, false)]
    [InlineData("null", 1, false)]
    public void OwnedCarsMatchAsNumbers(string listCars, int carId, bool owned)
    {
        DravikService.userOwnCars = JsonNode.Parse(listCars);
        Assert.Equal(owned, DravikService.IsOwnedCar(carId));
    }

    /// <summary>
    /// Values are compared as text, so the number 3 and the text "3" both match "3" and the earlier
    /// child wins. An object root is searched through its member values, children that are not
    /// objects are passed over, and a scalar root gives null.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":3,\"v\":\"a\"},{\"id\":\"3\",\"v\":\"b\"}]", "id", "3", "a")]
    [InlineData("[{\"id\":\"7\",\"v\":\"s\"}]", "id", "7", "s")]
    [InlineData("[{\"name\":\"bake\",\"v\":\"x\"},{\"name\":\"enginer\",\"v\":\"y\"}]", "name", "enginer", "y")]
    [InlineData("{\"first\":{\"id\":1,\"v\":\"o1\"},\"second\":{\"id\":2,\"v\":\"o2\"}}", "id", "2", "o2")]
    [InlineData("[{\"id\":1},\"text\",null,{\"id\":null},{\"id\":5,\"v\":\"late\"}]", "id", "5", "late")]
    [InlineData("[{\"id\":1}]", "id", "2", null)]
    [InlineData("[]", "id", "1", null)]
    [InlineData("5", "id", "5", null)]
    [InlineData("[{\"level\":1.5,\"v\":\"f\"}]", "level", "1.5", "f")]
    public void FindByKeyInChildrenTakesTheFirstTextMatch(string json, string key, string value, string? expected)
    {
        var node = JsonNode.Parse(json);
        Assert.Equal(expected, (string?)DravikService.FindByKeyInChildren(node, key, value)?["v"]);
        // UserService takes an integer key, so it is compared only where the value is a whole
        // number; "enginer" and "1.5" skip this step.
        if (int.TryParse(value, out var number))
            Assert.Equal(expected, (string?)UserService.FindByKeyInChildren(node, key, number)?["v"]);
    }

    [Fact]
    public void FindByKeyOnNoNodeIsNull() => Assert.Null(DravikService.FindByKeyInChildren(null, "id", 1));

    /// <summary>
    /// Fractions are cut, not rounded, so 5.9 gives 5. Unreadable text, null, a boolean and a
    /// missing member give 0.
    /// </summary>
    [Fact]
    public void IntegerMembersReadNumbersAndNumericTexts()
    {
        var e = JsonNode.Parse("{\"a\":3,\"b\":\"4\",\"c\":5.9,\"d\":\"x\",\"e\":null,\"f\":true}");
        Assert.Equal([3, 4, 5, 0, 0, 0, 0], new[] { "a", "b", "c", "d", "e", "f", "missing" }.Select(k => DravikService.ReadInt(e, k)));
    }

    [Fact]
    public void TypedLookupsOfTheConfiguration()
    {
        DravikService.usersConfigBooters = JsonNode.Parse("[{\"id\":\"3\",\"price\":45}]");
        DravikService.usersConfigUpgrades = JsonNode.Parse("[{\"name\":\"enginer\",\"statPerLevel\":\"1.5\",\"prizeMulti\":\"12\"},{\"name\":\"bake\",\"statPerLevel\":\"half\"}]");
        DravikService.usersIntLevels = JsonNode.Parse("[{\"id\":1,\"mapId\":2,\"mapThemeId\":\"Desert\"},{\"id\":2,\"mapId\":0,\"mapThemeId\":3}]");
        DravikService.botsStats = JsonNode.Parse("[{\"level\":1,\"bots\":[{\"bot_type\":\"defend\",\"lv_speed\":4}]}]");

        Assert.Equal(45, DravikService.BoosterPrice(3));
        Assert.Null(DravikService.BoosterPrice(4));
        Assert.Equal(1.5f, DravikService.UpgradeStep("enginer"));
        Assert.Equal(0f, DravikService.UpgradeStep("bake"));
        // The price is 50 plus prizeMulti times the level, here 50 + 12 * 5 = 110. The "bake"
        // entry has no prizeMulti and still costs 100 at level 5, so a missing multiplier does not
        // count as zero.
        Assert.Equal(50 + 12 * 5, DravikService.UpgradePrice("enginer", 5));
        Assert.Equal(100, DravikService.UpgradePrice("bake", 5));
        Assert.Equal("Desert", DravikService.ReadText(DravikService.IntLevel(1), "mapThemeId"));
        Assert.Equal("3", DravikService.ReadText(DravikService.IntLevel(2), "mapThemeId"));
        Assert.Null(DravikService.IntLevel(3));
        Assert.Equal(2, DravikService.IntLevelCount);
        Assert.Equal(4, DravikService.ReadInt(DravikService.BotLevelStats(1, "defend"), "lv_speed"));
        Assert.Null(DravikService.BotLevelStats(2, "defend"));
    }
}
