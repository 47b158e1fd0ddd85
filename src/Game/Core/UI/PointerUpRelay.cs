using Engine;
using Engine.UI;

namespace Core.Extensions;

/// <summary>Runs an action when a press on this object is released (a slider's "finger lifted").</summary>
public class PointerUpRelay : Component, IPointerUpHandler
{
    public Action? onPointerUp;

    public void OnPointerUp(PointerEventData e) => onPointerUp?.Invoke();
}
