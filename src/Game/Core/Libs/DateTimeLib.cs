using Engine;
using System.Globalization;

namespace Core.Libs;

/// <summary>Duration and server time-stamp formatting.</summary>
public class DateTimeLib
{
    static DateTimeLib() => RunState.Register(typeof(DateTimeLib));

    public const string InvalidDate = "Invalid Date";

    /// <summary>Zone the time stamps are shown in; the device's own unless set (tests fix it).</summary>
    internal static TimeZoneInfo? DisplayZone { get; set; }

    /// <summary>"HH:MM:SS" of the duration; whole days are dropped.</summary>
    public static string FormatToHHMMSS(float secs)
    {
        var t = TimeSpan.FromSeconds((double)secs);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>"MM:SS" of the duration; whole hours are dropped.</summary>
    public static string FormatToMMSS(float secs)
    {
        var t = TimeSpan.FromSeconds((double)secs);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }

    /// <summary>
    /// A universal-time stamp "yyyy-MM-ddTHH:mm:ss[.fff]Z" shown in local time as
    /// "dd/MM/yyyy HH:mm", or "Invalid Date".
    /// </summary>
    public static string FormatToDDMMYYYYHHMM(string inputTime)
    {
        ArgumentNullException.ThrowIfNull(inputTime);
        string pattern;
        var dot = inputTime.IndexOf('.');
        if (dot >= 0)
        {
            // One "f" per character between the dot and the final "Z".
            var digits = inputTime.Length - dot - 2;
            if (digits < 0) return InvalidDate;
            pattern = "yyyy-MM-dd'T'HH:mm:ss." + new string('f', digits) + "'Z'";
        }
        else pattern = "yyyy-MM-dd'T'HH:mm:ss'Z'";

        DateTime utc;
        try
        {
            if (!DateTime.TryParseExact(inputTime, pattern, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
                return InvalidDate;
        }
        catch (FormatException)
        {
            return InvalidDate; // more fraction digits than a pattern can hold
        }

        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, DisplayZone ?? TimeZoneInfo.Local);
        return local.ToString("dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture);
    }
}
