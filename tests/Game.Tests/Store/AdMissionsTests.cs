/*
 * Plays through the chain of seven missions, where claiming one row unlocks the next. OpenMissions
 * enters through the menu button and Claim presses a row's button, dealing with the advert if one
 * opens. A claim sends the reward request, refreshes the user and then fills the row's connector,
 * after which the next row becomes claimable. The tests check that order, its timing and its
 * failures. Adverts and their manager are static, so the constructor sets them up for each test
 * and Dispose puts them back.
 */
using System.Numerics;
using Core.Net.Ads;
using Engine;
using Engine.Sdk;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class AdMissionsTests : StoreTestBase
{
    private readonly StandInConfig config = new();

    /// <summary>
    /// Adverts last 1 s here, which is why Claim steps 1.2 s to watch one to its end. This runs
    /// before any test loads the menu, so the menu already starts with these settings.
    /// </summary>
    public AdMissionsTests()
    {
        config.Adverts.Seconds = 1f;
        Sdks.Reset(config);
        AdsManager.ResetForTests();
    }

    /// <summary>
    /// Without this reset, the short adverts would carry over into whichever test runs next, since
    /// the state is static.
    /// </summary>
    public override void Dispose()
    {
        Sdks.Reset();
        AdsManager.ResetForTests();
        base.Dispose();
    }

    private LocalAdMediation Adverts => (LocalAdMediation)Sdks.Adverts;
    private static AdMissionsController Missions => AdMissionsController.Instance!;
    private static List<ItemAdMisstions> Chain => Missions.itemAdList;

    /// <summary>
    /// Received is tested first because a received row stays unlocked: after two claims isUnlock is
    /// true for three rows, but only the third is claimable.
    /// </summary>
    private static string State(ItemAdMisstions row)
    {
        var d = row.AdMissionData;
        if (d.isReceived) return "received";
        return d.isUnlock ? "claimable" : "locked";
    }

    /// <summary>Opens the missions from the menu's button and waits for the list.</summary>
    private void OpenMissions(int coin = 500)
    {
        StartInMenu(coin);
        // Closes an advert that may be up when the menu starts. Claim and the tests read
        // Adverts.Current to tell whether a mission opened one, so a leftover would mislead them.
        Adverts.Current?.Close();
        Host.Step();
        Server.Requests.Clear();
        // The menu opens with the chain closed.
        Assert.False(Missions.container.ActiveInHierarchy);
        Assert.False(Missions.overBg!.ActiveInHierarchy);
        UIMenuCtrl.Instance!.UIButtonCtrl!.btnMissions!.Press();
        Assert.True(PumpUntil(() => Missions.IsShow()), "the missions did not open");
        Settle();
        // Cleared a second time, because opening the missions sends requests of its own and the
        // tests count only what a claim causes.
        Server.Requests.Clear();
    }

    /// <summary>
    /// The row is a zero-based index. A mission with an advert is either watched to the end or
    /// closed early, depending on watch; a direct mission skips that step. The final 0.5 s covers
    /// the longest connector time, 0.32 s, so the next row has its new state on return.
    /// </summary>
    private void Claim(int row, bool watch = true)
    {
        Chain[row].btnGetMission!.Press();
        if (Chain[row].AdMissionData.isAds && Adverts.Current != null)
        {
            if (watch) Host.StepSeconds(1.2f);
            else Adverts.Current.Close();
        }
        Settle();
        // The connector fill and the unlock of the next row.
        Host.StepSeconds(0.5f);
    }

    [Fact]
    public void SevenMissions_ConnectorTimesAndTheLastRow()
    {
        OpenMissions();
        Assert.Equal(7, Chain.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal([0.16f, 0.16f, 0.32f, 0.16f, 0.16f, 0.32f, 0.16f], Chain.Select(r => r.timeFill));
        Assert.Equal([false, false, false, false, false, false, true], Chain.Select(r => r.isLastMission));
        Assert.Equal(["claimable", "locked", "locked", "locked", "locked", "locked", "locked"], Chain.Select(State));
        // The first is claimed directly; the rows know their reward kinds.
        Assert.False(Chain[0].AdMissionData.isAds);
        Assert.Equal(MissionGiftType.Boosters, Chain[1].AdMissionData.GiftType);
        Assert.Equal(MissionGiftType.LuckyBox, Chain[2].AdMissionData.GiftType);
        Assert.Equal("+3", Chain[4].boostersText!.Text);
        Assert.Same(Chain[4].boostersSprite[4], Chain[4].boosterImgae!.Sprite);

        // Claiming row 2's connector takes 0.32 s: unlocked after it, not before.
        Claim(0);
        Claim(1);
        Assert.Equal(["received", "received", "claimable", "locked", "locked", "locked", "locked"], Chain.Select(State));
        Assert.Equal(1f, Chain[1].pipeUnlock!.FillAmount);
        // The last row has nothing to unlock, so its connector is hidden.
        Assert.False(Chain[6].pipeUnlock!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADirectMission_ClaimsWithItsSortOrderAndNoAdvert_AndTheNextRowUnlocksWithTheSound()
    {
        OpenMissions();
        var before = Rider.Coin;
        Chain[0].btnGetMission!.Press();
        Assert.Null(Adverts.Current);
        // A second press while the claim runs sends nothing more.
        Chain[0].btnGetMission!.Press();
        Chain[0].OnClick();
        // Frame by frame: when the row turns received, and when its connector unlocks the next.
        double received = -1, unlocked = -1;
        // The condition doubles as a recorder: it runs while frames are pumped and notes the time
        // at which each change is first seen, with -1 meaning not yet.
        Assert.True(PumpUntil(() =>
        {
            if (received < 0 && Chain[0].AdMissionData.isReceived) received = Time.TimeAsDouble;
            if (unlocked < 0 && Chain[1].AdMissionData.isUnlock) unlocked = Time.TimeAsDouble;
            return unlocked >= 0;
        }));
        // Three clicks, yet one claim and one refresh: the row must ignore clicks while its claim
        // is running.
        Assert.Equal(["reward/claim_reward", "users/info"], StoreRequests());
        Assert.Equal("{\"count\":1}", Server.Requests.For("reward/claim_reward").Single().Body);
        Assert.Equal(before + 100, Rider.Coin);
        Assert.Equal("received", State(Chain[0]));
        Assert.Equal("claimable", State(Chain[1]));
        // The first connector takes 0.16 s. The range leaves room for the changes being noticed
        // only once a frame.
        Assert.InRange(unlocked - received, 0.15, 0.2);
        Assert.True(Missions.UIParticle!.ActiveSelf);
        Assert.Equal(Chain[1].rectTransform!.Transform.Position, Missions.UIParticle.Transform.Position);
        Host.StepSeconds(0.5f);
        Assert.False(Missions.UIParticle.ActiveSelf);
    }

    [Fact]
    public void AnAdvertNotWatched_ShowsTheError_AndTheRowStaysClaimable()
    {
        OpenMissions();
        Claim(0);
        Server.Requests.Clear();
        // Closing the advert early must stop the claim before anything is sent, and the button
        // must stay usable for another try.
        Claim(1, watch: false);
        Assert.Equal("Error show ADS!", Message);
        Assert.Empty(StoreRequests());
        Assert.Equal("claimable", State(Chain[1]));
        Assert.True(Chain[1].btnGetMission!.Interactable);
    }

    [Fact]
    public void TheLuckyBox_RunsTheFreeDraw_ButAnotherCaseDoesNot()
    {
        OpenMissions();
        Claim(0);
        Claim(1);
        Server.Requests.Clear();
        // The third row's reward is a lucky box, so its claim is followed by a draw and only then
        // by the user refresh.
        Claim(2);
        Assert.Equal(["reward/claim_reward", "gacha/gacha", "users/info"], StoreRequests());
        Assert.Contains("\"keygacha\":\"gachafree\"", Server.Requests.For("gacha/gacha").Single().Body);
        Assert.Equal("received", State(Chain[2]));

        // Builds a reply by hand that names a different box. Its name must be read correctly and
        // must differ from FreeDrawReward, the name that stands for the free draw.
        var reply = new global::Core.Net.Services.BaseResponse { data = new Dictionary<string, object?> { ["reward"] = System.Text.Json.Nodes.JsonNode.Parse("{\"name\":\"GachaX10\"}") } };
        Assert.Equal("GachaX10", ItemAdMisstions.RewardName(reply));
        Assert.NotEqual(ItemAdMisstions.FreeDrawReward, ItemAdMisstions.RewardName(reply));
    }

    [Fact]
    public void AGrantedClaimWhoseRefreshFails_ShowsAsReceived_AndIsNotClaimedTwice()
    {
        OpenMissions();
        // The reward is granted, but the refresh after it fails once with 503. The row must still
        // count as received, or the rider could claim the same reward again.
        Server.Faults.Set("users/info", Fault.HttpStatus(503) with { Times = 1 });
        Claim(0);
        Assert.NotNull(Message);
        Assert.Equal("received", State(Chain[0]));
        Assert.False(Chain[0].btnGetMission!.Interactable);
        global::Game.PopUpNotification.Instance!.Hide(false);
        // Calls the handler directly because the button is already disabled. The row itself has to
        // refuse, and the single request below shows that it did.
        Chain[0].OnClick();
        Settle();
        Assert.Single(Server.Requests.For("reward/claim_reward"));
    }

    [Fact]
    public void ReceivedCountTwo_UnlocksSortOrdersOneToThree_AndReopeningResetsTheRows()
    {
        OpenMissions();
        Claim(0);
        Claim(1);
        Missions.HidePopUp();
        // Loads the missions afresh, so the rows are rebuilt from the received count instead of
        // keeping the state that the claims left on screen.
        DravikController.Instance!.GetAdsRewardData();
        Assert.True(PumpUntil(() => Missions.IsShow()));
        Settle();
        Assert.Equal(2, AdMissionsController.ReceivedCount);
        // With two received, the rows up to the next one are unlocked: 2 + 1 = 3. The flag
        // includes rows already received, so the states are compared separately.
        Assert.Equal([true, true, true, false, false, false, false], Chain.Select(r => r.AdMissionData.isUnlock));
        Assert.Equal(["received", "received", "claimable", "locked", "locked", "locked", "locked"], Chain.Select(State));
        Assert.False(Chain[2].pipeUnlock!.GameObject.ActiveSelf);
        Assert.True(Chain[2].labelImage!.GameObject.ActiveSelf);

        // Fewer missions than rows: the extra rows are hidden and the last record's row is the last.
        Missions.Initialize(Chain.Take(3).Select(r => r.AdMissionData).ToList());
        Assert.Equal(3, Chain.Count(r => r.GameObject.ActiveSelf));
        Assert.True(Chain[2].isLastMission);
    }
}
