/*
 * Gives the crossing car a random texture offset on its material each time the component is
 * enabled, and passes crash and idle triggers to its animator. A missing renderer, material,
 * offset list or animator makes the matching step do nothing.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Livery and animations of a crossing car.</summary>
public class NpcController : Component
{
    public Animator? m_animator;
    public Vector2[] m_offsets = Array.Empty<Vector2>();
    public MeshRenderer? m_meshRend;

    public override void OnEnable() => SetMaterialOffset();

    /// <summary>Every crossing shows a random livery.</summary>
    public void SetMaterialOffset()
    {
        if (m_offsets.Length == 0 || m_meshRend?.Material == null) return;
        m_meshRend.Material.MainTextureOffset = m_offsets[Rng.Range(0, m_offsets.Length)];
    }

    public void OnCarCrashAnimation(float direct)
    {
        if (m_animator == null) return;
        // Set before the trigger, so the crash animation starts with this hit's direction.
        m_animator.SetFloat("Direction", direct);
        m_animator.SetTrigger("CarCrash");
    }

    public void OnCarIdleAnimation() => m_animator?.SetTrigger("Idle");
}
