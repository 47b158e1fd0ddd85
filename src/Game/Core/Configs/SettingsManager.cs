/*
 * One SettingModel in memory answers the getters; each setter changes a field of it and then saves
 * the whole record as JSON. Init replaces that model with the stored one and passes the language
 * on to the display sink and the request header, as SetLanguage does after saving. Init has to run
 * before any setter, because a setter called earlier would save the defaults plus its one change
 * over the stored record. The remote configuration values are plain statics outside the model, so
 * saving never includes them.
 */
using Engine;
using Core.Net.Services;
using Core.Storage;

namespace Core.Setting;

/// <summary>
/// The user's settings for the whole run, written through to the store "SettingsManagerStorage"
/// on every change, plus the values the remote configuration fills at start-up.
/// </summary>
public static class SettingsManager
{
    /// <summary>
    /// The callback renews only the model and its store; Reset below also restores the language
    /// sink and the remote values.
    /// </summary>
    static SettingsManager() => RunState.Register(typeof(SettingsManager), () => { settingModel = new SettingModel(); settingsManagerStorage = new LocalStorage(StorageName); });

    public const string StorageName = "SettingsManagerStorage";

    /// <summary>
    /// Init and Reset put a new object here, so read it through this field each time: a reference
    /// kept from before would miss later changes.
    /// </summary>
    public static SettingModel settingModel = new();
    public static LocalStorage settingsManagerStorage = new(StorageName);

    /// <summary>
    /// Makes a language code the current display language. The localisation layer sets it; the
    /// default only remembers the code.
    /// </summary>
    public static Action<string> LanguageSink { get; set; } = RememberLanguage;

    /// <summary>The last code handed to <see cref="LanguageSink"/> by the default sink.</summary>
    public static string CurrentDisplayLanguage { get; private set; } = "EN";

    public static bool isLoginWithFB;
    public static string PolicyUrl = "";
    public static string FanpageUrl = "";
    public static string YoutubeUrl = "";
    public static string WebsiteUrl = "";
    public static string StoreUrl = "";
    public static string TiktokUrl = "";
    /// <summary>
    /// These starting values hold until something assigns them, and Reset repeats them as literals,
    /// so change both places together.
    /// </summary>
    public static int minDayEarnRef = 100;
    public static int minPlayPerDayRef = 100;
    public static string rewardFinishRef = "0";
    public static string rewardFinishRefSelf = "0";
    public static int shieldFee;
    public static int playCountBeforeAds;
    public static bool isShowStartGameplay2;
    public static int additionalWinGameShowInterstitial2Count;

    /// <summary>
    /// This property and the ones after it wrap the public fields above, so a write through either
    /// name is seen through the other.
    /// </summary>
    public static int MinDayEarnRef { get => minDayEarnRef; set => minDayEarnRef = value; }
    public static int MinPlayPerDayRef { get => minPlayPerDayRef; set => minPlayPerDayRef = value; }
    public static int ShieldFee { get => shieldFee; set => shieldFee = value; }
    public static int PlayCountBeforeAds { get => playCountBeforeAds; set => playCountBeforeAds = value; }
    public static bool IsShowStartGameplay2 { get => isShowStartGameplay2; set => isShowStartGameplay2 = value; }

    public static int AdditionalWinGameShowInterstitial2Count
    {
        get => additionalWinGameShowInterstitial2Count;
        set => additionalWinGameShowInterstitial2Count = value;
    }

    /// <summary>Loads the stored settings (defaults when there are none or they are unreadable).</summary>
    public static void Init()
    {
        // FromJson gives null for blank or unreadable text, which becomes a fresh default model
        // here. Nothing is written back, so the stored text stays as it was until the first setter
        // runs.
        settingModel = SettingModel.FromJson(settingsManagerStorage.LoadData()) ?? new SettingModel();
        LanguageSink(settingModel.Language);
        ManagerHeader.UpdateHeader([new("lang", settingModel.Language)]);
    }

    public static string GetLanguage() => settingModel.Language;

    public static void SetLanguage(string language)
    {
        // The model is changed first because Save serialises the model, not the argument. The sink
        // and the header follow, so both get the new code without another Init.
        settingModel.Language = language;
        Save();
        LanguageSink(language);
        ManagerHeader.UpdateHeader([new("lang", language)]);
    }

    public static bool GetSoundBackground() => settingModel.SoundBackground;
    public static void SetSoundBackground(bool flag) { settingModel.SoundBackground = flag; Save(); }

    public static bool GetSoundEffect() => settingModel.SoundEffect;
    public static void SetSoundEffect(bool flag) { settingModel.SoundEffect = flag; Save(); }

    public static int GetVolumeSoundMaster() => settingModel.VolumeSoundMaster;
    /// <summary>
    /// Only stores the number, exactly as given: 70 is saved as 70. No playing sound or mixer is
    /// touched here, so applying the level is up to the caller.
    /// </summary>
    public static void SetVolumeSoundMaster(int value) { settingModel.VolumeSoundMaster = value; Save(); }

    public static int GetVolumeSoundEffect() => settingModel.VolumeSoundEffect;
    public static void SetVolumeSoundEffect(int value) { settingModel.VolumeSoundEffect = value; Save(); }

    public static int GetVolumeSoundBackground() => settingModel.VolumeSoundBackground;
    public static void SetVolumeSoundBackground(int value) { settingModel.VolumeSoundBackground = value; Save(); }

    public static bool GetVibrateEffect() => settingModel.VibrateEffect;
    public static void SetVibrateEffect(bool value) { settingModel.VibrateEffect = value; Save(); }

    public static int GetTargetSensitivity() => settingModel.TargetSensitivity;
    public static void SetTargetSensitivity(int value) { settingModel.TargetSensitivity = value; Save(); }

    public static void RunVibrate() { }

    /// <summary>
    /// Runs only while it is the sink or a replacement calls it; otherwise CurrentDisplayLanguage
    /// keeps its last value.
    /// </summary>
    private static void RememberLanguage(string code) => CurrentDisplayLanguage = code;

    /// <summary>
    /// Writes all eight fields each time, so one changed flag also stores the current value of the
    /// other seven.
    /// </summary>
    private static void Save() => settingsManagerStorage.SetData(settingModel.ToJson());

    /// <summary>Fresh statics bound to the current data folder (tests).</summary>
    internal static void Reset()
    {
        settingModel = new SettingModel();
        // A new store object is needed as well as a new model, or later saves would still go
        // through the old one.
        settingsManagerStorage = new LocalStorage(StorageName);
        CurrentDisplayLanguage = "EN";
        // Drops a sink installed earlier, so language changes are remembered here again.
        LanguageSink = RememberLanguage;
        isLoginWithFB = false;
        PolicyUrl = FanpageUrl = YoutubeUrl = WebsiteUrl = StoreUrl = TiktokUrl = "";
        minDayEarnRef = 100;
        minPlayPerDayRef = 100;
        rewardFinishRef = rewardFinishRefSelf = "0";
        shieldFee = playCountBeforeAds = additionalWinGameShowInterstitial2Count = 0;
        isShowStartGameplay2 = false;
    }
}
