/*
 * Start fills a shared slot that Instance reads: the first component to start while the slot holds
 * no live one becomes the one callers reach, and later ones leave it alone.
 */
using Core.Libs;
using Engine;

namespace Game;

/// <summary>A scene marker for the ranking; its operations do nothing.</summary>
public class LeaderboardController : Component
{
    static LeaderboardController() => RunState.Register(typeof(LeaderboardController));

    private static LiveRef<LeaderboardController> instance;

    public static LeaderboardController? Instance { get => instance.Live; set => instance.Set(value); }

    public override void Start()
    {
        if (instance.Live == null) instance.Set(this);
    }

    public void GetUserRank()
    {
    }

    public void CallApiRank()
    {
    }

    public void RefreshRankData()
    {
    }
}
