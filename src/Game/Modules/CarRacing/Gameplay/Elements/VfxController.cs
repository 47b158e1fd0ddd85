using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Hands out pooled race effects: skid marks, mud tracks, rocket explosions and crash bursts.</summary>
public class VfxController : Component
{
    public static VfxController? Instance { get; private set; }

    public override void Awake()
    {
        if (Instance != null && Instance != this) { GameObject.Destroy(GameObject); return; }
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static GameObject? GetTireTrace() => null;
    public static GameObject? GetMudTireTrace() => null;
    public static void ReturnTireTrace(GameObject? obj) { }
    public static void ReturnMudTireTrace(GameObject? obj) { }
    public static void OnVfxMissileExplosion(Vector3 position) { }
    public static void OnVfxCarCrash(Vector3 position) { }
}
