/*
 * Runs the settings dialog, the language picker and the pause during a race inside the real menu
 * scene, then checks what reached the audio mixer, the settings store, the address opener and the
 * test server. Tests call OpenMenu first, because the dialogs they reach through static instances
 * come from that scene. The constructor swaps global hooks for the address opener and the adverts,
 * and Dispose puts them back, so state does not leak into later tests. Slider tests move a
 * simulated pointer frame by frame, which lets them look at the state while the finger is still
 * down.
 */
using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Setting;
using Engine;
using Engine.UI;
using Game.Scenes;
using Game.Setting;
using Game.Setting.Language;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Shell;

public sealed class SettingsTests : ShellTestBase
{
    /// <summary>
    /// Collects addresses in the order they were requested, in place of opening them.
    /// </summary>
    private readonly List<string> opened = new();
    private readonly Action<string> previousOpener;

    public SettingsTests()
    {
        // The opener is static and outlives this test, so the old one is kept for Dispose.
        previousOpener = GlobalLib.UrlOpener;
        GlobalLib.UrlOpener = opened.Add;
        // No app-open advert over the menu: one an earlier test loaded would cover the dialogs.
        var adverts = new Engine.Sdk.StandInConfig();
        adverts.Adverts.Available[Engine.Sdk.AdKind.AppOpen] = false;
        Engine.Sdk.Sdks.Reset(adverts);
        global::Core.Net.Ads.AdsManager.ResetForTests();
    }

    public override void Dispose()
    {
        GlobalLib.UrlOpener = previousOpener;
        Engine.Sdk.Sdks.Reset();
        global::Core.Net.Ads.AdsManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so after a scene load it gives the dialog of the current scene and
    /// not a stale one.
    /// </summary>
    private SettingCtrl Settings => SettingCtrl.Instance!;

    private void OpenMenu()
    {
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(0.7f);
        // Nobody is signed in: the menu registers a guest behind its spinner first.
        Assert.True(PumpUntil(() => Endpoints().Contains("users/bots")));
        PumpFrames();
        CloseAlert();
    }

    /// <summary>The menu may open with the new-version question; a player closes it first.</summary>
    private static void CloseAlert()
    {
        if (AlertConfirmCtrl.Instance is { } alert && alert.IsShow()) alert.Hide(false);
    }

    /// <summary>
    /// Gives a pointer position at fraction u of the width and halfway up the rectangle. Screen
    /// rectangles are measured from the bottom and the pointer from the top, hence the flip: with a
    /// height of 1920, Y 100 and Height 40 the result is 1920 - 120 = 1800. The canvases are laid
    /// out first so that the rectangle is current.
    /// </summary>
    private static Vector2 WindowPoint(RectTransform rt, float u = 0.5f)
    {
        Engine.UI.Canvas.ForceUpdateCanvases();
        var r = rt.GetScreenRect();
        return new Vector2(r.X + r.Width * u, Screen.Height - (r.Y + r.Height * 0.5f));
    }

    /// <summary>Presses a slider at a fraction of its track, drags to another, and releases unless told not to.</summary>
    private void DragSlider(Slider slider, float from, float to, bool release = true)
    {
        var track = slider.FillRect!.ParentRect!;
        // The press gets a frame of its own before any movement. Five equal moves follow: from 0.9
        // to 0.3 they land on 0.78, 0.66, 0.54, 0.42 and 0.3.
        Host.Input.SetPointer(WindowPoint(track, from), true);
        Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            Host.Input.SetPointer(WindowPoint(track, from + (to - from) * i / 5f), true);
            Host.Step();
        }
        // The pointer stays down here, so the caller has to lift it before the value can be
        // stored.
        if (!release) return;
        Host.Input.SetPointer(WindowPoint(track, to), false);
        Host.Step();
    }

    private float MixerDb(string parameter)
    {
        Assert.True(AudioController.Instance!.audioMixerMaster!.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// Values up to 5 are silence at -80 dB. From 6 on the scale is linear, -20 + 0.2 * value: 6
    /// gives -18.8, 50 gives -10 and 100 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, -80f)]
    [InlineData(5, -80f)]
    [InlineData(6, -18.8f)]
    [InlineData(50, -10f)]
    [InlineData(100, 0f)]
    public void MasterSlider_DrivesTheMixerInDecibels(int value, float db)
    {
        OpenMenu();
        Settings.Show(true);
        Host.StepSeconds(0.3f);
        // The value is assigned without a drag, so the change alone must move the mixer, with no
        // release involved.
        AudioController.Instance!.volumeMusicMaster!.Value = value;
        Assert.Equal(db, MixerDb(AudioController.VolumeMasterParameter), 3);
    }

    [Fact]
    public void ReleasedSlider_IsStoredAndHeardAtOnce_AndShownAfterARestart()
    {
        OpenMenu();
        Settings.Show(true);
        Host.StepSeconds(0.3f);
        var music = AudioController.Instance!.volumeMusicSlider!;

        // Dragging changes the sound at once but stores nothing until the finger is lifted.
        DragSlider(music, 0.9f, 0.3f, release: false);
        // A range, because the value comes from a pointer position on the track; 0.3 of it is
        // about 30.
        Assert.InRange(music.Value, 25, 35);
        Assert.Equal(Settings.ToDecibel(music.Value), MixerDb(AudioController.VolumeSongsParameter), 3);
        // Still the stored value from before the drag, although the mixer has already followed the
        // slider.
        Assert.Equal(100, SettingsManager.GetVolumeSoundBackground());
        Host.Input.SetPointer(WindowPoint(music.FillRect!.ParentRect!, 0.3f), false);
        Host.Step();
        var stored = SettingsManager.GetVolumeSoundBackground();
        // The store holds whole numbers, so the fraction of the slider value is cut off.
        Assert.Equal((int)music.Value, stored);

        // A new run reads the stored value and the reopened dialog shows it.
        SettingsManager.settingModel = new SettingModel();
        SettingsManager.Init();
        Assert.Equal(stored, SettingsManager.GetVolumeSoundBackground());
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(0.7f);
        CloseAlert();
        Settings.Show(true);
        Host.StepSeconds(0.3f);
        Assert.Equal(stored, AudioController.Instance!.volumeMusicSlider!.Value);
        Assert.Equal(Settings.ToDecibel(stored), MixerDb(AudioController.VolumeSongsParameter), 3);
    }

    [Fact]
    public void Vibration_IsStoredOnEachChange_AndSensitivityOnRelease()
    {
        OpenMenu();
        Settings.Show(true);
        Host.StepSeconds(0.3f);
        var toggle = Settings.vibrateItem!.Toggle!;
        Assert.True(toggle.IsOn);
        // Each assignment is checked at once, without closing the dialog or lifting a pointer.
        toggle.IsOn = false;
        Assert.False(SettingsManager.GetVibrateEffect());
        toggle.IsOn = true;
        Assert.True(SettingsManager.GetVibrateEffect());

        DragSlider(Settings.sliderSensivity!, 0.5f, 0.8f, release: false);
        // The stored sensitivity stays at 50 during the drag and changes only with the release
        // below.
        Assert.Equal(50, SettingsManager.GetTargetSensitivity());
        Host.Input.SetPointer(WindowPoint(Settings.sliderSensivity!.FillRect!.ParentRect!, 0.8f), false);
        Host.Step();
        Assert.InRange(SettingsManager.GetTargetSensitivity(), 75, 85);
    }

    [Fact]
    public void PlatformLinks_OpenTheirConfiguredHttpsAddressesOnly()
    {
        SettingsManager.WebsiteUrl = "https://site.example/";
        SettingsManager.FanpageUrl = "https://fans.example/page";
        SettingsManager.YoutubeUrl = "https://videos.example/c";
        SettingsManager.StoreUrl = "https://store.example/app";
        SettingsManager.TiktokUrl = "http://short.example/x";
        OpenMenu();
        // Six indices are pressed but four addresses come out: the plain http one is dropped and
        // one index opens nothing.
        for (var i = 0; i <= 5; i++) Settings.OnButtonPlatform(i);
        Assert.Equal(["https://site.example/", "https://fans.example/page", "https://videos.example/c", "https://store.example/app"], opened);

        SettingsManager.PolicyUrl = "javascript:alert(1)";
        Settings.OnPolicyItem();
        SettingsManager.PolicyUrl = "";
        Settings.OnPolicyItem();
        // Neither policy address reached the opener, so the count is still that of the four
        // platform links.
        Assert.Equal(4, opened.Count);
        Settings.OnClickMoreGames();
        Assert.Equal(SettingCtrl.MoreGamesUrl, opened[^1]);
    }

    [Fact]
    public void Language_ListsEnglishThenKhmer_AndAConfirmedChoiceStoresKhmerAndReloadsInKhmer()
    {
        OpenMenu();
        var language = LanguageCtrl.Instance!;
        Assert.Equal(["EN", "KM"], language._suportDisplayName.Keys);
        var container = language.languageContainer!.Transform;
        // The order of the children is checked apart from the dictionary keys, since it is a
        // separate list that could differ.
        Assert.Equal("EN", container.GetChild(0).GameObject.Name);
        Assert.Equal("KM", container.GetChild(1).GameObject.Name);

        Settings.Show(true);
        Settings.OnLanguageItem();
        Host.StepSeconds(0.3f);
        Assert.True(language.IsShow());
        Assert.Same(language._suportDisplayName["EN"], language.curLanguage);
        Assert.True(language.curLanguage!.IsCheck);
        Assert.False(language._suportDisplayName["KM"].IsCheck);

        // Tapping Khmer asks first; closing the question stores nothing.
        language._suportDisplayName["KM"].button!.Press();
        var alert = AlertConfirmCtrl.Instance!;
        Assert.True(alert.IsShow());
        Assert.Equal(LanguageManager.GetString(LanguageKey.ReloadSite), alert.message!.Text);
        alert.Hide(false);
        Assert.Equal("EN", SettingsManager.GetLanguage());

        // Reopening after the cancelled question must put the check mark back on the stored
        // language.
        language.Show(false);
        Assert.True(language._suportDisplayName["EN"].IsCheck);
        Assert.False(language._suportDisplayName["KM"].IsCheck);
        // Set to true so that the false expected below can only come from the confirmed choice,
        // not from the value the base class left.
        MainMenuController.IsInitialized = true;
        language._suportDisplayName["KM"].button!.Press();
        AlertConfirmCtrl.Instance!.buttonConfirm!.Press();
        Assert.Equal("KM", SettingsManager.GetLanguage());
        // Looks at the stored text itself, not just at the value held in memory.
        Assert.Contains("\"KM\"", Stored(SettingsManager.StorageName));
        Assert.False(MainMenuController.IsInitialized);

        // The scene reloads with Khmer texts, and later requests carry the language header.
        Host.Step();
        Host.StepSeconds(0.7f);
        Assert.NotSame(language, LanguageCtrl.Instance);
        Assert.Equal("ការកំណត់", SettingCtrl.Instance!.Title!.Text);
        // Requests made before this point are skipped, since they may carry the earlier language.
        var before = Server.Requests.Entries.Count;
        Run(cb => global::Core.Net.Services.RankingSerVice.Instance.GetTopRanking(cb));
        Assert.Equal("KM", Server.Requests.Entries.Skip(before).First(e => e.Endpoint == "rankings").Header("lang"));
    }

    [Fact]
    public void SettingsDuringARace_PauseIt_AndClosingResumesIt()
    {
        OpenMenu();
        UIMenuCtrl.Instance!.UIButtonCtrl!.btnPlay!.Press();
        var race = DravikController.Instance!;
        // Waits until the first car has scored, so the race is truly moving before it is paused.
        Assert.True(Host.StepUntil(() => race.isStart && race.carControllers[0].score > 0, 8f));
        var follower = race.carControllers[0].splineFollower!;
        Assert.True(follower.Follow);

        // The button is found by its object name, so renaming that object breaks this test.
        var button = GameObject.Find("ButtonSetting")!.GetComponent<Button>()!;
        button.Press();
        Assert.True(Settings.IsShow());
        Assert.False(follower.Follow);
        var percent = follower.Percent;
        Host.StepSeconds(1f);
        // A whole second of game time passes with no change at all, which shows the car is held
        // and not merely slowed.
        Assert.Equal(percent, follower.Percent);

        Settings.OnClose(false);
        Assert.True(follower.Follow);
        Host.StepSeconds(0.5f);
        Assert.NotEqual(percent, follower.Percent);
        Assert.False(Settings.IsShow());
    }
}
