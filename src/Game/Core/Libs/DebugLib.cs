namespace Core.Libs;

/// <summary>A log line that is written only in developer mode.</summary>
public static class DebugLib
{
    public static void Log(string str)
    {
        if (Constants.Constants.ISDEV) Engine.Log.Info(str);
    }
}
