/*
 * Builds the object tree of a car-upgrade screen and hands its pieces to a PopUpUpgradeCar
 * component, which receives the button calls. Build works from the outside in: canvas, blocker and
 * container, top bar, car controls, then the panel, with Swatch and UpgradeRow making the repeated
 * pieces. Labels and buttons go into the component's fields as they are made, and listeners are
 * added once their targets exist. Blocker and container are switched off last, so the screen is
 * returned closed while the object that carries the component is left active.
 */
using System.Numerics;
using Core.Audio;
using Engine;
using Engine.UI;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs.Shell;

/// <summary>
/// The upgrade-car screen over the garage: a top bar (back, title, gems with an add button), the car
/// arrows, the colour swatches and the equip button over the car, and a panel with the four upgrades.
/// </summary>
public static class UpgradeCarPrefab
{
    public const int SortOrder = 21;
    public const int MaxLevel = 30;
    /// <summary>
    /// Visible height of the panel. The swatches and the equip button are placed from it and move
    /// with it; the rows are laid out from the panel's top edge and do not stretch.
    /// </summary>
    public const float PanelHeight = 820f;
    /// <summary>
    /// Four rows of 170 with gaps of 18, starting 40 down, use 774 of the panel's 820, so a fifth
    /// row or taller rows need a larger PanelHeight.
    /// </summary>
    public const float RowHeight = 170f;

    /// <summary>
    /// Upgrades keeps the row order: speed, brake, respawn, boost time. The swatches are not
    /// returned here but can be reached through Screen.upgradeColorPickerItems.
    /// </summary>
    public sealed record Parts(PopUpUpgradeCar Screen, Button Back, Button Equip, Button Previous, Button Next, Button[] Upgrades, Button AddGems);

    /// <param name="hiddenWhileOpen">Menu groups that would cover the garage.</param>
    public static Parts Build(int swatchCount, IEnumerable<GameObject> hiddenWhileOpen)
    {
        var canvas = ShellUi.Canvas("UpgradeCarCanvas", SortOrder);
        var rootRt = UIFactory.CreateObject("UpgradeCar", canvas.Transform);
        rootRt.Stretch();
        // The component sits on the parent of the blocker and the container, so switching those
        // two off does not switch off the component's own object.
        var screen = rootRt.GameObject.AddComponent<PopUpUpgradeCar>();
        screen.maxLevel = MaxLevel;
        screen.hiddenWhileOpen.AddRange(hiddenWhileOpen);

        var over = UIFactory.CreateBlocker(rootRt.Transform, "Over");
        var container = UIFactory.CreateObject("Container", rootRt.Transform);
        container.Stretch();
        screen.overBg = over.GameObject;
        screen.container = container.GameObject;

        // Top bar.
        var bar = ShellUi.Picture(container.Transform, ShellArt.Shade(true), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 290), null, "TopBar");
        // Replaces the single-point anchor given to Picture with one spanning the parent's width.
        // With such anchors a SizeDelta of 0 in x means full width, while y stays a plain height
        // of 290.
        bar.RectTransform.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0, 290);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var back = ShellUi.IconButton(bar.Transform, ShellArt.BackIcon(), new Color(0.35f, 0.4f, 0.55f), new Vector2(0f, 1f), new Vector2(100, -95), 120, "BtnBack");
        var title = ShellUi.Text(bar.Transform, "GARAGE", 72, ShellArt.Cream, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(420, 110), true, "Title");
        title.BestFit = true;
        title.MinSize = 40;
        var plate = UIFactory.CreateImage(bar.Transform, new Vector2(330, 100), new Color(0.05f, 0.07f, 0.15f, 0.8f), ShellArt.SpriteOf(ShellArt.ButtonFace()), "Balance");
        // Hangs the plate by the middle of its right side, 36 in from the right edge and 95 below
        // the top, level with the back button and the title.
        plate.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-36, -95), new Vector2(330, 100));
        plate.RaycastTarget = false;
        ShellUi.Picture(plate.Transform, ShellArt.GemIcon(), new Vector2(0f, 0.5f), new Vector2(50, 2), new Vector2(70, 70), null, "Gem");
        var coin = ShellUi.Text(plate.Transform, "0", 48, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(165, 0), new Vector2(150, 80), true, "Coin");
        coin.Alignment = TextAnchor.MiddleLeft;
        // Lets a long balance shrink from 48 down to 24 to stay inside its 150-wide box.
        coin.BestFit = true;
        coin.MinSize = 24;
        screen.textCoin = coin;
        var add = ShellUi.IconButton(plate.Transform, ShellArt.PlusIcon(), StorePrefab.BuyColor, new Vector2(1f, 0.5f), new Vector2(-42, 0), 76, "BtnAddGems");

        // Over the car: arrows at the sides, swatches and the equip button under it.
        var previous = ShellUi.IconButton(container.Transform, ShellArt.BackIcon(), new Color(0.2f, 0.24f, 0.38f, 0.9f), new Vector2(0f, 0.5f), new Vector2(95, 330), 130, "BtnPrevious");
        var next = ShellUi.IconButton(container.Transform, ShellArt.NextIcon(), new Color(0.2f, 0.24f, 0.38f, 0.9f), new Vector2(1f, 0.5f), new Vector2(-95, 330), 130, "BtnNext");
        screen.buttonPrevious = previous.RectTransform;
        screen.buttonNext = next.RectTransform;

        var swatches = UIFactory.CreateObject("Swatches", container.Transform, new Vector2(900, 110));
        // Both this strip (820 + 190 = 1010 above the bottom) and the equip button (820 + 80 =
        // 900) are measured from the panel's top, which keeps them clear of it.
        swatches.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, PanelHeight + 190), new Vector2(900, 110));
        var spacing = 118f;
        // Centres the row on the strip whatever the count: with 5 swatches the offsets are -236,
        // -118, 0, 118 and 236, and with 1 it is 0. Seven swatches span 6 * 118 + 96 = 804 of the
        // 900 width; eight would need 922.
        for (var i = 0; i < swatchCount; i++)
            screen.upgradeColorPickerItems.Add(Swatch(swatches.Transform, i, new Vector2((i - (swatchCount - 1) / 2f) * spacing, 0), screen));

        var equip = ShellUi.PillButton(container.Transform, "EQUIP", StorePrefab.EquipColor, new Vector2(0.5f, 0f), new Vector2(0, PanelHeight + 80), new Vector2(360, 100), 48, "BtnEquip");
        screen.buttonEquipCar = equip.RectTransform;

        // The upgrades panel.
        var panel = UIFactory.CreateImage(container.Transform, new Vector2(1080, PanelHeight), StorePrefab.PanelColor, null, "Panel");
        // The panel is 40 taller than PanelHeight and starts 40 below the container's bottom edge,
        // so its top still lies at exactly 820.
        panel.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, -40), new Vector2(1080, PanelHeight + 40));
        panel.RaycastTarget = true;
        var edge = UIFactory.CreateImage(panel.Transform, new Vector2(1080, 8), ShellArt.Orange, null, "Edge");
        edge.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 8));
        edge.RaycastTarget = false;

        // The order of these rows is a contract: labels[0] to labels[3] are assigned to the
        // screen's fields by position below, and upgradeButtons uses the same order. Reordering
        // rows means reordering those assignments.
        var rows = new (string Name, Engine.Rendering.Texture2D Icon, Color Tint, Action Buy)[]
        {
            ("SPEED", ShellArt.SpeedIcon(), new Color(1f, 0.45f, 0.2f), screen.OnUpgradeSpeed),
            ("BRAKE", ShellArt.BrakeIcon(), new Color(0.3f, 0.7f, 1f), screen.OnUpgradeBrake),
            ("RESPAWN", ShellArt.RetryIcon(), new Color(0.35f, 0.85f, 0.45f), screen.OnUpgradeRevive),
            ("BOOST TIME", ShellArt.ClockIcon(), new Color(0.85f, 0.5f, 1f), screen.OnUpgradeEffectTime),
        };
        var labels = new (Label Level, Label Price)[rows.Length];
        var buyButtons = new Button[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Row tops fall by 170 + 18 = 188 each time: -40, -228, -416, -604.
            var (level, price, buy) = UpgradeRow(panel.Transform, rows[i].Name, rows[i].Icon, rows[i].Tint, -40 - i * (RowHeight + 18));
            labels[i] = (level, price);
            buyButtons[i] = buy;
            // Copied to a local because the listener runs after the loop. A lambda reading rows[i]
            // would share the loop's i, which is 4 by then and out of range.
            var handler = rows[i].Buy;
            // The click sound is skipped when there is no AudioController instance; the purchase
            // handler runs either way.
            buy.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); handler(); });
        }
        (screen.textSpeedLv, screen.textSpeedPrice) = labels[0];
        (screen.textBrakeLv, screen.textBrakePrice) = labels[1];
        (screen.textReviveLv, screen.textRevivePrice) = labels[2];
        (screen.textEffectTimeLv, screen.textEffectTimePrice) = labels[3];
        screen.upgradeButtons = buyButtons;

        back.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); screen.HidePopup(); });
        add.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); screen.OnClickAddDiamond(); });
        previous.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); screen.SelectPreviousCar(); });
        next.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); screen.SelectNextCar(); });
        equip.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); screen.OnSelectCar(); });

        over.GameObject.SetActive(false);
        container.GameObject.SetActive(false);
        return new Parts(screen, back, equip, previous, next, buyButtons, add);
    }

    /// <summary>
    /// Makes one colour choice. A tap goes from the Button to the item's OnClickButton, and the
    /// item's onClick list holds the call that passes the item itself to the screen.
    /// </summary>
    private static UpgradeColorPickerItem Swatch(Transform parent, int index, Vector2 position, PopUpUpgradeCar screen)
    {
        var rt = UIFactory.CreateObject("Swatch" + index, parent, new Vector2(96, 96));
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(96, 96));
        // The 96-wide orange disc lies under the 72-wide colour disc, so when shown it appears as
        // a ring 12 wide.
        var frame = ShellUi.Picture(rt.Transform, ShellArt.Disc(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), ShellArt.Orange, "Active");
        var face = ShellUi.Picture(rt.Transform, ShellArt.Disc(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72), Color.White, "Color");
        // A fully transparent image gives the button a target covering the whole 96 square,
        // independent of the discs, one of which is switched on and off.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var item = rt.GameObject.AddComponent<UpgradeColorPickerItem>();
        item.colorIndex = index;
        item.imageColor = face;
        item.imageActive = frame.GameObject;
        item.onClick.Add(() => screen.onSelectColorFormPicker(item));
        button.OnClick.AddListener(item.OnClickButton);
        frame.GameObject.SetActive(false);
        return item;
    }

    /// <summary>One upgrade: icon, name and level with its bonus, and the buy button with the next level's price.</summary>
    private static (Label Level, Label Price, Button Buy) UpgradeRow(Transform panel, string name, Engine.Rendering.Texture2D icon, Color tint, float top)
    {
        // The row hangs from its top edge, so the negative top value is the distance down from the
        // panel's top.
        var row = UIFactory.CreateImage(panel, new Vector2(1000, RowHeight), StorePrefab.RowColor, ShellArt.RoundedFace((int)RowHeight, 48), name);
        row.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(1000, RowHeight));
        row.RaycastTarget = false;
        var disc = ShellUi.Picture(row.Transform, ShellArt.Disc(), new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(120, 120), tint, "IconDisc");
        ShellUi.Picture(disc.Transform, icon, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(72, 72), Color.White, "Icon");
        var caption = ShellUi.Text(row.Transform, name, 44, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(380, 30), new Vector2(420, 64), true, "Name");
        caption.Alignment = TextAnchor.MiddleLeft;
        // Built empty; Build stores this label and the price label in the screen's fields, through
        // which the text is set.
        var level = ShellUi.Text(row.Transform, "", 38, StorePrefab.CaptionColor, new Vector2(0f, 0.5f), new Vector2(380, -34), new Vector2(420, 56), false, "Level");
        level.Alignment = TextAnchor.MiddleLeft;
        level.RichText = true;
        var buy = ShellUi.PillButton(row.Transform, "", StorePrefab.BuyColor, new Vector2(1f, 0.5f), new Vector2(-160, 0), new Vector2(280, 116), 46, "BtnBuy");
        // Relies on PillButton creating a Label beneath the button even for an empty caption;
        // without one the next line would throw.
        var price = buy.GameObject.GetComponentInChildren<Label>()!;
        price.SpriteSheet = ShellArt.StoreIcons();
        price.RichText = true;
        return (level, price, buy);
    }
}
