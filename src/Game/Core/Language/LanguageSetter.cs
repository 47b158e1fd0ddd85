using Engine;
using Engine.UI;

namespace Core.Language;

/// <summary>Fills plain labels with their key's text (and the language's font) when the object first wakes.</summary>
public class LanguageSetter : Component
{
    public List<LanguageKeySetter> languageListKey = new();
    /// <summary>Labels that only get the language's font.</summary>
    public List<Label?> languageListFont = new();

    [Serializable]
    public class LanguageKeySetter
    {
        public LanguageKey key;
        public List<Label?> texts = new();
        /// <summary>Upper-cases the text in every language but Khmer.</summary>
        public bool isUpper;

        public void SetLanguage()
        {
            foreach (var label in texts)
            {
                if (label == null) continue;
                var s = LanguageManager.GetString(key, label);
                label.Text = isUpper && !LanguageManager.IsKhmer(Setting.SettingsManager.GetLanguage()) ? s.ToUpperInvariant() : s;
            }
        }
    }

    public override void Awake()
    {
        foreach (var setter in languageListKey) setter.SetLanguage();
        foreach (var label in languageListFont) LanguageManager.SetFont(label);
    }
}
