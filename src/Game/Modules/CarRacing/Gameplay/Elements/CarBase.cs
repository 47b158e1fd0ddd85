using System.Numerics;
using Engine;
using Engine.Rendering;
using Timer = Engine.Timer;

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

    // One timer per effect, made on first use and restarted after that.
    private const float FlamesOnTime = 0.1f;
    private const float FlamesOffTime = 0.7f;
    private Timer? flickerTimer, meltTimer, flamesOnTimer, flamesOffTimer, jumpTimer;
    private int flickerStep;
    private Color meltColor;
    private float meltTime;
    private bool flamesOn;
    private bool jumpTurbo, jumpSpin;
    private Vector3 jumpTop;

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
        flickerTimer?.Cancel();
        meltTimer?.Cancel();
        flamesOnTimer?.Cancel();
        flamesOffTimer?.Cancel();
        jumpTimer?.Cancel();
    }

    /// <summary>Makes the effect timers (melt of <paramref name="meltTime"/> s) without running them, so first uses allocate nothing.</summary>
    public void PrepareEffects(float meltTime)
    {
        flickerTimer ??= EffectTimers.Stopped(Timer.Delay(GameObject, FlickerStep, OnFlickerTick));
        if (meltTimer == null || meltTimer.Duration != meltTime)
        {
            meltTimer?.Cancel();
            meltTimer = EffectTimers.Stopped(Timer.Register(meltTime, OnMelted, OnMeltStep, owner: GameObject));
        }
        flamesOnTimer ??= EffectTimers.Stopped(Timer.Register(FlamesOnTime, OnFlamesDone, OnFlamesStep, owner: GameObject));
        flamesOffTimer ??= EffectTimers.Stopped(Timer.Register(FlamesOffTime, OnFlamesDone, OnFlamesStep, owner: GameObject));
        if (m_meshRend != null) jumpTimer ??= EffectTimers.Stopped(Timer.Register(JumpDuration, null, OnJumpStep, owner: m_meshRend));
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
        m_animator?.SetTrigger("Idle");
        if (m_meshRend != null)
        {
            flickerStep = 0;
            PaintFlicker(0);
            if (!EffectTimers.TryRestart(flickerTimer, FlickerStep)) flickerTimer = Timer.Delay(GameObject, FlickerStep, OnFlickerTick);
        }
        if (m_animator != null) m_animator.Enabled = true;
    }

    /// <summary>True while the respawn flicker runs.</summary>
    public bool IsFlickering => flickerTimer is { IsDone: false };

    private void OnFlickerTick()
    {
        PaintFlicker(++flickerStep);
        if (flickerStep < FlickerSteps - 1) flickerTimer!.Restart();
    }

    /// <summary>Step <paramref name="i"/> of the flicker: white glow on even steps, none on odd ones, glow off after the last.</summary>
    private void PaintFlicker(int i)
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
        meltColor = freezeColor;
        meltTime = time;
        if (!EffectTimers.TryRestart(meltTimer, time)) meltTimer = Timer.Register(time, OnMelted, OnMeltStep, owner: GameObject);
        if (m_animator != null) m_animator.Enabled = true;
    }

    private void OnMeltStep(float elapsed)
    {
        var t = EffectTimers.Progress(elapsed, meltTime);
        var color = Color.Lerp(meltColor, Color.White, t);
        var glow = Color.Lerp(meltColor, new Color(0, 0, 0, 1), t);
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m == null) continue;
            m.Color = color;
            m.SetColor(Material.EmissionColorProperty, glow);
        }
    }

    private void OnMelted()
    {
        foreach (var part in m_carParts) part.Material?.DisableKeyword(Material.EmissionKeyword);
    }

    /// <summary>Flames in over 0.1 s or back to the exhaust over 0.7 s; a new switch takes over from one still running.</summary>
    public void SwitchTurbo(bool isActive)
    {
        if (m_turboObj == null || m_exhaustObj == null) return;
        if (isActive) m_turboObj.SetActive(true); else m_exhaustObj.SetActive(true);
        flamesOn = isActive;
        if (isActive)
        {
            flamesOffTimer?.Cancel();
            if (!EffectTimers.TryRestart(flamesOnTimer, FlamesOnTime)) flamesOnTimer = Timer.Register(FlamesOnTime, OnFlamesDone, OnFlamesStep, owner: GameObject);
        }
        else
        {
            flamesOnTimer?.Cancel();
            if (!EffectTimers.TryRestart(flamesOffTimer, FlamesOffTime)) flamesOffTimer = Timer.Register(FlamesOffTime, OnFlamesDone, OnFlamesStep, owner: GameObject);
        }
    }

    private void OnFlamesStep(float elapsed)
    {
        if (m_turboObj == null || m_exhaustObj == null) return;
        var t = EffectTimers.Progress(elapsed, flamesOn ? FlamesOnTime : FlamesOffTime);
        var exhaust = m_exhaustObj.Transform;
        var turbo = m_turboObj.Transform;
        var pairs = Math.Min(exhaust.ChildCount, turbo.ChildCount);
        var e = flamesOn ? 1f - t : t;
        for (var i = 0; i < pairs; i++)
        {
            exhaust.GetChild(i).LocalScale = new Vector3(e);
            turbo.GetChild(i).LocalScale = new Vector3(1f - e);
        }
    }

    private void OnFlamesDone()
    {
        if (flamesOn) m_exhaustObj?.SetActive(false); else m_turboObj?.SetActive(false);
    }

    public void RunUpHill(float multiSpeed)
    {
        if (m_meshRend == null || m_transform == null) return;
        jumpSpin = Rng.Range(0, 100) % 2 == 1;
        jumpTurbo = multiSpeed > 1f;
        var height = jumpTurbo ? m_jumpForce + m_jumpForce * multiSpeed * 0.1f : m_jumpForce;
        jumpTop = new Vector3(m_defaultPos.X, height, m_defaultPos.Z);
        if (!EffectTimers.TryRestart(jumpTimer, JumpDuration)) jumpTimer = Timer.Register(JumpDuration, null, OnJumpStep, owner: m_meshRend);
    }

    /// <summary>True while a ramp jump runs (also while it is held by a pause).</summary>
    public bool IsJumping => jumpTimer is { IsDone: false };

    private void OnJumpStep(float elapsed)
    {
        var node = m_transform!;
        var v = EffectTimers.Progress(elapsed, JumpDuration);
        var jump = m_jumpCurve?.Evaluate(v) ?? 0f;
        node.LocalPosition = Vector3.Lerp(m_defaultPos, jumpTop, Mathx.Clamp01(jump));
        if (jumpTurbo && jumpSpin)
            node.LocalEulerAngles = m_defaultAngles + new Vector3(-m_anglesForce * jump, 0, 360f * (m_rotateBoostCurve?.Evaluate(v) ?? 0f));
        else if (jumpTurbo)
            node.LocalEulerAngles = m_defaultAngles + new Vector3(-360f * (m_rotateBoostCurve?.Evaluate(v) ?? 0f), 0, 0);
        else
        {
            var tilted = new Vector3(-m_anglesForce, m_defaultAngles.Y, m_defaultAngles.Z);
            node.LocalEulerAngles = Vector3.Lerp(m_defaultAngles, tilted, Mathx.Clamp01(m_rotateCurve?.Evaluate(v) ?? 0f));
        }
    }

    public void StaticInStore()
    {
        m_exhaustObj?.SetActive(false);
        if (m_animator != null) m_animator.Enabled = false;
    }

    public void OnPauseGame()
    {
        jumpTimer?.Pause();
        if (m_animator != null) m_animator.Speed = 0f;
    }

    public void OnResumeGame()
    {
        jumpTimer?.Resume();
        if (m_animator != null) m_animator.Speed = 1f;
    }
}
