namespace Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per submesh. <see cref="Material"/> and <see cref="Materials"/>
/// hand out this renderer's own copies (made on first use, so changing them never touches other
/// renderers); <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> are the assigned ones.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] shared = Array.Empty<Material>();
    private bool instanced;

    public Mesh? Mesh { get; set; }

    public Material[] SharedMaterials
    {
        get => shared;
        set { shared = value ?? Array.Empty<Material>(); instanced = false; }
    }

    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (value == null) { SharedMaterials = Array.Empty<Material>(); return; }
            if (shared.Length == 0) shared = new[] { value }; else shared[0] = value;
            instanced = false;
        }
    }

    /// <summary>This renderer's own materials (copies of the shared ones, made once).</summary>
    public Material[] Materials
    {
        get { EnsureInstanced(); return shared; }
        set => SharedMaterials = value;
    }

    /// <summary>This renderer's own first material.</summary>
    public Material? Material
    {
        get { EnsureInstanced(); return shared.Length > 0 ? shared[0] : null; }
        set => SharedMaterial = value;
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>True when the renderer would be drawn.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh != null && shared.Length > 0;

    private void EnsureInstanced()
    {
        if (instanced) return;
        var copies = new Material[shared.Length];
        for (var i = 0; i < shared.Length; i++) copies[i] = new Material(shared[i]);
        shared = copies;
        instanced = true;
    }

    public override void OnEnable() => RenderWorld.Add(RenderWorld.Current.meshRenderers, this);
    public override void OnDisable() => RenderWorld.Current.meshRenderers.Remove(this);
}
