/*
 * Opens the menu's dialogs one after another for a signed-in player and checks a few texts,
 * colours and rows along with a screenshot of each. SignIn must run before OpenMenu, because it
 * fills the server with the accounts that the leaderboard ranks and logs one of them in. Each
 * dialog is closed before the next main one opens, so pictures and pixel checks see the intended
 * one.
 */
using System.Diagnostics;
using Core.Constants;
using Core.Extensions;
using Core.Libs;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Game.Scenes;
using Game.Setting;
using Game.Setting.Language;
using Game.WindowTests.Host;
using LocalServer;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Shell;

/// <summary>The settings, language and leaderboard dialogs and the app-wide message box and confirm in the real window, in English and Khmer, at two phone shapes.</summary>
[Collection("Window")]
public sealed class SettingsWindowTests : LocalServerWindowTest
{
    public SettingsWindowTests(WindowFixture window, ITestOutputHelper output) : base(window, output, "settingswin") => UseServer();

    /// <summary>
    /// Eleven riders get 400, 370 and so on down to 100 stars, and the player gets 95, which makes
    /// her last of twelve. She therefore falls outside the ten rows of the board and can be checked
    /// in her own row.
    /// </summary>
    private void SignIn()
    {
        string[] names = ["Sokha Chan", "Dara Kim", "Bopha Lim", "Vuthy Ou", "Chantrea", "Rithy Sam", "ស្រីនាង", "Mony Heng", "Pisey", "Kosal Ros", "Nary"];
        for (var i = 0; i < names.Length; i++)
        {
            var a = server.State.AddAccount("rider" + i, "S3cret-pass!", 0, $"rider{i}@example.org");
            a.FullName = names[i];
            a.Stars = 400 - i * 30;
        }
        var me = server.State.AddAccount("mealea", "S3cret-pass!", 0, "mealea@example.org");
        me.FullName = "Mealea Sok";
        me.Stars = 95;
        // Success and failure both end the wait, so this shows only that the server answered. The
        // player's own leaderboard row confirms the login later.
        var done = false;
        UserService.Instance.Login("mealea", "S3cret-pass!", new Core.Net.CallBack { onSuccess = _ => done = true, onFail = _ => done = true });
        Assert.True(Run(() => done, 10));
    }

    /// <summary>
    /// Loads the menu scene directly, without the loading chain, and clears away whatever covers
    /// it. Both the alert and the advert may be absent, which is not an error.
    /// </summary>
    private void OpenMenu()
    {
        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Menu);
        Frames(60);
        if (AlertConfirmCtrl.Instance is { } alert && alert.IsShow()) alert.Hide(false);
        // The app-open advert covers the menu first; a player closes it.
        GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()?.Close();
        Frames(5);
    }

    [Theory]
    [InlineData("EN", 960)]
    [InlineData("EN", 1170)]
    [InlineData("KM", 960)]
    [InlineData("KM", 1170)]
    public void Settings_Language_Leaderboard_AndTheMessageBoxes(string language, int height)
    {
        // Size and language come before the menu so that its dialogs are built for them.
        window.Host.SetWindowSize(540, height);
        SettingsManager.SetLanguage(language);
        SignIn();
        OpenMenu();
        var tag = $"{language.ToLowerInvariant()}-540x{height}";

        SettingCtrl.Instance!.Show(true);
        Frames(30);
        Shot("settings-" + tag);
        var pixels = new Pixels(window.Host);
        // The panel's navy face at the middle of the window.
        var (r, g, b) = pixels[270, height / 2];
        // The bounds allow for shading: 20,30,60 passes, while white fails on blue over red and
        // near black fails on the minimum blue of 25.
        Assert.True(b > r && b > 25 && r < 80, $"settings panel colour {r},{g},{b}");
        Assert.Equal(language == "KM" ? "ការកំណត់" : "Setting", SettingCtrl.Instance.Title!.Text);

        SettingCtrl.Instance.OnLanguageItem();
        Frames(20);
        Shot("settings-language-" + tag);
        Assert.True(LanguageCtrl.Instance!.IsShow());
        // The tick must be on the language set at the start, which shows that the dialog reads the
        // current setting.
        Assert.True(LanguageCtrl.Instance._suportDisplayName[language].IsCheck);
        LanguageCtrl.Instance.OnClose(false);
        SettingCtrl.Instance.OnClose(false);
        Frames(20);

        LeaderBoardCtrl.Instance!.Show(true);
        // The server knows twelve accounts, but the board is expected to hold ten. Waiting for
        // IsBusy to clear as well keeps the picture from catching a load in progress.
        Assert.True(Run(() => LeaderBoardCtrl.Instance.rankingData.Count == 10 && !LeaderBoardCtrl.Instance.IsBusy, 10), "no ranking rows");
        Frames(20);
        Shot("leaderboard-" + tag);
        // The player's own row shows the login name with an "@", while the first row of the list
        // is checked by full name: Sokha Chan has the most stars.
        Assert.Equal("@mealea", LeaderBoardCtrl.Instance.MyRankingItem!.username!.Text);
        Assert.Equal("Sokha Chan", LeaderBoardCtrl.Instance.rankingOSA!.GetItemViewsHolderIfVisible(0)!.item!.fullname!.Text);
        LeaderBoardCtrl.Instance.Hide(false);
        Frames(10);

        // The app-wide message box and confirm over the menu, in the menu's dialog look.
        var note = PopUpNotification.Instance!;
        note.Show(Core.Language.LanguageManager.GetString(Core.Language.LanguageKey.NotInternet));
        Frames(10);
        Shot("messagebox-" + tag);
        // A new capture is taken for each dialog, since an earlier one would not hold the panel
        // being checked.
        DialogLook.AssertRoundedPanel(new Pixels(window.Host), note.container, "message box");
        note.Hide(false);
        var alert = AlertConfirmCtrl.Instance!;
        // The question is only displayed and then hidden; neither answer is given.
        alert.Show(Core.Language.LanguageManager.GetString(Core.Language.LanguageKey.DoYouWantToDeleteYourAccount), null, false, null);
        Frames(10);
        Shot("confirm-" + tag);
        DialogLook.AssertRoundedPanel(new Pixels(window.Host), alert.container, "confirm");
        alert.Hide(false);
    }
}
