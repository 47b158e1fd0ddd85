/*
 * Checks two long-lived pieces of the shell: the background holder, which creates itself on first
 * use and outlives scene loads, and the account labels, which are filled from the signed-in user.
 * Each test builds the few objects it needs by hand instead of loading the menu.
 */
using Engine;
using Engine.UI;
using Game.Account;
using Xunit;

namespace Game.Tests.Shell;

public sealed class ShellHoldersTests : ShellTestBase
{
    [Fact]
    public void BackgroundHolder_IsCreatedOnFirstUse_SurvivesASceneLoad_AndASecondOneDoesNotReplaceIt()
    {
        SceneManager.Register("Empty", () => new GameObject("Thing"));
        var holder = BackgroundManager.Instance;
        Assert.Equal("BackgroundManager", holder.GameObject.Name);
        Assert.Equal("", holder.UrlImageMenuTop);
        // The later component must not take over the static instance, and its object is gone once
        // the scene has changed.
        var second = new GameObject("Another").AddComponent<BackgroundManager>();
        Assert.Same(holder, BackgroundManager.Instance);
        Host.LoadScene("Empty");
        Host.Step();
        Assert.True(holder.GameObject.IsAlive);
        Assert.Same(holder, BackgroundManager.Instance);
        Assert.False(second.GameObject.IsAlive);
    }

    [Fact]
    public void PreDownload_OfAMissingPicture_IsLoggedOnly()
    {
        BackgroundManager.PreDownloadImage(Server.BaseUrl + "/public/missing-picture.png");
        Assert.True(PumpUntil(() => Env.LogLines.Any(l => l.Text.StartsWith("Error Download Image: ", StringComparison.Ordinal)), 10));
    }

    [Fact]
    public void UpdateInfoUi_SkipsMissingLabels_AndDoesNothingSignedOut()
    {
        var canvas = UIFactory.CreateCanvas();
        var account = new GameObject("Account").AddComponent<AccountManagerCtrl>();
        var gems = UIFactory.CreateLabel(canvas.Transform, "-");
        var stars = UIFactory.CreateLabel(canvas.Transform, "-");
        // The holes sit at different places in the two lists, so a label must be filled whether
        // the gap comes before or after it.
        account.textDiamonds = [null, gems];
        account.textStars = [stars, null];
        account.UpdateInfoUi();
        // Nobody is signed in yet, so the placeholder text has to stay.
        Assert.Equal("-", gems.Text);

        var a = AddAccount("vanna");
        a.Coin = 321;
        a.Stars = 9;
        SignIn("vanna");
        account.UpdateInfoUi();
        Assert.Equal("321", gems.Text);
        Assert.Equal("9", stars.Text);
    }
}
