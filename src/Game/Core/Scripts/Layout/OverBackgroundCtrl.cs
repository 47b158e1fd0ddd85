/*
 * Publishes the first live overlay through a static slot, so callers can switch its picture
 * without holding a reference.
 */
using Core.Libs;
using Engine;
using Engine.UI;

namespace Game.Layout;

/// <summary>A full-screen overlay picture that the scene switches on and off.</summary>
public class OverBackgroundCtrl : Component
{
    static OverBackgroundCtrl() => RunState.Register(typeof(OverBackgroundCtrl));

    private static LiveRef<OverBackgroundCtrl> instance;

    public Image? over;

    public static OverBackgroundCtrl? Instance => instance.Live;

    public override void Awake()
    {
        // A second overlay waking while one is live leaves the slot alone.
        if (instance.Live == null) instance.Set(this);
    }

    public override void OnDestroy()
    {
        // Only the holder empties the slot; destroying a duplicate keeps Instance working.
        if (instance.Value == this) instance.Set(null);
    }

    /// <summary>
    /// Does nothing when no picture is assigned.
    /// </summary>
    public void ShowOver() => over?.GameObject.SetActive(true);

    public void HideOver() => over?.GameObject.SetActive(false);
}
