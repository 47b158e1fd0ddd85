using Engine;
using Core.Setting;
using Engine.Rendering;
using Engine.UI;

namespace Core.Language;

/// <summary>
/// Texts by key in the stored language, and the font that goes with them. Every look-up reads
/// the stored language afresh; a language change reloads the scene, so labels are filled once.
/// </summary>
public static class LanguageManager
{
    public static readonly Dictionary<LanguageKey, string> EN;
    public static readonly Dictionary<LanguageKey, string> KM;
    public static readonly Dictionary<LanguageKey, string> VI;
    private static string? _name;
    /// <summary>The languages that have texts.</summary>
    public static readonly Dictionary<string, Dictionary<LanguageKey, string>> SuportName;
    /// <summary>The languages the picker offers, in order, with their own names.</summary>
    public static readonly Dictionary<string, string> SuportDisplayName;
    public static readonly Dictionary<string, string> SuportImagePath;

    /// <summary>Khmer labels at or below this size, or at exactly <see cref="KhmerBumpedSize"/>, grow by <see cref="KhmerSizeIncrease"/>.</summary>
    public const float KhmerSmallSize = 40f;
    public const float KhmerBumpedSize = 72f;
    public const float KhmerSizeIncrease = 30f;

    static LanguageManager()
    {
        EN = LangEN.Build();
        KM = LangKM.Build();
        VI = LangVI.Build();
        SuportName = new() { ["EN"] = EN, ["KM"] = KM, ["VI"] = VI };
        SuportDisplayName = new() { ["EN"] = "English", ["KM"] = LangKM.DisplayName };
        SuportImagePath = new() { ["EN"] = "", ["KM"] = "", ["VI"] = "" };
        RunState.Register(typeof(LanguageManager));
    }

    /// <summary>The current language code: a supported one, or "EN".</summary>
    public static string Name { set => _name = value != null && SuportName.ContainsKey(value) ? value : "EN"; }

    /// <summary>The code the last look-up or <see cref="Name"/> left (null before either).</summary>
    public static string? CurrentName => _name;

    /// <summary>Makes the settings' language changes reach <see cref="Name"/>; the start-up chain calls it.</summary>
    public static void BindToSettings() => SettingsManager.LanguageSink = code => Name = code;

    public static string GetString(LanguageKey key) => Lookup(key) ?? "";

    /// <summary>The key's text; when there is one, the label gets the language's font first.</summary>
    public static string GetString(LanguageKey key, Label? text)
    {
        var s = Lookup(key);
        if (s == null) return "";
        SetFont(text);
        return s;
    }

    /// <summary>The key's text wrapped for a rich-text label; "" (no wrapper) when there is none.</summary>
    public static string GetStringTMP(LanguageKey key, string insertAtStartKM, string insertAtEndKM, string insertAtStartEN,
        string insertAtEndEN, string insertAtStartGlobal, string insertAtEndGlobal)
    {
        var s = Lookup(key);
        if (s == null) return "";
        return Wrap(s, IsKhmer(_name), insertAtStartKM, insertAtEndKM, insertAtStartEN, insertAtEndEN, insertAtStartGlobal, insertAtEndGlobal);
    }

    /// <summary>Khmer: global start, "&lt;font=KM&gt;", Khmer start, text, Khmer end, "&lt;/font&gt;", global end; else the English wrappers.</summary>
    internal static string Wrap(string s, bool khmer, string? startKM, string? endKM, string? startEN, string? endEN, string? startGlobal, string? endGlobal)
        => khmer
            ? startGlobal + "<font=KM>" + startKM + s + endKM + "</font>" + endGlobal
            : startGlobal + startEN + s + endEN + endGlobal;

    /// <summary>True when a code, upper-cased, is Khmer (the wrappers compare so).</summary>
    internal static bool IsKhmer(string? code) => code != null && code.ToUpperInvariant() == "KM";

    /// <summary>The current language's font; Khmer labels of the small sizes grow (every call).</summary>
    public static void SetFont(Label? text)
    {
        if (text == null) return;
        if (_name == "KM")
        {
            var size = text.FontSize;
            if (size <= KhmerSmallSize || size == KhmerBumpedSize) text.FontSize = size + KhmerSizeIncrease;
            text.Font = GlobalVarible.Instance.GetFontKhmer();
        }
        else text.Font = GlobalVarible.Instance.GetFontTiengViet();
    }

    /// <summary>
    /// Picks the font from the characters of a value (user and language names): Latin when every
    /// character is in U+0041..U+007A or white space, Khmer otherwise. The size is left alone.
    /// </summary>
    public static void SetFontByCharacters(string? value, Label? text)
    {
        if (text == null) return;
        if (string.IsNullOrEmpty(value)) { SetFont(text); return; }
        text.Font = IsLatinName(value) ? GlobalVarible.Instance.GetFontTiengViet() : GlobalVarible.Instance.GetFontKhmer();
    }

    internal static bool IsLatinName(string value)
    {
        foreach (var c in value)
            if (!(c >= '\u0041' && c <= '\u007A') && !char.IsWhiteSpace(c)) return false;
        return value.Length > 0;
    }

    public static void SetFontEn(Label? text) { if (text != null) text.Font = GlobalVarible.Instance.GetFontTiengViet(); }
    public static void SetFontKm(Label? text) { if (text != null) text.Font = GlobalVarible.Instance.GetFontKhmer(); }

    /// <summary>Puts the current language's font (no size rule) and then the text.</summary>
    public static void SetString(Label? text, string str)
    {
        if (text == null) return;
        if (_name == "KM") SetFontKm(text); else SetFontEn(text);
        text.Text = str;
    }

    /// <summary>The flag of a language the picker offers, else of the current language; null when there is none.</summary>
    public static Sprite? GetFlagSprite(string? name)
    {
        var code = name != null && SuportDisplayName.ContainsKey(name) ? name : _name;
        return LanguageFlags.Load("Flags/" + code);
    }

    public static bool IsSuport(string? name) => name != null && SuportDisplayName.ContainsKey(name);

    /// <summary>The entry of the stored language, or null when the language or the key has none.</summary>
    private static string? Lookup(LanguageKey key)
    {
        _name = SettingsManager.GetLanguage();
        if (_name == null || !SuportName.TryGetValue(_name, out var table)) return null;
        return table.TryGetValue(key, out var s) ? s : null;
    }
}
