/*
 * Builds one check box per supported language in Awake and keeps them in a dictionary keyed by
 * language code. Each Show reads the stored language again and ticks the entry whose code matches
 * it. Choosing an entry lands in OnChoiceLang, which asks through the shared alert and changes
 * nothing until the player confirms. The code that gets saved is read from the entry's object
 * name, so BuildEntries and OnChoiceLang must agree on that name.
 */
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Setting;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Setting.Language;

/// <summary>
/// The language dialog: one entry per offered language with its flag; a confirmed choice is stored
/// and the scene reloads, so every screen is rebuilt in the new language.
/// </summary>
public class LanguageCtrl : Popup
{
    static LanguageCtrl() => RunState.Register(typeof(LanguageCtrl));

    private static LiveRef<LanguageCtrl> instance;

    public ScrollRect? scrollRect;
    public GameObject? languageContainer;
    /// <summary>The entry template: builds a fresh entry under the given parent.</summary>
    public Func<Transform, CheckBox>? languageItem;
    public Image? imageTitle;
    public Sprite?[] spritesTitles = [];
    public readonly Dictionary<string, CheckBox> _suportDisplayName = new();
    public CheckBox? curLanguage;
    public string? curLanguageName;

    public static LanguageCtrl? Instance => instance.Live;

    public override void Awake()
    {
        // While another dialog is live it keeps the slot; this one still builds its entries and
        // hides, but Instance does not return it.
        if (instance.Live == null) instance.Set(this);
        BuildEntries();
        Hide(false);
    }

    public override void OnDestroy()
    {
        // The comparison lets a second dialog be destroyed without clearing the slot of the
        // registered one.
        if (instance.Value == this) instance.Set(null);
    }

    public override void Start()
    {
        if (Title != null) LanguageManager.GetString(LanguageKey.Language, Title);
        // The length check covers index 1 as well as 0. Case is ignored here, so a stored "km"
        // also picks the second sprite.
        if (imageTitle != null && spritesTitles.Length > 1)
            imageTitle.Sprite = string.Equals(SettingsManager.GetLanguage(), "KM", StringComparison.OrdinalIgnoreCase) ? spritesTitles[1] : spritesTitles[0];
    }

    private void BuildEntries()
    {
        // Without a template or a container no entries exist; Show then still opens the dialog,
        // with nothing ticked.
        if (languageItem == null || languageContainer == null) return;
        foreach (var (code, displayName) in LanguageManager.SuportDisplayName)
        {
            var entry = languageItem(languageContainer.Transform);
            // OnChoiceLang saves this name as the language code, so renaming the object changes
            // what is stored.
            entry.GameObject.Name = code;
            entry.GameObject.SetActive(true);
            entry.value = code;
            entry.SetChecked(false);
            entry.onActiOnCheck = OnChoiceLang;
            entry.SetLabel(displayName);
            entry.SetLeftIcom(LanguageManager.GetFlagSprite(code));
            _suportDisplayName[code] = entry;
        }
    }

    public override void Show(bool isEffect)
    {
        base.Show(isEffect);
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        curLanguageName = SettingsManager.GetLanguage();
        // Cleared before the search, so a stored code without an entry leaves nothing selected
        // instead of the previous choice.
        curLanguage = null;
        foreach (var (code, entry) in _suportDisplayName)
        {
            entry.SetChecked(false);
            entry.Transform.LocalScale = System.Numerics.Vector3.One;
            if (code == curLanguageName) curLanguage = entry;
        }
        curLanguage?.SetChecked(true);
    }

    public void OnClose(bool isEffect) => Hide(isEffect);

    public void OnCheck() { }

    public void OnChoiceLang(CheckBox lang)
    {
        Log.Info("GetLanguage: " + SettingsManager.GetLanguage());
        var alert = AlertConfirmCtrl.Instance;
        // With no alert there is nobody to confirm the choice, so it is dropped before anything is
        // stored.
        if (alert == null) return;
        alert.Show(LanguageManager.GetString(LanguageKey.ReloadSite), () =>
        {
            alert.Hide(false);
            LoadingCircle.Instance?.Show();
            // The old entry is unticked before curLanguage moves on; the other way round the new
            // entry would be unticked and the old one left ticked. Choosing the current language
            // unticks and reticks the same box.
            curLanguage?.SetChecked(false);
            // The flag is static and outlives the scene, so it is cleared before the reload.
            MainMenuController.IsInitialized = false;
            curLanguage = lang;
            lang.SetChecked(true);
            // Must come before the reload, because the rebuilt dialogs read the stored language in
            // Awake and Start.
            SettingsManager.SetLanguage(lang.GameObject.Name);
            SceneManager.ReloadActiveScene();
        }, false, null);
    }
}
