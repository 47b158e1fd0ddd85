using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>One row of the built-in car catalogue. Speeds are in metres per second (40 is 144 km/h).</summary>
public sealed record CarCatalogueEntry(
    int Id, string Name, int Tier, int Price,
    float BaseSpeed, float BaseBrake, float BaseRespawn,
    Vector3 SizeBox, string Image);

/// <summary>
/// The game's car catalogue. Tier and price are the values the race configuration is expected to
/// serve for each car (the run-time table takes them from the server); the rest feeds <see cref="CarList"/>.
/// </summary>
public static class CarCatalogue
{
    /// <summary>The seven paint colours every model offers, in atlas-cell order.</summary>
    public static readonly IReadOnlyList<Color> Palette = new[]
    {
        Color.FromHex("#D7263D"), // racing red
        Color.FromHex("#1B6FD8"), // electric blue
        Color.FromHex("#F4C20D"), // sun yellow
        Color.FromHex("#2BA84A"), // emerald
        Color.FromHex("#F2F2F2"), // pearl white
        Color.FromHex("#2B2D33"), // graphite
        Color.FromHex("#F26B1D"), // sunset orange
    };

    public static readonly IReadOnlyList<CarCatalogueEntry> Entries = new CarCatalogueEntry[]
    {
        new(1, "Pebble",    1,    0, 40f, 1.8f, 2.5f, new(1.8f, 1.4f, 3.6f), "cars/pebble.png"),
        new(2, "Hatchling", 1,  150, 41f, 1.8f, 2.4f, new(1.8f, 1.4f, 3.8f), "cars/hatchling.png"),
        new(3, "Roadrunner",1,  300, 42f, 1.7f, 2.4f, new(1.9f, 1.3f, 4.0f), "cars/roadrunner.png"),
        new(4, "Comet",     2,  600, 44f, 1.7f, 2.3f, new(1.9f, 1.3f, 4.2f), "cars/comet.png"),
        new(5, "Marauder",  2,  900, 45.5f, 1.6f, 2.3f, new(2.0f, 1.5f, 4.3f), "cars/marauder.png"),
        new(6, "Stingray",  2, 1200, 47f, 1.6f, 2.2f, new(1.9f, 1.2f, 4.4f), "cars/stingray.png"),
        new(7, "Vortex",    3, 1800, 50f, 1.5f, 2.1f, new(2.0f, 1.2f, 4.5f), "cars/vortex.png"),
        new(8, "Phantom",   3, 2500, 52f, 1.5f, 2.0f, new(2.0f, 1.2f, 4.6f), "cars/phantom.png"),
        new(9, "Tempest",   3, 3200, 55f, 1.4f, 2.0f, new(2.1f, 1.2f, 4.7f), "cars/tempest.png"),
    };

    /// <summary>A fresh catalogue asset; <paramref name="model"/> supplies each car's model template.</summary>
    public static CarList CreateCarList(Func<CarCatalogueEntry, Func<GameObject>?>? model = null)
    {
        var list = new CarList();
        foreach (var e in Entries)
        {
            list.Cars.Add(new Car
            {
                id = e.Id,
                baseSpeed = e.BaseSpeed,
                baseBrake = e.BaseBrake,
                baserRepawn = e.BaseRespawn,
                Name = e.Name,
                Obj = model?.Invoke(e),
                Color = new List<Color>(Palette),
                SizeBox = e.SizeBox,
                carImage = e.Image,
            });
        }
        return list;
    }
}
