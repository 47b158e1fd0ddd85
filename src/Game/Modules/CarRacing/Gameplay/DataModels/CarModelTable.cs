using System.Text.Json.Nodes;
using Core.Net.Services;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Building the car model table from the catalogue and refreshing it from the server.</summary>
public static class CarModelTable
{
    /// <summary>One model per catalogue car, in catalogue order, colours all free.</summary>
    public static List<CarModel> Build(CarList? catalogue)
    {
        var models = new List<CarModel>();
        if (catalogue == null) return models;
        for (var i = 0; i < catalogue.Cars.Count; i++)
        {
            var car = catalogue.Cars[i];
            var model = new CarModel
            {
                id = car.id,
                indexLocal = i,
                carName = car.Name,
                baseSpeed = car.baseSpeed,
                baseBrake = car.baseBrake,
                baserRepawn = car.baserRepawn,
                hitboxSize = car.SizeBox,
                imageCar = car.carImage,
            };
            foreach (var c in car.Color) model.carColors.Add(new CarColor(c));
            models.Add(model);
        }
        return models;
    }

    /// <summary>
    /// Clears every colour flag and overlays the server's name, price, tier and base stats by car id;
    /// a value that does not parse keeps the model's previous one.
    /// </summary>
    public static void Refresh(List<CarModel> models, JsonNode? serverCars)
    {
        foreach (var model in models)
        {
            var entry = JsonLookup.FindByKeyInChildren(serverCars, "id", model.id);
            foreach (var c in model.carColors) c.isUsed = false;
            if (entry == null) continue;
            var name = JsonLookup.Text(entry["name"]);
            if (name != null) model.carName = name;
            model.price = JsonLookup.Int(entry["price"], model.price);
            model.tier = JsonLookup.Int(entry["tier"], model.tier);
            model.baseSpeed = JsonLookup.Float(entry["baseSpeed"], model.baseSpeed);
            model.baseBrake = JsonLookup.Float(entry["baseBrake"], model.baseBrake);
            model.baserRepawn = JsonLookup.Float(entry["baserRepawn"], model.baserRepawn);
        }
    }

    /// <summary>Marks the models of the user's owned cars; nothing is ever unmarked.</summary>
    public static void MarkOwned(List<CarModel> models, JsonNode? ownCars)
    {
        if (ownCars is not JsonArray list) return;
        foreach (var element in list)
        {
            // The id is a JSON number and compares by value (3 and 3.0 name the same car).
            if (element is not JsonObject o || !o.TryGetPropertyValue("idCar", out var idNode)) continue;
            if (idNode is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.Number) continue;
            var id = v.GetValue<double>();
            foreach (var model in models)
            {
                if (model.id != id) continue;
                model.isOwn = true;
                break;
            }
        }
    }
}
