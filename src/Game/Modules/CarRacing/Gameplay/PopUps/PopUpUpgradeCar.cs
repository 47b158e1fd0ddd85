/*
 * Runs the garage screen, where upgrade levels are bought and owned cars are viewed, recoloured
 * and equipped. ShowPopup collects the owned cars, picks the one to show and opens the 3D garage;
 * HidePopup undoes this. Switching and colour picking change currentShowCarModel and the garage
 * view, and reach PlayerStats only for the equipped car or through OnSelectCar. A purchase goes
 * from a button handler through the checks in Upgrade to CallUpgrade, which chains three requests.
 * Two separate locks apply: enableSelectCar for switching cars, upgrading for purchases.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Core.Extensions;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Game;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The garage screen: the player's four upgrade levels with their bonus and the price of the next
/// level, one level bought at a time; the owned cars flipped through in the 3D garage, repainted
/// with one of their colours and equipped.
/// </summary>
public class PopUpUpgradeCar : Popup
{
    public const string NotEnoughGems = "You don't have enough gems to do that";
    public const string MaxLabel = "Max";
    /// <summary>
    /// How long enableSelectCar stays false after a switch to the next car; the value below does
    /// the same for the previous one.
    /// </summary>
    public const float NextLockSeconds = 0.75f;
    public const float PreviousLockSeconds = 0.7f;

    /// <summary>
    /// Purchase flags, not levels: Upgrade sets the chosen one to 1 and the rest to 0, and
    /// CallUpgrade sends all four.
    /// </summary>
    public int upgradeLvSpeed, upgradeLvBrake, upgradeLvRevive, upgradeLvEffectTime;
    public int maxLevel = 30;
    public Label? textSpeedLv, textSpeedPrice, textBrakeLv, textBrakePrice, textReviveLv, textRevivePrice, textEffectTimeLv, textEffectTimePrice;
    public Label? textCoin;
    public RectTransform? buttonEquipCar, buttonPrevious, buttonNext;
    /// <summary>The four buy buttons (speed, brake, recover time, effect time); off while an upgrade runs.</summary>
    public Button?[] upgradeButtons = [];
    /// <summary>
    /// The car on display, which can differ from the equipped one until OnSelectCar is called.
    /// </summary>
    public CarModel? currentShowCarModel;
    public List<CarModel> ownCarModels = new();
    public List<UpgradeColorPickerItem> upgradeColorPickerItems = new();
    public bool enableSelectCar = true;
    /// <summary>Menu groups that would cover the garage; hidden while the screen is open.</summary>
    public List<GameObject> hiddenWhileOpen = new();
    private bool upgrading;

    /// <summary>True while an upgrade's three requests run.</summary>
    public bool IsUpgrading => upgrading;

    private static UserModel? User => UserService.Instance.userModel;

    /// <summary>
    /// The level passed to these four is the one being bought, so callers give the current level
    /// plus one.
    /// </summary>
    public static int GetPriceSpeed(int level) => DravikService.UpgradePrice("enginer", level);
    public static int GetPriceBrake(int level) => DravikService.UpgradePrice("bake", level);
    public static int GetPriceRevice(int level) => DravikService.UpgradePrice("respawn", level);
    public static int GetPriceEffectTime(int level) => DravikService.UpgradePrice("effect", level);

    public static JsonNode? FindByKeyInChildren(JsonNode? node, string key, string value) => JsonLookup.FindByKeyInChildren(node, key, value);

    /// <summary>The live screen of the menu scene, or none.</summary>
    public static PopUpUpgradeCar? Find() => GameObject.FindObjectOfType<PopUpUpgradeCar>(includeInactive: true);

    public override void OnDisable()
    {
        // A pending re-enable dies with the switch-off; the next opening allows switching again.
        Tween.CancelAll(GameObject);
        enableSelectCar = false;
    }

    public void ShowPopup()
    {
        base.Show(false);
        // HidePopup switches every group in this list back on, so it should hold only groups that
        // belong on screen once the garage closes.
        foreach (var go in hiddenWhileOpen) go.SetActive(false);
        // OnDisable leaves this false, so each opening must set it before the lookup below decides
        // whether switching is possible.
        enableSelectCar = true;
        PopUpCarList.UpdateData();
        UpdateViews();
        // A copy taken at opening: a car gained while the screen is open joins the switching order
        // only at the next ShowPopup.
        ownCarModels = (DravikController.carModels ?? []).Where(c => c.isOwn).ToList();
        currentShowCarModel = ownCarModels.FirstOrDefault(c => c.indexLocal == PlayerStats.currentCarIndex);
        if (currentShowCarModel == null)
        {
            // The current car is not owned (or nothing is): show the first catalogue car, no switching.
            currentShowCarModel = ownCarModels.FirstOrDefault() ?? DravikController.carModels?.FirstOrDefault();
            enableSelectCar = false;
        }
        // Without a car to show the garage stays closed, but the labels and buttons below are
        // still refreshed.
        if (currentShowCarModel != null && GarageController.Instance is { } garage)
        {
            garage.OpenGarage();
            garage.ActiveCurrentCar(currentShowCarModel.indexLocal);
            garage.SelectCarColor(ClampColor(currentShowCarModel.currentColorIndex));
        }
        if (textCoin != null) textCoin.Text = (User?.coin ?? 0).ToString(CultureInfo.InvariantCulture);
        UpdateUI();
    }

    public void HidePopup()
    {
        base.Hide(false);
        foreach (var go in hiddenWhileOpen) go.SetActive(true);
        GarageController.Instance?.ClosedGarage();
        DravikController.Instance?.InitializePlayerCar();
    }

    /// <summary>
    /// Keeps a stored colour within the swatches: with 4 swatches, 7 becomes 3 and -1 becomes 0.
    /// The inner Max matters when there are none, because Clamp throws if its upper bound is -1.
    /// </summary>
    private int ClampColor(int index) => Math.Clamp(index, 0, Math.Max(0, upgradeColorPickerItems.Count - 1));

    // ---- labels ----

    public void UpdateViews()
    {
        // The sign shows the direction of the bonus: speed and effect time go up, braking and
        // recovery go down. The figure is the step times the level.
        SetLevel(textSpeedLv, PlayerStats.speedLevel, DravikService.UpgradeStep("enginer"), '+');
        SetLevel(textBrakeLv, PlayerStats.brakeLevel, DravikService.UpgradeStep("bake"), '-');
        SetLevel(textReviveLv, PlayerStats.recoverTimeLevel, DravikService.UpgradeStep("respawn"), '-');
        SetLevel(textEffectTimeLv, PlayerStats.effectTimeLevel, DravikService.UpgradeStep("effect"), '+');
        SetPrice(textSpeedPrice, PlayerStats.speedLevel, GetPriceSpeed);
        SetPrice(textBrakePrice, PlayerStats.brakeLevel, GetPriceBrake);
        SetPrice(textRevivePrice, PlayerStats.recoverTimeLevel, GetPriceRevice);
        SetPrice(textEffectTimePrice, PlayerStats.effectTimeLevel, GetPriceEffectTime);
        if (textCoin != null) textCoin.Text = (User?.coin ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Lv: 3 (+6%)" with the bonus in green; the bonus in the invariant culture.</summary>
    public static string LevelText(int level, float step, char sign) =>
        string.Format(CultureInfo.InvariantCulture, "Lv: {0} (<color=#27FF00>{1}{2}%</color>)", level, sign,
            (step * level).ToString("#0.###", CultureInfo.InvariantCulture));

    private static void SetLevel(Label? label, int level, float step, char sign)
    {
        if (label != null) label.Text = LevelText(level, step, sign);
    }

    private void SetPrice(Label? label, int level, Func<int, int> price)
    {
        if (label == null) return;
        // Shows the price of the next level, so at level 29 with a maximum of 30 it is the price
        // of level 30, and at 30 the label reads Max.
        label.Text = IsMax(level) ? MaxLabel : string.Format(CultureInfo.InvariantCulture, "<sprite=2> {0}", price(level + 1));
    }

    /// <summary>At or above the highest level: nothing more to buy.</summary>
    private bool IsMax(int level) => level >= maxLevel;

    // ---- cars and colours ----

    public void UpdateUI()
    {
        // All three buttons are switched on first and the cases below only switch off, so nothing
        // carries over from the car shown before.
        buttonEquipCar?.GameObject.SetActive(true);
        buttonPrevious?.GameObject.SetActive(true);
        buttonNext?.GameObject.SetActive(true);
        ResetUIColorPicker();
        if (currentShowCarModel == null) return;
        var owned = currentShowCarModel.isOwn;
        // There is nothing to equip when the car is already in use or not owned.
        if (currentShowCarModel.indexLocal == PlayerStats.currentCarIndex || !owned) buttonEquipCar?.GameObject.SetActive(false);
        if (ownCarModels.Count <= 1 || !owned)
        {
            buttonPrevious?.GameObject.SetActive(false);
            buttonNext?.GameObject.SetActive(false);
        }
        // Reselecting the stored colour also writes it back to the model, and to PlayerStats for
        // the equipped car, so this refresh is not read-only.
        if (upgradeColorPickerItems.Count > 0)
            onSelectColorFormPicker(upgradeColorPickerItems[ClampColor(currentShowCarModel.currentColorIndex)]);
    }

    /// <summary>
    /// Swatches are matched to the car's colours by position: with 5 swatches and 3 colours, the
    /// first three are painted and the last two hidden.
    /// </summary>
    public void ResetUIColorPicker()
    {
        if (currentShowCarModel == null) return;
        for (var i = 0; i < upgradeColorPickerItems.Count; i++)
        {
            var colors = currentShowCarModel.carColors;
            var item = upgradeColorPickerItems[i];
            item.GameObject.SetActive(i < colors.Count);
            if (i < colors.Count) item.SetColor(colors[i].color);
        }
    }

    public void onSelectColorFormPicker(UpgradeColorPickerItem item)
    {
        // Clearing every swatch before marking the chosen one keeps a single swatch active without
        // tracking the previous choice.
        foreach (var swatch in upgradeColorPickerItems) swatch.OnDeactive();
        item.OnActive();
        GarageController.Instance?.SelectCarColor(item.colorIndex);
        if (currentShowCarModel == null) return;
        currentShowCarModel.currentColorIndex = item.colorIndex;
        // A colour tried on another car stays on its model only; it becomes the player's current
        // colour when that car is equipped.
        if (currentShowCarModel.indexLocal == PlayerStats.currentCarIndex && currentShowCarModel.isOwn)
            PlayerStats.CurrentCarColor = item.colorIndex;
    }

    public void OnSelectCar()
    {
        if (currentShowCarModel == null || !currentShowCarModel.isOwn) return;
        PlayerStats.CurrentCarIndex = currentShowCarModel.indexLocal;
        // The colour is saved together with the index, since picking it while another car was
        // equipped did not store it in PlayerStats.
        PlayerStats.CurrentCarColor = ClampColor(currentShowCarModel.currentColorIndex);
        if (GameObject.FindObjectOfType<PopUpCarList>(includeInactive: true) is { } list) list.isDirty = true;
        UpdateUI();
    }

    public void OnClickAddDiamond()
    {
        HidePopup();
        PopUpStoreController.Open(StoreTab.Deals);
    }

    /// <summary>
    /// The answer is the changed currentShowCarModel; the return value is true on each path. With
    /// owned indexes 0, 3 and 7, the car after 3 is 7, and after 7 no higher one exists, so the
    /// first list entry is taken. That wrap lands on the lowest index only while the list is in
    /// index order.
    /// </summary>
    public bool IsNextCarAvailable()
    {
        if (currentShowCarModel == null || ownCarModels.Count == 0) return true;
        var shown = currentShowCarModel.indexLocal;
        currentShowCarModel = ownCarModels.Where(c => c.indexLocal > shown).OrderBy(c => c.indexLocal).FirstOrDefault() ?? ownCarModels[0];
        return true;
    }

    /// <summary>
    /// Mirror of the method above: with 0, 3 and 7, the car before 3 is 0, and before 0 it wraps to
    /// the last entry, 7. The early return guarantees that this entry exists.
    /// </summary>
    public bool IsPreviousCarAvailable()
    {
        if (currentShowCarModel == null || ownCarModels.Count == 0) return true;
        var shown = currentShowCarModel.indexLocal;
        var previous = ownCarModels.Where(c => c.indexLocal < shown).OrderByDescending(c => c.indexLocal).FirstOrDefault();
        if (previous == null)
        {
            previous = ownCarModels[^1];
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ownCarModels[ownCarModels.Count - 1] = {0}", previous.indexLocal));
        }
        currentShowCarModel = previous;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "currentShowCarModel = {0}", previous.indexLocal));
        return true;
    }

    public void SelectNextCar() => SwitchCar(next: true);
    public void SelectPreviousCar() => SwitchCar(next: false);

    private void SwitchCar(bool next)
    {
        if (GarageController.Instance is { } garage && enableSelectCar && currentShowCarModel != null)
        {
            // The selection must move first, because the garage is then given the index of the new
            // car.
            if (next) IsNextCarAvailable(); else IsPreviousCarAvailable();
            enableSelectCar = false;
            if (next) garage.NextCar(currentShowCarModel.indexLocal); else garage.PreviousCar(currentShowCarModel.indexLocal);
            // Tied to this object, so OnDisable cancels the unlock along with the object's other
            // tweens.
            Tween.DelayedCall(GameObject, next ? NextLockSeconds : PreviousLockSeconds, () => enableSelectCar = true);
            garage.SelectCarColor(ClampColor(currentShowCarModel.currentColorIndex));
        }
        // Also runs when the switch was refused, in which case it redraws the same car.
        UpdateUI();
    }

    // ---- buying a level ----

    public void OnUpgradeSpeed() => Upgrade(1, 0, 0, 0, PlayerStats.speedLevel, GetPriceSpeed);
    public void OnUpgradeBrake() => Upgrade(0, 1, 0, 0, PlayerStats.brakeLevel, GetPriceBrake);
    public void OnUpgradeRevive() => Upgrade(0, 0, 1, 0, PlayerStats.recoverTimeLevel, GetPriceRevice);
    public void OnUpgradeEffectTime() => Upgrade(0, 0, 0, 1, PlayerStats.effectTimeLevel, GetPriceEffectTime);

    /// <summary>
    /// The four numbers are flags with a single 1 for the kind being bought, while level and price
    /// belong to that same kind. At level 4 the cost checked and sent is price(5). A purchase
    /// already running or a level at the maximum ends the call without a message.
    /// </summary>
    private void Upgrade(int speed, int brake, int revive, int effect, int level, Func<int, int> price)
    {
        if (upgrading) return;
        (upgradeLvSpeed, upgradeLvBrake, upgradeLvRevive, upgradeLvEffectTime) = (speed, brake, revive, effect);
        if (IsMax(level)) return;
        var cost = price(level + 1);
        // With no user loaded the balance counts as 0, so any positive cost is refused before a
        // request is sent.
        if ((User?.coin ?? 0) < cost)
        {
            Log.Info("Upgrade: not enough gems for " + cost);
            PopUpNotification.Instance?.Show(NotEnoughGems);
            return;
        }
        CallUpgrade(cost);
    }

    /// <summary>Buys the flagged level, then refreshes the user and the bots; a failed step shows its message.</summary>
    public void CallUpgrade(int price)
    {
        // The lock holds across all three requests, so no second purchase can change the flags or
        // start from a level not yet refreshed.
        SetUpgrading(true);
        LoadingCircle.Instance?.Show();
        // Each request starts only when the one before succeeds: purchase, then user data, then
        // bots. A failure in a later step therefore comes after the purchase itself has succeeded.
        DravikService.Instance.CarsUpdate(upgradeLvSpeed, upgradeLvBrake, upgradeLvRevive, upgradeLvEffectTime, price, new CallBack
        {
            onFail = Failed,
            onSuccess = _ => UserService.Instance.GetInfo(new CallBack
            {
                onFail = Failed,
                onSuccess = _ => DravikService.Instance.UsersBots(new CallBack
                {
                    onFail = Failed,
                    onSuccess = _ =>
                    {
                        DravikController.Instance?.UIUpdateCoin();
                        // The screen may be gone by now; the coin display above belongs to the
                        // controller and is updated either way.
                        if (IsAlive) UpdateViews();
                    },
                    onNext = () =>
                    {
                        // The success path releases the circle and the lock here, in onNext, and
                        // not in onSuccess.
                        LoadingCircle.Instance?.Hide();
                        SetUpgrading(false);
                    },
                }),
            }),
        });
    }

    private void Failed(string message)
    {
        // The circle is shared with other screens, so it is lowered before the check that this one
        // still exists.
        LoadingCircle.Instance?.Hide();
        SetUpgrading(false);
        if (!IsAlive) return;
        Log.Warning("Upgrade failed: " + message);
        PopUpNotification.Instance?.Show(message);
        // Levels are redrawn even after a failure, because the user data may already have been
        // refreshed when the bots request failed.
        UpdateViews();
    }

    private void SetUpgrading(bool on)
    {
        // The flag stops Upgrade whatever calls it; the buttons only make the lock visible, and
        // missing or destroyed ones are skipped.
        upgrading = on;
        foreach (var b in upgradeButtons)
            if (b != null && b.IsAlive) b.Interactable = !on;
    }
}
