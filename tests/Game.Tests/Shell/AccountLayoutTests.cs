using Core.Extensions;
using Engine;
using Engine.UI;
using Game.Account;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The account forms and dialogs at each window shape: no widget partly off screen or over another one.</summary>
public sealed class AccountLayoutTests : AccountTestBase
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 540, 1170 }, { 720, 1280 }, { 768, 1024 }, { 1280, 720 } };

    private readonly List<string> faults = new();

    /// <summary>Checks the screen as it is; <paramref name="reached"/> names a widget the step must offer, so a step that showed nothing fails.</summary>
    private void Check(string screen, string reached)
    {
        Host.StepSeconds(0.6f);
        foreach (var f in LayoutCheck.Check(Layout.ScreenLayoutTests.EdgeMargin)) faults.Add($"{screen}: {f}");
        var found = LayoutCheck.Reachable().ToList();
        Assert.True(found.Any(w => w.Object.Name == reached), $"{screen}: no {reached} among {string.Join(", ", found.Select(w => w.Path))}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_account_screens_fit_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            OpenMenuAsGuest();
            // The run's app-open advert is closed first, as a player would.
            GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()?.Close();
            Manager.ShowWithLogin();
            LoginForm.SetMessage("Wrong username or password");
            Check("login", "LinkForgot");
            Manager.ShowRegister(true);
            Check("register", "LinkLogin");
            Manager.ShowLogin(true, "", "");
            Manager.ShowFogotPassword(true);
            Check("forgot password", "LinkLogin");
            Manager.ShowOpt("sokha", "", false);
            Check("code", "FieldOTP");

            Manager.ShowProfile(false);
            Check("profile", "BtnLogout");
            var profile = ProfileCtrl.Instance!;
            profile.ShowTerminateAccount(true);
            Check("delete question", "BtnConfirmDelete");
            profile.ShowTerminateAccount(false);
            profile.ShowChangePassword(true);
            Check("change password", "FieldNewpassword");
            ChangePassWordCtrl.Instance!.OnClose(false);
            Manager.Hide(false);
            Host.StepSeconds(0.6f);

            PopUpWelcome.Instance!.Show(false);
            Check("welcome", "BtnGuest");
        }
        finally
        {
            Screen.SetSize(540, 960);
        }
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }
}
