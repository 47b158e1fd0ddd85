using Engine;

namespace Core.Libs;

/// <summary>Forwards its physics step to whoever set <see cref="ActionFixedUpdate"/>.</summary>
public class StepRelayComponent : Component
{
    private double _currentTime;

    public double CurrentTime { get => _currentTime; set => _currentTime = value; }

    /// <summary>Free for the owner's use.</summary>
    public object? ObjBool;

    public Action<StepRelayComponent>? ActionFixedUpdate;

    public override void FixedUpdate() => ActionFixedUpdate?.Invoke(this);
}
