using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The start and finish banner across the road; its texture offset picks the start or finish design.</summary>
public class FinishLine : Component
{
    public Transform? rootParent;
    public Transform? transformFinishLine;
    public Vector2 startOffset;
    public Vector2 finishOffset;

    public void SetMeshOffset(bool isStart) { }
    public void OnFinalLap() { }

    public void ResetGameobject()
    {
        rootParent?.GameObject.SetActive(false);
        SetMeshOffset(true);
        transformFinishLine?.GameObject.SetActive(false);
    }

    public void HideFinishLine() => SetMeshOffset(true);
    public void OnObjectSpawnBefore() { }
    public void OnObjectSpawnAfter() => transformFinishLine?.GameObject.SetActive(true);
}
