using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A rocket launch: the rocket rises out of the launcher and the object frees its pool slot.</summary>
public class MissileSkill : Component
{
    public Transform? transformMissle;

    public void OnObjectSpawnBefore() { }
    public void OnObjectSpawnAfter() { }
}
