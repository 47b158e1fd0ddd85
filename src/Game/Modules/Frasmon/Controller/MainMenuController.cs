using Engine;
namespace Game;

/// <summary>The menu scene's controller; here only the state the account service writes.</summary>
public partial class MainMenuController
{
    static MainMenuController() => RunState.Register(typeof(MainMenuController), ResetSongState);

    /// <summary>True while the signed-in account was just registered.</summary>
    public static bool isNewRegister;
}
