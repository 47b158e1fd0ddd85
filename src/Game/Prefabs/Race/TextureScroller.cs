/*
 * Adds speed times the frame time to the material's texture offset each frame, and does nothing
 * when no renderer was found in Start.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Slides the texture of its renderer's first material (water, clouds).</summary>
public sealed class TextureScroller : Component
{
    public Vector2 speed;
    private Material? material;

    public override void Start() => material = GetComponent<MeshRenderer>()?.Material;

    public override void Update()
    {
        if (material == null) return;
        var o = material.MainTextureOffset + speed * Time.DeltaTime;
        // Keeps the fraction only, so the offset stays small and precise: 1.02 becomes 0.02 and
        // -0.1 becomes 0.9.
        material.MainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
