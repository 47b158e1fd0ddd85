/*
 * Assembles the store's object tree in code and connects its buttons to the components that act on
 * them. Build works from back to front, because later siblings cover earlier ones: blocker, touch
 * area, top bar, then the panel with its tabs and three lists. The helpers create objects and
 * write references into the fields of the store, its lists and its rows, so those components are
 * fully wired only when Build returns. Booster and deal rows are made during Build, while car rows
 * come from CarRow, which the car list receives as a delegate. The blocker, the container and the
 * lists are left inactive at the end.
 */
using System.Numerics;
using Core.Language;
using Engine;
using Engine.UI;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs.Shell;

/// <summary>
/// The store dialog over the showroom: a top bar (back, title, gem balance), the showroom's touch
/// area, and a bottom panel with the tab buttons and the car, booster and deal lists.
/// </summary>
public static class StorePrefab
{
    public const int SortOrder = 20;
    /// <summary>
    /// Height kept free of the showroom's touch area; the bar's shade image is 120 units taller and
    /// fades over that area.
    /// </summary>
    public const float TopBarHeight = 170f;
    public const float PanelWidth = 1080f;
    /// <summary>
    /// Visible height of the panel; its image is 40 units taller, with the extra part below the
    /// screen's bottom edge.
    /// </summary>
    public const float PanelHeight = 1060f;
    public const float TabHeight = 116f;
    public const float CarRowHeight = 236f;
    public const float BoosterRowHeight = 176f;

    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.17f, 0.97f);
    public static readonly Color RowColor = new(0.15f, 0.18f, 0.3f);
    public static readonly Color BuyColor = new(0.16f, 0.7f, 0.34f);
    public static readonly Color EquipColor = new(0.18f, 0.47f, 0.93f);
    public static readonly Color CaptionColor = new(0.62f, 0.68f, 0.82f);
    public static readonly Color TabIdle = new(0.2f, 0.24f, 0.38f);

    /// <summary>
    /// What Build hands to its caller for further wiring; the balance label, tab buttons and deal
    /// rows are reached through Store's fields.
    /// </summary>
    public sealed record Parts(PopUpStoreController Store, PopUpCarList CarList, PopUpBuyItem Boosters, Button Back, Image TouchArea, RectTransform Panel);

    /// <param name="hiddenWhileOpen">Menu groups that would cover the showroom.</param>
    public static Parts Build(ShowRoomController? showRoom, IEnumerable<GameObject> hiddenWhileOpen)
    {
        var canvas = ShellUi.Canvas("StoreCanvas", SortOrder);
        var rootRt = UIFactory.CreateObject("Store", canvas.Transform);
        rootRt.Stretch();
        var store = rootRt.GameObject.AddComponent<PopUpStoreController>();
        // The sequence is read once, here, so groups the caller adds to it afterwards are not
        // included.
        store.hiddenWhileOpen.AddRange(hiddenWhileOpen);

        // Swallows touches meant for the menu under the store.
        var over = UIFactory.CreateBlocker(rootRt.Transform, "Over");
        // Made after the blocker, so it lies above it and its controls get touches before the
        // blocker can swallow them.
        var container = UIFactory.CreateObject("Container", rootRt.Transform);
        container.Stretch();
        store.overBg = over.GameObject;
        store.container = container.GameObject;

        // The showroom's touch area fills the space between the bar and the panel.
        var touch = UIFactory.CreateImage(container.Transform, Vector2.Zero, Color.Clear, null, "ShowRoomTouch");
        // The bottom inset is 0, so the area also runs behind the panel. The panel is created
        // later and is a raycast target, so it takes the touches where the two overlap.
        touch.RectTransform.Stretch(0, 0, TopBarHeight, 0);
        touch.RaycastTarget = true;
        touch.GameObject.AddComponent<ShowRoomTouchArea>().showRoom = showRoom;

        var back = TopBar(container.Transform, store);

        var panel = UIFactory.CreateImage(container.Transform, new Vector2(PanelWidth, PanelHeight), PanelColor, null, "Panel");
        // Anchored and pivoted at the bottom, 1100 high and lowered by 40, so its top edge stands
        // 1060 above the screen's bottom and no gap shows beneath it.
        panel.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, -40), new Vector2(PanelWidth, PanelHeight + 40));
        panel.RaycastTarget = true;
        var edge = UIFactory.CreateImage(panel.Transform, new Vector2(PanelWidth, 8), ShellArt.Orange, null, "Edge");
        edge.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PanelWidth, 8));
        edge.RaycastTarget = false;

        var tabs = UIFactory.CreateObject("Tabs", panel.Transform);
        tabs.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(PanelWidth - 60, TabHeight));
        string[] captions = ["CARS", "BOOSTERS", "DEALS"];
        // Matches captions by index, and navigateStoreButtons is filled in the same order, so a
        // change of tab order must be made in both arrays.
        Action[] handlers = [store.ShowCarList, store.ShowShopItem, store.ShowShopDeals];
        // (1080 - 60 - 36) / 3 gives 328 for each tab, with two gaps of 18. The centres then fall
        // at -346, 0 and 346 from the middle of the strip.
        var tabWidth = (PanelWidth - 60 - 2 * 18) / 3f;
        for (var i = 0; i < 3; i++)
        {
            var tab = Tab(tabs.Transform, captions[i], new Vector2(-(tabWidth + 18) + i * (tabWidth + 18), 0), new Vector2(tabWidth, TabHeight), handlers[i]);
            store.navigateStoreButtons.Add(tab);
        }

        // Distance from the panel's top to the lists: the tabs' offset of 24, their height of 116
        // and a gap of 20 give 160.
        var listTop = 24 + TabHeight + 20;
        var carPanel = ListPanel(panel.Transform, "CarList", listTop, out var carContent);
        var carList = carPanel.AddComponent<PopUpCarList>();
        carList.container = carPanel;
        carList.carListContent = carContent;
        // Passes the method itself, not a finished row, so a separate row with its own components
        // and listeners results from each call.
        carList.rowTemplate = CarRow;
        store.popUpCarList = carList;
        store.contentCarList = carContent;

        var boosterPanel = ListPanel(panel.Transform, "BoosterList", listTop, out var boosterContent);
        var boosters = boosterPanel.AddComponent<PopUpBuyItem>();
        boosters.container = boosterPanel;
        store.popUpBuyItem = boosters;
        store.contentBuyItem = boosterContent;
        // Needs the content from ListPanel and the shop component, since it both creates the rows
        // and stores them in the shop's fields.
        BoosterRows(boosterContent.Transform, boosters);

        var dealsPanel = ListPanel(panel.Transform, "Deals", listTop, out var dealContent);
        store.shopDealsContainer = dealsPanel.GetComponent<RectTransform>();
        store.contentDealItem = dealContent;
        // The number after the picture is the card count: 1 draws a single card, 10 a fanned
        // stack, and 0 marks a deal without cards, which gets a square icon and the other button
        // colour.
        store.storeDealItemGachaX1 = DealRow(dealContent.Transform, "DealGachaX1", "LUCKY CARD", "One card: gems, boosters or a car",
            ShellArt.CardBack(), 1, store.OnGachaX1);
        store.storeDealItemGachaX10 = DealRow(dealContent.Transform, "DealGachaX10", "LUCKY PACK", "Ten cards at once",
            ShellArt.CardBack(), 10, store.OnGachaX10);
        store.storeDealWatchAds = DealRow(dealContent.Transform, "DealWatchAds", "FREE GEMS", "+1000 <sprite=1> for one advert",
            ShellArt.GemIcon(), 0, store.OnWatchAdsToGetDiamond);
        store.rewardSprites = ShellArt.StoreIcons();

        // Hides the lists one by one as well as their container, so activating the container alone
        // shows no list. The Store object that carries the controller stays active.
        carPanel.SetActive(false);
        boosterPanel.SetActive(false);
        dealsPanel.SetActive(false);
        over.GameObject.SetActive(false);
        container.GameObject.SetActive(false);
        return new Parts(store, carList, boosters, back, touch, panel.RectTransform);
    }

    private static Button TopBar(Transform parent, PopUpStoreController store)
    {
        var bar = ShellUi.Picture(parent, ShellArt.Shade(true), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, TopBarHeight + 120), null, "TopBar");
        // Picture fixed the bar to a single anchor point; these anchors spread it over the
        // parent's full width. With spread anchors a SizeDelta X of 0 means exactly as wide as the
        // parent, and the height becomes 170 + 120 = 290.
        bar.RectTransform.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0, TopBarHeight + 120);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;

        var back = ShellUi.IconButton(bar.Transform, ShellArt.BackIcon(), new Color(0.35f, 0.4f, 0.55f), new Vector2(0f, 1f), new Vector2(100, -95), 120, "BtnBack");
        // The audio instance is looked up at each press; if it is null the sound is skipped and
        // the next listener still closes the store.
        back.OnClick.AddListener(() => global::Core.Audio.AudioController.Instance?.Play("button"));
        back.OnClick.AddListener(store.HidePopUp);
        var title = ShellUi.Text(bar.Transform, "STORE", 72, ShellArt.Cream, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(460, 110), true, "Title");
        title.BestFit = true;
        title.MinSize = 40;

        var plate = UIFactory.CreateImage(bar.Transform, new Vector2(330, 100), new Color(0.05f, 0.07f, 0.15f, 0.8f), ShellArt.SpriteOf(ShellArt.ButtonFace()), "Balance");
        // The pivot is on the plate's right edge, so -36 is the gap to the screen's side whatever
        // the plate's width.
        plate.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-36, -95), new Vector2(330, 100));
        plate.RaycastTarget = false;
        ShellUi.Picture(plate.Transform, ShellArt.GemIcon(), new Vector2(0f, 0.5f), new Vector2(58, 2), new Vector2(76, 76), null, "Gem");
        var coin = ShellUi.Text(plate.Transform, "0", 50, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(210, 80), true, "Coin");
        coin.Alignment = TextAnchor.MiddleLeft;
        coin.BestFit = true;
        coin.MinSize = 26;
        store.textCoin = coin;
        return back;
    }

    /// <summary>
    /// Builds one tab with two stacked faces of equal size, one for each state, and leaves the
    /// choice between them to the NavigateStoreButton.
    /// </summary>
    private static NavigateStoreButton Tab(Transform parent, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var rt = UIFactory.CreateObject("Tab" + caption, parent, size);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        // A clear image that takes the presses for the whole tab, because both faces have their
        // raycasts turned off.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(onClick);
        var nav = rt.GameObject.AddComponent<NavigateStoreButton>();
        nav.containerActive = Face(rt.Transform, "Active", ShellArt.Orange, Color.White);
        nav.containerDeactive = Face(rt.Transform, "Deactive", TabIdle, CaptionColor);
        // Both faces have just been created in the same place, so a state must be set before the
        // tab is shown.
        nav.Deactive();
        return nav;

        // Uses the tab's caption and size from the enclosing method, so both faces carry the same
        // text and differ only in colours.
        RectTransform Face(Transform p, string name, Color tint, Color text)
        {
            var face = UIFactory.CreateImage(p, size, tint, ShellArt.SpriteOf(ShellArt.ButtonFace()), name);
            face.RectTransform.Stretch();
            face.RaycastTarget = false;
            var label = ShellUi.Text(face.Transform, caption, 42, text, new Vector2(0.5f, 0.5f), new Vector2(0, 2), size - new Vector2(24, 16), true, "Text");
            label.BestFit = true;
            label.MinSize = 24;
            return face.RectTransform;
        }
    }

    /// <summary>A tab's panel: a vertical scroll list under the tabs.</summary>
    private static GameObject ListPanel(Transform parent, string name, float top, out RectTransform content)
    {
        var panel = UIFactory.CreateObject(name, parent);
        // The bottom inset is the panel's 40 units below the screen plus a margin of 24, so the
        // last row can be scrolled fully into view.
        panel.Stretch(30, 30, top, 40 + 24);
        var scroll = UIFactory.CreateScrollView(panel.Transform, Vector2.Zero, background: Color.Clear, name: "Scroll");
        scroll.RectTransform.Stretch();
        scroll.MovementType = MovementType.Clamped;
        content = scroll.Content!;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18;
        layout.Padding = new RectOffset(0, 0, 4, 24);
        // Rows keep the heights their builders gave them (236, 176 or 220), while their width is
        // taken from the list.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // Fits the content to its rows, which sets the scroll range. Ten booster rows need 10 *
        // 176 + 9 * 18 + 28 = 1950 units against 876 visible, so they scroll; three deals need 724
        // and fit.
        fitter.VerticalFit = FitMode.PreferredSize;
        return panel.GameObject;
    }

    // ---- rows ----

    /// <summary>The car row template.</summary>
    public static GameObject CarRow()
    {
        var rt = UIFactory.CreateObject("CarRow", new GameObject("CarRowHolder").Transform, new Vector2(PanelWidth - 60, CarRowHeight));
        // Takes the row off its temporary parent, so the caller gets an object without a parent
        // and places it in the list itself.
        rt.Transform.SetParent(null, false);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = RowColor;
        bg.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        var row = rt.GameObject.AddComponent<UICarListItem>();
        // The whole row is a button too; the buy and equip buttons are created later, lie above it
        // and have their own listeners.
        var press = rt.GameObject.AddComponent<Button>();
        press.TargetGraphic = bg;
        press.OnClick.AddListener(row.OnGlobalClick);

        var well = UIFactory.CreateImage(rt.Transform, new Vector2(230, 150), new Color(0.06f, 0.08f, 0.14f, 0.9f), ShellArt.SpriteOf(ShellArt.ButtonFace()), "PictureWell");
        well.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(230, 150));
        well.RaycastTarget = false;
        row.imageCar = ShellUi.Picture(well.Transform, ShellArt.CarSide(1), new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(210, 92), null, "Picture");
        row.drawPicture = (image, car) =>
        {
            // A positive tier picks the picture; otherwise each three places in the list move up
            // one. Index 4 gives 1 + 4 / 3 = 2, and index 10 gives 4, which is clamped to 3. Tiers
            // above 3 are clamped as well.
            image.Sprite = ShellArt.SpriteOf(ShellArt.CarSide(Math.Clamp(car.tier > 0 ? car.tier : 1 + car.indexLocal / 3, 1, 3)));
            // Tints the picture with the car's first colour, or red when it has none.
            image.Color = car.carColors.Count > 0 ? car.carColors[0].color : ShellArt.Red;
        };

        row.carName = Left(rt.Transform, "", 46, ShellArt.Cream, new Vector2(280, 64), new Vector2(380, 64), true, "Name");
        // The last two numbers are the bar's range, which decides how full it looks: a slider
        // value of 30 in 0 to 60 fills half. The three figures stand 48 units apart.
        row.carSpeed = Stat(rt.Transform, "SPEED", 6, out row.sliderSpeed, 0f, 60f);
        row.carBrakeSensitivity = Stat(rt.Transform, "BRAKE", -42, out row.sliderBrake, 0f, 2.5f);
        row.carRecoverTime = Stat(rt.Transform, "RESPAWN", -90, out row.sliderRecover, 0f, 3f);

        // The buy button, the equip button and the equipped label share one 230 by 100 place at
        // the row's right end, so they overlap if more than one is shown.
        var buy = Control(rt.Transform, "BtnBuy", BuyColor, "", out var price);
        price.SpriteSheet = ShellArt.StoreIcons();
        row.carPrice = price;
        buy.GetComponent<Button>()!.OnClick.AddListener(row.OnBuyCar);
        row.buttonBuy = buy;
        // The label is discarded because this caption is fixed, unlike the price, which the row
        // keeps in a field.
        var equip = Control(rt.Transform, "BtnEquip", EquipColor, "EQUIP", out _);
        equip.GetComponent<Button>()!.OnClick.AddListener(row.OnEquipCar);
        row.buttonEquip = equip;
        var equipped = UIFactory.CreateObject("LabelEquipped", rt.Transform, new Vector2(230, 100));
        equipped.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-26, 0), new Vector2(230, 100));
        var tick = ShellUi.Text(equipped.Transform, "\u2714 EQUIPPED", 36, ShellArt.Orange, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 90), true, "Text");
        tick.BestFit = true;
        tick.MinSize = 22;
        row.labelEquiped = equipped;
        return rt.GameObject;
    }

    /// <summary>
    /// Takes the X of the text's left edge, while ShellUi.Text places boxes by their centre, so
    /// half the width is added. The car's name at 280 with a width of 380 is centred at 470.
    /// </summary>
    private static Label Left(Transform parent, string text, float size, Color color, Vector2 position, Vector2 box, bool bold, string name)
    {
        var label = ShellUi.Text(parent, text, size, color, new Vector2(0f, 0.5f), position + new Vector2(box.X / 2, 0), box, bold, name);
        label.Alignment = TextAnchor.MiddleLeft;
        label.BestFit = true;
        label.MinSize = 22;
        return label;
    }

    /// <summary>A figure of the car: caption, a bar and its value.</summary>
    private static Label Stat(Transform parent, string caption, float y, out Slider? slider, float min, float max)
    {
        // Caption, bar and value run from 280 to 410, 412 to 562 and 574 to 724, which ends before
        // the button at 764 in a row 1020 wide.
        Left(parent, caption, 26, CaptionColor, new Vector2(280, y), new Vector2(130, 40), true, caption + "Caption");
        var bar = UIFactory.CreateSlider(parent, min, max, min, caption + "Bar");
        bar.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(412, y), new Vector2(150, 34));
        // The slider serves only as a gauge: it takes no input, its own image lets presses through
        // to the row, and its handle is hidden.
        bar.Interactable = false;
        bar.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        bar.HandleRect!.GameObject.SetActive(false);
        var fill = bar.FillRect!.GameObject.GetComponent<Image>()!;
        fill.Color = ShellArt.Orange;
        bar.Transform.Find("Background")!.GameObject.GetComponent<Image>()!.Color = new Color(0.07f, 0.09f, 0.16f);
        slider = bar;
        // Returns the empty value label; the bar goes out through the slider parameter, so the row
        // can set both.
        return Left(parent, "", 28, ShellArt.Cream, new Vector2(574, y), new Vector2(150, 40), true, caption + "Value");
    }

    /// <summary>The row's control on its right end.</summary>
    private static RectTransform Control(Transform parent, string name, Color tint, string caption, out Label label)
    {
        var button = ShellUi.PillButton(parent, caption, tint, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(230, 100), 40, name);
        // PillButton pivots at the centre. Moving the pivot to the right edge before setting the
        // position makes -26 the gap between the button and the row's end.
        button.RectTransform.Pivot = new Vector2(1f, 0.5f);
        button.RectTransform.AnchoredPosition = new Vector2(-26, 0);
        label = button.GameObject.GetComponentInChildren<Label>()!;
        label.BestFit = true;
        label.MinSize = 22;
        return button.RectTransform;
    }

    public const float DealRowHeight = 220f;

    /// <summary>A deal: its picture, title, line of text and the button that runs it.</summary>
    private static StoreDealItem DealRow(Transform content, string name, string title, string line, Engine.Rendering.Texture2D picture, int cards, Action run)
    {
        var rt = UIFactory.CreateObject(name, content, new Vector2(PanelWidth - 60, DealRowHeight));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = RowColor;
        bg.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        var deal = rt.GameObject.AddComponent<StoreDealItem>();

        if (cards > 1)
        {
            // A fanned little stack for the pack.
            for (var k = 2; k >= 0; k--)
            {
                // Counts down so that k = 0 is created last and lies on top. It sits at (100, 4)
                // turned by -8 degrees, and the rearmost, k = 2, at (128, -4) turned by 8.
                var pic = ShellUi.Picture(rt.Transform, picture, new Vector2(0f, 0.5f), new Vector2(100 + k * 14, 4 - k * 4), new Vector2(104, 144), null, "Card" + k);
                pic.Transform.LocalRotation = Mathx.Euler(0, 0, -8 + k * 8);
            }
        }
        else ShellUi.Picture(rt.Transform, picture, new Vector2(0f, 0.5f), new Vector2(110, 0), cards == 1 ? new Vector2(104, 144) : new Vector2(120, 120), null, "Picture");
        Left(rt.Transform, title, 46, ShellArt.Cream, new Vector2(210, 36), new Vector2(430, 64), true, "Title");
        var text = Left(rt.Transform, line, 32, CaptionColor, new Vector2(210, -30), new Vector2(430, 50), false, "Line");
        // The line may hold a sprite tag, as the advert deal's does, and the tag needs this sheet
        // to find its picture.
        text.SpriteSheet = ShellArt.StoreIcons();

        var buy = Control(rt.Transform, "BtnDeal", cards > 0 ? BuyColor : EquipColor, "", out var price);
        price.SpriteSheet = ShellArt.StoreIcons();
        deal.textPrice = price;
        deal.button = buy.GetComponent<Button>();
        // The press goes to the deal's OnSubmit, and run is attached to the deal's submit event,
        // not to the button, so the StoreDealItem stands between the two.
        deal.button!.OnClick.AddListener(deal.OnSubmit);
        deal.submit.AddListener(run);
        return deal;
    }

    /// <summary>The ten booster rows, each booster's single item followed by its pack of three.</summary>
    private static void BoosterRows(Transform content, PopUpBuyItem shop)
    {
        // The outer loop sets the order of the boosters on screen; within one kind the rows keep
        // the order of PopUpBuyItem.Items. An item whose kind is not in this array gets no row.
        foreach (var kind in new[] { BoosterKind.Turbo, BoosterKind.Shield, BoosterKind.Mud, BoosterKind.Freeze, BoosterKind.Missile })
            foreach (var (id, booster, pack) in PopUpBuyItem.Items)
            {
                if (booster != kind) continue;
                var row = BoosterRow(content, id, booster, pack, shop);
                // The id alone picks the field, and ids do not follow the display order: 6 is the
                // mud pack and 7 the turbo pack. A row with another id would still appear, but no
                // field would hold it.
                switch (id)
                {
                    case 1: shop.storeBuyBoosterItemTurbo = row; break;
                    case 2: shop.storeBuyBoosterItemShield = row; break;
                    case 3: shop.storeBuyBoosterItemMud = row; break;
                    case 4: shop.storeBuyBoosterItemFreeze = row; break;
                    case 5: shop.storeBuyBoosterItemMissile = row; break;
                    case 6: shop.storeBuyBoosterItemMud3 = row; break;
                    case 7: shop.storeBuyBoosterItemTurbo3 = row; break;
                    case 8: shop.storeBuyBoosterItemFreeze3 = row; break;
                    case 9: shop.storeBuyBoosterItemShield3 = row; break;
                    case 10: shop.storeBuyBoosterItemMissile3 = row; break;
                }
            }
    }

    private static StoreBuyBoosterItem BoosterRow(Transform content, int id, BoosterKind booster, int pack, PopUpBuyItem shop)
    {
        // The enum's number is the index into the table, so the table's order must match the
        // values of BoosterKind.
        var (name, glyph, color) = RaceHudPrefab.Boosters[(int)booster];
        var rt = UIFactory.CreateObject("Booster" + id, content, new Vector2(PanelWidth - 60, BoosterRowHeight));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = RowColor;
        bg.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        var row = rt.GameObject.AddComponent<StoreBuyBoosterItem>();

        var disc = ShellUi.Picture(rt.Transform, ShellArt.Disc(), new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(124, 124), color, "Icon");
        var g = ShellUi.Text(disc.Transform, glyph, 64, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(110, 100), true, "Glyph");
        g.BestFit = false;
        // Only packs get the badge, on the disc's lower right corner; a pack of 3 shows x3 there
        // and again in the name.
        if (pack > 1)
        {
            var badge = ShellUi.Picture(disc.Transform, ShellArt.Disc(), new Vector2(1f, 0f), new Vector2(-6, 14), new Vector2(64, 64), ShellArt.Orange, "Pack");
            ShellUi.Text(badge.Transform, "x" + pack, 32, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(60, 50), true, "Count");
        }
        Left(rt.Transform, pack > 1 ? $"{name} PACK x{pack}" : name, 44, ShellArt.Cream, new Vector2(190, 30), new Vector2(440, 60), true, "Name");
        row.textCount = Left(rt.Transform, "", 34, CaptionColor, new Vector2(190, -34), new Vector2(440, 50), false, "Count");

        var buy = Control(rt.Transform, "BtnBuy", BuyColor, "", out var price);
        price.SpriteSheet = ShellArt.StoreIcons();
        row.textPrice = price;
        var button = buy.GetComponent<Button>()!;
        // The lambda captures this call's own id, so each row asks the shop for its own item.
        button.OnClick.AddListener(() => shop.CallBuyItem(id));
        row.buttonBuy = button;
        return row;
    }
}
