using Core.Net.Services;
using Engine;
using Engine.UI;

namespace Game.Account;

/// <summary>
/// The account screens' controller. For now it holds what the menu shows of the signed-in user (the
/// balance labels) and the entry points the menu's buttons open; the forms themselves come later.
/// </summary>
public partial class AccountManagerCtrl : Component
{
    static AccountManagerCtrl() => RunState.Register(typeof(AccountManagerCtrl));

    private static Core.Libs.LiveRef<AccountManagerCtrl> instance;

    public Label?[] textStars = [];
    public Label?[] textDiamonds = [];

    public static AccountManagerCtrl? Instance => instance.Live;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
    }

    /// <summary>Writes the signed-in user's gems and stars into the balance labels.</summary>
    public void UpdateInfoUi()
    {
        var user = UserService.Instance;
        if (!user.IsLogin() || user.userModel == null) return;
        try
        {
            var coin = user.userModel.coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var stars = user.userModel.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var label in textDiamonds)
                if (label != null) label.Text = coin;
            foreach (var label in textStars)
                if (label != null) label.Text = stars;
        }
        catch (Exception e)
        {
            Log.Warning("UpdateInfoUi: " + e.Message);
        }
    }

    /// <summary>Opens the login form.</summary>
    public void ShowWithLogin() => Log.Info("Account: the login form is not part of this build yet");

    /// <summary>Opens the profile screen.</summary>
    public void ShowWithProfile() => Log.Info("Account: the profile screen is not part of this build yet");
}
