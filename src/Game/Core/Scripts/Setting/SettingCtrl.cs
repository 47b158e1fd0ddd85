using System.Globalization;
using Core.Libs;
using Core.Net.Services;
using Engine;
using AppConstants = Core.Constants.Constants;

namespace Game;

/// <summary>
/// The settings screen's controller. For now it holds the version test the menu's new-version alert
/// uses and the entry point the menu's settings button opens; the screen itself comes later.
/// </summary>
public partial class SettingCtrl : Component
{
    static SettingCtrl() => RunState.Register(typeof(SettingCtrl));

    private static LiveRef<SettingCtrl> instance;

    public static SettingCtrl? Instance => instance.Live;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
    }

    /// <summary>Opens the settings screen.</summary>
    public void Show(bool isEffect) => Log.Info("Settings: the settings screen is not part of this build yet");

    /// <summary>True when the server offers a newer app: a higher version code, or the same code and a higher version.</summary>
    public bool IsOldVersionGame() =>
        IsServerNewer(AppConstants.APP_VERSION, AppConstants.APP_VERSIONCODE, GameInfoService.ServerVersion, GameInfoService.ServerVersionCode_android);

    public static bool IsServerNewer(string appVersion, int appCode, string? serverVersion, int serverCode)
    {
        if (serverCode != appCode) return serverCode > appCode;
        return CompareVersions(serverVersion, appVersion) > 0;
    }

    /// <summary>Compares dotted versions part by part, numerically where both parts are numbers; an empty version is the oldest.</summary>
    public static int CompareVersions(string? a, string? b)
    {
        if (string.IsNullOrWhiteSpace(a)) return string.IsNullOrWhiteSpace(b) ? 0 : -1;
        if (string.IsNullOrWhiteSpace(b)) return 1;
        var pa = a.Trim().Split('.');
        var pb = b.Trim().Split('.');
        for (var i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            var x = i < pa.Length ? pa[i] : "0";
            var y = i < pb.Length ? pb[i] : "0";
            int c;
            if (long.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out var nx)
                && long.TryParse(y, NumberStyles.None, CultureInfo.InvariantCulture, out var ny))
                c = nx.CompareTo(ny);
            else
                c = string.CompareOrdinal(x, y);
            if (c != 0) return Math.Sign(c);
        }
        return 0;
    }
}
