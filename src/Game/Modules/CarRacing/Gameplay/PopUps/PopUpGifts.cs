/*
 * Offers a car as a gift in a closed box and opens the box once a rewarded advert has been
 * watched. An offer reaches ShowPopUp, which fills in the car and has Initialized put the pop-up
 * back to its closed state. A press on the box then runs a chain in which each step starts from
 * the callback of the one before: advert, gift request, user refresh, opening animation. The
 * fields opening and IsOpened guard that chain against a second press, and ShowPopUp must run
 * first because it stores the id of the car to request.
 */
using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Core.Net;
using Core.Net.Ads;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The gift box after some races: a car the player does not own yet, packed in a box that a
/// completed rewarded advert opens. The race service gives the car, the user is refreshed and the
/// box plays its opening sequence.
/// </summary>
public partial class PopUpGifts : Popup
{
    public const string AdvertFailed = "Error show ADS!";
    public const string OpenTrigger = "Open";

    /// <summary>
    /// Id sent to the service when the box is opened; the catalogue position is a separate number,
    /// used only for the picture and name.
    /// </summary>
    public int carIdGift;
    public CarList? carList;
    public Image? carImage;
    public Label? txtCarName;
    public GameObject? popUp;
    public AnimationCurve? showEase;
    public Animator? animator;
    public GameObject? gifbox;
    public GameObject? award;
    public GameObject?[] btnHide = [];
    public GameObject? btnShow;
    public GameObject? uiParticle;
    /// <summary>The picture of a catalogue car (scene data).</summary>
    public Func<Car, Sprite?>? carPicture;
    /// <summary>
    /// Set before the advert starts and cleared on each way out of the chain, so a failed attempt
    /// can be repeated.
    /// </summary>
    private bool opening;

    /// <summary>True from the open press until the box opened or the attempt failed.</summary>
    public bool IsOpening => opening;
    /// <summary>The box has opened (until the next <see cref="ShowPopUp"/>).</summary>
    public bool IsOpened { get; private set; }

    /// <summary>
    /// Inactive objects are searched too, so a pop-up that is switched off is still found; with
    /// none in the scene the offer shows nothing here.
    /// </summary>
    static partial void OfferInScene(int carIndex, int carId, CarModel carModel)
    {
        var popup = GameObject.FindObjectOfType<PopUpGifts>(includeInactive: true);
        popup?.ShowPopUp(carIndex, carId, carModel);
    }

    public override void OnDestroy()
    {
        // The delayed calls belong to this object and the scale tweens to the parts they move, so
        // each owner is cancelled separately; otherwise a callback could touch a destroyed part.
        Tween.CancelAll(GameObject);
        if (popUp != null) Tween.CancelAll(popUp);
        if (award != null) Tween.CancelAll(award);
        if (btnShow != null) Tween.CancelAll(btnShow);
        foreach (var b in btnHide) if (b != null) Tween.CancelAll(b);
    }

    /// <summary>
    /// Progress t runs from 0 to 1; without a curve it is returned unchanged, which makes the
    /// growth linear.
    /// </summary>
    private float Ease(float t) => showEase?.Evaluate(t) ?? t;

    /// <summary>
    /// An index outside the catalogue skips the picture and name, but the pop-up still opens and
    /// carId is still the car that gets requested.
    /// </summary>
    public void ShowPopUp(int carIndex, int carId, CarModel? carModel)
    {
        Show(false);
        if (carList != null && carIndex >= 0 && carIndex < carList.Cars.Count)
        {
            var car = carList.Cars[carIndex];
            if (carImage != null && carPicture?.Invoke(car) is { } picture) carImage.Sprite = picture;
            // The model's name wins over the catalogue's; an empty one leaves the label's text as
            // it is.
            var name = carModel != null ? carModel.carName : car.Name;
            if (txtCarName != null && !string.IsNullOrEmpty(name)) txtCarName.Text = name;
        }
        carIdGift = carId;
        Initialized();
    }

    /// <summary>
    /// Tweens are cancelled before any scale is written, since one still running would overwrite
    /// the reset on its next step.
    /// </summary>
    public void Initialized()
    {
        opening = false;
        IsOpened = false;
        Tween.CancelAll(GameObject);
        if (popUp != null)
        {
            // The lambda holds this local, so it keeps scaling the same object and needs no null
            // check of the field.
            var body = popUp;
            Tween.CancelAll(body);
            body.Transform.LocalScale = Vector3.Zero;
            Tween.Value(body, 0f, 1f, 0.3f, v => body.Transform.LocalScale = Vector3.One * Ease(v));
        }
        foreach (var b in btnHide)
        {
            if (b == null) continue;
            Tween.CancelAll(b);
            // An opening cancelled midway can leave a button at a scale between 1 and 0, so full
            // size is restored here.
            b.Transform.LocalScale = Vector3.One;
            b.SetActive(true);
        }
        btnShow?.SetActive(false);
        gifbox?.SetActive(true);
        if (gifbox != null) gifbox.Transform.LocalScale = Vector3.One;
        award?.SetActive(false);
        uiParticle?.SetActive(false);
        animator?.Play("Closed");
    }

    public void OpenGiftBox()
    {
        // Ignores presses while an attempt runs and after the box has opened, so one offer cannot
        // send two gift requests at once.
        if (opening || IsOpened) return;
        opening = true;
        LoadingCircle.Instance?.Show();
        // An advert that ends without completion and one that reports failure both finish in
        // AdvertNotWatched.
        AdsManager.Instance.ShowRewardedVideo(completed =>
        {
            if (completed) GiveCar();
            else AdvertNotWatched();
        }, AdvertNotWatched);
    }

    private void AdvertNotWatched()
    {
        PopUpNotification.Instance?.Show(AdvertFailed);
        LoadingCircle.Instance?.Hide();
        opening = false;
    }

    /// <summary>
    /// The two failures differ: if the gift request fails the box stays closed and can be pressed
    /// again, while a failed refresh afterwards still opens it.
    /// </summary>
    private void GiveCar()
    {
        DravikService.Instance.GiveCar(carIdGift, new CallBack
        {
            onFail = message =>
            {
                PopUpNotification.Instance?.Show(message);
                LoadingCircle.Instance?.Hide();
                opening = false;
            },
            onSuccess = _ => UserService.Instance.GetInfo(new CallBack
            {
                onSuccess = _ =>
                {
                    // Runs after the refresh has succeeded, so the views and coin display are
                    // redrawn from the new user data.
                    DravikController.Instance?.UpdateViews();
                    DravikController.Instance?.UIUpdateCoin();
                    LoadingCircle.Instance?.Hide();
                    Opened();
                },
                onFail = message =>
                {
                    // The server gave the car: the box opens, and the player learns the refresh failed.
                    PopUpNotification.Instance?.Show(message);
                    LoadingCircle.Instance?.Hide();
                    Opened();
                },
            }),
        });
    }

    private void Opened()
    {
        opening = false;
        // The pop-up may have been destroyed while the requests ran; nothing after this line may
        // touch its parts then.
        if (!IsAlive) return;
        // The player now owns one more car, so the car list is flagged as out of date.
        if (GameObject.FindObjectOfType<PopUpCarList>(includeInactive: true) is { } list) list.isDirty = true;
        IsOpened = true;
        AnimationOpenGiftBox();
    }

    /// <summary>
    /// Timeline in seconds from the trigger: buttons shrink from 0.3 to 0.5, the box from 0.75 to
    /// 1.0, the prize grows from 0.75 to 1.15, and the close button starts growing at 1.95.
    /// </summary>
    public void AnimationOpenGiftBox()
    {
        if (animator == null) return;
        animator.SetTrigger(OpenTrigger);
        Tween.DelayedCall(GameObject, 0.3f, () =>
        {
            foreach (var b in btnHide)
            {
                if (b == null) continue;
                var button = b;
                Tween.Scale(button.Transform, Vector3.Zero, 0.2f).OnComplete(() =>
                {
                    // Switched off first and then scaled back to 1, so the restored size is not
                    // seen and the next activation starts at full size.
                    button.SetActive(false);
                    button.Transform.LocalScale = Vector3.One;
                });
            }
        });
        Tween.DelayedCall(GameObject, 0.75f, () =>
        {
            if (gifbox != null)
            {
                var box = gifbox;
                Tween.Scale(box.Transform, Vector3.Zero, 0.25f).OnComplete(() =>
                {
                    box.SetActive(false);
                    box.Transform.LocalScale = Vector3.One;
                });
            }
            uiParticle?.SetActive(true);
            AudioController.Instance?.Play("open_giftbox");
            // With no prize to animate, the close button's 0.8 s wait starts at once instead of
            // after the growth.
            if (award == null) { ShowCloseButton(); return; }
            var prize = award;
            prize.SetActive(true);
            prize.Transform.LocalScale = Vector3.Zero;
            Tween.Value(prize, 0f, 1f, 0.4f, v => prize.Transform.LocalScale = Vector3.One * Ease(v)).OnComplete(ShowCloseButton);
        });
    }

    private void ShowCloseButton()
    {
        if (btnShow == null) return;
        var button = btnShow;
        Tween.DelayedCall(GameObject, 0.8f, () =>
        {
            button.SetActive(true);
            button.Transform.LocalScale = Vector3.Zero;
            Tween.Scale(button.Transform, Vector3.One, 0.2f);
        });
    }

    public void HidePopUp() => Hide(false);
}
