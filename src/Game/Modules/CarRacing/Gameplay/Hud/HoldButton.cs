using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A button held down: raises <see cref="Pressed"/> on the press and <see cref="Released"/> on the release.</summary>
public sealed class HoldButton : Selectable
{
    public event Action? Pressed;
    public event Action? Released;

    public bool IsHeld { get; private set; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || IsHeld) return;
        IsHeld = true;
        Pressed?.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Release();
    }

    // A button hidden while held (pause, end of race) gets no release: let go here.
    public override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Released?.Invoke();
    }
}
