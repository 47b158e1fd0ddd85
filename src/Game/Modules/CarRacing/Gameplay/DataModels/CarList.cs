using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>One catalogue car: id, base stats, name, model template, colours, hit box, picture.</summary>
public sealed class Car
{
    public int id;
    public float baseSpeed;
    public float baseBrake;
    public float baserRepawn;
    public string Name = "";
    /// <summary>Builds the car's 3D model (a tree carrying a <c>CarBase</c>); null in data-only catalogues.</summary>
    public Func<GameObject>? Obj;
    public List<Color> Color = new();
    public Vector3 SizeBox = new(2f, 1.5f, 4f);
    /// <summary>Asset path of the car's picture.</summary>
    public string? carImage;

    public int Id { get => id; set => id = value; }
    public float BaseSpeed { get => baseSpeed; set => baseSpeed = value; }
    public float BaseBrake { get => baseBrake; set => baseBrake = value; }
    public float BaserRepawn { get => baserRepawn; set => baserRepawn = value; }
    public string? CarImage => carImage;
}

/// <summary>The car catalogue: every car the game knows, in catalogue order.</summary>
public sealed class CarList
{
    public List<Car> Cars = new();
}
