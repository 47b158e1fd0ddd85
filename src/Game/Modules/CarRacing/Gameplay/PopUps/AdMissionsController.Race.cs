using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The advert-missions pop-up; here only what the race controller writes and calls.</summary>
public partial class AdMissionsController
{
    static AdMissionsController() => RunState.Register(typeof(AdMissionsController));

    /// <summary>How many missions have been received; written from the mission list answer.</summary>
    public static int receivedCount;

    /// <summary>Binds the missions to the pop-up's rows and opens it without effect.</summary>
    internal static void Present(List<AdMissionData> missions)
    {
        Log.Info("AdMissionsController Initialize 2");
        InitializeAndShow(missions);
    }

    /// <summary>The pop-up's own part implements this: <c>Instance.Initialize(list)</c> then <c>Instance.ShowPopUp()</c>.</summary>
    static partial void InitializeAndShow(List<AdMissionData> missions);
}
