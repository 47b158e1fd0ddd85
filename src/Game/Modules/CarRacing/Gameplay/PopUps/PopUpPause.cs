/*
 * Runs the pause dialog, which keeps one live instance for static access, animates its showing and
 * hiding, and passes the resume and home buttons to the race controller.
 */
using Core.Extensions;
using Core.Libs;
using Engine;
using Vintrel.Gameplay.Dravik;

/// <summary>The pause dialog: resume, back home, replay.</summary>
public class PopUpPause : Popup
{
    static PopUpPause() => RunState.Register(typeof(PopUpPause));

    private static LiveRef<PopUpPause> instance;
    public static PopUpPause? Instance => instance.Live;
    public int fontSizeEn;
    public int fontSizeKm;

    public override void Awake()
    {
        // The first live dialog keeps the slot; OnDestroy clears it only if this object holds it.
        if (!instance.IsLive) instance.Set(this);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public override void Show(bool isEffect)
    {
        base.Show(false);
        AnimatedScaleShow(() => { });
    }

    /// <summary>
    /// The real hide is the animation's completion callback, so the dialog stays open until the
    /// animation ends.
    /// </summary>
    public override void Hide(bool isEffect) => AnimatedScaleHide(() => base.Hide(false));

    public void OnButtonResume()
    {
        DravikController.PlaySound("button");
        DravikController.Instance?.OnResume();
        Hide(false);
    }

    /// <summary>The race runs inside the menu scene, so reloading it goes back to the menu.</summary>
    public void OnButtonHome()
    {
        DravikController.PlaySound("button");
        DravikController.Instance?.OnRestart();
    }

    public void OnButtonReplay() => DravikController.PlaySound("button");
}
