/*
 * Loads the stored settings into the dialog's controls, applies changes and writes them back. Show
 * pauses the race, lends this dialog's sliders to the sound player if it lacks live ones, then
 * sets their values; OnClose resumes the race. Moving a volume slider changes the mixer at once,
 * while releasing it stores a whole number. The version comparison and the link opener are static
 * and need no open dialog; the menu also uses IsOldVersionGame to decide on its update alert.
 */
using System.Globalization;
using Core.Audio;
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.UI;
using Game.Setting.Language;
using Vintrel.Gameplay.Dravik;
using AppConstants = Core.Constants.Constants;

namespace Game.Setting;

/// <summary>
/// The settings dialog: three volume sliders (they belong to the sound player) that drive the mixer
/// in decibels and store 0..100 on release, the vibration switch, the sensitivity, the language
/// entry, the version entry and the maker's links. A race in progress pauses while it is open.
/// </summary>
public class SettingCtrl : Popup
{
    static SettingCtrl() => RunState.Register(typeof(SettingCtrl));

    /// <summary>The maker's list of apps in the app store.</summary>
    public static string MoreGamesUrl = "https://games.vintrel.example/";
    /// <summary>The maker's support page.</summary>
    public static string SupportUrl = "https://support.vintrel.example/";

    private static LiveRef<SettingCtrl> instance;

    public ScrollRect? scrollRect;
    public Image? imageCover;
    /// <summary>
    /// The decibels at volume 0, with maxDb those at 100. With these defaults ToDecibel turns 0
    /// into -20, 50 into -10 and 100 into 0; a volume of 150 is clamped and also gives 0.
    /// </summary>
    public float minDb = -20f;
    public float maxDb = 0f;
    public LanguageCtrl? languageCtrl;
    public SettingsItem? languageItem, musicItem, soundItem, vibrateItem;
    public Slider? sliderSensivity;
    public Label? textSetting;
    public Toggle? toggleVibrate;
    public List<RectTransform> buttonPlatforms = new();
    public InputField? inputFieldDeveloperMode;

    /// <summary>The sound player's three sliders as this dialog lays them out; handed to the live player when it has none.</summary>
    public Slider? masterSlider, musicSlider, effectSlider;

    public static SettingCtrl? Instance => instance.Live;

    public override void Awake()
    {
        // The first live dialog takes the slot; a later one leaves it untouched.
        if (instance.Live == null) instance.Set(this);
        UpdateCurrentLanguage();
        Hide(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    /// <summary>
    /// Awake calls this once. A language stored afterwards shows up here on another call, or when
    /// the scene reload made by LanguageCtrl builds the dialog anew.
    /// </summary>
    public void UpdateCurrentLanguage() =>
        languageItem?.SetRightIcon(LanguageManager.GetFlagSprite(SettingsManager.GetLanguage()));

    public override void Show(bool isEffect)
    {
        // Pairs with OnResume in OnClose. The null check lets the dialog open where there is no
        // race.
        DravikController.Instance?.OnPause(false);
        var vibrate = SettingsManager.GetVibrateEffect();
        // Set without notification, so loading a stored value is not taken for a change made by
        // the player.
        vibrateItem?.Toggle?.SetIsOnWithoutNotify(vibrate);
        toggleVibrate?.SetIsOnWithoutNotify(vibrate);
        sliderSensivity?.SetValueWithoutNotify(SettingsManager.GetTargetSensitivity());
        base.Show(isEffect);
        Log.Info("GetVolumeSoundMaster: " + SettingsManager.GetVolumeSoundMaster());
        Log.Info("GetVolumeSoundBackground: " + SettingsManager.GetVolumeSoundBackground());
        Log.Info("GetVolumeSoundEffect: " + SettingsManager.GetVolumeSoundEffect());
        if (AudioController.Instance is { } audio)
        {
            // Has to run before the values are set: a player without sliders would otherwise skip
            // all three assignments below.
            BindSliders(audio);
            // Setting a slider runs its handler, which applies the decibels.
            if (audio.volumeMusicMaster != null) audio.volumeMusicMaster.Value = SettingsManager.GetVolumeSoundMaster();
            if (audio.volumeMusicSlider != null) audio.volumeMusicSlider.Value = SettingsManager.GetVolumeSoundBackground();
            if (audio.volumeEffectSlider != null) audio.volumeEffectSlider.Value = SettingsManager.GetVolumeSoundEffect();
        }
        AnimatedScaleShow(() => { });
        FadeTitle(0, 1);
    }

    /// <summary>The close control: resumes a paused race, then scales the dialog away.</summary>
    public void OnClose(bool isEffect)
    {
        // The race resumes as the closing animation starts, not after it; Hide waits in the
        // animation's callback.
        DravikController.Instance?.OnResume();
        AnimatedScaleHide(() => Hide(isEffect));
        FadeTitle(1, 0);
    }

    private void FadeTitle(float from, float to)
    {
        if (textSetting == null) return;
        // The local copy ties the whole fade to one label, even if the field is reassigned
        // meanwhile.
        var label = textSetting;
        Tween.Value(GameObject, from, to, 0.2f, a =>
        {
            // The colour is read afresh at each step and just its alpha replaced, so a colour
            // change made during the fade survives.
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, a);
        });
    }

    /// <summary>
    /// Decides for each slider separately: one that is missing or whose object has been destroyed
    /// is replaced by this dialog's own, and a live one stays. The replacement may itself be null,
    /// which is why Show checks again before setting values.
    /// </summary>
    private void BindSliders(AudioController audio)
    {
        if (audio.volumeMusicMaster == null || !audio.volumeMusicMaster.IsAlive) audio.volumeMusicMaster = masterSlider;
        if (audio.volumeMusicSlider == null || !audio.volumeMusicSlider.IsAlive) audio.volumeMusicSlider = musicSlider;
        if (audio.volumeEffectSlider == null || !audio.volumeEffectSlider.IsAlive) audio.volumeEffectSlider = effectSlider;
    }

    /// <summary>True when the server offers a newer app: a higher version code, or the same code and a higher version.</summary>
    public bool IsOldVersionGame() =>
        IsServerNewer(AppConstants.APP_VERSION, AppConstants.APP_VERSIONCODE, GameInfoService.ServerVersion, GameInfoService.ServerVersionCode_android);

    /// <summary>
    /// The version code outranks the version text. Server code 12 against app code 11 is newer
    /// whatever the texts say, and 10 against 11 is not. With equal codes the texts decide, and a
    /// missing server version counts as oldest, so the answer is false.
    /// </summary>
    public static bool IsServerNewer(string appVersion, int appCode, string? serverVersion, int serverCode)
    {
        if (serverCode != appCode) return serverCode > appCode;
        return CompareVersions(serverVersion, appVersion) > 0;
    }

    /// <summary>Compares dotted versions part by part, numerically where both parts are numbers; an empty version is the oldest.</summary>
    public static int CompareVersions(string? a, string? b)
    {
        // Blank text counts as empty: two empty versions are equal, and one alone sorts below
        // anything else.
        if (string.IsNullOrWhiteSpace(a)) return string.IsNullOrWhiteSpace(b) ? 0 : -1;
        if (string.IsNullOrWhiteSpace(b)) return 1;
        var pa = a.Trim().Split('.');
        var pb = b.Trim().Split('.');
        // The shorter version is padded with "0" parts, so "1.2" equals "1.2.0". The first
        // differing part decides.
        for (var i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            var x = i < pa.Length ? pa[i] : "0";
            var y = i < pb.Length ? pb[i] : "0";
            int c;
            // Numeric comparison puts "1.10" above "1.9", which a text comparison would reverse.
            // NumberStyles.None accepts plain digits, so a part such as "5b", an empty part or a
            // number too large for a long sends the pair to the ordinal comparison.
            if (long.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out var nx)
                && long.TryParse(y, NumberStyles.None, CultureInfo.InvariantCulture, out var ny))
                c = nx.CompareTo(ny);
            else
                c = string.CompareOrdinal(x, y);
            // CompareOrdinal can return any integer, so the result is reduced to -1 or 1.
            if (c != 0) return Math.Sign(c);
        }
        return 0;
    }

    /// <summary>The slider's decibels: 0..100 mapped onto <see cref="minDb"/>..<see cref="maxDb"/>.</summary>
    public float ToDecibel(float volume) => minDb + Mathx.Clamp01(volume / 100f) * (maxDb - minDb);

    // ---- slide animations ----

    public void AnimatedShow(Action onShow)
    {
        PlayButtonSound();
        var h = Screen.Height;
        if (imageCover != null)
        {
            imageCover.GameObject.SetActive(true);
            Motion.Fade(imageCover.GameObject, 0, 1, 0.25f, Ease.OutSine);
        }
        Motion.Fade(container, 0, 1, 0.25f, Ease.OutSine);
        // On a screen 1080 high the container slides from 1040 to 540. onShow hangs on this 0.3 s
        // slide, which outlasts the 0.25 s fades.
        Motion.SlideY(container, h * 0.5f + 500, h * 0.5f, 0.3f, Ease.OutSine).OnComplete(onShow);
    }

    public void AnimatedHide(Action onHide)
    {
        PlayButtonSound();
        // Stops a show animation still running on the container, so two slides do not compete for
        // its position.
        Tween.CancelAll(container);
        var h = Screen.Height;
        if (imageCover != null)
        {
            var cover = imageCover.GameObject;
            // Starts from the current alpha, so hiding a half-faded cover does not make it jump to
            // full first. The cover is switched off once it has faded.
            Motion.Fade(cover, Group(cover).Alpha, 0, 0.25f, Ease.OutSine).OnComplete(() => cover.SetActive(false));
        }
        Motion.Fade(container, Group(container).Alpha, 0, 0.25f, Ease.OutSine);
        // At a height of 1080 the container goes from 540 to 40. onHide follows this 0.2 s slide,
        // not the 0.25 s fade.
        Motion.SlideY(container, h * 0.5f, h * 0.5f - 500, 0.2f, Ease.OutSine).OnComplete(onHide);
    }

    // ---- row and control handlers ----

    public void OnLanguageItem() => languageCtrl?.Show(true);

    public void OnVibrateItem()
    {
        // If the row has no toggle, the stored value is written back and nothing changes.
        var on = vibrateItem?.Toggle?.IsOn ?? SettingsManager.GetVibrateEffect();
        SettingsManager.SetVibrateEffect(on);
        // Keeps the second switch in step with the stored value without raising its change
        // handler.
        toggleVibrate?.SetIsOnWithoutNotify(SettingsManager.GetVibrateEffect());
        Log.Info("OnVibrateItem");
    }

    /// <summary>
    /// Dragging has no effect of its own; OnSliderSensivityPointerUp stores the value on release.
    /// </summary>
    public void OnSliderSensivity(float value) { }

    public void OnSliderSensivityPointerUp()
    {
        // The cast drops the fraction: 7.9 is stored as 7.
        if (sliderSensivity != null) SettingsManager.SetTargetSensitivity((int)sliderSensivity.Value);
    }

    /// <summary>
    /// Takes the slider's 0..100 and applies it during the drag; storing is left to the release
    /// handler.
    /// </summary>
    public void OnMasterSlider(float volume) => AudioController.Instance?.SetVolumeMaster(ToDecibel(volume));

    public void OnMasterSliderPointerUp()
    {
        // Reads the slider the player holds, not masterSlider, because BindSliders may have kept
        // another live one. A value of 79.9 is stored as 79.
        if (AudioController.Instance?.volumeMusicMaster is { } s) SettingsManager.SetVolumeSoundMaster((int)s.Value);
    }

    public void OnMusicSlider(float volume) => AudioController.Instance?.SetVolumeBackground(ToDecibel(volume));

    public void OnMusicSliderPointerUp()
    {
        // Without a player or its slider, nothing is stored.
        if (AudioController.Instance?.volumeMusicSlider is { } s) SettingsManager.SetVolumeSoundBackground((int)s.Value);
    }

    public void OnSoundSlider(float volume) => AudioController.Instance?.SetVolumeEffect(ToDecibel(volume));

    public void OnSoundSliderPointerUp()
    {
        if (AudioController.Instance?.volumeEffectSlider is { } s) SettingsManager.SetVolumeSoundEffect((int)s.Value);
    }

    public void OnMusicItem() { }
    public void OnSoundItem() { }
    public void OnSelectBasicSetting() { }

    public void OnInfoItem() => Log.Info("OnInfoItem");

    public void OnPolicyItem()
    {
        Log.Info("OnPolicyItem");
        OpenLink(SettingsManager.PolicyUrl);
    }

    public void OnVersionItem()
    {
        // Uses the same test as the menu's update alert, so an up-to-date app ignores the tap.
        if (IsOldVersionGame()) GlobalLib.OpenStore("");
    }

    public void OnButtonPlatform(int index)
    {
        // The index is the button's place in this table, so the buttons' numbers must follow its
        // order.
        var (line, url) = index switch
        {
            0 => ("on Button website", SettingsManager.WebsiteUrl),
            1 => ("on Button facebook", SettingsManager.FanpageUrl),
            2 => ("on Button youtube", SettingsManager.YoutubeUrl),
            3 => ("on Button ch play", SettingsManager.StoreUrl),
            4 => ("on Button tiktok", SettingsManager.TiktokUrl),
            _ => ((string?)null, (string?)null),
        };
        // A null line marks an unknown index, such as 5 or -1. A known button with an empty
        // address passes here and is turned away by OpenLink.
        if (line == null) return;
        Log.Info(line);
        OpenLink(url);
    }

    public void OnButtonShare() => Log.Info("On Button Share");
    public void OnButtonRate() => Log.Info("On Button Rate");
    public void OnClickMoreGames() => OpenLink(MoreGamesUrl);
    public void OnCLickSuport() => OpenLink(SupportUrl);

    public void PlayButtonSound() => AudioController.Instance?.Play("button");

    /// <summary>Opens an https link; an empty or other address (a link the configuration did not give) is only logged.</summary>
    public static bool OpenLink(string? url)
    {
        // The scheme test comes last because it needs the parsed address; plain http is refused as
        // well.
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("Settings: no https link to open");
            return false;
        }
        // Passes on the parsed, normalised address instead of the raw text.
        GlobalLib.UrlOpener(uri.AbsoluteUri);
        // True means the address was handed over, not that a page has opened.
        return true;
    }
}
