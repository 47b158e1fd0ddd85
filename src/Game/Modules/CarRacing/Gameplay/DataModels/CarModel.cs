/*
 * Holds one car's mutable race data: CarModelTable.Build fills it from the catalogue, Refresh
 * overlays server values matched by id, and MarkOwned sets ownership.
 */
using System.Numerics;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Run-time record of one catalogue car, refreshed from the server before every race.</summary>
public sealed class CarModel
{
    public int id;
    /// <summary>
    /// Position in the catalogue list, which PlayerStats stores as the chosen car instead of the
    /// id, so reordering the catalogue changes which car a saved choice restores.
    /// </summary>
    public int indexLocal;
    public int currentColorIndex;
    public string carName = "";
    public Vector3 hitboxSize;
    public List<CarColor> carColors = new();
    public float baseSpeed;
    public float baseBrake;
    public float baserRepawn;
    public bool isOwn;
    /// <summary>
    /// Build leaves price and tier at 0; they change only when Refresh finds this id with a value
    /// that parses.
    /// </summary>
    public int price;
    public string? imageCar;
    public int tier;

    public int Id { get => id; set => id = value; }
    public string CarName { get => carName; set => carName = value; }
    public Vector3 HitboxSize { get => hitboxSize; set => hitboxSize = value; }
    public List<CarColor> CarColors { get => carColors; set => carColors = value; }
    public float BaseSpeed { get => baseSpeed; set => baseSpeed = value; }
    public float BaseBrake { get => baseBrake; set => baseBrake = value; }
    public float BaserRepawn { get => baserRepawn; set => baserRepawn = value; }
    public int Price { get => price; set => price = value; }
    public bool IsOwn { get => isOwn; set => isOwn = value; }
    public int IndexLocal { get => indexLocal; set => indexLocal = value; }
    public int CurrentColorIndex { get => currentColorIndex; set => currentColorIndex = value; }
    public string? ImageCar { get => imageCar; set => imageCar = value; }
    public int Tier { get => tier; set => tier = value; }
}
