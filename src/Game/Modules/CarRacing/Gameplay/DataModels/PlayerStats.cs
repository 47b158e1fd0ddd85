using System.Globalization;
using Core.Storage;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The player's race progress for the whole process: upgrade levels, bot level, current car and
/// colour, booster counts. Only the car index and colour survive the process, in their own stores.
/// </summary>
public class PlayerStats : Component
{
    static PlayerStats() => RunState.Register(typeof(PlayerStats));

    private static PlayerStats? instance;
    public static int speedLevel;
    public static int brakeLevel;
    public static int recoverTimeLevel;
    public static int effectTimeLevel;
    public static int currentCarIndex;
    public static int currentCarColor;
    public static int currentCarId;
    public static int botLevel;
    public static int turboCount;
    public static int mudCount;
    public static int shieldCount;
    public static int freezeCount;
    public static int missileCount;
    private static LocalStorage? localStorageCarIndex;
    private static LocalStorage? localStorageCarColor;

    public static PlayerStats? Instance => instance;
    public static int SpeedLevel { get => speedLevel; set => speedLevel = value; }
    public static int BrakeLevel { get => brakeLevel; set => brakeLevel = value; }
    public static int RecoverTimeLevel { get => recoverTimeLevel; set => recoverTimeLevel = value; }
    public static int EffectTimeLevel { get => effectTimeLevel; set => effectTimeLevel = value; }
    public static int CurrentCarId { get => currentCarId; set => currentCarId = value; }
    public static int BotLevel { get => botLevel; set => botLevel = value; }
    public static int TurboCount { get => turboCount; set => turboCount = value; }
    public static int MudCount { get => mudCount; set => mudCount = value; }
    public static int ShieldCount { get => shieldCount; set => shieldCount = value; }
    public static int FreezeCount { get => freezeCount; set => freezeCount = value; }
    public static int MissileCount { get => missileCount; set => missileCount = value; }
    public static LocalStorage LocalStorageCarIndex => localStorageCarIndex ??= new LocalStorage("localStorageCarIndex");
    public static LocalStorage LocalStorageCarColor => localStorageCarColor ??= new LocalStorage("localStorageCarColor");

    /// <summary>The current car's catalogue index; every assignment writes its store.</summary>
    public static int CurrentCarIndex
    {
        get => currentCarIndex;
        set
        {
            currentCarIndex = value;
            LocalStorageCarIndex.SetData(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The current car's colour index; every assignment writes its store.</summary>
    public static int CurrentCarColor
    {
        get => currentCarColor;
        set
        {
            currentCarColor = value;
            LocalStorageCarColor.SetData(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public override void Awake() => RaceSingleton.Claim(ref instance, this);

    /// <summary>
    /// Restores the stored car index and colour (a store that does not hold an integer is left
    /// alone) and gives that car's model the colour. An index naming no model falls back to car 0.
    /// </summary>
    /// <remarks>The stores end up as the setters would leave them, but a store that already holds
    /// that text is not written again: each write is made durable on the main thread (tens of ms).</remarks>
    public static void RestoreCarChoice(List<CarModel>? models)
    {
        var indexText = LocalStorageCarIndex.LoadData();
        var colorText = LocalStorageCarColor.LoadData();
        if (TryParse(indexText, out var index)) indexText = Keep(LocalStorageCarIndex, indexText, currentCarIndex = index);
        if (TryParse(colorText, out var color)) Keep(LocalStorageCarColor, colorText, currentCarColor = color);

        CarModel? model = null;
        if (models != null)
            foreach (var m in models)
                if (m.indexLocal == currentCarIndex) { model = m; break; }
        if (model == null && models is { Count: > 0 })
        {
            Log.Warning($"Stored car {currentCarIndex} is not in the catalogue: using car 0.");
            model = models[0];
        }
        if (model == null) return;
        Keep(LocalStorageCarIndex, indexText, currentCarIndex = model.indexLocal);
        model.currentColorIndex = currentCarColor;
    }

    /// <summary>Writes <paramref name="value"/> into the store unless it holds that text already; returns the text it holds.</summary>
    private static string Keep(LocalStorage store, string? held, int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (held != text) store.SetData(text);
        return text;
    }

    private static bool TryParse(string? text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
