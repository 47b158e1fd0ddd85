using Engine;
using Zanth.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A rocket launch: the rocket rises out of the launcher and the object frees its pool slot.</summary>
public class MissileSkill : Component, IPoolObject
{
    public const float RiseHeight = 40f;
    public const float RiseTime = 0.5f;

    public Transform? transformMissle;

    public void OnObjectSpawnBefore() { }

    public void OnObjectSpawnAfter()
    {
        if (transformMissle == null) { GameObject.SetActive(false); return; }
        Tween.CancelAll(transformMissle.GameObject);
        var p = transformMissle.LocalPosition;
        transformMissle.LocalPosition = p with { Y = 0f };
        Tween.LocalMoveY(transformMissle, RiseHeight, RiseTime).SetEase(Ease.InQuad)
            .OnComplete(() => GameObject.SetActive(false));
    }
}
