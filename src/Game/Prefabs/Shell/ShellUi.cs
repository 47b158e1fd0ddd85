using System.Numerics;
using Core.Language;
using Engine;
using Engine.UI;

namespace Game.Prefabs.Shell;

/// <summary>Small builders shared by the shell's screens.</summary>
public static class ShellUi
{
    /// <summary>A portrait canvas that follows the screen's height (or its width on very tall screens).</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        var canvas = UIFactory.CreateCanvas(name, sortOrder, 1f);
        canvas.GameObject.AddComponent<CanvasFitter>().canvasScaler = canvas.GameObject.GetComponent<CanvasScaler>();
        return canvas;
    }

    public static Label Text(Transform parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, bool bold = false, string name = "Text")
    {
        var label = UIFactory.CreateLabel(parent, text, size, color, TextAnchor.MiddleCenter, box, name);
        label.Bold = bold;
        label.RectTransform.Set(anchor, new Vector2(0.5f, 0.5f), position, box);
        LanguageManager.SetFont(label);
        return label;
    }

    public static Image Picture(Transform parent, Engine.Rendering.Texture2D texture, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null, string name = "Image")
    {
        var img = UIFactory.CreateImage(parent, size, tint ?? Color.White, ShellArt.SpriteOf(texture), name);
        img.RectTransform.Set(anchor, new Vector2(0.5f, 0.5f), position, size);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The dialogs' navy panel colour.</summary>
    public static readonly Color DialogFace = new(0.08f, 0.1f, 0.2f, 0.98f);
    /// <summary>The backdrop that dims what lies under a dialog.</summary>
    public static readonly Color DialogBackdrop = new(0, 0, 0, 0.6f);
    public const int DialogRadius = 56;

    /// <summary>A full-screen dimming backdrop that takes the touches, and a centred rounded panel above it.</summary>
    public static (Image Over, Image Box) DialogFrame(Transform root, Vector2 size, string overName, string boxName)
    {
        var over = UIFactory.CreatePanel(root, DialogBackdrop, overName);
        over.RaycastTarget = true;
        var box = UIFactory.CreateImage(root, size, DialogFace, ShellArt.RoundedFace((int)size.Y, DialogRadius), boxName);
        box.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        box.GameObject.AddComponent<CanvasGroup>();
        return (over, box);
    }

    /// <summary>A dialog's cream title at the top of its panel, over an orange rule.</summary>
    public static Label DialogTitle(Transform box, string title, float panelWidth)
    {
        var heading = Text(box, title, 64, ShellArt.Cream, new Vector2(0.5f, 1f), new Vector2(0, -85), new Vector2(panelWidth - 260, 100), true, "Title");
        heading.BestFit = true;
        heading.MinSize = 40;
        var band = UIFactory.CreateImage(box, new Vector2(panelWidth - 120, 6), new Color(1f, 0.5f, 0.12f, 0.9f), null, "TitleBand");
        band.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(panelWidth - 120, 6));
        band.RaycastTarget = false;
        return heading;
    }

    /// <summary>A pill button on the shared face, tinted, with a bold caption.</summary>
    public static Button PillButton(Transform parent, string caption, Color tint, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string name)
    {
        var button = UIFactory.CreateButton(parent, caption, tint, Color.White, fontSize, size, name);
        button.RectTransform.Set(anchor, new Vector2(0.5f, 0.5f), position, size);
        var face = button.GameObject.GetComponent<Image>()!;
        face.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        var label = button.GameObject.GetComponentInChildren<Label>(true)!;
        label.Bold = true;
        LanguageManager.SetFont(label);
        return button;
    }

    /// <summary>A round button on the shared disc with an icon.</summary>
    public static Button IconButton(Transform parent, Engine.Rendering.Texture2D icon, Color tint, Vector2 anchor, Vector2 position, float size, string name)
    {
        var rt = UIFactory.CreateObject(name, parent, new Vector2(size, size));
        rt.Set(anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var face = rt.GameObject.AddComponent<Image>();
        face.Sprite = ShellArt.SpriteOf(ShellArt.Disc());
        face.Color = tint;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Picture(rt.Transform, icon, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(size * 0.55f, size * 0.55f), Color.White, "Icon");
        return button;
    }
}
