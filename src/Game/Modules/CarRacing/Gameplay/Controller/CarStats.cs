using System.Globalization;
using System.Text.Json.Nodes;
using Core.Net.Services;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The upgrade formulas shared by the player's car and the bots. Each level adds (speed) or takes
/// off (brake ramp, respawn) its stat percentage of the base value. Results are bounded so that no
/// configuration can make a speed, brake ramp or respawn time zero or negative.
/// </summary>
public static class CarStats
{
    public const float FallbackSpeed = 40f;
    public const float FallbackBrake = 1.8f;
    public const float FallbackRespawn = 2.5f;

    /// <summary>Smallest share of its base a stat may fall to (a ramp of 1.8 s never drops below 0.36 s).</summary>
    public const float MinFactor = 0.2f;
    /// <summary>Largest multiple of its base a stat may reach.</summary>
    public const float MaxFactor = 5f;

    /// <summary>Percent of the base added to the turbo and shield (player) or mud and freeze (bots) per effect-time level.</summary>
    public const float EffectTimeStep = 0.05f;

    /// <summary>S + S × (percent / 100 × level), bounded.</summary>
    public static float Grow(float baseValue, float percentPerLevel, int level)
        => baseValue * Bound(1f + percentPerLevel / 100f * Math.Max(level, 0));

    /// <summary>B + B × (percent / −100 × level), bounded.</summary>
    public static float Shrink(float baseValue, float percentPerLevel, int level)
        => baseValue * Bound(1f - percentPerLevel / 100f * Math.Max(level, 0));

    /// <summary>T + T × level × 0.05.</summary>
    public static float EffectTime(float baseValue, int effectTimeLevel)
        => baseValue * Bound(1f + Math.Max(effectTimeLevel, 0) * EffectTimeStep);

    private static float Bound(float factor)
        => float.IsNaN(factor) ? 1f : Math.Clamp(factor, MinFactor, MaxFactor);

    /// <summary>A float member of a configuration entry (text or number, invariant culture); <paramref name="fallback"/> otherwise.</summary>
    public static float ReadFloat(JsonNode? entry, string key, float fallback)
        => JsonLookup.Float(entry?[key], fallback);

    /// <summary>A base stat from the configuration: a positive number, else <paramref name="fallback"/>.</summary>
    public static float ReadBase(JsonNode? entry, string key, float fallback)
    {
        var v = ReadFloat(entry, key, fallback);
        return v > 0 ? v : fallback;
    }

    /// <summary>The "statPerLevel" percentage of an upgrade ("enginer", "bake", "respawn"); 0 when missing.</summary>
    public static float UpgradeStep(string name)
    {
        var entry = JsonLookup.FindByKeyInChildren(DravikService.usersConfigUpgrades, "name", name);
        return ReadFloat(entry, "statPerLevel", 0f);
    }

    internal static string Invariant(float v) => v.ToString(CultureInfo.InvariantCulture);
}
