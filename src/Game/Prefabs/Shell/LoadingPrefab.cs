using System.Numerics;
using Core.Language;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Scenes;
using Vintrel.Gameplay.Nemblet;

namespace Game.Prefabs.Shell;

/// <summary>
/// The loading screen: a sunset backdrop in the world (fitted to the screen's shape) with the car
/// standing above the bar, and the canvas with the bar, its percentage, the message and the retry control.
/// </summary>
public static class LoadingPrefab
{
    /// <summary>Orthographic half-height of the loading camera.</summary>
    public const float CameraSize = 5f;

    /// <summary>Lowest canvas unit of the failure message: the top of the footer.</summary>
    public const float MessageBottom = 240f;
    public const float MessageHeight = 126f;

    public sealed record Parts(LoadingCtrl Loading, UILoadingCtrl Ui, PopUpTransition Transition);

    public static Parts Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = CameraSize;
        cam.NearClipPlane = 0.3f;
        cam.BackgroundColor = ShellArt.Navy;

        // The backdrop is drawn for a 19.2 x 10.8 view and stretched to the real one.
        var backdrop = new GameObject("Backdrop");
        var fit = backdrop.AddComponent<BackgroundRatioFit>();
        var sky = SpriteObject("Sky", backdrop.Transform, ShellArt.Sky(), 20f, new Vector3(0, 0, 2), 0);
        var hills = SpriteObject("Hills", backdrop.Transform, ShellArt.Hills(), 40f, new Vector3(0, 0, 1), 1);
        var cloudA = SpriteObject("CloudA", backdrop.Transform, ShellArt.Cloud(), 120f, new Vector3(-3.2f, 3.4f, 1.5f), 2);
        var cloudB = SpriteObject("CloudB", backdrop.Transform, ShellArt.Cloud(), 160f, new Vector3(2.6f, 2.6f, 1.5f), 2);
        fit.scaleAllObjs = [sky];
        fit.scaleYObjs = [hills];
        fit.scalePositionObjs = [cloudA, cloudB];

        var character = SpriteObject("Character", null, ShellArt.Car(), 110f, new Vector3(0, 0, 0), 5);

        var canvas = ShellUi.Canvas("LoadingCanvas", 0);
        var root = canvas.Transform;

        var footer = ShellUi.Picture(root, ShellArt.Footer(), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1080, 240), null, "Footer");
        // As wide as the screen at its own height: a uniform scale to a wide window's width would
        // raise it over the road and the car.
        footer.RectTransform.Pivot = new Vector2(0.5f, 0f);
        footer.RectTransform.AnchorMin = Vector2.Zero;
        footer.RectTransform.AnchorMax = new Vector2(1f, 0f);
        footer.RectTransform.SizeDelta = new Vector2(0, 240);
        footer.RectTransform.AnchoredPosition = Vector2.Zero;
        var background = canvas.GameObject.AddComponent<BackgroundUI>();
        background._footerImage = footer;

        var title = ShellUi.Text(root, LanguageManager.GetString(LanguageKey.Loading), 64, ShellArt.Cream, new Vector2(0.5f, Share(600)), Vector2.Zero, new Vector2(900, 100), true, "Title");
        var gameUi = title.GameObject;
        gameUi.SetActive(false);

        var mark = UIFactory.CreateObject("CharacterMark", root, new Vector2(10, 10));
        // The car stands on the backdrop's road, which lies at a fixed share of the screen's height.
        mark.Set(new Vector2(0.5f, Share(750)), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));

        var slider = UIFactory.CreateSlider(root, 0, 1, 0, "SlideLoading");
        slider.RectTransform.Set(new Vector2(0.5f, Share(505)), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 84));
        slider.Interactable = false;
        StyleBar(slider);
        var sliderGroup = slider.GameObject.AddComponent<CanvasGroup>();
        var percent = ShellUi.Text(slider.Transform, "0%", 46, ShellArt.Cream, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(400, 70), true, "TextLoading");

        // Between the percentage and the footer's stripe; a long server text shrinks to stay there.
        var message = ShellUi.Text(root, "", 42, ShellArt.Cream, new Vector2(0.5f, 0f), new Vector2(0, MessageBottom + MessageHeight / 2), new Vector2(960, MessageHeight), false, "Message");
        message.WordWrap = true;
        message.RichText = false;
        message.BestFit = true;
        message.MinSize = 26;
        message.GameObject.SetActive(false);

        var retry = ShellUi.IconButton(root, ShellArt.RetryIcon(), ShellArt.Orange, new Vector2(0.5f, 0f), new Vector2(0, 120), 150, "Retry");

        retry.GameObject.SetActive(false);
        var transition = TransitionPrefab.Build(20);

        var ctrlGo = new GameObject("Loading");
        var ui = ctrlGo.AddComponent<UILoadingCtrl>();
        ui._background = background;
        ui._slideLoading = slider;
        ui._textLoading = percent;
        ui._message = message;
        ui._gameUI = gameUi;
        ui._retryButton = retry;
        ui._slideCanvasGroup = sliderGroup;
        var loading = ctrlGo.AddComponent<LoadingCtrl>();
        loading._uILoadingCtrl = ui;
        loading._slashBackground = fit;
        loading._characterUIPos = mark;
        loading._character = character;
        ctrlGo.AddComponent<SceneStartEvent>().onStart = ui.StartInit;
        return new Parts(loading, ui, transition);
    }

    /// <summary>A height on the 1920-unit reference as a share of the screen's height, so the title and the bar keep to the car on tall screens.</summary>
    private static float Share(float referenceY) => referenceY / 1920f;

    private static void StyleBar(Slider slider)
    {
        var track = slider.Transform.Find("Background")?.GameObject.GetComponent<Image>();
        if (track != null)
        {
            track.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
            track.Color = new Color(0.16f, 0.18f, 0.26f);
        }
        if (slider.FillRect?.GameObject.GetComponent<Image>() is { } fill)
        {
            fill.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
            fill.Color = ShellArt.Orange;
        }
        if (slider.HandleRect != null) slider.HandleRect.GameObject.SetActive(false);
    }

    private static GameObject SpriteObject(string name, Transform? parent, Texture2D texture, float pixelsPerUnit, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, pixelsPerUnit);
        r.SortingOrder = order;
        return go;
    }
}
