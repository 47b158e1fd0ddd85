using Engine;
using Core.Audio;
using Core.Extensions;
using Core.Libs;
using Engine.UI;

namespace Game;

/// <summary>
/// The app-wide message box: one line of text and a close action. Texts come from anywhere
/// (server messages included), so they are shown literally, never as rich-text tags.
/// </summary>
public class PopUpNotification : Popup
{
    static PopUpNotification() => RunState.Register(typeof(PopUpNotification));

    private static LiveRef<PopUpNotification> instance;

    public Label? textContent;

    /// <summary>
    /// The scene's message box. A box built closed never ran its first activation, so it is looked
    /// up in the scene (closed ones included) when none has claimed the place yet.
    /// </summary>
    public static PopUpNotification? Instance
    {
        get
        {
            if (instance.Live is { } live) return live;
            var found = Engine.GameObject.FindObjectOfType<PopUpNotification>(includeInactive: true);
            if (found != null) instance.Set(found);
            return found;
        }
    }

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        if (container != null && container.ActiveSelf) base.Hide(false);
    }

    /// <summary>Opens at once (no effect); while open, only the text changes.</summary>
    public void Show(string content)
    {
        base.Show(false);
        if (textContent != null) textContent.Text = RichText.Escape(content);
    }

    /// <summary>The close control's action: closes, then plays "button".</summary>
    public override void Hide(bool isEffect)
    {
        base.Hide(isEffect);
        AudioController.Instance?.Play("button");
    }
}
