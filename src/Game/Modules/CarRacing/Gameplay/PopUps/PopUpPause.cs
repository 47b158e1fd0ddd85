using Engine;
using Vintrel.Gameplay.Dravik;

/// <summary>The pause dialog: resume, back home, replay.</summary>
public class PopUpPause : RacePopup
{
    public static PopUpPause? Instance { get; private set; }
    public int fontSizeEn;
    public int fontSizeKm;

    public override void Awake()
    {
        if (Instance == null || !Instance.IsAlive) Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Show(bool isEffect)
    {
        base.Show(false);
        AnimatedScaleShow(() => { });
    }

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
