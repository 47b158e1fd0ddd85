using Core.Libs;
using Engine;

namespace Core.Extensions;

/// <summary>The leaderboard dialog's controller; for now only the entry point the menu's button opens.</summary>
public partial class LeaderBoardCtrl : Component
{
    static LeaderBoardCtrl() => RunState.Register(typeof(LeaderBoardCtrl));

    private static LiveRef<LeaderBoardCtrl> instance;

    public static LeaderBoardCtrl? Instance => instance.Live;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
    }

    /// <summary>Opens the leaderboard.</summary>
    public void Show(bool isEffect) => Log.Info("Leaderboard: the leaderboard is not part of this build yet");
}
