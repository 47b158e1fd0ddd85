namespace Engine;

/// <summary>Base of the 3D colliders; the physics module supplies the shapes and the contact pass.</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; } = true;
}

/// <summary>Base of the 2D colliders (XY plane).</summary>
public abstract partial class Collider2D : Component
{
    public bool IsTrigger { get; set; } = true;
}
