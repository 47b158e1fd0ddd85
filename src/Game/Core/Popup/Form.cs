using System.Numerics;
using Engine;
using Game;
using Timer = Engine.Timer;

namespace Core.Extensions;

/// <summary>
/// Base of the account forms: the open/closed state of one container, a submit action, and
/// animated variants. Show animations raise the full input blocker; hide animations raise
/// partial blocker 1 and start two frames after they are asked for.
/// </summary>
public class Form : Component
{
    /// <summary>The partial blocker the hide animations of forms raise.</summary>
    public const int HideBlockerId = 1;

    public GameObject container = null!;
    protected bool _isActive;
    public float _timeEffect = 0.5f;
    public float _defaultScale = 0.75f;

    /// <summary>Opens the form at once, with or without effect.</summary>
    public virtual void Show(bool isEffect)
    {
        _isActive = true;
        container.SetActive(true);
    }

    public virtual void Hide(bool isEffect)
    {
        if (isEffect) { HideWithEffect(null); return; }
        _isActive = false;
        container.SetActive(false);
    }

    public virtual void OnSubmit() { }

    public void ShowWithEffect() => Show(false);

    /// <summary>Closes at once and runs the action; the hidden container then shrinks to the default scale.</summary>
    public void HideWithEffect(Action? onComplete)
    {
        _isActive = false;
        container.SetActive(false);
        onComplete?.Invoke();
        Tween.Scale(container.Transform, new Vector3(_defaultScale), _timeEffect).SetEase(Ease.OutQuad);
    }

    public bool IsShow() => _isActive;

    public void AuthAnimatedShow(Action onShow)
    {
        _isActive = true;
        Tween.CancelAll(container);
        PopUpRayCastBlocker.Instance?.Show(false);
        var h = Screen.Height;
        Motion.Fade(container, 0, 1, 0.25f, Ease.OutSine);
        Motion.SlideY(container, h / 2f + 200, h / 2f, 0.3f, Ease.OutSine)
            .OnComplete(() => { onShow(); PopUpRayCastBlocker.Instance?.Hide(false); });
    }

    public void AnimatedScaleShow(Action onShow)
    {
        _isActive = true;
        Tween.CancelAll(container);
        PopUpRayCastBlocker.Instance?.Show(false);
        Motion.Fade(container, 0, 1, 0.25f, Ease.OutSine);
        Motion.Scale(container, new Vector3(1.2f, 1.2f, 1), Vector3.One, 0.2f, Ease.OutSine)
            .OnComplete(() => { PopUpRayCastBlocker.Instance?.Hide(false); onShow(); });
    }

    public void AuthAnimatedHide(Action onHide)
    {
        _isActive = false;
        Timer.DelayFrames(container, 2, () =>
        {
            Tween.CancelAll(container);
            PopUpRayCastBlocker.Instance?.ShowWithId(HideBlockerId);
            var h = Screen.Height;
            var group = Motion.Group(container);
            Tween.Value(container, () => group.Alpha, a => group.Alpha = a, 0, 0.1f).SetEase(Ease.Linear);
            Motion.SlideY(container, h / 2f, h / 2f - 200, 0.2f, Ease.OutSine)
                .OnComplete(() => { PopUpRayCastBlocker.Instance?.HideWithId(HideBlockerId); onHide(); });
        });
    }

    public void AnimatedScaleHide(Action onHide)
    {
        Timer.DelayFrames(container, 2, () =>
        {
            _isActive = false;
            Tween.CancelAll(container);
            PopUpRayCastBlocker.Instance?.ShowWithId(HideBlockerId);
            Motion.Fade(container, 1, 0, 0.2f, Ease.OutSine);
            Motion.Scale(container, Vector3.One, new Vector3(1.2f, 1.2f, 1), 0.2f, Ease.OutSine)
                .OnComplete(() => { PopUpRayCastBlocker.Instance?.HideWithId(HideBlockerId); onHide(); });
        });
    }
}
