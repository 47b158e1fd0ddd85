using Engine;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>The checkpoint chain of one stroke, in tracing order.</summary>
public class TouchPathTrackingController : Component
{
    /// <summary>The first checkpoint may be reached from the start (the letter's first stroke).</summary>
    public bool isStartWith;
    public List<TouchTrackingNode?> touchTrackingNodes = new();

    public List<TouchTrackingNode?> TouchTrackingNodes => touchTrackingNodes;
    public List<TouchTrackingNode?> TouchTrackingNodeList => touchTrackingNodes;

    /// <summary>Even progress shares where none is preset, the last at 1, each linked to the next.</summary>
    public override void Start()
    {
        var n = touchTrackingNodes.Count;
        for (var i = 0; i < n; i++)
        {
            var node = touchTrackingNodes[i];
            if (node == null) continue;
            node.IsActiveToTouch = false;
            if (node.PathProgress == 0f) node.PathProgress = 1f / n * (i + 1);
            if (i == 0 && isStartWith) node.IsActiveToTouch = true;
            if (i == n - 1) node.PathProgress = 1f;
            else node.Next = touchTrackingNodes[i + 1];
        }
    }
}
