using Engine;

namespace Game.Layout;

/// <summary>Keeps its object shown exactly while another object is (a 3D piece of a UI screen).</summary>
public sealed class ActiveMirror : Component
{
    public GameObject? source;
    public GameObject? target;

    public override void LateUpdate()
    {
        if (source == null || target == null) return;
        var show = source.IsAlive && source.ActiveInHierarchy;
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
