using Engine;
using Core.Libs;
using Engine.UI;

namespace Core.Extensions;

/// <summary>
/// The shared confirm dialog. A dismiss action runs only when the question is closed without
/// confirming, and at most once per question; confirming does not close the dialog by itself.
/// </summary>
public class AlertConfirmCtrl : Popup
{
    static AlertConfirmCtrl() => RunState.Register(typeof(AlertConfirmCtrl));

    /// <summary>The extra reaction to confirm that the scene binds.</summary>
    public sealed class OnConfirm : SceneEvent { }

    private static LiveRef<AlertConfirmCtrl> instance;

    public Label? message;
    public Button? buttonConfirm;
    public OnConfirm onBtnConfirm = new();
    private Action? _onConfirm;
    public Action? onHide;

    public static AlertConfirmCtrl? Instance => instance.Live;

    public AlertConfirmCtrl()
    {
        _timeEffect = 0.05f;
        _defaultScale = 0.97f;
    }

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        buttonConfirm?.OnClick.AddListener(OnBtnConfirm);
        Hide(false);
    }

    public override void OnDestroy()
    {
        buttonConfirm?.OnClick.RemoveListener(OnBtnConfirm);
        if (instance.Value == this) instance.Set(null);
    }

    /// <summary>Asks a question; either action may be null. The text is the app's own and may hold tags.</summary>
    public void Show(string msg, Action? onConfirm, bool isEffect, Action? onHide)
    {
        _onConfirm = onConfirm;
        this.onHide = onHide;
        if (message != null) message.Text = msg ?? "";
        base.Show(isEffect);
    }

    public void SetMessage(string text)
    {
        if (message != null) message.Text = text ?? "";
    }

    /// <summary>Runs and forgets the dismiss action, then closes without effect whatever is asked.</summary>
    public override void Hide(bool isEffect)
    {
        var dismiss = onHide;
        onHide = null;
        dismiss?.Invoke();
        base.Hide(false);
    }

    public void OnBtnConfirm()
    {
        if (onBtnConfirm.ListenerCount > 0) onBtnConfirm.Invoke();
        _onConfirm?.Invoke();
        onHide = null;
    }
}
