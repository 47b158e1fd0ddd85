using System.Globalization;
using Core.Extensions;
using Core.Net.Services;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The store's tabs, in the order of its tab buttons.</summary>
public enum StoreTab
{
    Cars = 0,
    Boosters = 1,
    Deals = 2,
}

/// <summary>
/// The store dialog of the menu: the car list, the booster shop and the deals, over the 3D
/// showroom. It registers nowhere; callers find it in the scene (<see cref="Find"/>, <see cref="Open"/>).
/// </summary>
public partial class PopUpStoreController : Popup
{
    static PopUpStoreController() => RunState.Register(typeof(PopUpStoreController));

    /// <summary>Gem price of one gacha draw; 0 until configured.</summary>
    public static int priceGachaX1;

    /// <summary>Gem price of ten gacha draws; 0 until configured.</summary>
    public static int priceGachaX10;

    public static int PriceGachaX1 { get => priceGachaX1; set => priceGachaX1 = value; }
    public static int PriceGachaX10 { get => priceGachaX10; set => priceGachaX10 = value; }

    public PopUpCarList? popUpCarList;
    public RectTransform? contentCarList;
    public PopUpBuyItem? popUpBuyItem;
    public RectTransform? contentBuyItem;
    /// <summary>The tab buttons: 0 car list, 1 booster shop, 2 deals.</summary>
    public List<NavigateStoreButton> navigateStoreButtons = new();
    public RectTransform? shopDealsContainer;
    /// <summary>Group of the menu that the deals tab hides; back on when another tab opens or the store closes.</summary>
    public GameObject? homeGroupShopDeals;
    public Label? textCoin;
    public RectTransform? contentDealItem;
    /// <summary>Menu groups that would stand over the showroom: hidden while the store is open.</summary>
    public List<GameObject> hiddenWhileOpen = new();

    private readonly List<(GameObject Group, bool WasActive)> hidden = new();
    private bool homeGroupHidden;

    /// <summary>The store of the scene, inactive ones included; none in a scene without it.</summary>
    public static PopUpStoreController? Find() => GameObject.FindObjectOfType<PopUpStoreController>(includeInactive: true);

    /// <summary>Opens the store of the scene on <paramref name="tab"/>; false when the scene has none.</summary>
    public static bool Open(StoreTab tab = StoreTab.Cars)
    {
        var store = Find();
        if (store == null) return false;
        store.ShowPopUp();
        store.ShowTab(tab);
        return true;
    }

    /// <summary>The selected tab, or none while the store is closed.</summary>
    public StoreTab? CurrentTab
    {
        get
        {
            for (var i = 0; i < navigateStoreButtons.Count; i++)
                if (navigateStoreButtons[i] != null && navigateStoreButtons[i].IsButtonActive) return (StoreTab)i;
            return null;
        }
    }

    public void ShowTab(StoreTab tab)
    {
        switch (tab)
        {
            case StoreTab.Boosters: ShowShopItem(); break;
            case StoreTab.Deals: ShowShopDeals(); break;
            default: ShowCarList(); break;
        }
    }

    public void ShowPopUp()
    {
        if (!IsShow()) HideMenuGroups();
        Show(false);
        ResetUI();
        if (contentCarList != null) contentCarList.AnchoredPosition = System.Numerics.Vector2.Zero;
        TabButton(StoreTab.Cars)?.Active();
        popUpCarList?.ShowPopUp();
        var showRoom = ShowRoomController.Instance;
        if (showRoom != null)
        {
            showRoom.OpenShowRoom();
            showRoom.SelectCar(PlayerStats.currentCarIndex, 0);
        }
        UpdateCoinUI();
        InitializeDeals();
    }

    public void HidePopUp()
    {
        Hide(false);
        ResetUI();
        ShowRoomController.Instance?.ClosedShowRoom();
        RestoreMenuGroups();
    }

    public void ShowCarList()
    {
        if (!SelectTab(StoreTab.Cars, contentCarList)) return;
        popUpCarList?.ShowPopUp();
    }

    public void ShowShopItem()
    {
        if (!SelectTab(StoreTab.Boosters, contentBuyItem)) return;
        if (popUpBuyItem == null) return;
        popUpBuyItem.Show(false);
        popUpBuyItem.UpdateViews();
    }

    public void ShowShopDeals()
    {
        if (!SelectTab(StoreTab.Deals, contentDealItem)) return;
        shopDealsContainer?.GameObject.SetActive(true);
        if (homeGroupShopDeals != null && homeGroupShopDeals.Transform.Parent is { } parent && parent.GameObject.ActiveSelf && homeGroupShopDeals.ActiveSelf)
        {
            homeGroupShopDeals.SetActive(false);
            homeGroupHidden = true;
        }
    }

    /// <summary>Every tab closed.</summary>
    public void ResetUI()
    {
        foreach (var b in navigateStoreButtons) b?.Deactive();
        popUpCarList?.Hide(false);
        popUpBuyItem?.Hide(false);
        shopDealsContainer?.GameObject.SetActive(false);
        if (homeGroupHidden)
        {
            homeGroupHidden = false;
            homeGroupShopDeals?.SetActive(true);
        }
    }

    /// <summary>The signed-in user's gems into the balance label.</summary>
    public void UpdateCoinUI()
    {
        if (textCoin != null) textCoin.Text = StorePurchase.Coin.ToString(CultureInfo.InvariantCulture);
        // The menu's own balance under the store follows.
        Game.Account.AccountManagerCtrl.Instance?.UpdateInfoUi();
    }

    public NavigateStoreButton? TabButton(StoreTab tab) => (int)tab < navigateStoreButtons.Count ? navigateStoreButtons[(int)tab] : null;

    /// <summary>Selects a tab that is not selected yet: the others closed, its scroll back at the top.</summary>
    private bool SelectTab(StoreTab tab, RectTransform? content)
    {
        var button = TabButton(tab);
        if (button != null && button.IsButtonActive) return false;
        ResetUI();
        if (content != null) content.AnchoredPosition = System.Numerics.Vector2.Zero;
        button?.Active();
        return true;
    }

    private void HideMenuGroups()
    {
        hidden.Clear();
        foreach (var g in hiddenWhileOpen)
        {
            if (g == null) continue;
            hidden.Add((g, g.ActiveSelf));
            g.SetActive(false);
        }
    }

    private void RestoreMenuGroups()
    {
        foreach (var (g, was) in hidden)
            if (g.IsAlive) g.SetActive(was);
        hidden.Clear();
    }

    /// <summary>The deal rows' labels from the current prices.</summary>
    partial void InitializeDeals();
}
