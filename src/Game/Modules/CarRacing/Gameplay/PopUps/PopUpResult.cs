using Core.Extensions;
using Core.Libs;
using Engine;
using Engine.UI;
using Vintrel.Gameplay.Dravik;

/// <summary>The result dialog of a finished race: rank, score, prize, round and the next button.</summary>
public class PopUpResult : Popup
{
    static PopUpResult() => RunState.Register(typeof(PopUpResult));

    /// <summary>Wait between the next button and the restart.</summary>
    public const float NextDelay = 1.2f;

    private static LiveRef<PopUpResult> instance;
    public static PopUpResult? Instance => instance.Live;

    public Label? textScore;
    public Label? textRank;
    public Label? textDiamond;
    public Label? textLevel;

    private Tween? pendingNext;

    public Label? TextScore { get => textScore; set => textScore = value; }
    public Label? TextRank { get => textRank; set => textRank = value; }
    public Label? TextDiamond { get => textDiamond; set => textDiamond = value; }
    public Label? TextLevel { get => textLevel; set => textLevel = value; }

    /// <summary>True while the restart of a pressed next button is waiting.</summary>
    public bool NextPending => pendingNext != null && !pendingNext.IsDone;

    public override void Awake()
    {
        if (!instance.IsLive) instance.Set(this);
    }

    public override void OnDisable()
    {
        DropPendingNext();
        Tween.CancelAll(GameObject);
    }

    public override void OnDestroy()
    {
        DropPendingNext();
        if (instance.Value == this) instance.Set(null);
    }

    public void ShowPopUp() => base.Show(false);

    public override void Hide(bool isEffect)
    {
        DropPendingNext();
        base.Hide(isEffect);
    }

    /// <summary>
    /// Blocks input and restarts the race 1.2 s later. A second press while that wait runs changes
    /// nothing; a pop-up hidden during the wait drops the restart and lowers the blocker again.
    /// </summary>
    public void OnButtonNext()
    {
        if (NextPending) return;
        RaceOverlay.ShowBlocker();
        pendingNext = Tween.DelayedCall(GameObject, NextDelay, () =>
        {
            pendingNext = null;
            RaceOverlay.HideBlocker();
            DravikController.Instance?.OnRestart();
        });
    }

    public void OnButtonHome() { }
    public void OnButtonReplay() { }

    private void DropPendingNext()
    {
        if (!NextPending) { pendingNext = null; return; }
        pendingNext!.Cancel();
        pendingNext = null;
        RaceOverlay.HideBlocker();
    }
}
