/*
 * Runs the continue offer of a song and, at the end, a second dialog that only registers itself.
 * Show or ShowWithDelay clears the two outcome flags, raises the input blocker and opens the
 * dialog after a delay if the network is reachable. Each button handler then closes the dialog and
 * sets isSaveMeSucess when the continue is granted, at once or in the reply of the advert or song
 * service. No event reports the outcome, so the opener has to read the flags.
 */
using Core.Audio;
using Core.Extensions;
using Core.Libs;
using Core.Net;
using Core.Net.Ads;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game.Music.Frasmon;

/// <summary>
/// Offers to continue the current play of a song: after a rewarded advert, for the song fee in
/// diamonds, or for free on a newly registered account. The outcome is left in two flags for
/// whoever opened the offer; every attempt is recorded with the current song's JSON.
/// </summary>
public class PopUpSaveMe : Popup
{
    static PopUpSaveMe() => RunState.Register(typeof(PopUpSaveMe));

    /// <summary>Seconds before the offer appears (or withdraws itself when offline).</summary>
    public const float OpenDelay = 1.5f;

    private static LiveRef<PopUpSaveMe> instance;

    public Label? diamondSpend;
    public Button? btnWithAds;
    public Button? btnWithDinament;
    public Button? btnWithFree;
    public Button? btnNoThank;
    public Image? imageTitle;
    public Sprite?[] spritesTitles = new Sprite?[2];
    public bool isSaveMeSucess;
    public bool isSaveMeComplete;
    public float timeToSave;
    public float timeSpended;
    public int timePieceIndex;
    public Label? textTimeLeft;
    public Image? imageTimer;
    public List<RectTransform> timePieces = new();

    public static PopUpSaveMe? Instance => instance.Live;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        base.Hide(false);
    }

    public override void OnEnable()
    {
        // Language code "KM", in any letter case, picks sprite 1; other codes and a missing
        // language pick sprite 0. An array too short for the index gives no sprite instead of
        // throwing.
        if (imageTitle != null)
            imageTitle.Sprite = spritesTitles.ElementAtOrDefault(SettingsManager.GetLanguage()?.ToUpperInvariant() == "KM" ? 1 : 0);
    }

    public override void OnDestroy()
    {
        // Only the registered dialog empties the slot, so destroying another copy leaves the
        // current one reachable.
        if (instance.Value == this) instance.Set(null);
    }

    public override void Show(bool isEffect)
    {
        // Cleared before anything else, so the opener can't take the previous offer's result for
        // this one.
        isSaveMeSucess = false;
        isSaveMeComplete = false;
        PopUpRayCastBlocker.Instance?.Show(false);
        Shown(btnWithAds, false);
        Shown(btnWithDinament, false);
        Shown(btnWithFree, false);
        Shown(btnNoThank, true);
        if (MainMenuController.IsNewRegister)
        {
            // A new account continues for free; the blocker raised above comes down with the offer.
            base.Show(false);
            PopUpRayCastBlocker.Instance?.Hide(false);
            Shown(btnWithFree, true);
            Shown(btnNoThank, false);
            return;
        }
        Shown(btnWithAds, true);
        Shown(btnWithDinament, true);
        // Without an advert to show, the button stays visible but can't be pressed; ShowWithDelay
        // hides it instead.
        if (btnWithAds != null) btnWithAds.Interactable = AdsManager.IsShowSaveMe && AdsManager.Instance.IsCanShowRewarded();
        // The network is tested when the delay ends, not when the offer is requested. The blocker
        // comes down before that test, so input returns on both branches.
        Timer.Delay(GameObject, OpenDelay, () =>
        {
            PopUpRayCastBlocker.Instance?.Hide(false);
            if (Device.Reachability != NetworkReachability.NotReachable)
            {
                if (diamondSpend != null) diamondSpend.Text = FrasmonService.SongFeePerPlay.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The base version is called because this class's own Show would clear the flags
                // and start another delay.
                base.Show(false);
            }
            else
            {
                Tween.CancelAll(GameObject);
                base.Hide(false);
            }
        });
    }

    public void ShowWithDelay(Action? onComplete)
    {
        isSaveMeSucess = false;
        isSaveMeComplete = false;
        var advert = AdsManager.IsShowSaveMe && AdsManager.Instance.IsCanShowRewarded();
        // Exactly one paid way is offered here: the advert when one is ready, otherwise diamonds.
        Shown(btnWithAds, advert);
        Shown(btnWithDinament, !advert);
        if (diamondSpend != null) diamondSpend.Text = FrasmonService.SongFeePerPlay.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PopUpRayCastBlocker.Instance?.Show(false);
        Timer.Delay(GameObject, OpenDelay, () =>
        {
            PopUpRayCastBlocker.Instance?.Hide(false);
            if (Device.Reachability != NetworkReachability.NotReachable)
            {
                base.Show(false);
                // Reached only when the dialog opens; an offline withdrawal ends without calling
                // onComplete.
                onComplete?.Invoke();
            }
            else
            {
                Tween.CancelAll(GameObject);
                base.Hide(false);
            }
        });
    }

    public void OnBtnContinueAds()
    {
        PauseTimer();
        AudioController.Instance?.Play("button");
        LogEvent.Instance.LogSaveMeAdsInPlay(SongJson());
        AdsManager.Instance.ShowRewardedVideo(completed =>
        {
            if (completed)
            {
                LogEvent.Instance.LogSaveMeAdsInPlayComplete(SongJson());
                Hide(false);
                PauseTimer();
                Log.Info("OnBtnContinueAds");
                isSaveMeSucess = true;
                // Set only by a completed advert; the diamond and free continues set
                // isSaveMeSucess alone.
                isSaveMeComplete = true;
            }
            else LogEvent.Instance.LogSaveMeAdsInPlayFail(SongJson());
        });
    }

    public void OnBtnContinueDiamond()
    {
        AudioController.Instance?.Play("button");
        LoadingCircle.Instance?.Show();
        LogEvent.Instance.LogSaveMeDiamondInPlay(SongJson());
        // The grant waits for the service's answer, with the loading circle up until either reply
        // takes it down.
        FrasmonService.Instance.SongsNextPlay(new CallBack
        {
            onSuccess = _ =>
            {
                LogEvent.Instance.LogSaveMeDiamondInPlayComplete(SongJson());
                LoadingCircle.Instance?.Hide();
                // The fee is passed negated, so a fee of 3 gives UpdateCoin(-3), and only after
                // the service has accepted the play.
                UserService.Instance.UpdateCoin(-FrasmonService.SongFeePerPlay);
                Hide(false);
                PauseTimer();
                Log.Info("OnBtnContinueDiamond");
                isSaveMeSucess = true;
            },
            onFail = message =>
            {
                LogEvent.Instance.LogSaveMeDiamondInPlayFail(SongJson());
                LoadingCircle.Instance?.Hide();
                // A refusal leaves the offer open: its tweens run on, both flags stay false and
                // the message is shown, so the player can choose again.
                ResumeTimer();
                Toast.Instance?.Show(message ?? "", new Color(0f, 0f, 0f, 0.9f));
            },
        });
    }

    /// <summary>Continue for free (a new account): the continue is granted.</summary>
    public void OnButtonFree()
    {
        // No service is called and no coin update is made, so the continue is granted on the spot.
        Hide(false);
        isSaveMeSucess = true;
    }

    /// <summary>
    /// Declining leaves both flags false, as the opening set them, which is how the opener can tell
    /// it from a granted continue.
    /// </summary>
    public void OnBtnNoThanks()
    {
        AudioController.Instance?.Play("button");
        Tween.CancelAll(GameObject);
        Hide(false);
    }

    public void PauseTimer() => Tween.PauseAll(GameObject);

    public void ResumeTimer() => Tween.ResumeAll(GameObject);

    private void RunSaveMeGame() { }

    /// <summary>
    /// Gives the text "null" when no song is current, so the log calls still receive a string.
    /// </summary>
    private static string SongJson() => FrasmonService.CurrentSong?.ToJson() ?? "null";

    private static void Shown(Button? button, bool shown) => button?.GameObject.SetActive(shown);
}

/// <summary>A dialog shell of the music module with no behaviour: showing it never opens it.</summary>
public class PopUpSelectGun : Popup
{
    static PopUpSelectGun() => RunState.Register(typeof(PopUpSelectGun));

    private static LiveRef<PopUpSelectGun> instance;

    public RectTransform? rtBuyGun;
    public Button? btnBuyGun;
    public Core.OSA.UIMultiPrefabsOSA? gunSelectOSA;

    public static PopUpSelectGun? Instance => instance.Live;

    public override void Awake()
    {
        // A second live copy removes its whole object and returns before the claim below, so the
        // first one keeps the slot.
        if (instance.Live != null && instance.Live != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance.Set(this);
    }

    public void ToggleShow() { }

    public void ShowButtonBuyGun() { }

    public void HideButtonBuyGun() { }

    public override void Show(bool isEffect) { }
}
