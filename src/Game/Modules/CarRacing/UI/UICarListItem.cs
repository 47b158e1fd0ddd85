/*
 * Binds one car model to a store row and lets the player buy it, equip it or view it on the stand.
 * Initialize stores the model and UpdateViews redraws from it, choosing the control by ownership
 * and by the current index in PlayerStats. Buying goes through StorePurchase and finishes in a
 * callback, while equipping happens at once. Both end in MakeCurrent followed by UpdateViews,
 * since the redraw compares against the index just stored.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>One car of the store's car list: its figures and one control (buy, equip or equipped).</summary>
public class UICarListItem : Component
{
    public CarModel? carModel;
    public Label? carName;
    public Label? carPrice;
    public Label? carSpeed;
    public Label? carBrakeSensitivity;
    public Label? carRecoverTime;
    public Image? imageCar;
    public Slider? sliderSpeed;
    public Slider? sliderBrake;
    public Slider? sliderRecover;
    public RectTransform? buttonBuy;
    public RectTransform? buttonEquip;
    public RectTransform? labelEquiped;
    /// <summary>Draws the car's picture into the row's image (set by the row template).</summary>
    public Action<Image, CarModel>? drawPicture;

    public CarModel? CarModel => carModel;

    public void Initialize(CarModel valueCarModel)
    {
        GameObject.SetActive(true);
        carModel = valueCarModel;
        UpdateViews();
    }

    public static string PriceText(int price) => "<sprite=2> " + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>Metres per second as whole km/h; the empty text for a speed that rounds to 0.</summary>
    public static string SpeedText(float baseSpeed) => (baseSpeed * 3.6).ToString("#", CultureInfo.InvariantCulture) + " km/h";

    public static string BrakeText(float baseBrake) => baseBrake.ToString(CultureInfo.InvariantCulture) + "m";

    public static string RespawnText(float baserRepawn) => baserRepawn.ToString(CultureInfo.InvariantCulture) + "s";

    public void UpdateViews()
    {
        var car = carModel;
        if (car == null) return;
        if (carName != null) carName.Text = car.carName;
        if (carPrice != null) carPrice.Text = PriceText(car.price);
        if (carSpeed != null) carSpeed.Text = SpeedText(car.baseSpeed);
        if (carBrakeSensitivity != null) carBrakeSensitivity.Text = BrakeText(car.baseBrake);
        if (carRecoverTime != null) carRecoverTime.Text = RespawnText(car.baserRepawn);
        // The slider takes the raw metres per second while the label shows km/h: a baseSpeed of 10
        // sets 10 here and reads "36 km/h".
        if (sliderSpeed != null) sliderSpeed.Value = car.baseSpeed;
        if (sliderBrake != null) sliderBrake.Value = car.baseBrake;
        if (sliderRecover != null) sliderRecover.Value = car.baserRepawn;
        if (imageCar != null) drawPicture?.Invoke(imageCar, car);

        // All three are hidden first, so a row reused for another car keeps no control from its
        // last state.
        buttonBuy?.GameObject.SetActive(false);
        buttonEquip?.GameObject.SetActive(false);
        labelEquiped?.GameObject.SetActive(false);
        // An unowned car gets the buy button even if its index is current. With current index 2,
        // an owned car 2 gets the equipped label and an owned car 3 the equip button.
        var shown = !car.isOwn ? buttonBuy : car.indexLocal == PlayerStats.currentCarIndex ? labelEquiped : buttonEquip;
        shown?.GameObject.SetActive(true);
    }

    /// <summary>The row itself: its car on the stand in colour 0.</summary>
    public void OnGlobalClick()
    {
        if (carModel == null) return;
        ShowRoomController.Instance?.SelectCar(carModel.indexLocal, 0);
    }

    public void OnBuyCar()
    {
        var car = carModel;
        if (car == null || !BuyInteractable) return;
        if (!StorePurchase.CanAfford(car.price)) return;
        // The callback runs only after both the purchase and the user refresh succeed. It uses the
        // car captured at the press, so binding the row to another model meanwhile does not change
        // which car becomes current.
        StorePurchase.Buy(buttonBuy?.GameObject.GetComponent<Button>(), cb => DravikService.Instance.CarsBuy(car.id, cb), () =>
        {
            var list = GameObject.FindObjectOfType<PopUpCarList>();
            if (list != null) list.isDirty = true;
            PopUpCarList.UpdateData();
            // Set before UpdateViews, which would otherwise show the buy button again.
            car.isOwn = true;
            MakeCurrent(car);
            UpdateViews();
            var race = DravikController.Instance;
            race?.InitializePlayerCar();
            race?.UIUpdateCoin();
        });
    }

    public void OnEquipCar()
    {
        var car = carModel;
        if (car == null || !car.isOwn) return;
        var models = DravikController.carModels;
        var previous = models?.FirstOrDefault(m => m.indexLocal == PlayerStats.currentCarIndex);
        // Done before MakeCurrent: if the current car is equipped again and this is the same
        // object, colour 0 is what gets stored.
        if (previous != null) previous.currentColorIndex = 0;
        // The old row must be found before MakeCurrent, because the search compares with the index
        // that call replaces.
        var previousRow = GameObject.FindObjectsOfType<UICarListItem>()
            .FirstOrDefault(r => r.carModel != null && r.carModel.indexLocal == PlayerStats.currentCarIndex);
        MakeCurrent(car);
        UpdateViews();
        // Redraws the row that lost its place, turning its equipped label back into an equip
        // button.
        if (previousRow != null && previousRow != this) previousRow.UpdateViews();
        DravikController.Instance?.InitializePlayerCar();
        ShowRoomController.Instance?.SelectCar(PlayerStats.currentCarIndex, 0);
    }

    /// <summary>The car becomes the current one, its index and its colour both stored.</summary>
    private static void MakeCurrent(CarModel car)
    {
        PlayerStats.CurrentCarIndex = car.indexLocal;
        PlayerStats.CurrentCarColor = car.currentColorIndex;
    }

    /// <summary>
    /// A row without a buy button component counts as interactable; otherwise the button's own
    /// state decides, which StorePurchase.Buy turns off while a purchase runs.
    /// </summary>
    private bool BuyInteractable => buttonBuy?.GameObject.GetComponent<Button>() is not { } b || b.Interactable;
}
