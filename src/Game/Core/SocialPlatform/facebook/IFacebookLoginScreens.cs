namespace Core.Net.Facebook;

/// <summary>
/// What the social login needs of the account screens: the wait indicator, the login form's
/// message line, the after-login step and the profile screen's log-out. The app shell sets
/// <see cref="FacebookManager.Screens"/>; without it these steps are skipped.
/// </summary>
public interface IFacebookLoginScreens
{
    /// <summary>Hides the account screens' wait indicator.</summary>
    void HideLoading();

    /// <summary>Writes the message into the login form's message line.</summary>
    void SetLoginMessage(string message);

    /// <summary>The account screens' after-login step.</summary>
    void LoginSuccess();

    /// <summary>The profile screen's log-out: backend log-out, then a new guest account.</summary>
    void HandleLogOut();
}
