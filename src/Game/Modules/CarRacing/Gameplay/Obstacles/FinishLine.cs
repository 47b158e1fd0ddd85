using System.Numerics;
using Engine;
using Timer = Engine.Timer;
using Engine.Rendering;
using Zanth.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The start and finish banner across the road; its texture offset picks the start or finish design.</summary>
public class FinishLine : Component, IPoolObject
{
    public const float FinalLapDelay = 3f;

    public Transform? rootParent;
    public Transform? transformFinishLine;
    public MeshRenderer? meshRend;
    public Vector2 startOffset;
    public Vector2 finishOffset;

    private Timer? finalLapTimer;

    /// <summary>The final-lap timer is made with the banner, so the final lap allocates nothing.</summary>
    public override void Awake()
        => finalLapTimer = EffectTimers.Stopped(Timer.Delay(GameObject, FinalLapDelay, ShowFinishDesign));

    public void SetMeshOffset(bool isStart)
    {
        var m = meshRend?.Material;
        if (m != null) m.MainTextureOffset = isStart ? startOffset : finishOffset;
    }

    public void OnFinalLap()
    {
        // The timer belongs to the banner: a reset or a destroyed banner never sees it fire.
        if (!EffectTimers.TryRestart(finalLapTimer, FinalLapDelay)) finalLapTimer = Timer.Delay(GameObject, FinalLapDelay, ShowFinishDesign);
    }

    private void ShowFinishDesign()
    {
        SetMeshOffset(false);
        transformFinishLine?.GameObject.SetActive(true);
    }

    public void ResetGameobject()
    {
        finalLapTimer?.Cancel();
        rootParent?.GameObject.SetActive(false);
        SetMeshOffset(true);
        transformFinishLine?.GameObject.SetActive(false);
    }

    public void HideFinishLine() => SetMeshOffset(true);

    public void OnObjectSpawnBefore() { }
    public void OnObjectSpawnAfter() => transformFinishLine?.GameObject.SetActive(true);

    public override void OnDestroy() => Timer.CancelAll(GameObject);
}
