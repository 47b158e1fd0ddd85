using System.Globalization;
using Engine;
using System.Text;
using System.Text.Json;

namespace Core.Net.Services;

/// <summary>
/// The signed-in user as held and stored. Stored as one JSON object: the public fields in
/// declaration order, then "Stars" and "Coin" (so the balance appears twice).
/// </summary>
public class UserModel
{
    static UserModel() => RunState.Register(typeof(UserModel));

    /// <summary>Address of the social network's picture service; a setting with this default.</summary>
    public static string GraphApiBase = "https://graph.facebook.com/";

    public int id;
    public string? referralCode = "";
    public string? username;
    public string? fullName;
    public string? gender;
    public string? email;
    public string? phoneNumber;
    public int coin;
    public int coinReward;
    private int stars;
    public int turn;
    public int turnFree;
    public string? token;
    public int registrationType;
    public int referredBy;

    public int Stars { get => stars; set => stars = value; }
    public int Coin { get => coin; set => coin = value; }

    // Members by JSON name, in the order they are written.
    private static readonly string[] memberNames =
    [
        "id", "referralCode", "username", "fullName", "gender", "email", "phoneNumber", "coin", "coinReward",
        "turn", "turnFree", "token", "registrationType", "referredBy", "Stars", "Coin",
    ];

    /// <summary>
    /// The record of a JSON object; null for empty text or anything that is not an object; members are
    /// read leniently (see Int and Text). Keys match members exactly, else ignoring case; unknown keys are ignored;
    /// a later key wins over an earlier one that set the same member.
    /// </summary>
    public static UserModel? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var model = new UserModel();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var name = Match(p.Name);
                if (name != null) model.Set(name, p.Value);
            }
            return model;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            WriteText(w, "referralCode", referralCode);
            WriteText(w, "username", username);
            WriteText(w, "fullName", fullName);
            WriteText(w, "gender", gender);
            WriteText(w, "email", email);
            WriteText(w, "phoneNumber", phoneNumber);
            w.WriteNumber("coin", coin);
            w.WriteNumber("coinReward", coinReward);
            w.WriteNumber("turn", turn);
            w.WriteNumber("turnFree", turnFree);
            WriteText(w, "token", token);
            w.WriteNumber("registrationType", registrationType);
            w.WriteNumber("referredBy", referredBy);
            w.WriteNumber("Stars", Stars);
            w.WriteNumber("Coin", Coin);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The social-network picture of a social account; "" for guest and named accounts.</summary>
    public string GetAvatarUrl() =>
        registrationType == 1 ? GraphApiBase + "v18.0/" + username + "/picture?type=large&width=180&height=180" : "";

    private static string? Match(string key)
    {
        foreach (var n in memberNames)
            if (n == key) return n;
        foreach (var n in memberNames)
            if (string.Equals(n, key, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    private void Set(string name, JsonElement v)
    {
        switch (name)
        {
            case "id": id = Int(v, id); break;
            case "referralCode": referralCode = Text(v, referralCode); break;
            case "username": username = Text(v, username); break;
            case "fullName": fullName = Text(v, fullName); break;
            case "gender": gender = Text(v, gender); break;
            case "email": email = Text(v, email); break;
            case "phoneNumber": phoneNumber = Text(v, phoneNumber); break;
            case "coin": coin = Int(v, coin); break;
            case "coinReward": coinReward = Int(v, coinReward); break;
            case "turn": turn = Int(v, turn); break;
            case "turnFree": turnFree = Int(v, turnFree); break;
            case "token": token = Text(v, token); break;
            case "registrationType": registrationType = Int(v, registrationType); break;
            case "referredBy": referredBy = Int(v, referredBy); break;
            case "Stars": Stars = Int(v, Stars); break;
            case "Coin": Coin = Int(v, Coin); break;
        }
    }

    // Read leniently, as a real backend may send them: 5, 5.0 and "5" are the same integer; a value
    // that is no whole number in range (null, a word, 5.5, an object) leaves the member as it is.
    private static int Int(JsonElement v, int current)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out var i)) return i;
                return v.TryGetDouble(out var d) ? WholeOr(d, current) : current;
            case JsonValueKind.String:
                var s = v.GetString()!.Trim();
                if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)) return parsed;
                return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? WholeOr(f, current) : current;
            default:
                return current;
        }
    }

    private static int WholeOr(double d, int current) =>
        double.IsFinite(d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : current;

    // Texts likewise: a number or boolean is taken as its text; an object or array leaves the member.
    private static string? Text(JsonElement v, string? current) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => current,
    };

    private static void WriteText(Utf8JsonWriter w, string name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}
