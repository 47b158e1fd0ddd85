using System.Text.Json;
using System.Text.Json.Serialization;

namespace Core.Midi;

/// <summary>The JSON form of beats and notes: one key per field, in field order, enums as numbers.</summary>
internal static class MidiJson
{
    /// <summary>Times and classes of broken files can be infinite or not a number; they are written as names.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };
}
