using Core.Audio;
using Core.Extensions;
using Core.Language;
using Core.Net;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game.Account;

/// <summary>
/// What the account forms share on top of <see cref="Form"/>: trimmed field values, the submit
/// lock that keeps a second press from sending a second request, the desktop keys (Tab and
/// Shift+Tab walk the fields, Enter submits), the backdrop fade and the texts set on the first frame.
/// </summary>
public abstract class AccountForm : Form
{
    /// <summary>The submit button; not interactable while the form's request runs.</summary>
    public Button? btnSubmit;
    /// <summary>The fields in the order Tab walks them.</summary>
    public InputField?[] tabOrder = [];
    public RectTransform? rectTransformCover;
    /// <summary>Validation and server texts.</summary>
    public Label? message;
    private bool requestRunning;
    private bool textsSet;

    /// <summary>True from a submission until its last answer.</summary>
    public bool IsSubmitting => requestRunning;

    /// <summary>True when the stored language, upper-cased, is Khmer.</summary>
    protected static bool IsKhmer => LanguageManager.IsKhmer(SettingsManager.GetLanguage());

    public override void Start() => EnsureTexts();

    /// <summary>Sets the language texts once (the first frame, or the first opening if that comes first).</summary>
    public void EnsureTexts()
    {
        if (textsSet) return;
        textsSet = true;
        SetTexts();
    }

    protected abstract void SetTexts();

    /// <summary>A title or caption: the key's text in Khmer, upper-cased in every other language.</summary>
    protected static string Caption(LanguageKey key, Label? label)
    {
        var text = LanguageManager.GetString(key, label);
        return IsKhmer ? text : text.ToUpperInvariant();
    }

    /// <summary>Writes a text into the form's message line.</summary>
    public virtual void SetMessage(string text)
    {
        if (message != null) message.Text = text ?? "";
    }

    /// <summary>Closes the form and its backdrop at creation; the form keeps <paramref name="open"/> as its state.</summary>
    protected void StartClosed(bool open = false)
    {
        container.SetActive(open);
        if (rectTransformCover != null) rectTransformCover.GameObject.SetActive(false);
    }

    /// <summary>A field's text without leading and trailing white space.</summary>
    protected static string Read(InputField? field) => field?.Text.Trim() ?? "";

    protected static void Clear(InputField? field) => field?.SetTextWithoutNotify("");

    protected static void PlayButton() => AudioController.Instance?.Play("button");

    /// <summary>Takes the submit lock; false (and nothing to do) while a submission runs.</summary>
    protected bool Lock()
    {
        if (requestRunning) return false;
        requestRunning = true;
        if (btnSubmit != null) btnSubmit.Interactable = false;
        return true;
    }

    protected void Unlock()
    {
        requestRunning = false;
        if (btnSubmit != null) btnSubmit.Interactable = true;
    }

    /// <summary>Takes the submit lock and shows the spinner; false while a submission runs.</summary>
    protected bool BeginRequest()
    {
        if (!Lock()) return false;
        AccountManagerCtrl.Instance?.ShowLoading();
        return true;
    }

    /// <summary>
    /// The answer of the form's request: the lock and the spinner go first; a refusal or a failed
    /// request shows its text; success runs <paramref name="onOk"/>; <paramref name="always"/> runs last either way.
    /// </summary>
    protected CallBack Answer(Action<BaseResponse> onOk, Action? always = null) => new()
    {
        onSuccess = reply =>
        {
            Unlock();
            AccountManagerCtrl.Instance?.HideLoading();
            if (reply.isError) SetMessage(reply.message ?? "");
            else onOk(reply);
            always?.Invoke();
        },
        onFail = text =>
        {
            Unlock();
            AccountManagerCtrl.Instance?.HideLoading();
            SetMessage(text);
            always?.Invoke();
        },
    };

    /// <summary>Puts the caret in the first empty field (the last one when all are filled).</summary>
    protected void FocusFirstEmpty()
    {
        InputField? pick = null;
        foreach (var f in tabOrder)
        {
            if (f == null) continue;
            pick = f;
            if (f.Text.Length == 0) break;
        }
        pick?.ActivateInputField();
    }

    public override void Update()
    {
        if (!_isActive || container == null || !container.ActiveInHierarchy) return;
        // A dialog over the form takes the keys.
        if (AlertConfirmCtrl.Instance?.IsShow() == true || PopUpNotification.Instance?.IsShow() == true || !TakesKeys) return;
        if (Input.GetKeyDown(Key.Tab)) MoveFocus(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        if (Input.GetKeyDown(Key.Enter) && !requestRunning && SubmitsOnEnter) OnSubmit();
    }

    /// <summary>Whether Enter submits now; a form with panels over it says no while they show.</summary>
    protected virtual bool SubmitsOnEnter => true;

    /// <summary>Whether the form takes the keys now; a form under another one says no.</summary>
    protected virtual bool TakesKeys => true;

    private void MoveFocus(int step)
    {
        var fields = tabOrder.Where(f => f != null && f.IsInteractable()).Select(f => f!).ToList();
        if (fields.Count == 0) return;
        var at = fields.FindIndex(f => f.IsFocused);
        var next = at < 0 ? (step > 0 ? 0 : fields.Count - 1) : ((at + step) % fields.Count + fields.Count) % fields.Count;
        if (at >= 0) fields[at].DeactivateInputField();
        fields[next].ActivateInputField();
        // Tab selects what the field holds, as desktop forms do.
        fields[next].SelectAll();
    }

    /// <summary>Fades the backdrop's alpha; it is switched on first and, when fading out, off at the end.</summary>
    protected void FadeCover(float from, float to, float seconds, Action<float>? onValue = null)
    {
        if (rectTransformCover == null) return;
        var cover = rectTransformCover.GameObject;
        Tween.CancelAll(cover);
        var group = Popup.Group(cover);
        group.Alpha = from;
        if (to > 0) cover.SetActive(true);
        onValue?.Invoke(from);
        var tween = Tween.Value(cover, from, to, seconds, a => { group.Alpha = a; onValue?.Invoke(a); });
        if (to <= 0) tween.OnComplete(() => cover.SetActive(false));
    }

    /// <summary>The form's open animation; a close still pending from an earlier hide is dropped.</summary>
    protected void OpenAnimated()
    {
        Timer.CancelAll(container);
        container.SetActive(true);
        AuthAnimatedShow(() => { });
    }

    /// <summary>The form's close animation; a form already closed closes at once.</summary>
    protected void CloseAnimated(Action? afterHide = null)
    {
        if (!container.ActiveInHierarchy)
        {
            base.Hide(false);
            afterHide?.Invoke();
            return;
        }
        AuthAnimatedHide(() =>
        {
            base.Hide(false);
            afterHide?.Invoke();
        });
    }
}
