/*
 * Checks how the player's upgrades and the server's configuration become car stats, and how bots
 * pick and time their boosters. Much of the input sits in static fields of PlayerStats,
 * DravikService and DravikController. InitiazileCar reads it, so a test loads the scene, fills
 * those fields and then initialises the car. Bots are numbered from 1, since the player holds
 * place 0 in the list of cars.
 */
using System.Text.Json.Nodes;
using Engine;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Race;

/// <summary>The player's stats and cool-down display, the bots' set-up and behaviour.</summary>
public sealed class PlayerAndBotTests : RaceTestBase
{
    /// <summary>
    /// The stat is a percentage per level. Three speed levels at 10 give 40 * 1.3 = 52, two brake
    /// levels 1.8 * 0.8 = 1.44, and four respawn levels 2.5 * 0.6 = 1.5. Text that is no number
    /// leaves the base values whatever the level. Speed is bounded too: 100 levels would give 440
    /// but stop at 200, five times the base.
    /// </summary>
    [Theory]
    // config, stat %, speed, brake, respawn levels -> speed, brake ramp, respawn
    [InlineData(false, "10", 0, 0, 0, 40f, 1.8f, 2.5f)]
    [InlineData(true, "10", 0, 0, 0, 40f, 1.8f, 2.5f)]
    [InlineData(true, "10", 0, 2, 0, 40f, 1.44f, 2.5f)]
    [InlineData(true, "10", 3, 0, 4, 52f, 1.8f, 1.5f)]
    [InlineData(true, "abc", 5, 5, 5, 40f, 1.8f, 2.5f)]
    // Bounded: a ramp or respawn never falls below a fifth of its base.
    [InlineData(true, "10", 0, 100, 100, 40f, 0.36f, 0.5f)]
    [InlineData(true, "10", 100, 0, 0, 200f, 1.8f, 2.5f)]
    public void PlayerStatsFollowTheConfigurationAndTheUpgradeLevels(bool config, string stat, int speed, int brake, int respawn,
        float expectSpeed, float expectBrake, float expectRespawn)
    {
        LoadBare(serverData: config);
        DravikService.usersConfigUpgrades = RaceData.Upgrades(stat, stat, stat);
        PlayerStats.speedLevel = speed;
        PlayerStats.brakeLevel = brake;
        PlayerStats.recoverTimeLevel = respawn;
        Player.InitiazileCar(0, 0, false);
        Assert.Equal(expectSpeed, Player.startSpeed, 3);
        Assert.Equal(expectBrake, Player.brakeDuration, 3);
        Assert.Equal(expectRespawn, Player.crashTime, 3);
        // Invincibility is counted from the crash, so it includes the respawn time: a shorter
        // respawn shortens it by the same amount.
        Assert.Equal(RaceTuning.CrashTimeInvincible + expectRespawn, Player.crashTimeInvincible, 3);
    }

    /// <summary>
    /// Level 4 stretches both times by the same factor of 1.2, from 3 to 3.6 s and from 4 to 4.8 s.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 4f)]
    [InlineData(4, 3.6f, 4.8f)]
    public void EffectTimeLevelLengthensTurboAndShield(int level, float turbo, float shield)
    {
        LoadBare();
        PlayerStats.effectTimeLevel = level;
        Player.InitiazileCar(0, 0, false);
        Assert.Equal(turbo, Player.turboBoostingTime, 3);
        Assert.Equal(shield, Player.shieldDuration, 3);
    }

    [Fact]
    public void PlayerStartsWithTheStoredBoosterCountsAndTheCooldownFillFallsLinearly()
    {
        LoadBare();
        PlayerStats.turboCount = 2;
        PlayerStats.missileCount = 5;
        SetUpCarsStarted();
        // The counts are copied from PlayerStats on initialising, so they must be stored before
        // this call.
        Player.InitiazileCar(0, 0, false);
        Assert.Equal((2, 5), (Player.countTurbo, Player.countMissile));
        Player.isStart = true;
        Race.PlayerTurboBoost();
        Assert.Equal(1, Hud.Counts.turbo);
        var fills = new List<float>();
        // The cool-down lasts five seconds, and the fill is sampled after each one: 0.8, 0.6, 0.4,
        // 0.2 and then exactly 0.
        for (var i = 0; i < 5; i++)
        {
            StepSeconds(1f);
            fills.Add(Hud.Fills[BoosterKind.Turbo]);
        }
        for (var i = 0; i < 4; i++) Assert.Equal(0.8f - 0.2f * i, fills[i], 1);
        Assert.Equal(0f, fills[4]);
    }

    /// <summary>
    /// Each row empties the preferred boosters to show what comes next. Attack starts with the
    /// rocket and falls back to the shield last. Defence starts with turbo and spends nothing when
    /// shields are all it has. Upgrade takes mud ahead of a rocket it also holds.
    /// </summary>
    [Theory]
    [InlineData("attack", 2, 2, 2, 2, 2, "rocket")]
    [InlineData("attack", 0, 2, 2, 2, 2, "freeze")]
    [InlineData("attack", 0, 0, 0, 0, 2, "shield")]
    [InlineData("defence", 2, 2, 2, 2, 2, "turbo")]
    [InlineData("defence", 0, 2, 0, 0, 2, "freeze")]
    [InlineData("defence", 0, 0, 0, 0, 2, "none")]
    [InlineData("upgrade", 2, 0, 2, 0, 2, "mud")]
    [InlineData("upgrade", 0, 0, 0, 0, 2, "shield")]
    public void BotsChooseBoostersInTheirTypesOrder(string type, int rockets, int freezes, int muds, int turbos, int shields, string used)
    {
        LoadBare();
        SetUpCarsStarted();
        var bot = Bot(1);
        (bot.countMissile, bot.countFreeze, bot.countMud, bot.countTurbo, bot.countShield) = (rockets, freezes, muds, turbos, shields);
        switch (type)
        {
            case "attack": bot.BotBehaviorAttack(); break;
            case "defence": bot.BotBehaviorDefence(); break;
            default: bot.BotBehaviorUpgrade(); break;
        }
        // A booster counts as spent when its count fell below the starting value. The loop then
        // requires that the named one was spent and the others were not; for "none", all five must
        // be untouched.
        var spent = new Dictionary<string, bool>
        {
            ["rocket"] = bot.countMissile < rockets, ["freeze"] = bot.countFreeze < freezes, ["mud"] = bot.countMud < muds,
            ["turbo"] = bot.countTurbo < turbos, ["shield"] = bot.countShield < shields,
        };
        foreach (var (booster, wasSpent) in spent) Assert.Equal(booster == used, wasSpent);
    }

    [Fact]
    public void ADefenceBotShieldsOnlyWhenFrozenOrTargeted()
    {
        LoadBare();
        SetUpCarsStarted();
        var bot = Bot(2);
        Assert.Equal(BotCarController.BotBeaviourType.Defence, bot.botType);
        bot.countShield = 2;
        // Equal limits turn the random wait into a fixed one second, so the three seconds below
        // give the bot several chances to use a shield, and it must pass them up.
        bot.minUseSkillDuiration = bot.maxUseSkillDuiration = 1f;
        StepSeconds(3f);
        Assert.Equal(2, bot.countShield);

        Bot(1).countMissile = 1;
        // The bomb from the first bot makes this one a target. Within 1.55 s it must have spent
        // one shield, be shielded and no longer carry the bomb.
        Bot(1).UseBomb();
        StepSeconds(1.55f);
        Assert.Equal(1, bot.countShield);
        Assert.True(bot.isShield);
        Assert.False(bot.isBombPlaced);
    }

    /// <summary>
    /// The wait is fixed at 2 s and counts unpaused time: 1 s before the pause plus 0.9 s after it
    /// is still too early, and another 0.2 s passes the mark. The 5 s of pause add nothing.
    /// </summary>
    [Fact]
    public void ABotsScheduledUseWaitsThroughAPause()
    {
        LoadBare();
        SetUpCarsStarted();
        var bot = Bot(1);
        bot.countMissile = 1;
        bot.minUseSkillDuiration = bot.maxUseSkillDuiration = 2f;
        bot.isSkillCooldown = false;
        StepSeconds(1f);
        bot.OnPause();
        StepSeconds(5f);
        Assert.Equal(1, bot.countMissile);
        bot.OnResume();
        StepSeconds(0.9f);
        Assert.Equal(1, bot.countMissile);
        StepSeconds(0.2f);
        Assert.Equal(0, bot.countMissile);
    }

    /// <summary>
    /// Both ends of the range are included. Twelve seeds, four bots and five boosters give 240
    /// draws, enough to see all values of the widest range, 2 to 5. Seeds are fixed, so the outcome
    /// does not vary between runs.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 5)]
    public void BotBoosterCountsAreDrawnInTheConfiguredRanges(int min, int max)
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 12; seed++)
        {
            LoadBare(seed: seed);
            DravikService.usersConfigBots = RaceData.BotConfigs(min, max);
            foreach (var i in new[] { 1, 2, 3, 4 })
            {
                var bot = Bot(i);
                bot.InitiazileCar(0, 0, false);
                foreach (var n in new[] { bot.countShield, bot.countTurbo, bot.countMud, bot.countFreeze, bot.countMissile })
                {
                    Assert.InRange(n, min, max);
                    seen.Add(n);
                }
            }
            Dispose();
        }
        Assert.Equal(max - min + 1, seen.Count);
    }

    /// <summary>
    /// The counter goes down by one on initialising. From 1 it reaches 0, so a new car is drawn and
    /// the counter is set again to between 3 and 5. From 2 it stops at 1 and the bot keeps car 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheCarChangeCounterDrawsACarOfTheCurrentTierBelowOne(int counter, bool changes)
    {
        LoadBare();
        DravikController.initPlayCount = 5;
        DravikController.currentTier = 2;
        DravikController.countingChangeCar1 = counter;
        DravikController.currentBotCarId1 = 0;
        var bot = Bot(1);
        bot.InitiazileCar(0, 0, false);
        // The bot's car id is a position in the model table, not the catalogue id, hence
        // indexLocal.
        var tier2 = DravikController.carModels!.Where(m => m.tier == 2).Select(m => m.indexLocal).ToList();
        if (changes)
        {
            Assert.Contains(DravikController.currentBotCarId1, tier2);
            Assert.InRange(DravikController.countingChangeCar1, 3, 5);
        }
        else
        {
            Assert.Equal(0, DravikController.currentBotCarId1);
            Assert.Equal(counter - 1, DravikController.countingChangeCar1);
        }
        Assert.Equal(DravikController.currentBotCarId1, bot.carId);
    }

    [Fact]
    public void BotsWithoutServerDataKeepTheSceneTuning()
    {
        LoadBare(serverData: false);
        var bot = Bot(3);
        bot.InitiazileCar(0, 0, false);
        // The table of start speeds covers the bots alone, so bot 3 finds its speed at index 2.
        Assert.Equal(RaceTuning.BotStartSpeeds[2], bot.startSpeed);
        Assert.Equal(RaceTuning.BotCrashTime, bot.crashTime);
        Assert.Equal(0, bot.countTurbo + bot.countShield + bot.countMud + bot.countFreeze + bot.countMissile);
    }

    /// <summary>
    /// Level 1 raises speed by a tenth, 40 to 44, and shortens braking by a tenth, 1.8 to 1.62.
    /// Level 77 has no entry and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 44f, 1.62f)]
    [InlineData(77, 40f, 1.8f)]
    public void ABotLevelMissingFromTheTableKeepsTheBaseStats(int botLevel, float speed, float brake)
    {
        LoadBare();
        PlayerStats.botLevel = botLevel;
        var bot = Bot(1);
        bot.InitiazileCar(0, 0, false);
        Assert.Equal(speed, bot.startSpeed, 3);
        Assert.Equal(brake, bot.brakeDuration, 3);
    }

    /// <summary>
    /// Initialising marks the chosen colour as used on the shared model, and later cars avoid
    /// marked colours. This needs at least as many colours as cars of one model.
    /// </summary>
    [Fact]
    public void BotsOfOneModelTakeDifferentColours()
    {
        LoadBare();
        foreach (var car in Race.carControllers) car.InitiazileCar(0, 0, false);
        var colours = Race.carControllers.Select(c => c.ChosenColorIndex).ToList();
        Assert.Equal(5, colours.Distinct().Count());
        Assert.Equal(5, DravikController.carModels![0].carColors.Count(c => c.isUsed));
    }

    /// <summary>
    /// Number 3 and text "3" compare as equal, so the first entry in list order wins and gives "a".
    /// Entries without the member are passed over, and a missing match or a null list gives null.
    /// </summary>
    [Fact]
    public void FindByKeyInChildrenComparesMembersAsText()
    {
        var list = JsonNode.Parse("""[{"id":3,"v":"a"},{"id":"3","v":"b"},{"id":4.5,"v":"c"},{"name":"bake","v":"d"}]""");
        Assert.Equal("a", (string?)DravikController.FindByKeyInChildren(list, "id", 3)?["v"]);
        Assert.Equal("c", (string?)DravikController.FindByKeyInChildren(list, "id", "4.5")?["v"]);
        Assert.Equal("d", (string?)DravikController.FindByKeyInChildren(list, "name", "bake")?["v"]);
        Assert.Null(DravikController.FindByKeyInChildren(list, "id", 5));
        Assert.Null(DravikController.FindByKeyInChildren(null, "id", 3));
    }
}
