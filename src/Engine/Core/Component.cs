namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls the protected callbacks;
/// only the ones a type overrides cost anything per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal readonly ComponentTypeInfo Info;

    protected Component() { Info = ComponentTypeInfo.Of(GetType()); }

    /// <summary>Enabled flag of the component itself.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Current.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled, alive and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject.ActiveInHierarchy && !GameObject.IsDestroying;

    /// <summary>False once destroyed (or scheduled for destruction).</summary>
    public bool IsAlive => !Destroyed && GameObject.IsAlive && !GameObject.IsDestroying;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerStay2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
