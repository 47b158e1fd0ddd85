using System.Numerics;
using Engine;
using Engine.UI;
using AppConstants = Core.Constants.Constants;

/// <summary>
/// The splash screen: runs the one-time start-up chain (a step a frame from its second frame on), grows
/// the logo a little, fades it out and loads the loading screen (2.1 s after its first frame).
/// </summary>
public class UISpleshScreenCtrl : Component
{
    public const string NextScene = "loading";

    public Image? _logo;
    public CanvasGroup? _logoCanvasGroup;

    private int updates;
    private bool chainDone;

    public override void Start()
    {
        if (_logo == null)
        {
            AppConstants.Initialize(this);
            SceneManager.LoadScene(NextScene);
            return;
        }
        Tween.Scale(_logo.Transform, new Vector3(1.1f, 1.1f, 1f), 1f).SetDelay(0.3f).SetEase(Ease.InQuad)
            .OnComplete(FadeOut);
    }

    // The start-up chain starts in the second frame, so the first splash frame is on screen without
    // waiting for it, and runs a step a frame, so no frame waits for all of it.
    public override void Update()
    {
        if (chainDone) return;
        if (updates < 2) updates++;
        if (updates == 2) chainDone = !AppConstants.InitializeNextStep(this);
    }

    private void FadeOut()
    {
        // The loading screen starts from a finished chain.
        if (!chainDone) { AppConstants.Initialize(this); chainDone = true; }
        if (_logoCanvasGroup == null)
        {
            Tween.DelayedCall(GameObject, 0.8f, () => SceneManager.LoadScene(NextScene));
            return;
        }
        var group = _logoCanvasGroup;
        Tween.Value(group.GameObject, () => group.Alpha, a => group.Alpha = a, 0f, 0.5f).SetDelay(0.3f).SetEase(Ease.OutQuad)
            .OnComplete(() => SceneManager.LoadScene(NextScene));
    }
}
