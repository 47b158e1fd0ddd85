/*
 * Polls the screen's orientation each Update and relays size changes of the RectTransform on its
 * own object. Start records the first orientation without raising an event and subscribes;
 * OnDestroy unsubscribes.
 */
using Core.Configs;
using Engine;
using Engine.UI;

namespace Core.Handler;

/// <summary>Announces orientation changes and size changes of its own rectangle.</summary>
public class OrientationHandler : Component
{
    public ScreenOrientation currentOrientation;
    public event Action<ScreenOrientation>? OnOrientationChanged;
    public event Action? OnScreenSizeChanged;

    /// <summary>
    /// Kept so OnDestroy detaches from the same object; when null, OnScreenSizeChanged is not
    /// raised.
    /// </summary>
    private RectTransform? rect;

    public override void Start()
    {
        currentOrientation = GameConfigs.OrientationOf(Screen.Width, Screen.Height);
        rect = GameObject.GetComponent<RectTransform>();
        if (rect != null) rect.SizeChanged += SizeChanged;
    }

    public override void OnDestroy()
    {
        if (rect != null) rect.SizeChanged -= SizeChanged;
    }

    public override void Update()
    {
        var now = GameConfigs.OrientationOf(Screen.Width, Screen.Height);
        if (now == currentOrientation) return;
        // Stored before the event, so handlers reading the field see the new value.
        currentOrientation = now;
        OnOrientationChanged?.Invoke(now);
        Log.Info("Orientation changed to " + now);
    }

    private void SizeChanged(RectTransform _)
    {
        OnScreenSizeChanged?.Invoke();
        Log.Info("Screen size changed");
    }
}
