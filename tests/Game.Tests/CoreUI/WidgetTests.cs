/*
 * Checks the small UI widgets: loading circle, check box, run timer and avatar plate. Build
 * creates each widget on the shared canvas and lets the test wire its child objects before the
 * instance is returned; Box and Avatar are ready-made setups on top of it. Tests then call the
 * widget directly or advance the host, and read labels, active flags and callback logs. The avatar
 * tests also set the signed-in user on the shared UserService, which Dispose clears again.
 */
using System.Numerics;
using Core.Extensions;
using Core.Language;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.UI;
using Game.Tests.Core;
using Xunit;
using static Game.Tests.CoreUI.CoreUiKit;

namespace Game.Tests.CoreUI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the environment and the host exist before
    /// Canvas() builds its objects. Keep this order.
    /// </summary>
    private readonly CoreTestEnvironment env = new();
    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);
    private readonly Canvas canvas = Canvas();

    public void Dispose()
    {
        // UserService.Instance outlives the test, so a user left here would change what an avatar
        // shows in a later one.
        UserService.Instance.userModel = null;
        env.Dispose();
    }

    /// <summary>
    /// Runs configure inside the factory, right after the component is added. Widgets that hide
    /// their container at the start rely on this, since the reference must be set by then.
    /// </summary>
    private T Build<T>(Action<T, RectTransform> configure) where T : Component, new()
    {
        T? built = null;
        GameObject.Instantiate(() =>
        {
            var rt = UIFactory.CreateObject(typeof(T).Name, canvas.Transform, new Vector2(200, 200));
            built = rt.GameObject.AddComponent<T>();
            configure(built, rt);
            return rt.GameObject;
        }, canvas.Transform);
        return built!;
    }

    [Fact]
    public void LoadingCircleSpinsAt200DegreesASecondAndStartsHidden()
    {
        Label? text = null;
        GameObject? box = null;
        var circle = Build<LoadingCircle>((c, rt) =>
        {
            box = UIFactory.CreateObject("Container", rt.Transform).GameObject;
            text = UIFactory.CreateLabel(box.Transform, "", 30);
            c.container = box;
            c.textNotification = text;
        });
        Assert.Same(circle, LoadingCircle.Instance);
        Assert.Same(circle.GameObject.GetComponent<RectTransform>(), circle.rectComponent);
        Assert.False(box!.ActiveSelf);
        // 200 degrees a second for 0.45 s gives 90. The circle turns even while its container is
        // hidden.
        host.StepSeconds(0.45f, 0.05f);
        Near(90f, Mathx.ToEuler(circle.Transform.LocalRotation).Z, 0.05f);

        circle.Show("Sending");
        Assert.True(box.ActiveSelf);
        Assert.Equal("Sending", text!.Text);
        circle.Show();
        Assert.Equal("", text.Text);
        circle.Hide();
        Assert.False(box.ActiveSelf);
        GameObject.Destroy(circle.GameObject);
        host.Step();
        Assert.Null(LoadingCircle.Instance);
    }

    /// <summary>
    /// The button field is not set here: the check box finds the Button on its own object, which
    /// the click test relies on.
    /// </summary>
    private CheckBox Box(bool isCheck, bool ignoreUnCheck = false, bool ignoreSetChecked = false) => Build<CheckBox>((c, rt) =>
    {
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>();
        c.iconCheck = UIFactory.CreateImage(rt.Transform, new Vector2(40, 40), null, null, "Tick");
        c.label = UIFactory.CreateLabel(rt.Transform, "", 40);
        c.isCheck = isCheck;
        c.ignoreUnCheck = ignoreUnCheck;
        c.ignoreSetChecked = ignoreSetChecked;
    });

    [Theory]
    [InlineData(false, false, false, "check,acti-check(False)", true)]
    [InlineData(true, false, false, "uncheck,acti-uncheck(True)", false)]
    [InlineData(true, true, false, "", true)]
    [InlineData(false, true, false, "check,acti-check(False)", true)]
    [InlineData(false, false, true, "check,acti-check(False)", false)]
    [InlineData(true, false, true, "uncheck,acti-uncheck(True)", true)]
    public void CheckBoxClickOrderAndIgnoreFlags(bool start, bool ignoreUnCheck, bool ignoreSetChecked, string calls, bool end)
    {
        var box = Box(start, ignoreUnCheck, ignoreSetChecked);
        Assert.Equal(start, box.iconCheck!.GameObject.ActiveSelf);
        var log = new List<string>();
        box.onCheck.AddListener(() => log.Add("check"));
        box.onUnCheck.AddListener(() => log.Add("uncheck"));
        // The callback logs the state it sees. It is still the old one, because the flip comes
        // after the event and the action.
        box.onActiOnCheck = b => log.Add($"acti-check({b.IsCheck})");
        box.onActiOnUnCheck = b => log.Add($"acti-uncheck({b.IsCheck})");
        box.button!.Press();
        Assert.Equal(calls, string.Join(",", log));
        Assert.Equal(end, box.IsCheck);
        Assert.Equal(end, box.iconCheck.GameObject.ActiveSelf);
    }

    [Fact]
    public void CheckBoxStateFlipReadsWhatTheListenersLeft()
    {
        var box = Box(false);
        // The listener sets the box to checked, then OnChecked inverts the current state instead
        // of writing true, so it ends unchecked.
        box.onActiOnCheck = b => b.SetChecked(true);
        box.OnChecked();
        Assert.False(box.IsCheck);
    }

    [Fact]
    public void CheckBoxLabelFontAndKhmerNameGrowth()
    {
        var box = Box(false);
        box.label!.FontSize = 40;
        box.SetLabel("English");
        Assert.Equal("English", box.label.Text);
        Assert.Same(Font.Latin, box.label.Font);
        Assert.Equal(40, box.label.FontSize);
        box.SetLabel(LanguageManager.SuportDisplayName["KM"]);
        Assert.Same(Font.Khmer, box.label.Font);
        Assert.Equal(60, box.label.FontSize);
        // The growth is not idempotent: each call with the Khmer name adds 20 to the current size,
        // so 40 becomes 60 and then 80.
        box.SetLabel(LanguageManager.SuportDisplayName["KM"]);
        Assert.Equal(80, box.label.FontSize);
        box.SetLeftIcom(LanguageManager.GetFlagSprite("KM"));
        box.Value = "KM";
        Assert.Equal("KM", box.value);
    }

    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(754f, "12:34")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void RunTimerViewTime(float t, string shown) => Assert.Equal(shown, RunTimer.Format(t));

    [Fact]
    public void RunTimerCountsDownAndUpAndStops()
    {
        Label? text = null;
        var timer = Build<RunTimer>((t, rt) => t.textTime = text = UIFactory.CreateLabel(rt.Transform, "", 40));
        var done = 0;
        timer.PlayDown(3, () => done++);
        Assert.Equal("00:03", text!.Text);
        host.StepSeconds(1.5f, 0.1f);
        // 1.5 s remain and are cut to 1. After 3.1 s in all the timer stands at zero and has
        // called back once.
        Assert.Equal("00:01", text.Text);
        host.StepSeconds(1.6f, 0.1f);
        Assert.Equal("00:00", text.Text);
        Assert.Equal(1, done);

        timer.PlayTime(120, () => done++);
        host.StepSeconds(61f, 0.25f);
        Assert.Equal("01:01", text.Text);
        timer.StopTime();
        Assert.Equal("00:00", text.Text);
        // 61 + 60 s would pass the 120 s limit, so an unchanged count proves that StopTime also
        // drops the pending callback.
        host.StepSeconds(60f, 0.25f);
        Assert.Equal("00:00", text.Text);
        Assert.Equal(1, done);
        timer.SetTime("--:--");
        Assert.Equal("--:--", text.Text);
        timer.Hide();
        Assert.False(timer.GameObject.ActiveSelf);
        timer.Show();
        Assert.True(timer.IsActive);
    }

    /// <summary>
    /// Wires an avatar plate whose picture and labels sit inside the container, and hands the
    /// container out because the tests check its active flag.
    /// </summary>
    private AvatarUI Avatar(out GameObject container) 
    {
        GameObject? box = null;
        var badge = Build<AvatarUI>((a, rt) =>
        {
            box = UIFactory.CreateObject("Container", rt.Transform).GameObject;
            a.container = box;
            a.avatar = UIFactory.CreateImage(box.Transform, new Vector2(100, 100));
            a.displayName = UIFactory.CreateLabel(box.Transform, "", 40);
            a.coin = UIFactory.CreateLabel(box.Transform, "", 40);
        });
        container = box!;
        return badge;
    }

    [Fact]
    public void AvatarShowsGuestForASignedInGuest()
    {
        var badge = Avatar(out var container);
        Assert.False(container.ActiveSelf);
        Assert.False(badge.IsActive);
        UserService.Instance.userModel = new UserModel { id = 7, username = "guest_7", registrationType = 99, coin = 12 };
        // The guest label replaces even a name passed in by the caller, while the coin text is
        // taken as given.
        badge.UpdateInfo("Whoever", "5");
        Assert.Equal("<b>Guest</b>", badge.displayName!.Text);
        // A bold run in the layout shows that the tag was parsed as markup and not printed as
        // text.
        Assert.Contains(badge.displayName.Layout.Runs, r => r.Face.Bold);
        Assert.Equal("5", badge.coin!.Text);
        badge.UpdateUser(UserService.Instance.userModel);
        Assert.Equal("<b>Guest</b>", badge.displayName.Text);
        Assert.Equal("12", badge.coin.Text);

        badge.Show("Row3");
        Assert.Equal("Row3", badge.GameObject.Name);
        Assert.True(container.ActiveSelf);
        // An empty name shows the plate without renaming its object.
        badge.Show("");
        Assert.Equal("Row3", badge.GameObject.Name);
        badge.Hide();
        Assert.False(container.ActiveSelf);
    }

    [Fact]
    public void AvatarNamesAreLiteralAndFallBackToTheUsername()
    {
        var badge = Avatar(out _);
        UserService.Instance.userModel = new UserModel { id = 1, username = "me", registrationType = 0 };
        badge.UpdateUser(new UserModel { id = 3, username = "<color=red>Bob</color>", fullName = "", coin = 1500 });
        // A name supplied by a user must appear letter for letter, so its tags must not become
        // markup. The empty fullName makes the username the one shown.
        Assert.Equal("<color=red>Bob</color>", badge.displayName!.PlainText);
        Assert.Equal("1500", badge.coin!.Text);
        badge.UpdateUser(new UserModel { id = 4, username = "bob", fullName = "Bob Stone" });
        Assert.Equal("Bob Stone", badge.displayName.Text);
        // Null is ignored: both the label and curUserModel keep the previous user.
        badge.UpdateUser(null);
        Assert.Equal("Bob Stone", badge.displayName.Text);
        Assert.Equal(4, badge.curUserModel!.id);
    }

    [Fact]
    public void AvatarBase64ResultThatIsNoPictureIsLogged()
    {
        var badge = Avatar(out _);
        badge.OnDataDownloadSuccess("not base64!");
        // The first string fails at decoding; this one decodes to five bytes that are no image.
        // Both must be logged and neither may throw.
        badge.OnDataDownloadSuccess(Convert.ToBase64String("hello"u8.ToArray()));
        Assert.Equal(2, env.Problems.Count(p => p.StartsWith("OnDataDownloadSuccess Error ")));
        Assert.Null(badge.avatar!.Sprite);
    }
}
