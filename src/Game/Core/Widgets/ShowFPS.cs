using Engine;
using Engine.UI;

namespace Core.Extensions;

/// <summary>A frame-rate label that only sets up its first measuring period; it never counts.</summary>
public class ShowFPS : Component
{
    public const float fpsMeasurePeriod = 0.5f;
    public int m_FpsAccumulator;
    private float m_FpsNextPeriod;
    public int m_CurrentFps;
    public Label? _textFps;

    public float NextPeriod => m_FpsNextPeriod;

    public override void Start() => m_FpsNextPeriod = (float)Time.UnscaledTimeAsDouble + fpsMeasurePeriod;
}
