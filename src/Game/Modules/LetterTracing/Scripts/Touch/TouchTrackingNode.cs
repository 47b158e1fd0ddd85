using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// One checkpoint of a stroke. Reached only when it is the next of its chain: it fills the stroke
/// to its progress, pauses the finger hint and (re)starts the shared hand timer after which the
/// hint shows again. A stroke's last checkpoint hands over to the next stroke.
/// </summary>
public class TouchTrackingNode : Component
{
    public const float HandDelay = 3.5f;

    static TouchTrackingNode() => RunState.Register(typeof(TouchTrackingNode));

    private static Timer? timerHandTutorial;
    private static World? timerWorld;

    private bool isActiveToTouch;
    private bool isTouched;
    public TouchTrackingNode? next;
    public TouchPathTrackingController? nextTouchPath;
    public float pathProgress;
    public PathManager? pathManagerAttach;
    private AlphapetManager? alphapetManager;

    private long activatedAtStep = -1;

    /// <summary>Set when this checkpoint becomes the next to reach; a checkpoint made active in a physics step waits for the next step.</summary>
    public bool IsActiveToTouch
    {
        get => isActiveToTouch;
        set
        {
            if (value && !isActiveToTouch) activatedAtStep = Time.PhysicsStepCount;
            isActiveToTouch = value;
        }
    }
    public bool IsTouched => isTouched;
    public TouchTrackingNode? Next { get => next; set => next = value; }
    public float PathProgress { get => pathProgress; set => pathProgress = value; }

    /// <summary>The lesson manager: the one set, else the first found in the scene, kept once found.</summary>
    public AlphapetManager? AlphapetManager
    {
        get
        {
            if (alphapetManager == null || !alphapetManager.IsAlive) alphapetManager = GameObject.FindObjectOfType<AlphapetManager>();
            return alphapetManager;
        }
        set => alphapetManager = value;
    }

    /// <summary>The hand timer shared by every checkpoint (null before the first checkpoint is reached).</summary>
    internal static Timer? HandTimer => timerWorld == World.Current ? timerHandTutorial : null;

    /// <summary>The reaction to the hit box, called by the trigger-stay relay every step of the overlap.</summary>
    public void OnTouch(Collider2D other)
    {
        if (!isActiveToTouch || isTouched) return;
        // The hit box may overlap this checkpoint and the one before it in one step: only the
        // one active before the step counts now, so a drag never skips ahead within a step.
        if (activatedAtStep == Time.PhysicsStepCount && Time.InFixedStep) return;
        isTouched = true;
        AlphapetManager?.OnPauseTutorial();
        var timer = HandTimer;
        if (timer != null) timer.Restart();
        else
        {
            var self = this;
            timerHandTutorial = Timer.Register(HandDelay, () => self.AlphapetManager?.OnContinueTutorial());
            timerWorld = World.Current;
        }
        if (next != null) next.IsActiveToTouch = true;
        else if (nextTouchPath != null)
        {
            var first = nextTouchPath.TouchTrackingNodes.Count > 0 ? nextTouchPath.TouchTrackingNodes[0] : null;
            if (first != null) first.IsActiveToTouch = true;
            var manager = AlphapetManager;
            manager?.OnContinueTutorial();
            manager?.NextDrawPath();
            HandTimer?.Cancel();
            Log.Info("OnContinueTutorial");
        }
        else
        {
            Log.Info("complete drawing character");
            HandTimer?.Cancel();
        }
        pathManagerAttach?.SetProgressDraw(pathProgress);
    }
}
