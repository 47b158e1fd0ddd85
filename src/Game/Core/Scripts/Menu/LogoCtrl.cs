using System.Numerics;
using Engine;

namespace Game;

/// <summary>The menu logo.</summary>
public class LogoCtrl : Component
{
    public GameObject? contain;

    public void Show()
    {
    }

    /// <summary>Grows the logo to full size over 0.1 s, then runs <paramref name="onComplete"/>.</summary>
    public void Show(Action? onStart, Action? onComplete)
    {
        if (contain == null)
        {
            onComplete?.Invoke();
            return;
        }
        Tween.CancelAll(contain);
        Tween.Scale(contain.Transform, Vector3.One, 0.1f).SetEase(Ease.InQuad).OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>The logo stays where it is when the menu hides.</summary>
    public void Hide(float time, Action? onStart, Action? onComplete)
    {
    }
}
