using Engine;

namespace Game.Scenes;

/// <summary>Runs the calls a scene binds to its start, on the frame after the scene's first frame.</summary>
public sealed class SceneStartEvent : Component
{
    public Action? onStart;

    // One frame later, so every component of the scene has had its own first frame.
    public override void Start() => Engine.Timer.DelayFrames(GameObject, 1, () => onStart?.Invoke());
}
