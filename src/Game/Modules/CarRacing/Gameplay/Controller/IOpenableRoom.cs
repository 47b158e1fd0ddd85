namespace Vintrel.Gameplay.Dravik;

/// <summary>A 3D room shown instead of the race view (the showroom, the garage).</summary>
public interface IOpenableRoom
{
    /// <summary>Raised with true when the room opens and false when it closes.</summary>
    event Action<bool>? OpenChanged;
}
