/*
 * Keeps one panel controller reachable through a static instance, which the first to wake claims
 * and its holder gives up when destroyed.
 */
using Core.Libs;
using Engine;

namespace Game.Music;

/// <summary>Shows and hides one panel; the panel starts hidden.</summary>
public class GetDataGameCtrl : Component
{
    private static LiveRef<GetDataGameCtrl> instance;

    static GetDataGameCtrl() => RunState.Register(typeof(GetDataGameCtrl));

    public GameObject? container;

    public static GetDataGameCtrl? Instance { get => instance.Live; set => instance.Set(value); }

    public override void Awake()
    {
        if (Instance == null) Instance = this;
        // A later copy leaves the held instance alone but still hides its own panel.
        Hide();
    }

    public void Show() => container?.SetActive(true);

    public void Hide() => container?.SetActive(false);

    public override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }
}
