using System.Numerics;
using Core.Net.Services;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Engine.UI;
using Game.Scenes;
using Game.WindowTests.Host;
using Game.WindowTests.RaceHud;
using Vintrel.Gameplay.Nemblet;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Tracing;

/// <summary>The tracing lesson entered from the menu and traced with the real mouse, three letters in a row, then back.</summary>
[Collection("Window")]
public sealed class TracingWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    private bool FramesUntil(Func<bool> condition, float maxSeconds)
    {
        for (var t = 0f; t < maxSeconds; t += Frame)
        {
            if (condition()) return true;
            window.Host.Frame(Frame);
        }
        return condition();
    }

    private void Frames(float seconds) { for (var t = 0f; t < seconds; t += Frame) window.Host.Frame(Frame); }

    private static Vector2 At(Component ui)
    {
        Canvas.ForceUpdateCanvases();
        var r = ui.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    private static Vector2 Screen2(Vector3 world)
    {
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private string Shot(string name)
    {
        var path = window.Screenshot(name);
        output.WriteLine("screenshot " + path);
        return path;
    }

    private static AlphapetManager Manager => GameObject.FindObjectOfType<AlphapetManager>()!;
    private static bool Revealed => Manager.touchControl?.boxCol?.Enabled == true;

    /// <summary>Drags the mouse through every checkpoint of the letter, stroke by stroke; with <paramref name="stopAfter"/>, stops there.</summary>
    private void Trace(XPointer mouse, Alphabet letter, int stopAfter = int.MaxValue)
    {
        var done = 0;
        foreach (var chain in letter.touchTracking)
        {
            var nodes = chain!.TouchTrackingNodes;
            mouse.MoveTo(Screen2(nodes[0]!.Transform.Position) + new Vector2(3, 0));
            mouse.Down();
            foreach (var node in nodes)
            {
                mouse.MoveTo(Screen2(node!.Transform.Position));
                mouse.MoveTo(Screen2(node.Transform.Position) + new Vector2(1, 1));
                if (++done >= stopAfter) { mouse.Up(); return; }
            }
            mouse.Up();
        }
    }

    /// <summary>Clicks the close button of every dialog shown (the X of an alert, else its first button).</summary>
    private void CloseDialogs(XPointer mouse)
    {
        for (var round = 0; round < 6; round++)
        {
            // The question on top is closed first: it covers the message box under it.
            var shown = GameObject.FindObjectsOfType<Core.Extensions.Popup>().Where(p => p.container != null && p.container.ActiveInHierarchy)
                .OrderBy(p => p is Core.Extensions.AlertConfirmCtrl ? 0 : 1).FirstOrDefault();
            if (shown == null) return;
            var buttons = shown.container.GetComponentsInChildren<Button>();
            var confirm = (shown as Core.Extensions.AlertConfirmCtrl)?.buttonConfirm;
            var close = buttons.FirstOrDefault(b => b != confirm) ?? buttons.FirstOrDefault();
            output.WriteLine($"closing {shown.GetType().Name} with {close?.Name}");
            if (close != null) mouse.Click(At(close)); else shown.Hide(false);
            Frames(0.5f);
            // A click the window did not deliver (another dialog over it, a blocker left by an earlier test) is not this test's subject.
            if (shown.container.ActiveInHierarchy)
            {
                output.WriteLine($"{shown.GetType().Name} stayed open after the click: closed directly");
                shown.Hide(false);
                Frames(0.2f);
            }
        }
    }

    [Fact]
    public void Three_letters_are_traced_from_the_menu_and_the_back_button_returns()
    {
        window.Reset(27);
        var drawer = UiBackend.Install(window.Host);
        try
        {
            // Offline: the menu asks no server, whatever earlier tests pointed the backend at.
            Device.ReachabilityOverride = NetworkReachability.NotReachable;
            UserService.Instance = new UserService();
            Core.Libs.FileLib.PersistentDataPath = Path.Combine(Path.GetTempPath(), "dravik-tracing-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(Core.Libs.FileLib.PersistentDataPath);
            // A fresh data folder: no notice about unreadable saved data from an earlier test belongs to it.
            Core.Storage.StorageRecovery.Reset();
            // The loading chain is skipped: the server version starts as the app's own, as it does there.
            Core.Net.Services.GameInfoService.Init();
            ShellScenes.Register();
            SceneManager.LoadSceneNow(ShellScenes.Menu);
            Assert.True(FramesUntil(() => UIMenuCtrl.Instance?.UIButtonCtrl?.btnTracing?.GameObject.ActiveInHierarchy == true, 8), "the menu did not show the tracing button");
            Frames(0.6f);
            using var mouse = new XPointer(window.Host);
            // Dialogs the run opened over the menu (the new-version alert, a server message) are closed as a player would.
            CloseDialogs(mouse);
            Shot("tracing-menu-entry");
            mouse.Click(At(UIMenuCtrl.Instance!.UIButtonCtrl!.btnTracing!));
            Assert.True(FramesUntil(() => SceneManager.ActiveScene?.Name == TracingScene.Name && GameObject.FindObjectOfType<AlphapetManager>() != null, 5), "the tracing scene did not open");
            var manager = Manager;

            var seen = new List<(AlphabetType, int)>();
            for (var letterNo = 0; letterNo < 3; letterNo++)
            {
                Assert.True(FramesUntil(() => Revealed && Manager.alphabet != null, 30), $"letter {letterNo} was never revealed for tracing");
                seen.Add((manager.curAlphabetType, manager.curAlphabetIndex));
                var letter = manager.alphabet!;
                if (letterNo == 0)
                {
                    Assert.True(FramesUntil(() => manager.moveFinger, 3));
                    Frames(0.6f);
                    Shot("tracing-guide-finger-hint");
                    var total = letter.touchTracking.Sum(c => c!.TouchTrackingNodes.Count);
                    Trace(mouse, letter, stopAfter: Math.Max(1, total / 2));
                    Frames(0.3f);
                    Shot("tracing-half-traced");
                    Assert.False(manager.onDrawComplete);
                    Frames(TouchTrackingNode.HandDelay + 0.5f);
                    Assert.False(manager.onTouch);
                    // Finish it: the nodes already reached are skipped.
                    Trace(mouse, letter);
                }
                else Trace(mouse, letter);
                Assert.True(FramesUntil(() => manager.onDrawComplete, 2), $"letter {letterNo} was not completed by tracing it");
                Frames(1.0f);
                if (letterNo == 0)
                {
                    var papers = manager.confetti!.GetComponentsInChildren<Engine.Rendering.ParticleSystem>().Sum(p => p.ParticleCount);
                    output.WriteLine($"confetti particles {papers} at {manager.confetti.Transform.Position}");
                    Assert.True(papers > 10, "no confetti is falling");
                    Shot("tracing-confetti");
                }
                if (letterNo < 2)
                {
                    Assert.True(FramesUntil(() => Tween.IsTweening(manager.parallaxController!.backgroundContains), 12), "the backdrop did not slide");
                    Frames(1.3f);
                    if (letterNo == 0) Shot("tracing-backdrop-slide");
                }
            }
            Assert.Equal([(AlphabetType.Consonant_O, 0), (AlphabetType.Consonant_O, 1), (AlphabetType.Consonant_O, 2)], seen);

            var back = GameObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "BtnBack");
            mouse.Click(At(back));
            Assert.True(FramesUntil(() => SceneManager.ActiveScene?.Name == ShellScenes.Menu, 5), "the back button did not return to the menu");

            // A taller window: the lesson entered again fits it.
            Raylib_cs.Raylib.SetWindowSize(540, 1170);
            Frames(0.3f);
            SceneManager.LoadScene(TracingScene.Name);
            Assert.True(FramesUntil(() => GameObject.FindObjectOfType<AlphapetManager>()?.touchControl?.boxCol?.Enabled == true, 30), "the lesson did not start in the tall window");
            Frames(1.2f);
            Shot("tracing-tall-540x1170");
            Trace(mouse, Manager.alphabet!, stopAfter: 3);
            Frames(0.2f);
            Shot("tracing-tall-half-traced");
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            Frames(0.3f);
        }
        finally
        {
            Device.ReachabilityOverride = null;
            window.Host.RemoveLayer(drawer);
            drawer.Dispose();
            window.Reset();
        }
    }
}
