using System.Numerics;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The dialog base of the race's pop-ups: open and closed state of one container with its dimming
/// backdrop, and the animated scale show and hide that block input while they run.
/// </summary>
public abstract class RacePopup : Component
{
    public GameObject? overBg;
    public GameObject? container;
    protected bool _isActive;

    public bool IsShow() => _isActive;

    public virtual void Show(bool isEffect)
    {
        _isActive = true;
        container?.SetActive(true);
        overBg?.SetActive(true);
    }

    public virtual void Hide(bool isEffect)
    {
        _isActive = false;
        container?.SetActive(false);
        overBg?.SetActive(false);
    }

    /// <summary>Fades in from 0 and shrinks from 1.2 to 1 (0.15 s and 0.2 s), input blocked meanwhile.</summary>
    public void AnimatedScaleShow(Action onShow)
    {
        RaceOverlay.ShowBlocker();
        if (container == null) { RaceOverlay.HideBlocker(); onShow(); return; }
        Tween.CancelAll(container);
        var group = Group();
        Tween.Value(container, 0f, 1f, 0.15f, a => group.Alpha = a).SetEase(Ease.OutSine);
        container.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        Tween.Scale(container.Transform, Vector3.One, 0.2f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            RaceOverlay.HideBlocker();
            onShow();
        });
    }

    /// <summary>Fades out and grows to 1.2, input blocked meanwhile; the dialog stays open until <paramref name="onHide"/> closes it.</summary>
    public void AnimatedScaleHide(Action onHide)
    {
        if (container == null) { onHide(); return; }
        Tween.CancelAll(container);
        RaceOverlay.ShowPartialBlocker();
        var group = Group();
        var target = container;
        Tween.Value(container, 1f, 0f, 0.15f, a => group.Alpha = a).SetEase(Ease.OutSine);
        Tween.Scale(container.Transform, new Vector3(1.2f, 1.2f, 1f), 0.2f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            RaceOverlay.HidePartialBlocker();
            Tween.Scale(target.Transform, Vector3.One, 0.1f);
            onHide();
        });
    }

    private CanvasGroup Group() => container!.GetComponent<CanvasGroup>() ?? container.AddComponent<CanvasGroup>();
}
