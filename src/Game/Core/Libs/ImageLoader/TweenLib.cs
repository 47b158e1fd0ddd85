/*
 * Starts scale and move tweens on an object's transform and returns the tween to the caller. The
 * public scale methods build a uniform target and pass it to ScaleTo, while TranTo runs the same
 * sequence for a position: start callback, cancel, new tween, completion callback.
 */
using System.Numerics;
using Engine;

namespace Core.Libs;

/// <summary>One-call scale and move animations. The scale ones always ease in quadratically.</summary>
public static class TweenLib
{
    static TweenLib() => RunState.Register(typeof(TweenLib));

    /// <summary>
    /// Read on each ScaleToDefault call, so a new value affects only later tweens; 0.97 gives the
    /// target (0.97, 0.97, 0.97).
    /// </summary>
    public static float _defaultScale = 0.97f;

    public static Tween ScaleToOne(GameObject obj, float timeEffect, Ease easing, Action? onStart, Action? onComplete)
        => ScaleTo(obj, Vector3.One, timeEffect, onStart, onComplete);

    public static Tween ScaleToDefault(GameObject obj, float timeEffect, Ease easing, Action? onStart, Action? onComplete)
        => ScaleTo(obj, new Vector3(_defaultScale), timeEffect, onStart, onComplete);

    public static Tween ScaleToValue(GameObject obj, float value, float timeEffect, Ease easing, Action? onStart, Action? onComplete)
        => ScaleTo(obj, new Vector3(value), timeEffect, onStart, onComplete);

    /// <summary>
    /// The position is relative to the object's parent, not the world.
    /// </summary>
    public static Tween TranTo(GameObject obj, Vector3 pos, float timeEffect, Ease easing, Action? onStart, Action? onComplete)
    {
        onStart?.Invoke();
        Tween.CancelAll(obj);
        var t = Tween.MoveLocal(obj.Transform, pos, timeEffect).SetEase(easing);
        if (onComplete != null) t.OnComplete(onComplete);
        return t;
    }

    private static Tween ScaleTo(GameObject obj, Vector3 target, float timeEffect, Action? onStart, Action? onComplete)
    {
        // Runs synchronously before the cancel, so a tween this callback starts on the same object
        // is cancelled too.
        onStart?.Invoke();
        Tween.CancelAll(obj);
        var t = Tween.Scale(obj.Transform, target, timeEffect).SetEase(Ease.InQuad);
        if (onComplete != null) t.OnComplete(onComplete);
        return t;
    }
}
