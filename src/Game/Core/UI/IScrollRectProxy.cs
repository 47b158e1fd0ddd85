/*
 * Lets pull-to-refresh code drive a scrolled view through one contract, without depending on the
 * list class behind it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Core.Extensions;

/// <summary>What a pull-to-refresh asks of the scrolled view: position and sizes along its axis.</summary>
public interface IScrollRectProxy
{
    event Action<double> ScrollPositionChanged;
    GameObject gameObject { get; }
    bool IsInitialized { get; }
    /// <summary>
    /// Two-dimensional, unlike the positions and sizes below, which are single numbers.
    /// </summary>
    Vector2 Velocity { get; set; }
    bool IsHorizontal { get; }
    bool IsVertical { get; }
    /// <summary>
    /// Content and Viewport can be null, so check them before use.
    /// </summary>
    RectTransform? Content { get; }
    RectTransform? Viewport { get; }
    double ContentInsetFromViewportStart { get; }
    double ContentInsetFromViewportEnd { get; }
    void SetNormalizedPosition(double normalizedPosition);
    double GetNormalizedPosition();
    double GetContentSize();
    double GetViewportSize();
    void StopMovement();
}
