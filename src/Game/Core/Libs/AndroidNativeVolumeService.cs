using Engine;

namespace Core.Libs;

/// <summary>The platform's audio service as far as the media volume goes.</summary>
public interface IAndroidAudioService
{
    /// <summary>The music stream's id.</summary>
    int StreamMusic { get; }
    int GetStreamMaxVolume(int stream);
    int GetStreamVolume(int stream);
    void SetStreamVolume(int stream, int index, int flags);
}

/// <summary>
/// Reads and sets the device's media volume through the Android audio service. The desktop has
/// none: the getters answer -1 ("could not read") and the setter does nothing.
/// </summary>
public static class AndroidNativeVolumeService
{
    static AndroidNativeVolumeService() => RunState.Register(typeof(AndroidNativeVolumeService));

    public static int STREAMMUSIC;
    public static int FLAGSHOWUI = 1;
    public static bool IsFirstCheck;

    private static IAndroidAudioService? audioManager;

    /// <summary>Obtains the audio service; null on platforms without the Android bridge.</summary>
    internal static Func<IAndroidAudioService?> Connect = static () => null;

    private static bool Obtain()
    {
        if (audioManager != null) return true;
        var service = Connect();
        if (service != null)
        {
            STREAMMUSIC = service.StreamMusic;
            audioManager = service;
            Log.Info("[AndroidNativeVolumeService] Android Audio Manager successfully set up");
            return true;
        }
        Log.Info("[AndroidNativeVolumeService] Could not read Audio Manager");
        return false;
    }

    public static int GetDeviceMaxVolume() => Obtain() ? audioManager!.GetStreamMaxVolume(STREAMMUSIC) : -1;

    /// <summary>The media volume as a fraction of its maximum, or -1.</summary>
    public static float GetSystemVolume()
    {
        if (!Obtain()) return -1;
        var max = GetDeviceMaxVolume();
        return audioManager!.GetStreamVolume(STREAMMUSIC) / (float)max;
    }

    public static void SetSystemVolume(float volumeValue)
    {
        if (!Obtain()) return;
        var steps = (int)(GetDeviceMaxVolume() * volumeValue);
        audioManager!.SetStreamVolume(STREAMMUSIC, steps, FLAGSHOWUI);
    }

    /// <summary>The menu's first-start check: a media volume at 30 % or less is raised to half.</summary>
    public static void RaiseLowVolumeOnFirstCheck()
    {
        if (IsFirstCheck) return;
        IsFirstCheck = true;
        if (GetSystemVolume() <= 0.3f) SetSystemVolume(0.5f);
    }

    /// <summary>Forgets the service and the first check (tests).</summary>
    internal static void Reset()
    {
        audioManager = null;
        IsFirstCheck = false;
        STREAMMUSIC = 0;
    }
}
