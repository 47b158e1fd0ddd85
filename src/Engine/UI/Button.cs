namespace Engine.UI;

/// <summary>A pressable area that raises <see cref="OnClick"/> once per press and release over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks it from code (does nothing while it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
