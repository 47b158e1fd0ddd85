/*
 * Covers the store button in the menu scene and the store it opens: its place on screen, its lock
 * once play is pressed, the coin labels and the choice of tab. Most of the work goes through
 * helpers of StoreTestBase, where StartInMenu signs a rider in, reads the race configuration and
 * loads the menu. The layout test signs in by itself because it must set the window size before
 * the scene loads.
 */
using Engine;
using Engine.UI;
using Game.Account;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class StoreMenuTests : StoreTestBase
{
    private static UIButtonCtrl Row => UIMenuCtrl.Instance!.UIButtonCtrl!;

    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 }, { 540, 1170 }, { 720, 1280 }, { 768, 1024 }, { 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheStoreButton_OverlapsNothingOfTheMenu(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            AddAccount("mealea");
            SignIn("mealea");
            Host.LoadScene(ShellScenes.Menu);
            Host.StepSeconds(0.8f);
            var store = Row.btnStore!;
            Assert.True(store.GameObject.ActiveInHierarchy);
            var mine = store.RectTransform.GetScreenRect();
            var screen = new Rect(0, 0, width, height);
            Assert.True(screen.Contains(mine.Min) && screen.Contains(mine.Max), $"{mine} leaves the {width}x{height} window");
            var badge = GameObject.FindObjectOfType<LogoCtrl>()!.Transform.Find("Badge")!.GameObject.GetComponent<RectTransform>()!;
            var title = GameObject.FindObjectOfType<LogoCtrl>()!.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!;
            var others = new (string Name, RectTransform Rect)[]
            {
                ("badge", badge), ("title", title), ("avatar", Row.avatarUI!.container!.GetComponent<RectTransform>()!),
                ("play", Row.btnPlay!.RectTransform), ("settings", Row.btnSetting!.RectTransform),
                ("leaderboard", Row.btnLeaderBoad!.RectTransform), ("character", Row.btnChar!.RectTransform),
                ("login", Row.btnLogin!.RectTransform),
            };
            // Compares screen rectangles, so elements under different parents can be checked
            // against each other. An empty intersection means no overlap, and the message names
            // the element and the window size that failed.
            foreach (var (name, rect) in others)
            {
                var r = rect.GetScreenRect();
                Assert.True(mine.Intersect(r).IsEmpty, $"store button {mine} over the {name} {r} at {width}x{height}");
            }
        }
        finally
        {
            // The window size is static state, so it is put back even when an assertion throws.
            // Otherwise later tests would lay out their menu at this shape.
            Screen.SetSize(540, 960);
        }
    }

    [Fact]
    public void TheStoreButton_OpensTheStore_UntilPlayLocksTheMenu()
    {
        StartInMenu();
        Row.btnStore!.Press();
        Assert.True(Store.IsShow());
        Assert.Equal(StoreTab.Cars, Store.CurrentTab);
        Store.HidePopUp();
        Row.btnPlay!.Press();
        // Calls the handler directly instead of pressing the button, so the refusal has to come
        // from the handler itself.
        Row.OnBtnStore();
        Assert.False(Store.IsShow());
    }

    [Fact]
    public void TheCoinLabels_FollowTheRaceControllersCoinUpdate()
    {
        StartInMenu(coin: 1000);
        PopUpStoreController.Open();
        Rider.Coin = 4321;
        // The new balance is set on the server's account and reaches the client through GetInfo.
        // That alone must leave the label at 1000; only UIUpdateCoin redraws it, together with the
        // menu's gem label.
        Run(cb => Users.GetInfo(cb));
        Assert.Equal("1000", Store.textCoin!.Text);
        DravikController.Instance!.UIUpdateCoin();
        Assert.Equal("4321", Store.textCoin.Text);
        Assert.Equal("4321", AccountManagerCtrl.Instance!.textDiamonds[0]!.Text);
    }

    [Theory]
    [InlineData(StoreTab.Cars)]
    [InlineData(StoreTab.Boosters)]
    public void Open_LandsOnTheAskedTab_WithExactlyOneTabSelected(StoreTab tab)
    {
        StartInMenu();
        Assert.True(PopUpStoreController.Open(tab));
        Assert.Equal(tab, Store.CurrentTab);
        // Counting the active buttons catches a previous tab left selected, which checking the
        // asked tab alone would miss.
        Assert.Equal(1, Store.navigateStoreButtons.Count(b => b.IsButtonActive));
        Assert.Equal(tab == StoreTab.Cars, CarList.container.ActiveSelf);
        Assert.Equal(tab == StoreTab.Boosters, Shop.container.ActiveSelf);
    }
}
