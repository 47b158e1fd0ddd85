using System.Numerics;
using Engine;
using Engine.UI;
using Game;

namespace Core.Extensions;

/// <summary>
/// Base of every dialog: the open/closed state of one container with its dimming backdrop, a
/// short built-in scale pop, and longer animated variants that subclasses chain around
/// <c>Show(false)</c> and <c>Hide(false)</c>. While a variant runs, the app-wide input blocker
/// swallows touches: the full blocker during shows, partial blocker 0 during hides. Every motion
/// is a tween owned by <see cref="container"/>, so cancelling its tweens stops exactly the motion.
/// </summary>
public class Popup : Component
{
    /// <summary>The partial blocker the hide animations of dialogs raise.</summary>
    public const int HideBlockerId = 0;

    public Label? Title;
    public GameObject? overBg;
    public GameObject container = null!;
    protected bool _isActive;
    public GameObject? homeGroup;
    public float _timeEffect = 0.05f;
    public float _defaultScale = 0.97f;

    public virtual void Show(bool isEffect)
    {
        if (isEffect) { ShowWithEffect(); return; }
        _isActive = true;
        container.SetActive(true);
        overBg?.SetActive(_isActive);
        if (homeGroup != null && HomeParentActive()) homeGroup.SetActive(false);
    }

    public virtual void Hide(bool isEffect)
    {
        if (isEffect) { HideWithEffect(null); return; }
        _isActive = false;
        container.SetActive(false);
        overBg?.SetActive(_isActive);
        if (homeGroup != null && HomeParentActive()) homeGroup.SetActive(true);
    }

    private bool HomeParentActive() => homeGroup!.Transform.Parent is { } p && p.GameObject.ActiveSelf;

    public void ShowWithEffect()
    {
        _isActive = true;
        container.SetActive(true);
        overBg?.SetActive(true);
        Tween.CancelAll(container);
        var from = new Vector3(_defaultScale);
        container.Transform.LocalScale = from;
        Tween.Scale(container.Transform, Vector3.One, _timeEffect).From(from).SetEase(Ease.InQuad);
    }

    public void HideWithEffect(Action? onComplete)
    {
        _isActive = false;
        overBg?.SetActive(false);
        Tween.Scale(container.Transform, new Vector3(_defaultScale), _timeEffect).SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                // A show that came in the meantime keeps the dialog visible.
                container.SetActive(_isActive);
                onComplete?.Invoke();
            });
    }

    public bool IsShow() => _isActive;

    // ---- animated variants: the caller's action always runs at the end ----

    public void AnimatedScaleShow(Action onShow)
    {
        RaiseFull();
        Tween.CancelAll(container);
        FadeFromTo(0, 1, 0.15f, Ease.OutSine);
        ScaleFromTo(new Vector3(1.2f, 1.2f, 1), Vector3.One, 0.2f, Ease.OutSine)
            .OnComplete(() => { LowerFull(); onShow(); });
    }

    public void AnimatedScaleHide(Action onHide)
    {
        Tween.CancelAll(container);
        RaisePartial();
        FadeFromTo(1, 0, 0.15f, Ease.OutSine);
        ScaleFromTo(Vector3.One, new Vector3(1.2f, 1.2f, 1), 0.2f, Ease.OutSine)
            .OnComplete(() =>
            {
                LowerPartial();
                Tween.Scale(container.Transform, Vector3.One, 0.1f).SetEase(Ease.Linear);
                onHide();
            });
    }

    public void AnimatedFadeShow(Action onShow)
    {
        RaiseFull();
        Tween.CancelAll(container);
        FadeFromTo(0, 1, 0.15f, Ease.OutSine).OnComplete(() => { LowerFull(); onShow(); });
    }

    public void AnimatedFadeHide(Action onHide)
    {
        Tween.CancelAll(container);
        RaisePartial();
        FadeFromTo(1, 0, 0.15f, Ease.OutSine).OnComplete(() => { LowerPartial(); onHide(); });
    }

    public void AuthAnimatedShow(Action onShow)
    {
        RaiseFull();
        Tween.CancelAll(container);
        var h = Screen.Height;
        FadeFromTo(0, 1, 0.25f, Ease.OutSine);
        SlideFromTo(h / 2f + 200, h / 2f, 0.3f, Ease.OutSine).OnComplete(() => { onShow(); LowerFull(); });
    }

    public void AuthAnimatedHide(Action onHide)
    {
        Tween.CancelAll(container);
        RaisePartial();
        var h = Screen.Height;
        var group = Group(container);
        Tween.Value(container, () => group.Alpha, a => group.Alpha = a, 0, 0.1f).SetEase(Ease.Linear);
        SlideFromTo(h / 2f, h / 2f - 200, 0.2f, Ease.OutSine).OnComplete(() => { LowerPartial(); onHide(); });
    }

    // ---- shared with the form base ----

    protected virtual void RaiseFull() => PopUpRayCastBlocker.Instance?.Show(false);
    protected virtual void LowerFull() => PopUpRayCastBlocker.Instance?.Hide(false);
    protected virtual void RaisePartial() => PopUpRayCastBlocker.Instance?.ShowWithId(HideBlockerId);
    protected virtual void LowerPartial() => PopUpRayCastBlocker.Instance?.HideWithId(HideBlockerId);

    private Tween FadeFromTo(float from, float to, float seconds, Ease ease) => Motion.Fade(container, from, to, seconds, ease);
    private Tween ScaleFromTo(Vector3 from, Vector3 to, float seconds, Ease ease) => Motion.Scale(container, from, to, seconds, ease);
    private Tween SlideFromTo(float from, float to, float seconds, Ease ease) => Motion.SlideY(container, from, to, seconds, ease);

    /// <summary>The canvas group whose alpha fades the whole container (added on first use).</summary>
    public static CanvasGroup Group(GameObject container) => Motion.Group(container);
}

/// <summary>The tweens of the dialog and form animations: each sets its start value at once.</summary>
internal static class Motion
{
    public static CanvasGroup Group(GameObject container)
        => container.GetComponent<CanvasGroup>() ?? container.AddComponent<CanvasGroup>();

    public static Tween Fade(GameObject container, float from, float to, float seconds, Ease ease)
    {
        var group = Group(container);
        group.Alpha = from;
        return Tween.Value(container, from, to, seconds, a => group.Alpha = a).SetEase(ease);
    }

    public static Tween Scale(GameObject container, Vector3 from, Vector3 to, float seconds, Ease ease)
    {
        container.Transform.LocalScale = from;
        return Tween.Scale(container.Transform, to, seconds).From(from).SetEase(ease);
    }

    /// <summary>The container's world y, in screen pixels from the bottom.</summary>
    public static Tween SlideY(GameObject container, float from, float to, float seconds, Ease ease)
    {
        var p = container.Transform.Position;
        container.Transform.Position = p with { Y = from };
        return Tween.MoveY(container.Transform, to, seconds).From(from).SetEase(ease);
    }
}
