/*
 * Wraps each key's text for rich-text labels in one pass at Awake. Each setter looks up its text,
 * then lets LanguageManager.Wrap choose the Khmer or the other inserts; the Khmer font comes from
 * the tag that Wrap adds, as no label font is set here.
 */
using Engine;
using Engine.UI;

namespace Core.Language;

/// <summary>Fills rich-text labels with their key's text inside per-language wrappers when the object first wakes.</summary>
public class LanguageSetterTMP : Component
{
    public List<LanguageKeySetter> languageListKey = new();

    [Serializable]
    public class LanguageKeySetter
    {
        public LanguageKey key;
        public List<Label?> texts = new();
        public string insertAtStartKM = "";
        public string insertAtEndKM = "";
        public string insertAtStartEN = "";
        public string insertAtEndEN = "";
        public string insertAtStartGlobal = "";
        public string insertAtEndGlobal = "";

        /// <summary>Unlike <see cref="LanguageManager.GetStringTMP"/>, an empty text is still wrapped.</summary>
        public void SetLanguage()
        {
            foreach (var label in texts)
            {
                if (label == null) continue;
                var s = LanguageManager.GetString(key);
                var khmer = LanguageManager.IsKhmer(Setting.SettingsManager.GetLanguage());
                // Global inserts go outermost: with ( and ) as global inserts, [ and ] as EN
                // inserts and the text Top, English gives ([Top]), and a missing text gives ([]).
                label.Text = LanguageManager.Wrap(s, khmer, insertAtStartKM, insertAtEndKM, insertAtStartEN, insertAtEndEN, insertAtStartGlobal, insertAtEndGlobal);
            }
        }
    }

    public override void Awake()
    {
        foreach (var setter in languageListKey) setter.SetLanguage();
    }
}
