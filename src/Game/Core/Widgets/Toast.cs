/*
 * Shows one message at a time on a single plate, a newer one replacing the older. Show sets text
 * and colour, fades the plate in with a tween and starts a timer whose callback fades it out and
 * deactivates it. The next Show cancels whatever of this is still pending.
 */
using Core.Libs;
using Engine;
using Timer = Engine.Timer;
using Engine.UI;

namespace Core.Extensions;

/// <summary>A short message on a coloured plate at the bottom centre of the screen; it fades after a few seconds.</summary>
public class Toast : Component
{
    public static readonly Color Error = new(0.86f, 0.18f, 0.2f, 0.95f);
    public static readonly Color Info = new(0.1f, 0.12f, 0.22f, 0.92f);
    public const float ShowSeconds = 2.5f;

    static Toast() => RunState.Register(typeof(Toast));

    private static LiveRef<Toast> instance;
    private Timer? hideTimer;

    public Image? plate;
    public Label? text;

    public static Toast? Instance => instance.Live;

    /// <summary>The message shown last (also after it faded).</summary>
    public string LastMessage { get; private set; } = "";
    public bool IsShowing => plate != null && plate.GameObject.ActiveSelf;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        plate?.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public void Show(string message, Color color)
    {
        if (plate == null || text == null) return;
        LastMessage = message;
        text.Text = RichText.Escape(message);
        Core.Language.LanguageManager.SetFontByCharacters(message, text);
        plate.Color = color;
        plate.GameObject.SetActive(true);
        var group = plate.GameObject.GetComponent<CanvasGroup>() ?? plate.GameObject.AddComponent<CanvasGroup>();
        // Also drops a fade-out in progress, whose completion would deactivate the plate under the
        // new message.
        Tween.CancelAll(plate.GameObject);
        group.Alpha = 0;
        Tween.Value(plate.GameObject, 0, 1, 0.15f, a => group.Alpha = a);
        // The previous message's timer would otherwise fade this one out too soon.
        hideTimer?.Cancel();
        var go = plate.GameObject;
        // The wait starts together with the fade-in, so the plate is gone after about 2.5 + 0.3 =
        // 2.8 seconds.
        hideTimer = Timer.Delay(GameObject, ShowSeconds, () =>
            Tween.Value(go, 1, 0, 0.3f, a => group.Alpha = a).OnComplete(() => go.SetActive(false)));
    }
}
