/*
 * Checks how the static settings manager loads stored JSON, falls back to defaults, saves on a
 * setter and mirrors the language into the shared header table. A test seeds the store first and
 * then calls Init, because Init is the step that brings stored values to the getters and the
 * "lang" header. xUnit builds a new instance of the class for each test case, so the constructor
 * and Dispose bracket every case with a header reset. Setter tests then read the result back from
 * memory, from the store or after a simulated restart.
 */
using Xunit;
using Core.Libs;
using Core.Net.Services;
using Core.Setting;
using Core.Storage;

namespace Game.Tests.Core;

public class SettingsTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    /// <summary>
    /// The header table is static and outlives a test instance, so it is reset here as well as in
    /// Dispose; entries left by another test class would otherwise upset the order and count
    /// checks.
    /// </summary>
    public SettingsTests() => ManagerHeader.Reset();

    public void Dispose()
    {
        ManagerHeader.Reset();
        env.Dispose();
    }

    /// <summary>
    /// Gives null when the header is absent, so a missing header shows up as a failed comparison
    /// and not as a KeyNotFoundException.
    /// </summary>
    private static string? Lang => ManagerHeader.Header.TryGetValue("lang", out var v) ? v : null;

    /// <summary>
    /// Uses the store name that the settings manager loads from, so it has to run before Init to
    /// have any effect. Going through LocalStorage keeps the file in the format that class can read
    /// back.
    /// </summary>
    private void Store(string json) => new LocalStorage("SettingsManagerStorage").SetData(json);

    [Fact]
    public void FirstRunGivesDefaultsAndWritesNothing()
    {
        SettingsManager.Init();
        Assert.Equal("EN", SettingsManager.GetLanguage());
        Assert.True(SettingsManager.GetSoundBackground());
        Assert.True(SettingsManager.GetSoundEffect());
        Assert.True(SettingsManager.GetVibrateEffect());
        Assert.Equal(100, SettingsManager.GetVolumeSoundMaster());
        Assert.Equal(100, SettingsManager.GetVolumeSoundEffect());
        Assert.Equal(100, SettingsManager.GetVolumeSoundBackground());
        Assert.Equal(50, SettingsManager.GetTargetSensitivity());
        Assert.Equal("EN", Lang);
        // Pins the position as well as the presence: "lang" must come after the headers the table
        // already holds following a reset.
        Assert.Equal("lang", ManagerHeader.Header.Keys.Last());
        // Loading alone must not create a store file; saving is left to the setters.
        Assert.Empty(Directory.GetFiles(env.DataDir));
        Assert.Empty(env.Problems);
    }

    [Fact]
    public void StoredLanguageAloneKeepsOtherDefaults()
    {
        // Fields absent from the JSON must keep their own defaults (100, 50) and not drop to the
        // zero that a bare deserialised number would have.
        Store("{\"Language\":\"KM\"}");
        SettingsManager.Init();
        Assert.Equal("KM", SettingsManager.GetLanguage());
        Assert.Equal("KM", Lang);
        Assert.Equal("KM", SettingsManager.CurrentDisplayLanguage);
        Assert.Equal(100, SettingsManager.GetVolumeSoundMaster());
        Assert.Equal(50, SettingsManager.GetTargetSensitivity());
    }

    /// <summary>
    /// Covers broken syntax, valid JSON of the wrong shape, and single fields of the wrong type.
    /// For example, 12.5 for the master volume must not be rounded to 12; the getter returns 100. A
    /// null language counts as unusable too and gives "EN".
    /// </summary>
    [Theory]
    [InlineData("{\"Language\":null}")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\"EN\"")]
    [InlineData("{\"VolumeSoundMaster\":\"loud\"}")]
    [InlineData("{\"VolumeSoundMaster\":12.5}")]
    [InlineData("{\"SoundEffect\":1}")]
    [InlineData("not json at all")]
    public void CorruptStoredSettingsGiveDefaults(string stored)
    {
        Store(stored);
        SettingsManager.Init();
        Assert.Equal("EN", SettingsManager.GetLanguage());
        Assert.Equal("EN", Lang);
        Assert.Equal(100, SettingsManager.GetVolumeSoundMaster());
        Assert.True(SettingsManager.GetSoundEffect());
    }

    [Fact]
    public void CorruptStoreFileGivesDefaults()
    {
        // Writes straight to the file and bypasses LocalStorage, so the load has to cope with
        // content that the storage layer did not produce, unlike the cases that store bad JSON
        // properly.
        File.WriteAllText(env.PathOf("SettingsManagerStorage.dat"), "garbage");
        SettingsManager.Init();
        Assert.Equal("EN", SettingsManager.GetLanguage());
        Assert.Equal(100, SettingsManager.GetVolumeSoundBackground());
        Assert.Equal("garbage", File.ReadAllText(env.PathOf("SettingsManagerStorage.dat"))); // reading destroys nothing
    }

    [Fact]
    public void UnknownCodeIsKeptAsStored()
    {
        var applied = new List<string>();
        // The sink is attached before Init because the language is applied during the load; the
        // final check expects exactly one call, carrying the stored code unchanged.
        SettingsManager.LanguageSink = applied.Add;
        Store("{\"Language\":\"FR\"}");
        SettingsManager.Init();
        Assert.Equal("FR", SettingsManager.GetLanguage());
        Assert.Equal("FR", Lang);
        Assert.Equal(["FR"], applied);
    }

    [Fact]
    public void OneSetterRewritesAllEightFieldsInOrder()
    {
        // Seeds three fields and then sets a fourth. The saved text must hold those three, the new
        // 35 and the four remaining defaults, which shows that a setter writes the whole model and
        // not just its own field.
        Store("{\"Language\":\"KM\",\"SoundEffect\":false,\"TargetSensitivity\":7}");
        SettingsManager.Init();
        SettingsManager.SetVolumeSoundMaster(35);

        var stored = new LocalStorage("SettingsManagerStorage").LoadData();
        // Compares raw text, so renaming, reordering or reformatting the serialised fields breaks
        // this test even if the values still load.
        Assert.Equal(
            "{\"Language\":\"KM\",\"SoundBackground\":true,\"SoundEffect\":false,\"VibrateEffect\":true," +
            "\"VolumeSoundMaster\":35,\"VolumeSoundEffect\":100,\"VolumeSoundBackground\":100,\"TargetSensitivity\":7}",
            stored);
    }

    [Fact]
    public void SettersWriteThroughAndSurviveARestart()
    {
        SettingsManager.Init();
        // Every value set here differs from its default (false against true, 3 against 50, "VI"
        // against "EN"), so a lost write cannot pass as a default.
        SettingsManager.SetSoundBackground(false);
        SettingsManager.SetSoundEffect(false);
        SettingsManager.SetVibrateEffect(false);
        SettingsManager.SetVolumeSoundEffect(1);
        SettingsManager.SetVolumeSoundBackground(2);
        SettingsManager.SetTargetSensitivity(3);
        SettingsManager.SetLanguage("VI");

        // Reset followed by Init stands for a restart: the values checked below have to come back
        // through the store.
        SettingsManager.Reset();
        SettingsManager.Init();
        Assert.False(SettingsManager.GetSoundBackground());
        Assert.False(SettingsManager.GetSoundEffect());
        Assert.False(SettingsManager.GetVibrateEffect());
        Assert.Equal(1, SettingsManager.GetVolumeSoundEffect());
        Assert.Equal(2, SettingsManager.GetVolumeSoundBackground());
        Assert.Equal(3, SettingsManager.GetTargetSensitivity());
        Assert.Equal("VI", SettingsManager.GetLanguage());
    }

    [Fact]
    public void LanguageHeaderFollowsTheStoredLanguage()
    {
        SettingsManager.Init();
        // Counted after Init, when "lang" is already present; an equal count at the end proves
        // that later changes replace the entry and do not add one.
        var count = ManagerHeader.Header.Count;
        SettingsManager.SetLanguage("KM");
        Assert.Equal("KM", Lang);
        Assert.Equal("KM", SettingsManager.CurrentDisplayLanguage);
        SettingsManager.SetLanguage("EN");
        Assert.Equal("EN", Lang);
        Assert.Equal(count, ManagerHeader.Header.Count);
    }

    [Fact]
    public void FailedSaveKeepsTheValueInMemory()
    {
        SettingsManager.Init();
        // The key in use is dropped before the path is changed, so that the save cannot carry on
        // with a key that is already loaded.
        KeyMaterial.Use(null);
        // A key file that can be neither read nor made: its folder is a file.
        File.WriteAllText(env.PathOf("missing-dir-is-a-file"), "not a folder");
        KeyMaterial.KeyFilePath = Path.Combine(env.PathOf("missing-dir-is-a-file"), "storage.key");
        try
        {
            // The setter must swallow the storage failure: an exception here would fail the test
            // before the value is read back.
            SettingsManager.SetVolumeSoundMaster(5);
            Assert.Equal(5, SettingsManager.GetVolumeSoundMaster());
            Assert.False(File.Exists(env.PathOf("SettingsManagerStorage.dat")));
        }
        finally
        {
            // The path is static, so it is put back even when an assertion fails; later tests
            // would otherwise inherit a location that cannot hold a key.
            KeyMaterial.KeyFilePath = null!;
        }
    }

    [Fact]
    public void RemoteConfigurationStaticsStartAtTheirDefaults()
    {
        // Read without calling Init, so these defaults must not depend on the settings load.
        // Comparing tuples checks each group in one assertion.
        Assert.Equal(("", "", "", "", "", ""), (SettingsManager.PolicyUrl, SettingsManager.FanpageUrl,
            SettingsManager.YoutubeUrl, SettingsManager.WebsiteUrl, SettingsManager.StoreUrl, SettingsManager.TiktokUrl));
        Assert.Equal((100, 100, "0", "0", 0), (SettingsManager.MinDayEarnRef, SettingsManager.MinPlayPerDayRef,
            SettingsManager.rewardFinishRef, SettingsManager.rewardFinishRefSelf, SettingsManager.ShieldFee));
        Assert.Equal((0, false, 0), (SettingsManager.PlayCountBeforeAds, SettingsManager.IsShowStartGameplay2,
            SettingsManager.AdditionalWinGameShowInterstitial2Count));
        Assert.False(SettingsManager.isLoginWithFB);

        SettingsManager.PlayCountBeforeAds = 4;
        // The two names differ only in the case of the first letter and must reach the same value:
        // 4 written through one is read through the other.
        Assert.Equal(4, SettingsManager.playCountBeforeAds);
    }
}
