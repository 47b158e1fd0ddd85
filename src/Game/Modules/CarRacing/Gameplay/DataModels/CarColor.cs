using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>One offered colour of a car model, and whether a car of the current race took it.</summary>
public sealed class CarColor
{
    public bool isUsed;
    public Color color;

    public CarColor() { }
    public CarColor(Color color) { this.color = color; }

    public bool IsUsed { get => isUsed; set => isUsed = value; }
    public Color Color { get => color; set => color = value; }
}
