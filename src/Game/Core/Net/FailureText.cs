using System.Text.Json;
using Core.Language;
using Engine;
using Engine.Device;
using Engine.Net;

namespace Core.Net;

/// <summary>What went wrong with a request, as the player is told it.</summary>
public enum FailureKind
{
    /// <summary>The server could not be reached, or the connection broke.</summary>
    NoConnection,
    /// <summary>The device has no network (or the game runs offline).</summary>
    NoInternet,
    /// <summary>The server answered with an error status.</summary>
    ServerError,
    /// <summary>The answer could not be read (malformed, empty, too large, not what was asked).</summary>
    BadAnswer,
    /// <summary>No (complete) answer in time.</summary>
    TimedOut,
    /// <summary>Anything else that went wrong on this side.</summary>
    SystemError,
}

/// <summary>
/// The player-facing text of a failure: a text-table entry chosen by kind, in the current language
/// (English when that language's table has no entry). The technical detail goes to the log only.
/// </summary>
public static class FailureText
{
    public static LanguageKey KeyOf(FailureKind kind) => kind switch
    {
        FailureKind.NoConnection => LanguageKey.NoConnection,
        FailureKind.NoInternet => LanguageKey.NotInternet,
        FailureKind.ServerError => LanguageKey.ServerError,
        FailureKind.BadAnswer => LanguageKey.BadAnswer,
        FailureKind.TimedOut => LanguageKey.TimedOut,
        _ => LanguageKey.SystemError,
    };

    public static string Of(FailureKind kind)
    {
        var text = LanguageManager.GetString(KeyOf(kind));
        return text.Length > 0 ? text : LanguageManager.EN[KeyOf(kind)];
    }

    public static FailureKind KindOf(HttpResponse response)
    {
        if (Http.Offline || Device.Reachability == NetworkReachability.NotReachable) return FailureKind.NoInternet;
        return response.Error switch
        {
            HttpErrorKind.Timeout => FailureKind.TimedOut,
            HttpErrorKind.ConnectionFailed or HttpErrorKind.Aborted => FailureKind.NoConnection,
            HttpErrorKind.HttpError => FailureKind.ServerError,
            HttpErrorKind.TooLarge => FailureKind.BadAnswer,
            _ => FailureKind.SystemError,
        };
    }

    /// <summary>A throw while reading or handling an answer: unreadable content is a bad answer, the rest a system error.</summary>
    public static FailureKind KindOf(Exception e) => e switch
    {
        JsonException or FormatException or InvalidDataException or KeyNotFoundException or InvalidCastException
            or OverflowException => FailureKind.BadAnswer,
        _ => FailureKind.SystemError,
    };

    /// <summary>Logs the failed request's detail under <paramref name="what"/> and gives the player's text.</summary>
    public static string For(HttpResponse response, string what)
    {
        Log.Warning($"{what}: {response.Error}: {response.ErrorMessage} (status {response.StatusCode})");
        return Of(KindOf(response));
    }

    /// <summary>Logs the throw's detail under <paramref name="what"/> and gives the player's text.</summary>
    public static string For(Exception e, string what)
    {
        Log.Warning($"{what}: {e.GetType().Name}: {e.Message}");
        return Of(KindOf(e));
    }
}
