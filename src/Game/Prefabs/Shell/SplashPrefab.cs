/*
 * Creates the splash scene's camera and canvas and hands the logo and its CanvasGroup to a
 * UISpleshScreenCtrl, which Build returns. The badge and both lines of text hang under LogoGroup,
 * so that one CanvasGroup governs them together, while the background lies outside it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Prefabs.Shell;

/// <summary>The splash screen: the night backdrop with the badge and the name in the middle.</summary>
public static class SplashPrefab
{
    public static UISpleshScreenCtrl Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.BackgroundColor = ShellArt.Navy;

        var canvas = ShellUi.Canvas("SplashCanvas", 0);
        var bg = UIFactory.CreatePanel(canvas.Transform, Color.White, "Background");
        bg.Sprite = ShellArt.SpriteOf(ShellArt.Transition());
        bg.RaycastTarget = false;

        var group = UIFactory.CreateObject("LogoGroup", canvas.Transform, new Vector2(900, 1200));
        var canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
        var logo = ShellUi.Picture(group.Transform, ShellArt.Badge(), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(560, 560), null, "Logo");
        // Child of the badge and anchored to its bottom edge, so the title and the subtitle, 120
        // and 240 units below, follow the badge when it moves or scales.
        ShellUi.Text(logo.Transform, Game.GameInfo.Title.ToUpperInvariant(), 150, ShellArt.Cream, new Vector2(0.5f, 0f), new Vector2(0, -120), new Vector2(900, 190), true, "Title");
        ShellUi.Text(logo.Transform, "RACING", 54, ShellArt.Orange, new Vector2(0.5f, 0f), new Vector2(0, -240), new Vector2(600, 80), true, "Subtitle");

        var ctrl = canvas.GameObject.AddComponent<UISpleshScreenCtrl>();
        ctrl._logo = logo;
        ctrl._logoCanvasGroup = canvasGroup;
        return ctrl;
    }
}
