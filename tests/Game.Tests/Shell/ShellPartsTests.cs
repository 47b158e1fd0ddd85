/*
 * Tests small rules of the shell one at a time: percent text, progress steps, background and
 * canvas scaling, version comparison and the scene transition. Pure calculations are called
 * directly as static methods. Tests that need objects or time first create a HeadlessHost, and
 * several call Awake or Start by hand after filling in the fields those methods read.
 */
using System.Numerics;
using Engine;
using Game.Setting;
using Engine.UI;
using Game.Scenes;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The shell's pieces that need no backend: progress label, fits, version test, transition.</summary>
public sealed class ShellPartsTests
{
    /// <summary>
    /// Exact halves go to the even neighbour: 12.5 becomes 12, while 37.5 becomes 38.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.994f, "99%")]
    [InlineData(1f, "100%")]
    public void ProgressLabel_IsTheWholePercent_HalvesToEven(float value, string text) =>
        Assert.Equal(text, UILoadingCtrl.ProgressText(value));

    /// <summary>
    /// The step is 0.1 divided by what is left: at 0.5 it is 0.1 / 0.5 = 0.2, giving 0.7. At 0.95
    /// it would be 2, and at 1 nothing is left to divide by, so both rely on the bar stopping at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.95f, 1f)]
    [InlineData(1f, 1f)]
    public void Bump_AddsATenthOverWhatIsLeft_AndTheBarClampsIt(float from, float to)
    {
        // Created only for its effect: the static factories and new objects below work in the
        // engine state it sets up.
        new HeadlessHost(seed: 1);
        var canvas = UIFactory.CreateCanvas();
        var ui = new GameObject("Ui").AddComponent<UILoadingCtrl>();
        ui._slideLoading = UIFactory.CreateSlider(canvas.Transform);
        ui._textLoading = UIFactory.CreateLabel(canvas.Transform, "");
        ui.SetProgressBarValue(from);
        ui.SetProgressBarValue(UILoadingCtrl.Bumped(ui.GetProgressBarValue()));
        Assert.Equal(to, ui.GetProgressBarValue(), 4);
        Assert.Equal(UILoadingCtrl.ProgressText(to), ui._textLoading.Text);
    }

    [Fact]
    public void Splash_RequestsLoading2Point1sAfterItsFirstFrame()
    {
        var host = new HeadlessHost(seed: 1);
        // A static flag, so it is cleared in the finally block even when an assertion fails.
        global::Core.Constants.Constants.isInit = true;
        try
        {
            ShellScenes.Register();
            host.LoadScene(ShellScenes.Splash);
            host.Step(0.01f);
            // Timing starts after the first frame, and the 0.01 s steps explain the narrow range
            // around 2.1 s.
            var first = Time.TimeAsDouble;
            Assert.True(host.StepUntil(() => SceneManager.ActiveScene?.Name == ShellScenes.Loading, 5f, 0.01f));
            // The load happens at the end of the frame that asked for it.
            Assert.InRange(Time.TimeAsDouble - first, 2.09, 2.12);
        }
        finally
        {
            global::Core.Constants.Constants.isInit = false;
        }
    }

    [Fact]
    public void BackgroundFits_CoverTheScreenPlusMargin_OrItsWidth()
    {
        // 1080 x 1920 screen, no unsafe margins, 1080 x 1920 picture.
        var safe = (0f, 0f, 1080f, 1920f);
        // The picture needs 10 units more than the screen width: 1090 / 1080.
        Assert.Equal(1f + 10f / 1080f, BackgroundUI.FullSceneScale(1080, 1920, safe, 1080, 1920), 5);
        Assert.Equal(1f, BackgroundUI.FullWidthScale(safe, 1080), 5);
        // Unsafe margins count twice over on their axis.
        Assert.Equal((20f + 1080f + 10f) / 1080f, BackgroundUI.FullSceneScale(1080, 1920, (10f, 0f, 1060f, 1920f), 1080, 1920), 5);
        // The safe width over the picture width: 1080 / 2160 = 0.5.
        Assert.Equal(0.5f, BackgroundUI.FullWidthScale(safe, 2160), 5);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void BackgroundUI_FitsItsPicturesInCanvasUnits_WhenCreated(int w, int h)
    {
        new HeadlessHost(seed: 1, width: w, height: h);
        var canvas = UIFactory.CreateCanvas("C", 0, 1f);
        var back = UIFactory.CreateImage(canvas.Transform, new Vector2(1080, 1920));
        var footer = UIFactory.CreateImage(canvas.Transform, new Vector2(540, 100));
        var go = new GameObject("Bg");
        var fit = go.AddComponent<BackgroundUI>();
        fit._backgroundImage = back;
        fit._footerImage = footer;
        // The pictures are assigned after AddComponent, so Awake is called once they are in place.
        fit.Awake();
        // The canvas is 1080 x 1920 units whatever the window, so the scales do not depend on it.
        Assert.Equal(1f + 10f / 1080f, back.Transform.LocalScale.X, 4);
        // The footer is fitted to the width alone: 1080 / 540 = 2.
        Assert.Equal(2f, footer.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The width over the height decides, and 0.5 itself still counts as following the height: 1080
    /// / 2160 gives 1, but 1080 / 2400 = 0.45 gives 0. The canvas starts at 0.5, a result no case
    /// expects, so an untouched scaler fails.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 1f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]
    public void CanvasFitter_FollowsTheHeightFromRatioHalf(int w, int h, float match)
    {
        new HeadlessHost(seed: 1, width: w, height: h);
        var canvas = UIFactory.CreateCanvas("C", 0, 0.5f);
        var fitter = canvas.GameObject.AddComponent<CanvasFitter>();
        fitter.canvasScaler = canvas.GameObject.GetComponent<CanvasScaler>();
        fitter.Start();
        Assert.Equal(match, fitter.canvasScaler!.MatchWidthOrHeight);
    }

    [Fact]
    public void ScaleObjs_ScalesEachListItsWay_AndAHoleEndsTheCall()
    {
        new HeadlessHost(seed: 1);
        GameObject Obj(Vector3 scale, Vector3 pos) { var g = new GameObject(); g.Transform.LocalScale = scale; g.Transform.LocalPosition = pos; return g; }
        var fit = new GameObject("Fit").AddComponent<BackgroundRatioFit>();
        // Starts at 3 so that the check for one below proves that ScaleObjs resets its own scale.
        fit.Transform.LocalScale = new Vector3(3);
        var x = Obj(Vector3.One, Vector3.Zero);
        var all = Obj(Vector3.One, Vector3.Zero);
        var pos = Obj(Vector3.One, new Vector3(1, 2, 3));
        fit.scaleXObjs = [x];
        fit.scaleAllObjs = [all];
        fit.scalePositionObjs = [pos];
        fit.ScaleObjs(new Vector2(2.7f, 2.16f));
        Assert.Equal(Vector3.One, fit.Transform.LocalScale);
        // An x object takes the x factor on all three axes. A scaleAll object takes x and y
        // separately and keeps z, and a position object moves by the same factors: 2 * 2.16 = 4.32
        // in y, with z still 3.
        Assert.Equal(new Vector3(2.7f), x.Transform.LocalScale);
        Assert.Equal(new Vector3(2.7f, 2.16f, 1f), all.Transform.LocalScale);
        Assert.Equal(new Vector3(2.7f, 4.32f, 3f), pos.Transform.LocalPosition);

        // A second call scales again.
        fit.scaleXObjs = [Obj(Vector3.One, Vector3.Zero)];
        fit.ScaleObjs(new Vector2(2, 2));
        fit.ScaleObjs(new Vector2(2, 2));
        // The factor applies to the current scale, not to the starting one: 1 * 2 * 2 = 4.
        Assert.Equal(new Vector3(4), fit.scaleXObjs[0]!.Transform.LocalScale);

        // A hole in scaleYObjs: later y objects, every scaleAll and every position object stay.
        var y2 = Obj(Vector3.One, Vector3.Zero);
        var all2 = Obj(Vector3.One, Vector3.Zero);
        var pos2 = Obj(Vector3.One, Vector3.One);
        var y1 = Obj(Vector3.One, Vector3.Zero);
        fit.scaleXObjs = [];
        fit.scaleYObjs = [y1, null, y2];
        fit.scaleAllObjs = [all2];
        fit.scalePositionObjs = [pos2];
        fit.ScaleObjs(new Vector2(2, 3));
        // The object before the hole has already taken the y factor 3 on every axis; the call is
        // not undone.
        Assert.Equal(new Vector3(3), y1.Transform.LocalScale);
        Assert.Equal(Vector3.One, y2.Transform.LocalScale);
        Assert.Equal(Vector3.One, all2.Transform.LocalScale);
        Assert.Equal(Vector3.One, pos2.Transform.LocalPosition);
    }

    /// <summary>
    /// Portrait divides the ratio by the aspect, 1 / 0.5625 = 1.7778; landscape turns this round, 2
    /// / 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 2f)]
    [InlineData(2f, 1f, true, 2f)]
    [InlineData(0.5625f, 1f, false, 1.7778f)]
    public void MenuLayout_Factor(float aspect, float ratio, bool landscape, float factor) =>
        Assert.Equal(factor, MenuLayout.Factor(aspect, ratio, landscape), 3);

    /// <summary>
    /// Version parts compare as numbers, so 1.0.10 is newer than 1.0.9, though as text it would
    /// sort first. The build code decides when the versions are equal. An empty server version
    /// never counts as newer.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", 14, "1.0.1", 14, false)]
    [InlineData("1.0.1", 14, "1.0.1", 15, true)]
    [InlineData("1.0.1", 14, "1.0.2", 14, true)]
    [InlineData("1.0.10", 14, "1.0.9", 14, false)]
    [InlineData("1.0.9", 14, "1.0.10", 14, true)]
    [InlineData("1.2.0", 15, "1.1.0", 14, false)]
    [InlineData("1.0.1", 14, "", 14, false)]
    public void NewVersionAlert_OnlyWhenTheServerIsNewer(string app, int appCode, string server, int serverCode, bool newer) =>
        Assert.Equal(newer, SettingCtrl.IsServerNewer(app, appCode, server, serverCode));

    [Fact]
    public void Transition_CoversTheLoad_AndTheNextSceneFadesTheSamePictureOut()
    {
        var host = new HeadlessHost(seed: 1);
        // Both scenes build their own transition object, so the second must learn from static
        // state that a transition is under way.
        SceneManager.Register("T1", () => Prefabs.Shell.TransitionPrefab.Build(1));
        SceneManager.Register("T2", () => Prefabs.Shell.TransitionPrefab.Build(1));
        host.LoadScene("T1");
        host.Step();
        var first = PopUpTransition.Instance!;
        Assert.False(first.container.ActiveSelf);
        var shown = false;
        first.ShowForTransition(() => { shown = true; SceneManager.LoadScene("T2"); });
        Assert.True(PopUpTransition.IsUseTransition);
        host.StepSeconds(0.15f);
        // The callback waits for the cover, so the scene is not swapped while the old one can
        // still be seen.
        Assert.False(shown);
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene?.Name == "T2", 1f));
        host.Step();
        var second = PopUpTransition.Instance!;
        Assert.NotSame(first, second);
        Assert.True(second.container.ActiveSelf);
        // The new scene's dialog has taken over the flag and cleared it, which keeps a later plain
        // load from showing the picture.
        Assert.False(PopUpTransition.IsUseTransition);
        host.StepSeconds(0.15f);
        // The picture is still fully opaque 0.15 s in, and is gone after 0.4 s more.
        Assert.Equal(1f, second.container.GetComponent<CanvasGroup>()!.Alpha);
        host.StepSeconds(0.4f);
        Assert.False(second.container.ActiveSelf);

        // A scene opened without a transition leaves its dialog closed.
        SceneManager.LoadSceneNow("T1");
        host.StepFrames(30);
        Assert.False(PopUpTransition.Instance!.container.ActiveSelf);
    }
}
