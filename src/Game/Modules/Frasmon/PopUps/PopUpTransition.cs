using Core.Extensions;
using Core.Libs;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game;

/// <summary>
/// Covers a scene change with a full-screen picture: the old scene fades it in and loads the next
/// scene; the next scene's copy starts covered and fades it out. Only the two statics cross the load.
/// </summary>
public class PopUpTransition : Popup
{
    static PopUpTransition() => RunState.Register(typeof(PopUpTransition));

    private static LiveRef<PopUpTransition> instance;
    private static bool isUseTransition;
    private static int imageIndex;

    public Image? imageBackground;
    public Sprite?[] images = [];

    public static PopUpTransition? Instance { get => instance.Live; set => instance.Set(value); }
    public static bool IsUseTransition { get => isUseTransition; set => isUseTransition = value; }
    public static int ImageIndex { get => imageIndex; set => imageIndex = value; }

    /// <summary>The picture of the next transition.</summary>
    public static void SetimageIndex(int index) => imageIndex = index;

    /// <summary>Fades the picture in; <paramref name="onShow"/> runs once it covers the screen.</summary>
    public void ShowForTransition(Action? onShow)
    {
        isUseTransition = true;
        PutPicture();
        var group = ContainerGroup();
        if (group != null)
        {
            group.Alpha = 0f;
            Tween.Value(group.GameObject, 0f, 1f, 0.2f, a => group.Alpha = a).SetEase(Ease.OutSine)
                .OnComplete(() => onShow?.Invoke());
        }
        else
        {
            Tween.DelayedCall(GameObject, 0.2f, () => onShow?.Invoke());
        }
        Show(false);
    }

    public override void Start()
    {
        if (instance.Live == null) instance.Set(this);
        if (!isUseTransition) return;
        PutPicture();
        isUseTransition = false;
        var group = ContainerGroup();
        if (group != null) group.Alpha = 1f;
        Show(false);
        Timer.Delay(GameObject, 0.2f, () =>
        {
            if (group == null)
            {
                Hide(false);
                return;
            }
            Tween.Value(group.GameObject, 1f, 0f, 0.25f, a => group.Alpha = a).SetEase(Ease.OutSine)
                .OnComplete(() => Hide(false));
        });
    }

    private void PutPicture()
    {
        if (imageBackground == null) return;
        if ((uint)imageIndex < (uint)images.Length) imageBackground.Sprite = images[imageIndex];
        else Log.Warning($"PopUpTransition: no picture {imageIndex} among {images.Length}");
    }

    private CanvasGroup? ContainerGroup()
    {
        if (container == null) return null;
        return container.GetComponent<CanvasGroup>() ?? container.AddComponent<CanvasGroup>();
    }
}
