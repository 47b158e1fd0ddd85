using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Everything visible of one car model: colour (texture offset into the model's atlas), crash,
/// respawn flicker, ice tint, rocket paint, turbo flames and ramp jump.
/// </summary>
public class CarBase : Component
{
    public float m_jumpForce = 10f;
    public float m_anglesForce = 20f;
    public Transform? m_tireTrace;
    public Transform? m_bullEye;
    public GameObject? m_meshRend;
    public List<Vector2>? m_offsets;
    public GameObject? m_exhaustObj;
    public GameObject? m_turboObj;
    public Transform? m_transform;
    public bool onHitRocket;
    public GameObject? carMesh;

    public Transform? TireTrace => m_tireTrace;
    public Transform? BullEyeHeight => m_bullEye;
    public int EngineAudioIndex { get; set; } = 1;

    public void SetColor(int index) { }
    public void SetCarColor(Color color) { }
    public void SetCarActive(bool isActive) => carMesh?.SetActive(isActive);
    public void OnCarCrashAnimation(float status, float direct) { }
    public void OnRevive() { }
    public void OnFreeze(Color freezeColor) { }
    public void IceMelt(Color freezeColor, float time) { }
    public void OnHitRocket() { onHitRocket = true; }
    public void SwitchTurbo(bool isActive) { }
    public void RunUpHill(float multiSpeed) { }
    public void StaticInStore() => m_exhaustObj?.SetActive(false);
    public void OnPauseGame() { }
    public void OnResumeGame() { }
}
