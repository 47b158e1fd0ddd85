using Engine;

namespace Core.Extensions;

/// <summary>
/// The pull indicator shown while a list is pulled: it follows the pull's power and is told how
/// the pull ended. Its looks are scene data (a spinner child that fills with the power).
/// </summary>
public class PullToRefreshGizmo : Component
{
    private bool shown;

    /// <summary>The last power passed (signed; 1 is a full pull).</summary>
    public float Power { get; private set; }
    public int RefreshedCount { get; private set; }
    public int CancelledCount { get; private set; }
    public bool LastAutoHide { get; private set; }

    public virtual bool IsShown
    {
        get => shown;
        set
        {
            shown = value;
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(value);
            if (!value) Power = 0;
        }
    }

    public virtual void OnPull(float power) => Power = power;
    public virtual void OnRefreshCancelled() => CancelledCount++;

    /// <summary>The pull counted; an auto-hiding owner hides the indicator right after.</summary>
    public virtual void OnRefreshed(bool autoHide)
    {
        RefreshedCount++;
        LastAutoHide = autoHide;
    }
}
