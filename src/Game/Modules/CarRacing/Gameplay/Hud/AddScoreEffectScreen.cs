/*
 * Shows a score on one label as a chain of tweens: fade in, hold, then slide and fade out
 * together. ShowScore starts the chain and each stage starts the next from its callback, so
 * nothing here runs per frame. Start hides the label and registers the instance, destroying any
 * second one.
 */
using System.Globalization;
using Core.Libs;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A score that fades in over the race, stays two seconds and slides away fading out.</summary>
public class AddScoreEffectScreen : Component
{
    static AddScoreEffectScreen() => RunState.Register(typeof(AddScoreEffectScreen));

    public const float FadeIn = 0.2f;
    public const float Hold = 2f;
    public const float SlideOut = 0.2f;
    public const float SlideDistance = -200f;

    private static LiveRef<AddScoreEffectScreen> instance;
    public static AddScoreEffectScreen? Instance => instance.Live;

    public Label? textScore;

    public override void Start()
    {
        if (textScore != null) textScore.Alpha = 0;
        if (instance.IsLive && instance.Value != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance.Set(this);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public void ShowScore(int score)
    {
        var text = textScore;
        if (text == null) return;
        text.Alpha = 0;
        text.Text = score.ToString(CultureInfo.InvariantCulture);
        Log.Info($"ShowScore: {score}");
        var owner = text.GameObject;
        // With the constants above, alpha reaches 1 at 0.2 s, the slide starts at about 2.2 s and
        // all is over at about 2.4 s.
        Tween.Value(owner, 0f, 1f, FadeIn, a => text.Alpha = a).OnComplete(() =>
            Tween.DelayedCall(owner, Hold, () =>
            {
                Tween.Value(owner, 0f, SlideDistance, SlideOut, y =>
                {
                    var p = text.Transform.LocalPosition;
                    // Y is set outright, running from 0 to -200 in local space, while X and Z keep
                    // their current values.
                    text.Transform.LocalPosition = p with { Y = y };
                });
                // Started beside the slide with the same duration, so the label is fully
                // transparent as it reaches the end.
                Tween.Value(owner, 1f, 0f, SlideOut, a => text.Alpha = a);
            }));
    }
}
