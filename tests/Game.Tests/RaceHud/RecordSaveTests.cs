/*
 * Saves finished races to a loopback server and checks the record it receives, the prize text, the
 * item stats and the next play count, along with the reading of the advert-mission list. Cases
 * sign an account in, call the race controller directly and wait with PumpUntil for the wait
 * indicator to go or a message to come. The save cases first write the finish onto the player with
 * Finished. A fault set on one server route turns the same call into a failure at just that step.
 */
using System.Text.Json.Nodes;
using Core.Net.Services;
using Game.Tests.Services;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceHud;

/// <summary>The save of a finished race and the advert-mission list, over the loopback backend.</summary>
public sealed class RecordSaveTests : ServicesTestBase
{
    private readonly Game.Scenes.RaceSceneBuilder.RaceWorld world;

    public RecordSaveTests()
    {
        // A fresh run, then the backend addresses again.
        HudWorld.ResetProcess();
        PointAtServer();
        (GameInfoService.prizeTop1, GameInfoService.prizeTop2, GameInfoService.prizeTop3, GameInfoService.prizeTop4, GameInfoService.prizeTop5) = (100, 80, 60, 40, 20);
        // Loaded last, so the scene comes up with the server addresses and the five prizes in
        // place. The prizes all differ, so a wrong rank shows as a wrong amount.
        world = HudWorld.Load(Host);
    }

    private PlayerCarController Player => (PlayerCarController)world.Cars[0];

    /// <summary>
    /// Writes the finish straight into the player's fields without crossing the line, so no lap
    /// bonus is added and the score is exactly lapScore plus bonus. The five item counts differ, so
    /// two swapped items would be noticed.
    /// </summary>
    private void Finished(float lapScore, float bonus, int rankFinish)
    {
        Player.scoreFinishLap = lapScore;
        Player.scoreBonus = bonus;
        Player.rankFinish = rankFinish;
        (Player.countTurbo, Player.countShield, Player.countMud, Player.countFreeze, Player.countMissile) = (2, 0, 1, 3, 4);
    }

    /// <summary>
    /// The score is cut, not rounded: 834.9 + 0.5 = 835.4 gives 835, and 834.4 + 0.5 = 834.9 gives
    /// 834. Ranks 0 and 6 lie outside the five prizes and earn 0.
    /// </summary>
    [Theory]
    [InlineData(834.9f, 0.5f, 2, 835, 80)]
    [InlineData(834.4f, 0.5f, 5, 834, 20)]
    [InlineData(3000f, 200f, 1, 3200, 100)]
    [InlineData(1000f, 0f, 0, 1000, 0)]
    [InlineData(1000f, 0f, 6, 1000, 0)]
    public void The_saved_record_carries_the_truncated_score_the_prize_of_the_finishing_rank_three_stars_and_completion(
        float lapScore, float bonus, int rankFinish, int score, int prize)
    {
        var account = AddAccount();
        SignIn();
        DravikController.initPlayCount = 1;
        Finished(lapScore, bonus, rankFinish);

        world.Race.SongSaveRecord();
        // The prize text, the wait indicator and the item stats are all set within the call,
        // before any answer from the server.
        Assert.Equal($"<sprite=1> {prize}", PopUpResult.Instance!.TextDiamond!.Text);
        Assert.True(RaceOverlay.LoadingShown);
        Assert.Equal((2, 0, 1, 3, 4), (PlayerStats.turboCount, PlayerStats.shieldCount, PlayerStats.mudCount, PlayerStats.freezeCount, PlayerStats.missileCount));

        Assert.True(PumpUntil(() => !RaceOverlay.LoadingShown), "the wait indicator stayed up");
        var record = Assert.Single(account.Records);
        Assert.Equal(score, (int)record["highScore"]!);
        Assert.Equal(prize, (int)record["coinBonus"]!);
        Assert.Equal(3, (int)record["star"]!);
        Assert.True((bool)record["isComplete"]!);
        // The list keeps the order turbo, shield, mud, freeze, missile, and an item with count 0
        // still has its entry.
        Assert.Equal([2, 0, 1, 3, 4], ((JsonArray)record["listItem"]!).Select(i => (int)i!["count"]!));
        // The refresh after the save numbers the next race from the server's play count.
        Assert.Equal(account.CountPlay + 1, DravikController.initPlayCount);
        Assert.False(RaceOverlay.MessageShown);
    }

    [Fact]
    public void A_refused_save_shows_its_message_and_keeps_the_result_and_the_race_count()
    {
        AddAccount();
        SignIn();
        DravikController.initPlayCount = 3;
        Finished(2500f, 0f, 1);
        // Finished does not open the result pop-up, so it is opened by hand to check that the
        // failed save leaves it open.
        PopUpResult.Instance!.ShowPopUp();
        Server.Faults.Set("users/saveRecord", Fault.ErrorEnvelope("Record refused", 400));

        world.Race.SongSaveRecord();
        Assert.True(PumpUntil(() => RaceOverlay.MessageShown), "no message for the failed save");
        Assert.Equal("Record refused", RaceOverlay.MessageText);
        Assert.False(RaceOverlay.LoadingShown);
        // The save was refused, so the race does not count and the number stays at 3.
        Assert.Equal(3, DravikController.initPlayCount);
        Assert.True(PopUpResult.Instance.IsShow());
        Assert.Contains(Env.LogLines, l => l.Text == "SongsSaveRecord onFail: Record refused");

        HudWorld.Click(Host, Game.PopUpNotification.Instance!.GameObject.GetComponentInChildren<Engine.UI.Button>()!);
        Assert.False(RaceOverlay.MessageShown);
    }

    [Fact]
    public void A_failed_refresh_after_a_saved_race_is_shown_and_the_wait_ends()
    {
        AddAccount();
        SignIn();
        DravikController.initPlayCount = 1;
        Finished(1000f, 0f, 2);
        // Only the profile read fails; the save before it goes through.
        Server.Faults.Set("users/info", Fault.ErrorEnvelope("Profile unavailable", 500));
        world.Race.SongSaveRecord();
        Assert.True(PumpUntil(() => !RaceOverlay.LoadingShown));
        Assert.True(RaceOverlay.MessageShown);
        Assert.Equal("Profile unavailable", RaceOverlay.MessageText);
        // The count has still gone from 1 to 2, so the saved race is counted even though the
        // profile read failed.
        Assert.Equal(2, DravikController.initPlayCount);
    }

    [Fact]
    public void The_mission_list_is_read_into_the_received_count_and_a_failure_is_shown()
    {
        var account = AddAccount();
        SignIn();
        account.ClaimedRewards.Add(1);
        // A value no list can give, so the 1 found later must come from the server's answer, where
        // one reward is claimed.
        AdMissionsController.receivedCount = -1;
        world.Race.GetAdsRewardData();
        Assert.True(RaceOverlay.LoadingShown);
        Assert.True(PumpUntil(() => !RaceOverlay.LoadingShown));
        Assert.Equal(1, AdMissionsController.receivedCount);
        Assert.Contains(Env.LogLines, l => l.Text == "AdMissionsController Initialize 2");

        Server.Faults.Set("reward/list_reward_ads_for_user", Fault.ErrorEnvelope("Missions closed", 503));
        world.Race.GetAdsRewardData();
        Assert.True(PumpUntil(() => RaceOverlay.MessageShown));
        Assert.Equal("Missions closed", RaceOverlay.MessageText);
        Assert.False(RaceOverlay.LoadingShown);
    }
}
