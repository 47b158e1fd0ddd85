using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The advert-missions pop-up: a chain of reward rows claimed in order, most by watching a rewarded
/// advert. A claimed row fills its connector to the next, which unlocks with a burst and a sound.
/// </summary>
public partial class AdMissionsController : Popup
{
    public const float ParticleSeconds = 0.4f;

    private static AdMissionsController? instance;
    public static AdMissionsController? Instance => instance != null && instance.IsAlive && World.Current.Objects.Contains(instance.GameObject) ? instance : null;

    public static int ReceivedCount { get => receivedCount; set => receivedCount = value; }

    public List<ItemAdMisstions> itemAdList = new();
    public GameObject? UIParticle;

    public override void Awake()
    {
        if (Instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        Tween.CancelAll(GameObject);
        if (instance == this) instance = null;
    }

    static partial void InitializeAndShow(List<AdMissionData> missions)
    {
        var popup = Instance;
        if (popup == null)
        {
            Log.Warning("AdMissionsController: no missions pop-up in this scene");
            return;
        }
        popup.Initialize(missions);
        popup.ShowPopUp();
    }

    /// <summary>Binds record i to row i; rows without a record are hidden, so the last record's row is the last.</summary>
    public void Initialize(List<AdMissionData> data)
    {
        var count = Math.Min(data.Count, itemAdList.Count);
        if (data.Count > itemAdList.Count) Log.Warning($"AdMissionsController: {data.Count} missions for {itemAdList.Count} rows");
        for (var i = 0; i < itemAdList.Count; i++)
        {
            var row = itemAdList[i];
            if (i >= count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            row.GameObject.SetActive(true);
            row.ResetRow();
            row.GiftId = i;
            row.AdMissionData = data[i];
            row.isLastMission = i == count - 1;
            row.timeFill = i % 3 == 2 ? 0.32f : 0.16f;
            row.InitializeMission();
        }
    }

    public void ShowPopUp() => Show(false);
    public void HidePopUp() => Hide(false);

    public void CompleteMission(Vector3 position)
    {
        if (UIParticle != null)
        {
            var particle = UIParticle;
            particle.SetActive(true);
            particle.Transform.Position = position;
            Tween.DelayedCall(GameObject, ParticleSeconds, () => particle.SetActive(false));
        }
        AudioController.Instance?.Play("open_giftbox");
    }
}
