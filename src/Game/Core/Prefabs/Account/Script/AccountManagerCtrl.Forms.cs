using Core.Net.Facebook;

namespace Game.Account;

/// <summary>The password recovery forms and the profile, and the social-network login's calls.</summary>
public partial class AccountManagerCtrl : IFacebookLoginScreens
{
    public OptFromCtrl? optFromCtrl;
    public ForgotPasswordFromCtrl? forgotPasswordFromCtrl;
    public ProfileCtrl? profileCtrl;

    public void ShowOpt(string username, string msg, bool isEffect)
    {
        optFromCtrl?.Show(username, msg, isEffect);
        HideForms(isEffect, forgot: true, login: true, register: true, profile: true);
    }

    public void ShowProfile(bool isEffect)
    {
        profileCtrl?.Show(isEffect);
        HideForms(isEffect, login: true, register: true, opt: true, forgot: true);
    }

    public void HandleLogOut() => profileCtrl?.HandleLogOut();

    partial void ShowForgotForm(bool isEffect) => forgotPasswordFromCtrl?.Show(isEffect);

    partial void OpenProfile() => profileCtrl?.Show(false);

    partial void HideOtherForms(bool isEffect, bool opt, bool forgot, bool profile)
    {
        if (opt) optFromCtrl?.Hide(isEffect);
        if (forgot) forgotPasswordFromCtrl?.Hide(isEffect);
        if (profile) profileCtrl?.Hide(isEffect);
    }
}
