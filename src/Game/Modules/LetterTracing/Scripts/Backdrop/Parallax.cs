using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>One backdrop segment: its joints with the neighbours and the holder of the letter shown on it.</summary>
public class Parallax : Component
{
    public BackgroundRatioFit? backgroundFit;
    public GameObject? StartPoint;
    public GameObject? EndPoint;
    public GameObject? AlphabetContains;
    public Vector3 defaultPosition;

    public BackgroundRatioFit? BackgroundFit => backgroundFit;
    public Vector3 Position => Transform.Position;
    /// <summary>From the start joint to the end joint: one step of the chain.</summary>
    public Vector3 Step => StartPoint == null || EndPoint == null ? Vector3.Zero : EndPoint.Transform.Position - StartPoint.Transform.Position;

    public void Initialize() => defaultPosition = Transform.LocalPosition;
    public void ResetDefaultPosition() => Transform.LocalPosition = defaultPosition;
    public void AdjustPosition(Vector3 point) => Transform.Position = point;
    public void OnActive(bool active) => GameObject.SetActive(active);
}
