/*
 * Follows the continue offer from Show to its outcome: granted free, paid with diamonds, withdrawn
 * offline or refused by the backend. Each test enters the menu with StartInMenu, builds the offer
 * with Offer and then presses its buttons through their handlers. Outcomes are read from the
 * offer's flags, the ray-cast blocker and the balance kept by the test server.
 */
using Core.Net.Services;
using Engine;
using Engine.Device;
using Game.Music.Frasmon;
using Game.Prefabs.Music;
using Xunit;

namespace Game.Tests.Songs;

/// <summary>The continue offer: free for a new account, the diamond fee, the offline withdrawal.</summary>
public class SaveMeTests : SongTestBase
{
    /// <summary>
    /// Call it after StartInMenu, since the offer is placed beside the song list. It also sets the
    /// current song, which is static.
    /// </summary>
    private PopUpSaveMe Offer()
    {
        var offer = MusicScenePrefab.SaveMe(List.container.Transform.Parent!);
        Host.Step();
        FrasmonService.CurrentSong = new SongModel { id = 1, name = "Morning Road" };
        return offer;
    }

    /// <summary>
    /// False as well when no blocker exists yet.
    /// </summary>
    private static bool Blocked => global::Game.PopUpRayCastBlocker.Instance?.IsShow() == true;

    [Fact]
    public void ANewAccountSeesOnlyTheFreeButtonWhichGrantsTheContinue()
    {
        StartInMenu();
        var offer = Offer();
        // Set before Show, which picks the buttons from it.
        MainMenuController.IsNewRegister = true;
        offer.Show(false);
        Assert.True(offer.IsShow());
        Assert.Equal([false, false, true, false], new[] { offer.btnWithAds, offer.btnWithDinament, offer.btnWithFree, offer.btnNoThank }.Select(b => b!.GameObject.ActiveSelf));
        Assert.False(Blocked);
        offer.OnButtonFree();
        Assert.False(offer.IsShow());
        Assert.True(offer.isSaveMeSucess);
        Assert.False(offer.isSaveMeComplete);
    }

    [Fact]
    public void TheDiamondPathChargesTheFeeAtTheBackend()
    {
        StartInMenu(coin: 100);
        var offer = Offer();
        FrasmonService.SongFeePerPlay = 5;
        offer.Show(false);
        Assert.False(offer.IsShow());
        // For other accounts Show only blocks input at first; the offer appears within the next
        // 1.6 s.
        Assert.True(Blocked);
        Host.StepSeconds(1.6f);
        Assert.True(offer.IsShow());
        Assert.False(Blocked);
        Assert.Equal("5", offer.diamondSpend!.Text);
        Assert.True(offer.btnWithDinament!.GameObject.ActiveSelf && offer.btnNoThank!.GameObject.ActiveSelf);

        var before = UserService.Instance.userModel!.coin;
        offer.OnBtnContinueDiamond();
        Assert.True(PumpUntil(() => !offer.IsShow() && !Spinning));
        Assert.Single(Server.Requests.For("songs/next-play"));
        Assert.Equal(95, Rider.Coin);
        // The local balance must drop by the fee too, to match the server's 100 - 5 = 95.
        Assert.Equal(before - 5, UserService.Instance.userModel!.coin);
        Assert.True(offer.isSaveMeSucess);
        Assert.False(offer.isSaveMeComplete);
        // The event log is posted without waiting for its answer.
        Assert.True(PumpUntil(() => Server.State.Events.Any(e => (string?)e["event"] == "SAVEMEDIAMONDINPLAYCOMPLETE")), "no completion event");
    }

    [Fact]
    public void OfflineTheOfferClosesWithoutShowingAndARefusedChargeKeepsItOpen()
    {
        StartInMenu(coin: 2);
        var offer = Offer();
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        offer.Show(false);
        // The same wait that opens the offer online ends here with it closed, input free and
        // nothing granted.
        Host.StepSeconds(1.6f);
        Assert.False(offer.IsShow());
        Assert.False(Blocked);
        Assert.False(offer.isSaveMeSucess);

        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        offer.Show(false);
        Host.StepSeconds(1.6f);
        offer.OnBtnContinueDiamond();
        // A refusal ends with the spinner gone and a toast showing; the offer stays open and the 2
        // diamonds are untouched.
        Assert.True(PumpUntil(() => !Spinning && global::Core.Extensions.Toast.Instance!.IsShowing));
        Assert.True(offer.IsShow());
        Assert.False(offer.isSaveMeSucess);
        Assert.Equal(2, Rider.Coin);
    }
}
