using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// Stretches a group of backdrop objects to the screen's shape with two factors worked out by the
/// owner: some objects take the x factor, some the y factor, some both, some only move.
/// </summary>
public class BackgroundRatioFit : Component
{
    public GameObject?[] scaleXObjs = [];
    public GameObject?[] scaleYObjs = [];
    public GameObject?[] scaleAllObjs = [];
    public GameObject?[] scalePositionObjs = [];

    /// <summary>
    /// Multiplies the objects' current values by the factors (a second call scales again). A hole in
    /// a list ends the call there: the lists are scene data and a hole means the scene is broken.
    /// </summary>
    public void ScaleObjs(Vector2 scaleOffset)
    {
        float x = scaleOffset.X, y = scaleOffset.Y;
        Transform.LocalScale = Vector3.One;
        foreach (var obj in scaleXObjs)
        {
            if (obj == null) return;
            obj.Transform.LocalScale *= x;
        }
        foreach (var obj in scaleYObjs)
        {
            if (obj == null) return;
            obj.Transform.LocalScale *= y;
        }
        foreach (var obj in scaleAllObjs)
        {
            if (obj == null) return;
            var s = obj.Transform.LocalScale;
            obj.Transform.LocalScale = new Vector3(s.X * x, s.Y * y, s.Z);
        }
        foreach (var obj in scalePositionObjs)
        {
            if (obj == null) return;
            var p = obj.Transform.LocalPosition;
            obj.Transform.LocalPosition = new Vector3(p.X * x, p.Y * y, p.Z);
        }
    }
}
