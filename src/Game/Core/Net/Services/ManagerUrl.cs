using Engine;

namespace Core.Net.Services;

public static class ManagerUrl
{
    /// <summary>Base, "/" and path, trimmed; the log line shows it before trimming.</summary>
    public static string BuildUrl(string baseUrl, string endPoint)
    {
        var url = baseUrl + "/" + endPoint;
        Log.Info("ManagerUrl = " + url);
        return url.Trim();
    }
}
