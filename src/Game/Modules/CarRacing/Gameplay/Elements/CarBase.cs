using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Everything visible of one car model: colour (texture offset into the model's atlas), crash,
/// respawn flicker, ice tint, rocket paint, turbo flames and ramp jump.
/// </summary>
public class CarBase : Component
{
    public const float JumpDuration = 0.88f;
    public const float FlickerStep = 0.15f;
    public const int FlickerSteps = 6;

    public Animator? m_animator;
    public AnimationCurve? m_jumpCurve;
    public AnimationCurve? m_rotateCurve;
    public float m_jumpForce = 10f;
    public float m_anglesForce = 20f;
    public Transform? m_tireTrace;
    public Transform? m_bullEye;
    public AnimationCurve? m_rotateBoostCurve;
    public GameObject? m_meshRend;
    public List<Vector2>? m_offsets;
    public GameObject? m_exhaustObj;
    public GameObject? m_turboObj;
    public Transform? m_transform;
    public Vector3 m_defaultPos;
    public Vector3 m_defaultAngles;
    public List<MeshRenderer> m_carParts = new();
    public bool onHitRocket;
    public GameObject? carMesh;

    public Transform? TireTrace => m_tireTrace;
    public Transform? BullEyeHeight => m_bullEye;
    public int EngineAudioIndex { get; set; } = 1;

    /// <summary>Height profile of a jump: up to the top at mid-jump and down again.</summary>
    public static AnimationCurve DefaultJumpCurve()
        => new(new Keyframe(0f, 0f, 0f, 3.6f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -3.6f, 0f));
    /// <summary>Tilt of a jump without turbo: nose up early, level again on landing.</summary>
    public static AnimationCurve DefaultRotateCurve()
        => new(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.3f, 1f, 0f, 0f), new Keyframe(1f, 0f, -1.2f, 0f));
    /// <summary>One full turn over the jump, slow at both ends.</summary>
    public static AnimationCurve DefaultRotateBoostCurve() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public override void Awake()
    {
        m_transform ??= Transform;
        m_defaultPos = m_transform.LocalPosition;
        m_defaultAngles = m_transform.LocalEulerAngles;
        if (m_meshRend != null) m_carParts = m_meshRend.GetComponentsInChildren<MeshRenderer>(true);
        if (m_transform.ChildCount > 0) carMesh = m_transform.GetChild(0).GameObject;
    }

    public override void OnDestroy()
    {
        Tween.CancelAll(GameObject);
        Tween.CancelAll(m_meshRend);
    }

    public void SetColor(int index)
    {
        if (m_carParts.Count == 0 || m_offsets == null || m_offsets.Count == 0) return;
        if (index < 0 || index >= m_offsets.Count)
        {
            Log.Warning($"Car colour {index} is outside the model's {m_offsets.Count} colours.");
            return;
        }
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m != null) m.MainTextureOffset = m_offsets[index];
        }
    }

    public void SetCarColor(Color color)
    {
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m != null) m.Color = color;
        }
    }

    public void SetCarActive(bool isActive) => carMesh?.SetActive(isActive);

    public void OnCarCrashAnimation(float status, float direct)
    {
        if (m_animator == null) return;
        m_animator.SetFloat("Status", status);
        m_animator.SetFloat("Direction", direct);
        m_animator.SetTrigger("CarCrash");
    }

    public void OnRevive()
    {
        SetCarActive(true);
        Routines.Start(this, Flicker());
        if (m_animator != null) m_animator.Enabled = true;
    }

    private IEnumerator Flicker()
    {
        m_animator?.SetTrigger("Idle");
        if (m_meshRend == null) yield break;
        for (var i = 0; i < FlickerSteps; i++)
        {
            foreach (var part in m_carParts)
            {
                var m = part.Material;
                if (m == null) continue;
                if (onHitRocket)
                {
                    onHitRocket = false;
                    SetCarColor(Color.White);
                }
                if (i == 0) m.EnableKeyword(Material.EmissionKeyword);
                var x = i % 2 == 0 ? 1f : 0f;
                m.SetColor(Material.EmissionColorProperty, new Color(x, x, x, 1f));
                if (i == FlickerSteps - 1) m.DisableKeyword(Material.EmissionKeyword);
            }
            yield return new WaitForSeconds(FlickerStep);
        }
    }

    public void OnHitRocket()
    {
        onHitRocket = true;
        SetCarColor(new Color(0, 0, 0, 1));
        if (m_animator != null) m_animator.Enabled = false;
    }

    public void OnFreeze(Color freezeColor)
    {
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m == null) continue;
            m.EnableKeyword(Material.EmissionKeyword);
            m.Color = freezeColor;
            m.SetColor(Material.EmissionColorProperty, freezeColor);
        }
        if (m_animator != null) m_animator.Enabled = false;
    }

    public void IceMelt(Color freezeColor, float time)
    {
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m == null) continue;
            Tween.Value(GameObject, 0f, 1f, time, v =>
            {
                var t = Mathx.Clamp01(v);
                m.Color = Color.Lerp(freezeColor, Color.White, t);
                m.SetColor(Material.EmissionColorProperty, Color.Lerp(freezeColor, new Color(0, 0, 0, 1), t));
            }).OnComplete(() => m.DisableKeyword(Material.EmissionKeyword));
        }
        if (m_animator != null) m_animator.Enabled = true;
    }

    public void SwitchTurbo(bool isActive)
    {
        if (m_turboObj == null || m_exhaustObj == null) return;
        var exhaust = m_exhaustObj; var turbo = m_turboObj;
        if (isActive) turbo.SetActive(true); else exhaust.SetActive(true);
        Tween.Value(GameObject, 0f, 1f, isActive ? 0.1f : 0.7f, v =>
        {
            var t = Mathx.Clamp01(v);
            var pairs = Math.Min(exhaust.Transform.ChildCount, turbo.Transform.ChildCount);
            for (var i = 0; i < pairs; i++)
            {
                var e = isActive ? 1f - t : t;
                exhaust.Transform.GetChild(i).LocalScale = new Vector3(e);
                turbo.Transform.GetChild(i).LocalScale = new Vector3(1f - e);
            }
        }).OnComplete(() =>
        {
            if (isActive) exhaust.SetActive(false); else turbo.SetActive(false);
        });
    }

    public void RunUpHill(float multiSpeed)
    {
        if (m_meshRend == null || m_transform == null) return;
        var randType = Rng.Range(0, 100);
        var turbo = multiSpeed > 1f;
        var height = turbo ? m_jumpForce + m_jumpForce * multiSpeed * 0.1f : m_jumpForce;
        var top = new Vector3(m_defaultPos.X, height, m_defaultPos.Z);
        var node = m_transform;
        Tween.Value(m_meshRend, 0f, 1f, JumpDuration, v =>
        {
            var jump = m_jumpCurve?.Evaluate(v) ?? 0f;
            node.LocalPosition = Vector3.Lerp(m_defaultPos, top, Mathx.Clamp01(jump));
            if (turbo && randType % 2 == 1)
                node.LocalEulerAngles = m_defaultAngles + new Vector3(-m_anglesForce * jump, 0, 360f * (m_rotateBoostCurve?.Evaluate(v) ?? 0f));
            else if (turbo)
                node.LocalEulerAngles = m_defaultAngles + new Vector3(-360f * (m_rotateBoostCurve?.Evaluate(v) ?? 0f), 0, 0);
            else
            {
                var tilted = new Vector3(-m_anglesForce, m_defaultAngles.Y, m_defaultAngles.Z);
                node.LocalEulerAngles = Vector3.Lerp(m_defaultAngles, tilted, Mathx.Clamp01(m_rotateCurve?.Evaluate(v) ?? 0f));
            }
        });
    }

    public void StaticInStore()
    {
        m_exhaustObj?.SetActive(false);
        if (m_animator != null) m_animator.Enabled = false;
    }

    public void OnPauseGame()
    {
        if (Tween.IsTweening(m_meshRend)) Tween.PauseAll(m_meshRend);
        if (m_animator != null) m_animator.Speed = 0f;
    }

    public void OnResumeGame()
    {
        if (Tween.IsTweening(m_meshRend)) Tween.ResumeAll(m_meshRend);
        if (m_animator != null) m_animator.Speed = 1f;
    }
}
