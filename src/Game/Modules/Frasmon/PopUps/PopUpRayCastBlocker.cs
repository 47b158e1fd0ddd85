using Core.Extensions;
using Core.Libs;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The app-wide input blocker. Its container is the full-screen layer, raised and lowered by the
/// base <c>Show(false)</c>/<c>Hide(false)</c>; <see cref="raycastBlockers"/> are the partial
/// layers, addressed by position (0: dialog hides, 1: form hides). Nothing is counted: one hide
/// lowers a layer whatever raised it.
/// </summary>
public class PopUpRayCastBlocker : Popup
{
    static PopUpRayCastBlocker() => RunState.Register(typeof(PopUpRayCastBlocker));

    private static LiveRef<PopUpRayCastBlocker> instance;

    public List<RectTransform?> raycastBlockers = new();

    /// <summary>The first live blocker; it is never handed over while it lives.</summary>
    public static PopUpRayCastBlocker? Instance => instance.Live;

    public override void Awake() => Claim();
    public override void Start() => Claim();

    private void Claim()
    {
        if (instance.Live == null) instance.Set(this);
    }

    public void ShowWithId(int id) => SetPartial(id, true);
    public void HideWithId(int id) => SetPartial(id, false);

    /// <summary>Whether the partial blocker of an id is up.</summary>
    public bool IsRaised(int id) => (uint)id < (uint)raycastBlockers.Count && raycastBlockers[id] is { } r && r.GameObject.ActiveSelf;

    /// <summary>Whether the full-screen blocker is up.</summary>
    public bool IsFullRaised => container != null && container.ActiveSelf;

    private void SetPartial(int id, bool active)
    {
        if ((uint)id >= (uint)raycastBlockers.Count || raycastBlockers[id] == null)
        {
            Log.Error($"PopUpRayCastBlocker: no partial blocker {id}");
            return;
        }
        raycastBlockers[id]!.GameObject.SetActive(active);
    }
}
