namespace Engine;

/// <summary>
/// A per-world service driven by the frame loop (timers, tweens, routines, contacts...).
/// Obtain one with <see cref="World.GetSystem{T}"/>; it lives until the world is reset.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;
    /// <summary>Before the physics steps and per-frame callbacks (main-thread work, input).</summary>
    public virtual void PreUpdate() { }
    /// <summary>After the components' physics-step callbacks, once per physics step.</summary>
    public virtual void FixedStep() { }
    /// <summary>After the components' per-frame callbacks.</summary>
    public virtual void Update() { }
    /// <summary>After the late-frame callbacks.</summary>
    public virtual void LateUpdate() { }
    /// <summary>An object is gone (end of frame, or at a scene unload).</summary>
    public virtual void OnObjectDestroyed(GameObject obj) { }
}
