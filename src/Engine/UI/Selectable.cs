namespace Engine.UI;

/// <summary>Colours the target graphic takes in each state (multiplied with its own colour).</summary>
public struct ColorBlock
{
    public Color Normal, Pressed, Disabled;
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of the interactive widgets: the interactable flag (combined with canvas groups), the
/// pressed and disabled looks on <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;

    public bool Interactable { get => interactable; set { interactable = value; UpdateVisual(); } }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic that shows the state; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic ??= GameObject.GetComponent<Graphic>(); set { targetGraphic = value; UpdateVisual(); } }
    public bool IsPressed { get; private set; }
    public bool IsSelected => EventSystem.Current.Selected == GameObject;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public override void OnEnable() => UpdateVisual();
    public override void LateUpdate() => UpdateVisual();
    public override void OnDisable() { IsPressed = false; UpdateVisual(); }

    protected void UpdateVisual()
    {
        var g = TargetGraphic;
        if (g == null || GameObject == null) return;
        var tint = !IsInteractable() ? Colors.Disabled : IsPressed ? Colors.Pressed : Colors.Normal;
        if (g.Tint != tint) g.Tint = tint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        UpdateVisual();
    }

    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }
}
