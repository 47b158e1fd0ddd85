/*
 * Builds the dialogs that share one canvas: wait indicator, message box, confirm alert, toast and
 * touch blocker, created in that order under the same root. Each builder makes the visuals first,
 * then adds the component and hands it the objects it drives. Build returns the components in
 * Parts, except the toast, which is only left in the scene. Where a component sits matters: one
 * placed on the object it hides is switched off together with it.
 */
using System.Numerics;
using Core.Extensions;
using Core.Language;
using Engine;
using Engine.UI;

namespace Game.Prefabs.Shell;

/// <summary>The app-wide dialogs a shell scene carries: input blocker, message box, confirm alert, wait indicator.</summary>
public static class DialogPrefabs
{
    public sealed record Parts(PopUpRayCastBlocker Blocker, PopUpNotification Notification, AlertConfirmCtrl Alert, LoadingCircle Spinner);

    public static Parts Build(int sortOrder)
    {
        var canvas = ShellUi.Canvas("DialogCanvas", sortOrder);
        var root = canvas.Transform;
        var spinner = Spinner(root);
        var notification = Notification(root);
        var alert = Alert(root);
        // The returned component is dropped on purpose of the layout: Parts has no place for it,
        // and the toast lives on as a child of the canvas.
        Toast(root);
        var blocker = Blocker(root);
        return new Parts(blocker, notification, alert, spinner);
    }

    /// <summary>
    /// The component sits on the parent, which stays active, while the three panels below it start
    /// switched off and can be turned on one by one.
    /// </summary>
    private static PopUpRayCastBlocker Blocker(Transform root)
    {
        var go = UIFactory.CreateObject("RayCastBlocker", root);
        go.Stretch();
        var full = UIFactory.CreateBlocker(go.Transform, "Full");
        full.GameObject.SetActive(false);
        // Partial 0 covers the screen under closing dialogs, partial 1 under closing account forms.
        var p0 = UIFactory.CreateBlocker(go.Transform, "Partial0");
        p0.GameObject.SetActive(false);
        var p1 = UIFactory.CreateBlocker(go.Transform, "Partial1");
        p1.GameObject.SetActive(false);
        var blocker = go.GameObject.AddComponent<PopUpRayCastBlocker>();
        blocker.container = full.GameObject;
        // The position in the array is the partial's number, so swapping the entries would swap
        // which closing windows each one covers.
        blocker.raycastBlockers = [p0.RectTransform, p1.RectTransform];
        return blocker;
    }

    /// <summary>
    /// Derives both object names from one: "Notification" gives the box that name and the backdrop
    /// "NotificationOver". The backdrop is returned as a GameObject because that is what the
    /// popups' overBg takes.
    /// </summary>
    private static (GameObject Over, Image Box) Frame(Transform root, string name, Vector2 size)
    {
        var (over, box) = ShellUi.DialogFrame(root, size, name + "Over", name);
        return (over.GameObject, box);
    }

    /// <summary>The message box: a text and an OK button on the dialogs' panel, built closed.</summary>
    internal static PopUpNotification Notification(Transform root)
    {
        var (over, box) = Frame(root, "Notification", new Vector2(860, 560));
        var badge = ShellUi.Picture(box.Transform, ShellArt.Disc(), new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(110, 110), ShellArt.Orange, "Badge");
        ShellUi.Picture(badge.Transform, ShellArt.InfoIcon(), new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(76, 76), Color.White, "Icon");
        var text = ShellUi.Text(box.Transform, "", 46, ShellArt.Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(760, 230), false, "Content");
        text.WordWrap = true;
        text.BestFit = true;
        text.MinSize = 28;
        var close = ShellUi.PillButton(box.Transform, "OK", ShellArt.Orange, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(320, 110), 48, "Close");
        var popup = box.GameObject.AddComponent<PopUpNotification>();
        // The component's container is the very object it sits on, so hiding the box also switches
        // the component off.
        popup.container = box.GameObject;
        popup.overBg = over;
        popup.textContent = text;
        close.OnClick.AddListener(() => popup.Hide(false));
        // The box starts closed by itself: its first wake-up must run to take the instance.
        return popup;
    }

    private static AlertConfirmCtrl Alert(Transform root)
    {
        var (over, box) = Frame(root, "AlertConfirm", new Vector2(860, 560));
        // Clear of the close disc at the top right, as the message box's text is of its badge.
        var text = ShellUi.Text(box.Transform, "", 48, ShellArt.Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(680, 240), true, "Message");
        text.WordWrap = true;
        text.BestFit = true;
        text.MinSize = 28;
        // A null or empty translation falls back to "OK", so the button never has a blank caption;
        // any other text is used as it is.
        var confirm = ShellUi.PillButton(box.Transform, LanguageManager.GetString(LanguageKey.Ok) is { Length: > 0 } ok ? ok : "OK", MenuPrefab.PlayColor,
            new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(320, 110), 48, "Confirm");
        var closeX = ShellUi.IconButton(box.Transform, ShellArt.CloseIcon(), ShellArt.Red, new Vector2(1f, 1f), new Vector2(-70, -80), 100, "CloseX");
        var alert = box.GameObject.AddComponent<AlertConfirmCtrl>();
        alert.container = box.GameObject;
        alert.overBg = over;
        alert.message = text;
        // The alert gets the button itself and no click listener is added here, while the close
        // disc is wired straight to Hide.
        alert.buttonConfirm = confirm;
        closeX.OnClick.AddListener(() => alert.Hide(false));
        return alert;
    }

    /// <summary>The bottom-centre toast plate.</summary>
    private static Toast Toast(Transform root)
    {
        // Inside this class the bare name Toast in an expression means this method, so the colour
        // has to be reached through the type's full name.
        var plate = UIFactory.CreateImage(root, new Vector2(900, 130), global::Core.Extensions.Toast.Error, ShellArt.SpriteOf(ShellArt.ButtonFace()), "Toast");
        // Anchor and pivot are both at the bottom, so the plate spans 220 to 350 units above the
        // canvas edge.
        plate.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(900, 130));
        // Touches pass through the plate, so a toast does not block the buttons beneath it.
        plate.RaycastTarget = false;
        var text = ShellUi.Text(plate.Transform, "", 40, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 110), true, "Text");
        text.WordWrap = true;
        text.BestFit = true;
        text.MinSize = 24;
        // The component has an object of its own beside the plate, so switching the plate off does
        // not stop it.
        var holder = new GameObject("ToastHolder", root).AddComponent<Toast>();
        holder.plate = plate;
        holder.text = text;
        return holder;
    }

    /// <summary>
    /// The dark panel is the container and takes touches while shown, so nothing behind it can be
    /// pressed during a wait. The component sits on the ring inside it and is switched off with it.
    /// </summary>
    private static LoadingCircle Spinner(Transform root)
    {
        var container = UIFactory.CreatePanel(root, new Color(0, 0, 0, 0.35f), "LoadingCircle");
        container.RaycastTarget = true;
        var ring = ShellUi.Picture(container.Transform, ShellArt.RetryIcon(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160), ShellArt.Cream, "Spinner");
        var note = ShellUi.Text(container.Transform, "", 40, ShellArt.Cream, new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(800, 80), false, "Notification");
        var spinner = ring.GameObject.AddComponent<LoadingCircle>();
        spinner.container = container.GameObject;
        // The note is a child of the container and not of the ring, so turning this rectangle
        // leaves the text still.
        spinner.rectComponent = ring.RectTransform;
        spinner.textNotification = note;
        return spinner;
    }
}
