using System.Numerics;
using Engine;
using Engine.Rendering;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Everything visible of one car model: colour (texture offset into the model's atlas), the crash
/// clip (a spin or a flip, smoke, back upright), the blink through the invincibility after a
/// respawn, the frost and the charred paint of a rocket hit, turbo flames and ramp jump. All of it
/// runs on frame time and only shows what the race's crash and booster timers decide.
/// </summary>
public class CarBase : Component
{
    public const float JumpDuration = 0.88f;
    /// <summary>Seconds the car is shown, then hidden, while it blinks.</summary>
    public const float BlinkStep = 0.12f;
    /// <summary>Paint multiplier of a charred body: dark soot that still takes the light.</summary>
    public static readonly Color CharColor = new(0.3f, 0.27f, 0.25f);
    /// <summary>Ember glow of a charred body, fading over the crash.</summary>
    public static readonly Color EmberColor = new(0.22f, 0.07f, 0.01f);
    public static readonly Color KnockSmoke = new(0.8f, 0.8f, 0.82f, 0.9f);
    /// <summary>Smoke after a rocket: a sooty grey, dark enough to read as burning, light enough to show over the asphalt.</summary>
    public static readonly Color SootSmoke = new(0.4f, 0.37f, 0.35f, 0.95f);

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
    /// <summary>The node everything visible of the car hangs under (body, lights, exhaust, flames).</summary>
    public GameObject? carMesh;
    public ParticleSystem? m_smoke;
    public ParticleSystem? m_frost;
    /// <summary>Height of the body's middle, the point the crash clip turns the car round.</summary>
    public float m_pivotHeight = 0.8f;

    // One timer per effect, made on first use and restarted after that.
    private const float FlamesOnTime = 0.1f;
    private const float FlamesOffTime = 0.7f;
    private Timer? blinkTimer, crashTimer, meltTimer, flamesOnTimer, flamesOffTimer, jumpTimer;
    private Color meltColor;
    private float meltTime;
    private float crashTime, blinkTime;
    private float crashSide = 1f, crashStrength = 0.5f;
    private bool crashBlast, shown = true, frozen;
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
        blinkTimer?.Cancel();
        crashTimer?.Cancel();
        meltTimer?.Cancel();
        flamesOnTimer?.Cancel();
        flamesOffTimer?.Cancel();
        jumpTimer?.Cancel();
    }

    /// <summary>
    /// Makes the effect timers (melt of <paramref name="meltTime"/> s, crash clip of <paramref name="crashTime"/> s,
    /// blink of <paramref name="blinkTime"/> s) without running them, so first uses allocate nothing.
    /// </summary>
    public void PrepareEffects(float meltTime, float crashTime = 0f, float blinkTime = 0f)
    {
        if (crashTime > 0 && (crashTimer == null || crashTimer.Duration != crashTime))
        {
            crashTimer?.Cancel();
            crashTimer = EffectTimers.Stopped(Timer.Register(crashTime, OnCrashClipDone, OnCrashClipStep, owner: GameObject));
        }
        if (blinkTime > 0 && (blinkTimer == null || blinkTimer.Duration != blinkTime))
        {
            blinkTimer?.Cancel();
            blinkTimer = EffectTimers.Stopped(Timer.Register(blinkTime, OnBlinkDone, OnBlinkStep, owner: GameObject));
        }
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

    public void SetCarActive(bool isActive)
    {
        shown = isActive;
        carMesh?.SetActive(isActive);
    }

    /// <summary>True while the car's body, lights and flames are drawn.</summary>
    public bool IsShown => carMesh == null ? shown : carMesh.ActiveSelf;

    /// <summary>Keeps the side and strength of the hit for the crash clip (and hands them to an animator, when the model has one).</summary>
    public void OnCarCrashAnimation(float status, float direct)
    {
        crashSide = direct < 0 ? -1f : 1f;
        crashStrength = Mathx.Clamp01(MathF.Abs(direct));
        if (m_animator == null) return;
        m_animator.SetFloat("Status", status);
        m_animator.SetFloat("Direction", direct);
        m_animator.SetTrigger("CarCrash");
    }

    // ---- crash clip ----

    /// <summary>
    /// Plays the crash clip over the <paramref name="duration"/> s the car stands crashed: thrown up
    /// and spun (flipped over by a <paramref name="blast"/>), lying smoking at an angle, then back
    /// upright at its place just before the respawn.
    /// </summary>
    public void PlayCrash(float duration, bool blast)
    {
        if (duration <= 0) return;
        crashTime = duration;
        crashBlast = blast;
        blinkTimer?.Cancel();
        SetCarActive(true);
        if (!EffectTimers.TryRestart(crashTimer, duration)) crashTimer = Timer.Register(duration, OnCrashClipDone, OnCrashClipStep, owner: GameObject);
        if (m_smoke != null)
        {
            m_smoke.StartColor = blast ? SootSmoke : KnockSmoke;
            m_smoke.Play();
        }
        OnCrashClipStep(0f);
    }

    /// <summary>True while the crash clip runs (also while a pause holds it).</summary>
    public bool IsCrashPlaying => crashTimer is { IsDone: false };

    /// <summary>The pose of the crash clip <paramref name="elapsed"/> s into a crash of <paramref name="duration"/> s: lift and Euler angles.</summary>
    public static (float Lift, Vector3 Angles) CrashPose(float elapsed, float duration, bool blast, float side, float strength)
    {
        var t = Math.Clamp(elapsed, 0f, duration);
        var hop = MathF.Min(blast ? 1.1f : 0.75f, duration * (blast ? 0.45f : 0.35f));
        var right = MathF.Min(0.5f, duration * 0.22f);
        var rest = side * (25f + 40f * strength);
        var restRoll = side * 5f;
        if (t < hop)
        {
            var u = t / hop;
            var spin = 1f - (1f - u) * (1f - u) * (1f - u);
            var arc = 4f * u * (1f - u);
            if (blast)
                return (3.4f * arc, new Vector3(-360f * Smooth(u), rest * spin, side * 24f * MathF.Sin(MathF.PI * u) + restRoll * u));
            return (1.3f * arc, new Vector3(-14f * MathF.Sin(MathF.PI * u), (360f + rest) * spin, side * 20f * MathF.Sin(MathF.PI * u) + restRoll * u));
        }
        if (t < duration - right)
        {
            // Lying at an angle; a small rock while the smoke rises.
            var wobble = MathF.Sin((t - hop) * 9f) * MathF.Exp(-(t - hop) * 3f);
            return (0f, new Vector3(0f, rest, restRoll + side * 4f * wobble));
        }
        var w = Smooth(right <= 0 ? 1f : (t - (duration - right)) / right);
        return (MathF.Max(0f, 0.45f * MathF.Sin(MathF.PI * w)), new Vector3(0f, rest * (1f - w), restRoll * (1f - w)));
    }

    private static float Smooth(float u)
    {
        u = Mathx.Clamp01(u);
        return u * u * (3f - 2f * u);
    }

    private void OnCrashClipStep(float elapsed)
    {
        var node = carMesh?.Transform;
        if (node == null) return;
        var (lift, angles) = CrashPose(elapsed, crashTime, crashBlast, crashSide, crashStrength);
        var rotation = Mathx.Euler(angles);
        // Turned round the body's middle, not round the wheels' contact point.
        var centre = new Vector3(0, m_pivotHeight, 0);
        node.LocalRotation = rotation;
        node.LocalPosition = new Vector3(0, lift, 0) + centre - Vector3.Transform(centre, rotation);
        if (onHitRocket) PaintEmbers(1f - EffectTimers.Progress(elapsed, crashTime));
    }

    private void OnCrashClipDone() => EndCrashClip();

    /// <summary>Upright at its place, no smoke coming.</summary>
    private void EndCrashClip()
    {
        crashTimer?.Cancel();
        var node = carMesh?.Transform;
        if (node != null)
        {
            node.LocalRotation = Quaternion.Identity;
            node.LocalPosition = Vector3.Zero;
        }
        m_smoke?.Stop();
        if (onHitRocket) PaintEmbers(0f);
    }

    // ---- respawn blink ----

    /// <summary>The car is back: upright, and blinking for <paramref name="blinkTime"/> s (its invincibility), charred paint fading out meanwhile.</summary>
    public void OnRevive(float blinkTime = 0.9f)
    {
        EndCrashClip();
        SetCarActive(true);
        m_animator?.SetTrigger("Idle");
        this.blinkTime = blinkTime;
        if (blinkTime > 0 && carMesh != null)
        {
            if (!EffectTimers.TryRestart(blinkTimer, blinkTime)) blinkTimer = Timer.Register(blinkTime, OnBlinkDone, OnBlinkStep, owner: GameObject);
        }
        else OnBlinkDone();
        if (m_animator != null) m_animator.Enabled = true;
    }

    /// <summary>True while the respawn blink runs.</summary>
    public bool IsBlinking => blinkTimer is { IsDone: false };

    /// <summary>Shown or hidden at <paramref name="elapsed"/> s into a blink: shown first, then every other step.</summary>
    public static bool BlinkShows(float elapsed) => (int)(MathF.Max(0f, elapsed) / BlinkStep) % 2 == 0;

    private void OnBlinkStep(float elapsed)
    {
        var show = BlinkShows(elapsed);
        if (show != IsShown) SetCarActive(show);
        if (onHitRocket) PaintChar(1f - EffectTimers.Progress(elapsed, blinkTime));
    }

    private void OnBlinkDone()
    {
        blinkTimer?.Cancel();
        SetCarActive(true);
        if (onHitRocket)
        {
            onHitRocket = false;
            PaintChar(0f);
        }
    }

    // ---- rocket hit ----

    /// <summary>A rocket struck: charred paint with embers, soot smoke, and the car flipped by the blast over <paramref name="crashTime"/> s.</summary>
    public void OnHitRocket(float crashTime = 0f)
    {
        if (frozen) EndFrost();
        onHitRocket = true;
        PaintChar(1f);
        PaintEmbers(1f);
        if (m_animator != null) m_animator.Enabled = false;
        if (crashTime > 0) PlayCrash(crashTime, blast: true);
    }

    /// <summary>Paint between clean (0) and fully charred (1); the light still shades it.</summary>
    private void PaintChar(float amount)
    {
        var color = amount >= 1f ? CharColor : Color.Lerp(Color.White, CharColor, amount);
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m == null) continue;
            m.Color = color;
            if (amount <= 0) m.DisableKeyword(Material.EmissionKeyword);
        }
    }

    private void PaintEmbers(float amount)
    {
        var k = Mathx.Clamp01(amount);
        var glow = new Color(EmberColor.R * k, EmberColor.G * k, EmberColor.B * k, 1f);
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m == null) continue;
            if (amount > 0) m.EnableKeyword(Material.EmissionKeyword); else m.DisableKeyword(Material.EmissionKeyword);
            m.SetColor(Material.EmissionColorProperty, glow);
        }
    }

    // ---- freeze ----

    /// <summary>Paint multiplier of an iced body for a freeze colour: pale and cold, still lit.</summary>
    public static Color FrostTint(Color freezeColor) => Color.Lerp(freezeColor, Color.White, 0.2f);

    /// <summary>The faint cold glow of an iced body: a little light in the shade, never a flat colour.</summary>
    public static Color FrostGlow(Color freezeColor) => new(freezeColor.R * 0.12f, freezeColor.G * 0.16f, freezeColor.B * 0.22f, 1f);

    public void OnFreeze(Color freezeColor)
    {
        frozen = true;
        var tint = FrostTint(freezeColor);
        var glow = FrostGlow(freezeColor);
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m == null) continue;
            m.EnableKeyword(Material.EmissionKeyword);
            m.Color = tint;
            m.SetColor(Material.EmissionColorProperty, glow);
        }
        m_frost?.Play();
        if (m_animator != null) m_animator.Enabled = false;
    }

    /// <summary>True while frost covers the body (until the melt ends).</summary>
    public bool IsFrosted => frozen;

    public void IceMelt(Color freezeColor, float time)
    {
        meltColor = freezeColor;
        meltTime = time;
        m_frost?.Stop();
        if (!EffectTimers.TryRestart(meltTimer, time)) meltTimer = Timer.Register(time, OnMelted, OnMeltStep, owner: GameObject);
        if (m_animator != null) m_animator.Enabled = true;
    }

    private void OnMeltStep(float elapsed)
    {
        if (!frozen) return;
        var t = EffectTimers.Progress(elapsed, meltTime);
        var color = Color.Lerp(FrostTint(meltColor), Color.White, t);
        var glow = Color.Lerp(FrostGlow(meltColor), new Color(0, 0, 0, 1), t);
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
        if (!frozen) return;
        EndFrost();
    }

    /// <summary>Frost gone: clean paint, no glow, no sparkles.</summary>
    private void EndFrost()
    {
        frozen = false;
        meltTimer?.Cancel();
        m_frost?.Stop();
        foreach (var part in m_carParts)
        {
            var m = part.Material;
            if (m == null) continue;
            m.Color = Color.White;
            m.DisableKeyword(Material.EmissionKeyword);
        }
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
        crashTimer?.Pause();
        blinkTimer?.Pause();
        if (m_animator != null) m_animator.Speed = 0f;
    }

    public void OnResumeGame()
    {
        jumpTimer?.Resume();
        crashTimer?.Resume();
        blinkTimer?.Resume();
        if (m_animator != null) m_animator.Speed = 1f;
    }
}
