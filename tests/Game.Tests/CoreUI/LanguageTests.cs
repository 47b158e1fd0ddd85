/*
 * Checks the language tables, the text look-ups, the font and size rules for labels, the setter
 * components and the flags. Tests choose a language in two ways: Use writes the stored setting,
 * which the next look-up copies unchanged into CurrentName, while LanguageManager.Name replaces
 * codes that are not offered with EN. Methods such as SetFont take no code and follow the current
 * name, so a look-up or an assignment to Name has to come first. SetterObject builds the labels
 * and objects on which the setter components are tried.
 */
using Core.Language;
using Core.Setting;
using Engine;
using Engine.UI;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.CoreUI;

public sealed class LanguageTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    /// <summary>
    /// Never read again: it is created so that canvases, labels and objects have a world to live
    /// in. xUnit makes a new instance of the class for each test, and so a new host.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 1);

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Writes the model directly, bypassing SettingsManager.SetLanguage, so codes that are null or
    /// unknown get in as they are.
    /// </summary>
    private static void Use(string? code) => SettingsManager.settingModel.Language = code!;

    private static Label NewLabel(float size = 36)
    {
        var canvas = UIFactory.CreateCanvas();
        var label = UIFactory.CreateLabel(canvas.Transform, "", size);
        label.Font = Font.Latin;
        return label;
    }

    /// <summary>
    /// U+1780 to U+17FF is the Khmer Unicode block. One such letter is enough, so texts that mix in
    /// Latin words or digits pass too.
    /// </summary>
    private static bool HasKhmerLetters(string s) => s.Any(c => c is >= '\u1780' and <= '\u17FF');

    [Fact]
    public void TablesCoverTheirKeys()
    {
        var all = Enum.GetValues<LanguageKey>();
        Assert.Equal(115, all.Length);
        // Keys must run from 0 to 114 without a gap, because other tests cast plain numbers to
        // LanguageKey. A new key changes this count and both full tables.
        Assert.Equal(Enumerable.Range(0, 115), all.Select(k => (int)k));
        Assert.Equal(115, LanguageManager.EN.Count);
        Assert.Equal(115, LanguageManager.KM.Count);
        // Vietnamese: keys 0 to 63, and the failure texts with the saved-data notice.
        Assert.Equal(Enumerable.Range(0, 64).Concat(Enumerable.Range(109, 5)), LanguageManager.VI.Keys.Select(k => (int)k).Order());
        Assert.All(LanguageManager.EN.Values, s => Assert.False(string.IsNullOrWhiteSpace(s)));
        Assert.All(LanguageManager.VI.Values, s => Assert.False(string.IsNullOrWhiteSpace(s)));
        // Real Khmer Unicode, never Latin stand-ins for Khmer letters.
        Assert.All(LanguageManager.KM, e => Assert.True(HasKhmerLetters(e.Value), e.Key.ToString()));
        Assert.True(HasKhmerLetters(LanguageManager.SuportDisplayName["KM"]));
        // VI has a table but no display name, so it is not among the languages offered.
        Assert.Equal(["EN", "KM"], LanguageManager.SuportDisplayName.Keys);
        Assert.Equal("English", LanguageManager.SuportDisplayName["EN"]);
    }

    [Theory]
    [InlineData(LanguageKey.Loading, "LOADING")]
    [InlineData(LanguageKey.LoginWithFb, "Login with Facebook")]
    [InlineData(LanguageKey.ReNewPasswordEmpty, "Re-enter the new password cannot be empty!")]
    [InlineData(LanguageKey.CompareReNewPasswordError, "Re-enter password and password must match!")]
    [InlineData(LanguageKey.Ranking, "Rankings")]
    [InlineData(LanguageKey.ReloadSite, "Update information will result in reload the site")]
    [InlineData(LanguageKey.TitleYouWin, "CONGRATS!\nYOU WIN")]
    [InlineData(LanguageKey.ProcessingRequest, "Processing your request....")]
    [InlineData(LanguageKey.NoItem, "There are no item!")]
    [InlineData(LanguageKey.ShareNoLogin, "The amount of prizes are limitless! Let's see how lucky you are!")]
    [InlineData(LanguageKey.DontHaveAnAccount, "Don't have an account?")]
    [InlineData(LanguageKey.DoYouWantToBuyShield, "Do you want to buy a shield? It will protect you from danger 3 times.")]
    [InlineData(LanguageKey.NotFound, "not found")]
    public void EnglishTexts(LanguageKey key, string expected)
    {
        Use("EN");
        Assert.Equal(expected, LanguageManager.GetString(key));
    }

    /// <summary>
    /// These keys carry the same wording, so a change to one text has to be made to its partner as
    /// well.
    /// </summary>
    [Fact]
    public void SharedEnglishTextsAreEqual()
    {
        Assert.Equal(LanguageManager.EN[LanguageKey.CompareRePasswordError], LanguageManager.EN[LanguageKey.CompareReNewPasswordError]);
        Assert.Equal(LanguageManager.EN[LanguageKey.ConfirmDeleteAccount], LanguageManager.EN[LanguageKey.DoYouWantToDeleteYourAccount]);
        Assert.Equal(LanguageManager.KM[LanguageKey.ConfirmDeleteAccount], LanguageManager.KM[LanguageKey.DoYouWantToDeleteYourAccount]);
    }

    [Fact]
    public void VietnameseStopsAtKey63AndKeepsTheLatinFont()
    {
        Use("VI");
        Assert.Equal("Thất bại", LanguageManager.GetString(LanguageKey.Failed));
        Assert.Equal("Cài đặt", LanguageManager.GetString(LanguageKey.Setting));
        // Keys 64 to 108 have no Vietnamese entry, and the look-up gives empty text instead of
        // falling back to English.
        for (var k = 64; k <= 108; k++) Assert.Equal("", LanguageManager.GetString((LanguageKey)k));

        var label = NewLabel(30);
        label.Font = Font.Khmer;
        Assert.Equal("Đăng nhập", LanguageManager.GetString(LanguageKey.Login, label));
        Assert.Same(Font.Latin, label.Font);
        Assert.Equal(30, label.FontSize);

        // A missing entry leaves the label's font alone.
        label.Font = Font.Khmer;
        Assert.Equal("", LanguageManager.GetString(LanguageKey.Only, label));
        Assert.Same(Font.Khmer, label.Font);
    }

    /// <summary>
    /// Codes are matched by exact case, so "km" finds no table. The look-up then returns empty
    /// text, drops all six wrapper texts and leaves the font alone, yet CurrentName still takes
    /// over the raw code, null included.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("km")]
    [InlineData("FR")]
    [InlineData("")]
    public void UnknownOrMissingStoredLanguageGivesEmptyText(string? code)
    {
        Use(code);
        var label = NewLabel();
        label.Font = Font.Khmer;
        Assert.Equal("", LanguageManager.GetString(LanguageKey.Login));
        Assert.Equal("", LanguageManager.GetString(LanguageKey.Login, label));
        Assert.Equal("", LanguageManager.GetStringTMP(LanguageKey.Login, "a", "b", "c", "d", "e", "f"));
        Assert.Same(Font.Khmer, label.Font);
        Assert.Equal(code, LanguageManager.CurrentName);
    }

    /// <summary>
    /// Sizes 10, 40 and 72 gain 30, while 41 and 71 stay. The rule thus has two edges, between 40
    /// and 41 and between 71 and 72, with a band in the middle that is left unchanged.
    /// </summary>
    [Theory]
    [InlineData(40f, 70f)]
    [InlineData(41f, 41f)]
    [InlineData(72f, 102f)]
    [InlineData(71f, 71f)]
    [InlineData(10f, 40f)]
    public void KhmerSizeRule(float size, float expected)
    {
        Use("KM");
        var label = NewLabel(size);
        Assert.Equal("ការកំណត់", LanguageManager.GetString(LanguageKey.Setting, label));
        Assert.Equal(expected, label.FontSize);
        Assert.Same(Font.Khmer, label.Font);
    }

    [Fact]
    public void KhmerSizeRuleAppliesAtEveryCall()
    {
        Use("KM");
        // SetFont reads the current name, not the stored setting; this look-up is what carries KM
        // over.
        LanguageManager.GetString(LanguageKey.Setting);
        var label = NewLabel(10);
        // The size is not remembered, so every call applies the rule again: 10 becomes 40, then
        // 70, and 70 lies in the band that stays.
        LanguageManager.SetFont(label);
        LanguageManager.SetFont(label);
        Assert.Equal(70, label.FontSize);
        LanguageManager.SetFont(label);
        Assert.Equal(70, label.FontSize);
        LanguageManager.SetFont(null);
    }

    /// <summary>
    /// The characters decide, not the language, which is EN throughout. The signs [ ] ^ _ and ` lie
    /// between Z and a in ASCII and count as Latin, as do blanks and tabs. A single digit, dot or
    /// accented letter is enough to select the Khmer font.
    /// </summary>
    [Theory]
    [InlineData("John Smith", "EN")]
    [InlineData("john2", "KM")]
    [InlineData("Anna_[x]^`", "EN")]
    [InlineData("Đức", "KM")]
    [InlineData("ខ្មែរ", "KM")]
    [InlineData("a.b", "KM")]
    [InlineData(" \t", "EN")]
    public void FontByCharacters(string value, string font)
    {
        Use("EN");
        var label = NewLabel(20);
        // Starts with the opposite font, so the check below can only pass if the call changed it.
        label.Font = font == "EN" ? Font.Khmer : Font.Latin;
        LanguageManager.SetFontByCharacters(value, label);
        Assert.Equal(font, label.Font.Name);
        Assert.Equal(20, label.FontSize);
    }

    [Fact]
    public void FontByCharactersOfNothingFollowsTheLanguage()
    {
        Use("KM");
        LanguageManager.GetString(LanguageKey.Login);
        var label = NewLabel(20);
        // With no characters to judge by, the call acts like SetFont, size rule included: 20 + 30
        // = 50. Choosing by characters leaves the size as it was.
        LanguageManager.SetFontByCharacters("", label);
        Assert.Same(Font.Khmer, label.Font);
        Assert.Equal(50, label.FontSize);
        LanguageManager.SetFontByCharacters(null, null);
    }

    [Fact]
    public void RichTextWrappers()
    {
        Use("KM");
        // The order is global start, font tag, KM start, text, KM end, closing tag, global end.
        // Replace puts in the table's own text, so this checks the wrapping and not the wording.
        Assert.Equal("G<font=KM>kម្ដងទៀតK</font>g".Replace("ម្ដងទៀត", LanguageManager.KM[LanguageKey.Replay]),
            LanguageManager.GetStringTMP(LanguageKey.Replay, "k", "K", "e", "E", "G", "g"));
        Use("EN");
        // English gets its own pair e and E inside the global pair, but no font tag.
        Assert.Equal("GeReplayEg", LanguageManager.GetStringTMP(LanguageKey.Replay, "k", "K", "e", "E", "G", "g"));
        Assert.Equal("<b>Replay</b>", LanguageManager.GetStringTMP(LanguageKey.Replay, "", "", "<b>", "</b>", "", ""));
        Use("VI");
        // Replay has no Vietnamese text, so the wrappers are dropped as well and nothing but empty
        // text remains.
        Assert.Equal("", LanguageManager.GetStringTMP(LanguageKey.Replay, "k", "K", "e", "E", "G", "g"));
    }

    /// <summary>
    /// The label starts as "old" at size 30 in the Latin font, so each change made by a setter can
    /// be seen. The configure callback runs inside the Instantiate builder, which lets it fill the
    /// setter's lists before Instantiate returns.
    /// </summary>
    private static (GameObject go, Label label) SetterObject(Action<GameObject, Label> configure)
    {
        var canvas = UIFactory.CreateCanvas();
        var label = UIFactory.CreateLabel(canvas.Transform, "old", 30);
        label.Font = Font.Latin;
        GameObject? built = null;
        GameObject.Instantiate(() =>
        {
            var go = new GameObject("Setter");
            configure(go, label);
            built = go;
            return go;
        }, canvas.Transform);
        return (built!, label);
    }

    /// <summary>
    /// Khmer has no capitals, so isUpper leaves that text as it is, and its size goes from 30 to
    /// 60, which shows that the size rule ran once. Vietnamese uses the Latin font, whose name is
    /// "EN".
    /// </summary>
    [Theory]
    [InlineData("EN", true, "SETTING", "EN", 30f)]
    [InlineData("EN", false, "Setting", "EN", 30f)]
    [InlineData("KM", true, "ការកំណត់", "KM", 60f)]
    [InlineData("VI", true, "CÀI ĐẶT", "EN", 30f)]
    public void LanguageSetterFillsLabels(string code, bool upper, string expected, string font, float size)
    {
        Use(code);
        var (_, label) = SetterObject((go, l) =>
        {
            var setter = go.AddComponent<LanguageSetter>();
            // The null entry stands for an empty slot in the list; the setter has to pass over it.
            setter.languageListKey.Add(new LanguageSetter.LanguageKeySetter { key = LanguageKey.Setting, texts = [l, null], isUpper = upper });
        });
        Assert.Equal(expected, label.Text);
        Assert.Equal(font, label.Font.Name);
        Assert.Equal(size, label.FontSize);
    }

    [Fact]
    public void LanguageSetterFontListGetsOnlyTheFont()
    {
        // The font list follows the current language name, which look-ups and the settings set.
        LanguageManager.Name = "KM";
        var (_, label) = SetterObject((go, l) => go.AddComponent<LanguageSetter>().languageListFont.Add(l));
        Assert.Equal("old", label.Text);
        Assert.Same(Font.Khmer, label.Font);
        // One pass of the Khmer rule: 30 + 30. The text survives because the label is not in the
        // key list.
        Assert.Equal(60, label.FontSize);
    }

    /// <summary>
    /// Unlike GetStringTMP, the component keeps the wrappers around an empty text. "km" finds no
    /// text but still gets the Khmer pair and font tag, and VI gets the English pair, giving
    /// "[&lt;&gt;]".
    /// </summary>
    [Theory]
    [InlineData("KM", LanguageKey.Play, "[<font=KM>(លេង)</font>]")]
    [InlineData("km", LanguageKey.Play, "[<font=KM>()</font>]")]
    [InlineData("EN", LanguageKey.Play, "[<Play>]")]
    [InlineData("VI", LanguageKey.Play, "[<>]")]
    public void LanguageSetterTmpWrapsEvenEmptyTexts(string code, LanguageKey key, string expected)
    {
        Use(code);
        var (_, label) = SetterObject((go, l) =>
        {
            var setter = go.AddComponent<LanguageSetterTMP>();
            setter.languageListKey.Add(new LanguageSetterTMP.LanguageKeySetter
            {
                key = key, texts = [l],
                insertAtStartKM = "(", insertAtEndKM = ")", insertAtStartEN = "<", insertAtEndEN = ">",
                insertAtStartGlobal = "[", insertAtEndGlobal = "]",
            });
        });
        Assert.Equal(expected, label.Text);
    }

    /// <summary>
    /// Assigning Name accepts offered codes only: DE and null both end up as EN. VI does not count
    /// as supported even though it has a table.
    /// </summary>
    [Fact]
    public void NameFallsBackToEnglish()
    {
        LanguageManager.Name = "KM";
        Assert.Equal("KM", LanguageManager.CurrentName);
        LanguageManager.Name = "DE";
        Assert.Equal("EN", LanguageManager.CurrentName);
        LanguageManager.Name = null!;
        Assert.Equal("EN", LanguageManager.CurrentName);
        Assert.True(LanguageManager.IsSuport("KM"));
        Assert.False(LanguageManager.IsSuport("VI"));
    }

    /// <summary>
    /// VI and XX are not offered, so they yield the flag of the current language, first KM and then
    /// EN. Assert.Same also requires repeated calls to return one and the same sprite object.
    /// </summary>
    [Fact]
    public void FlagsAreDrawnAndUnofferedCodesUseTheCurrentLanguage()
    {
        LanguageManager.Name = "KM";
        var km = LanguageManager.GetFlagSprite("KM")!;
        Assert.Same(km, LanguageManager.GetFlagSprite("VI"));
        Assert.Same(km, LanguageManager.GetFlagSprite("XX"));
        LanguageManager.Name = "EN";
        var en = LanguageManager.GetFlagSprite("VI")!;
        Assert.Same(en, LanguageManager.GetFlagSprite("EN"));
        Assert.NotSame(km, en);
        Assert.Null(LanguageFlags.Load("Flags/DE"));

        // Blue bands around a red middle with the white temple.
        var t = km.Texture;
        Assert.True(t.GetPixel(5, 3).B > 0.5f && t.GetPixel(5, 3).R < 0.2f);
        Assert.True(t.GetPixel(5, 32).R > 0.8f && t.GetPixel(5, 32).B < 0.3f);
        Assert.True(t.GetPixel(48, 40).G > 0.9f);
        // Red field, yellow star in the middle.
        var vi = LanguageFlags.Load("Flags/VI")!.Texture;
        Assert.True(vi.GetPixel(48, 32).G > 0.9f && vi.GetPixel(48, 32).B < 0.2f);
        Assert.True(vi.GetPixel(4, 4).R > 0.8f && vi.GetPixel(4, 4).G < 0.3f);
        // Red cross at the centre, blue field in the corner cantons.
        var uk = en.Texture;
        Assert.True(uk.GetPixel(48, 32).R > 0.7f && uk.GetPixel(48, 32).B < 0.3f);
        Assert.True(uk.GetPixel(30, 4).B > 0.3f && uk.GetPixel(30, 4).R < 0.1f);
    }

    [Fact]
    public void FontHolderIsMadeOnceAndSurvives()
    {
        var holder = GlobalVarible.Instance;
        Assert.Same(holder, GlobalVarible.Instance);
        Assert.Equal("GlobalVarible", holder.GameObject.Name);
        Assert.True(holder.GameObject.IsPersistent);
        // A second component must neither replace the first instance nor make its own object
        // persistent.
        var second = new GameObject("other").AddComponent<GlobalVarible>();
        Assert.Same(holder, GlobalVarible.Instance);
        Assert.False(second.GameObject.IsPersistent);
    }

    [Fact]
    public void SettingsLanguageChangesReachTheName()
    {
        // Binding has to come before SetLanguage, as it connects the setting to the name. The
        // change then follows the rule of Name, so "xx" becomes EN, and no look-up is needed.
        LanguageManager.BindToSettings();
        SettingsManager.SetLanguage("KM");
        Assert.Equal("KM", LanguageManager.CurrentName);
        SettingsManager.SetLanguage("xx");
        Assert.Equal("EN", LanguageManager.CurrentName);
    }
}
