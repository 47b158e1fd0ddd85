/*
 * Places the camera at a fixed world-space offset from the player in LateUpdate, adding random
 * jitter while shakeDuration is above zero and counting that down.
 */
using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Keeps the race camera above and behind the player's car and shakes it during a turbo.</summary>
public class CameraController : Component
{
    public static readonly Vector3 Offset = new(0f, 40f, -40f);

    public Transform? transformPlayer;
    public Transform? transformCamera;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1.0f;

    public float ShakeDuration { get => shakeDuration; set => shakeDuration = value; }

    public override void LateUpdate()
    {
        if (transformPlayer == null || transformCamera == null) return;
        var o = transformPlayer.Position + Offset;
        if (shakeDuration > 0f)
        {
            // Jitter starts from the fresh follow point, not the last camera position, so shakes
            // never accumulate into drift.
            transformCamera.Position = o + InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            transformCamera.Position = o;
        }
    }

    private static Vector3 InsideUnitSphere()
    {
        // Redraws cube points that fall outside the unit sphere; about 52% pass, so two tries on
        // average give an even spread.
        while (true)
        {
            var p = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
