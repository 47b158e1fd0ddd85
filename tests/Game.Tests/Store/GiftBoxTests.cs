/*
 * Tests the gift car that a player can win by watching an advert after certain races. Offer
 * prepares a shown gift box and Watch plays or cuts short the advert; a completed one leads to
 * gacha/giveCar, then users/info, then the opening animation. The constructor installs a local
 * advert service with one-second adverts, and Dispose puts the default one back, since these
 * services are shared between tests.
 */
using Core.Audio;
using System.Numerics;
using Core.Net.Ads;
using Engine;
using Engine.Sdk;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class GiftBoxTests : StoreTestBase
{
    private readonly StandInConfig config = new();

    public GiftBoxTests()
    {
        config.Adverts.Seconds = 1f;
        // The services are replaced before AdsManager is reset, so that the manager starts again
        // with the new ones.
        Sdks.Reset(config);
        AdsManager.ResetForTests();
    }

    public override void Dispose()
    {
        Sdks.Reset();
        AdsManager.ResetForTests();
        base.Dispose();
    }

    private LocalAdMediation Adverts => (LocalAdMediation)Sdks.Adverts;
    /// <summary>
    /// The search includes inactive objects, because the pop-up may be hidden when a test looks for
    /// it.
    /// </summary>
    private static PopUpGifts Gifts => GameObject.FindObjectOfType<PopUpGifts>(includeInactive: true)!;

    /// <summary>
    /// Closes an advert left open by the menu start and clears the request log, so later checks see
    /// the gift's own traffic. A play count of 1 makes a gift due.
    /// </summary>
    private void Offer()
    {
        StartInMenu();
        Adverts.Current?.Close();
        Host.Step();
        Server.Requests.Clear();
        Assert.False(Gifts.container.ActiveInHierarchy);
        var gift = PlayerCarController.GiftCar(1, DravikController.carModels)!;
        PopUpGifts.Offer(gift.indexLocal, gift.id, gift);
        Host.StepSeconds(0.35f);
    }

    /// <summary>
    /// Stepping 1.2 s outlasts the one-second advert, so it completes; otherwise it is closed early
    /// and earns nothing.
    /// </summary>
    private void Watch(bool toTheEnd = true)
    {
        Gifts.OpenGiftBox();
        Assert.NotNull(Adverts.Current);
        if (toTheEnd) Host.StepSeconds(1.2f);
        else Adverts.Current!.Close();
        Settle();
    }

    /// <summary>
    /// Counts the playing sources of the opening sound, which lets a test tell silence from one
    /// playback and from a doubled one.
    /// </summary>
    private static int OpeningSoundsPlaying()
    {
        var row = AudioController.Instance!.sounds.Single(r => r.name == "open_giftbox");
        return row.audioSource.Count(s => s.IsPlaying);
    }

    /// <summary>
    /// Counts 1, 10 and 20 bring an offer, 2 and 21 do not. With car id 2 owned, the gift is the
    /// car at index 2, and once all cars are owned there is no gift at any count.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void TheGift_IsOfferedAfterTheFirstRaceAndEveryTenth_WithTheFirstCarNotOwned(int plays, bool offered)
    {
        StartInMenu(ownedCars: [2]);
        var gift = PlayerCarController.GiftCar(plays, DravikController.carModels);
        Assert.Equal(offered, gift != null);
        if (gift != null) Assert.Equal(2, gift.indexLocal);
        foreach (var m in DravikController.carModels!) m.isOwn = true;
        Assert.Null(PlayerCarController.GiftCar(plays, DravikController.carModels));
    }

    [Fact]
    public void ACompletedAdvert_GivesTheCar_ThenPlaysTheOpening()
    {
        Offer();
        Assert.True(Gifts.IsShow());
        Assert.True(Gifts.gifbox!.ActiveSelf);
        Assert.False(Gifts.award!.ActiveSelf);
        Assert.All(Gifts.btnHide, b => Assert.True(b!.ActiveSelf));
        var offered = Gifts.carIdGift;
        Assert.Equal(DravikController.carModels![1].carName, Gifts.txtCarName!.Text);

        Gifts.OpenGiftBox();
        Host.StepSeconds(1.2f);
        Assert.True(PumpUntil(() => Gifts.IsOpened));
        Assert.Equal(["gacha/giveCar", "users/info"], StoreRequests());
        Assert.Equal($"{{\"id\":{offered}}}", Server.Requests.For("gacha/giveCar").Single().Body);
        Assert.Contains(offered, Rider.OwnedCars);
        Assert.True(CarList.isDirty);

        // The opening timeline, from the moment the user was refreshed.
        Host.Step();
        Assert.Equal("Open", Gifts.animator!.GetCurrentStateName());
        // The checks fall about 0.55, 0.85 and 2.25 s into the opening: first the buttons go, then
        // the award, particles and sound start, and finally the box gives way to the last button.
        Host.StepSeconds(0.55f);
        Assert.All(Gifts.btnHide, b => Assert.False(b!.ActiveSelf));
        Assert.True(Gifts.gifbox.ActiveSelf);
        Assert.Equal(0, OpeningSoundsPlaying());
        Host.StepSeconds(0.3f);
        Assert.True(Gifts.award.ActiveSelf);
        Assert.True(Gifts.uiParticle!.ActiveSelf);
        Assert.Equal(1, OpeningSoundsPlaying());
        Host.StepSeconds(1.4f);
        Assert.False(Gifts.gifbox.ActiveSelf);
        Assert.True(Gifts.btnShow!.ActiveSelf);
        Assert.Equal(Vector3.One, Gifts.btnShow.Transform.LocalScale);

        // A second offer shows the closed box again.
        PopUpGifts.Offer(3, DravikController.carModels[3].id, DravikController.carModels[3]);
        Assert.True(Gifts.gifbox.ActiveSelf);
        Assert.False(Gifts.award.ActiveSelf);
        Assert.All(Gifts.btnHide, b => Assert.True(b!.ActiveSelf && b.Transform.LocalScale == Vector3.One));
    }

    [Fact]
    public void NoAdvertWatched_OrAFailedGift_LeavesTheBoxClosedWithAMessage()
    {
        Offer();
        Watch(toTheEnd: false);
        Assert.Equal("Error show ADS!", Message);
        Assert.Empty(StoreRequests());
        // Hides the first message so that the next one read belongs to the failed gift.
        global::Game.PopUpNotification.Instance!.Hide(false);

        Server.Faults.Set("gacha/giveCar", Fault.ErrorEnvelope("Gift unavailable") with { Times = 1 });
        Watch();
        Assert.Equal("Gift unavailable", Message);
        Assert.False(Gifts.IsOpened);
        Assert.True(Gifts.gifbox!.ActiveSelf);
        Assert.False(Gifts.award!.ActiveSelf);
    }

    [Fact]
    public void AGiftWhoseRefreshFails_StillOpens_AndTellsThePlayer()
    {
        Offer();
        // The car has been given by the time this refresh fails, so the box still opens and the
        // player just gets a message.
        Server.Faults.Set("users/info", Fault.HttpStatus(503) with { Times = 1 });
        Watch();
        Assert.NotNull(Message);
        Assert.True(Gifts.IsOpened);
        // Opening an already opened box must not request another car; the single giveCar request
        // below confirms it.
        Gifts.OpenGiftBox();
        Settle();
        Assert.Single(Server.Requests.For("gacha/giveCar"));
    }
}
