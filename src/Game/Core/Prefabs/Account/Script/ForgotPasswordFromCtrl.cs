/*
 * Sends a password-recovery request and then hands over to the one-time-code form. Awake publishes
 * the form through the static Instance, and Show empties both fields before the opening animation.
 * OnSubmit reads the fields and calls UserService only if BeginRequest agrees. The reply passes
 * through Answer, whose callback asks AccountManagerCtrl to open the next form. TitlePicture is
 * shared with OptFromCtrl, which chooses its own title picture by the same rule.
 */
using Core.Language;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Account;

/// <summary>The forgotten-password form: user name and e-mail; the server issues a one-time code.</summary>
public class ForgotPasswordFromCtrl : AccountForm
{
    static ForgotPasswordFromCtrl() => RunState.Register(typeof(ForgotPasswordFromCtrl));

    private static LiveRef<ForgotPasswordFromCtrl> instance;

    public InputField? username, email;
    public Label? title;
    public Label? placeUsername, placeEmail;
    public Label? labelSubmit, labelLogin;
    public Image? imageTitle;
    /// <summary>Title pictures: element 0 for every language but Khmer, element 1 for Khmer.</summary>
    public Sprite?[] spritesTitles = [];

    public static ForgotPasswordFromCtrl? Instance => instance.Live;

    public override void Awake()
    {
        // A second copy of the form does not displace one that is still live.
        if (instance.Live == null) instance.Set(this);
        StartClosed(_isActive);
    }

    public override void OnDestroy()
    {
        // Only the holder empties the slot, so destroying a duplicate leaves the published form
        // reachable.
        if (instance.Value == this) instance.Set(null);
    }

    protected override void SetTexts()
    {
        var khmer = IsKhmer;
        title!.Text = Caption(LanguageKey.ForgotPassword, title);
        labelSubmit!.Text = Caption(LanguageKey.Submit, labelSubmit);
        TitlePicture(imageTitle, spritesTitles, khmer);
        placeUsername!.Text = LanguageManager.GetString(LanguageKey.Username, placeUsername);
        placeEmail!.Text = LanguageManager.GetString(LanguageKey.Email, placeEmail);
        labelLogin!.Text = LanguageManager.GetString(LanguageKey.Login, labelLogin);
        LanguageManager.SetFont(message);
    }

    /// <summary>The title picture of the language, where the scene has one.</summary>
    internal static void TitlePicture(Image? image, Sprite?[] sprites, bool khmer)
    {
        // With a single sprite and Khmer active, index 1 fails the length test and the image keeps
        // the picture it has.
        var index = khmer ? 1 : 0;
        if (image != null && index < sprites.Length && sprites[index] != null) image.Sprite = sprites[index];
    }

    public override void Show(bool isEffect)
    {
        EnsureTexts();
        Unlock();
        base.Show(false);
        Clear(username);
        Clear(email);
        SetMessage("");
        OpenAnimated();
        FadeCover(0, 1, 0.2f);
        FocusFirstEmpty();
    }

    public override void Hide(bool isEffect) =>
        CloseAnimated(() => { if (rectTransformCover != null && rectTransformCover.GameObject.ActiveSelf) FadeCover(1, 0, 0.2f); });

    public override void OnSubmit()
    {
        PlayButton();
        var u = Read(username);
        var e = Read(email);
        // Nothing is checked here: the server judges both values.
        if (!BeginRequest()) return;
        // The callback holds the name as it was read here, so editing the field during the wait
        // does not change what the code form is opened with.
        UserService.Instance.ForgotPassword(u, e, Answer(_ => AccountManagerCtrl.Instance?.ShowOpt(u, "", false)));
    }

    public void OnClose(bool _isEffect)
    {
        AccountManagerCtrl.Instance?.Hide(false);
        FadeCover(1, 0, 0.2f);
    }

    public void GoToLogin() => AccountManagerCtrl.Instance?.ShowLogin(true, "", "");

    public void PlayButtonSound() => PlayButton();

}
