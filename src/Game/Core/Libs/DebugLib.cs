namespace Core.Libs;

/// <summary>A log line that is written only in developer mode.</summary>
public static class DebugLib
{
    /// <summary>Reads the developer-mode flag.</summary>
    internal static Func<bool> DeveloperMode = static () => true;

    public static void Log(string str)
    {
        if (DeveloperMode()) Engine.Log.Info(str);
    }
}
