using System.Text.Json.Nodes;
using Core.Audio;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Audio;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The player's commands, the booster counters between the stored counts, the car and the HUD,
/// the music, the advert missions and the save of a finished race.
/// </summary>
public partial class DravikController
{
    /// <summary>Names of the developer account's build settings (environment variables).</summary>
    public const string TestUserVariable = "DRAVIK_TEST_USERNAME";
    public const string TestPasswordVariable = "DRAVIK_TEST_PASSWORD";

    /// <summary>The menu music's source while it fades.</summary>
    public AudioSource? audioBackground;
    private Tween? menuFadeIn;
    private float menuVolume = -1f;

    // ---- player commands ----

    public void PlayerBrakeStart() => PlayerCar?.BrakeStart();
    public void PlayerBrakeEnd() => PlayerCar?.BrakeEnd();

    public void PlayerTurboBoost() => PlayerCommand(static car => car.TurboBoost());
    public void PlayerThrowMud() => PlayerCommand(static car => car.CreateMud());
    public void PlayerFreezeTime() => PlayerCommand(static car => car.ActiveFreezeTime());
    public void PlayerActiveShield() => PlayerCommand(static car => car.EnergyShieldActive());
    public void PlayerUseBomb() => PlayerCommand(static car => car.UseBomb());

    /// <summary>A booster button: only once the player's car races; the counters are rewritten after.</summary>
    private void PlayerCommand(Action<CarController> command)
    {
        var car = carControllers.Count > 0 ? carControllers[0] : null;
        if (car == null || !car.isStart) return;
        command(car);
        UpdateViews();
    }

    // ---- counters and coins ----

    /// <summary>The player's car's five counters to the HUD, and the race counter to the menu.</summary>
    public void UpdateViews()
    {
        if (hud == null) return;
        var car = carControllers.Count > 0 ? carControllers[0] : null;
        if (car != null) hud.SetBoosterCounts(car.countTurbo, car.countShield, car.countMud, car.countFreeze, car.countMissile);
        hud.SetRoundMainMenu($"Round {initPlayCount}");
    }

    /// <summary>The stored booster counts to the HUD.</summary>
    public void UpdateViewsBoosters()
        => hud?.SetBoosterCounts(PlayerStats.turboCount, PlayerStats.shieldCount, PlayerStats.mudCount,
            PlayerStats.freezeCount, PlayerStats.missileCount);

    /// <summary>The stored booster counts into the player's car (after a purchase).</summary>
    public void UpdatePlayerBoosters()
    {
        var car = carControllers.Count > 0 ? carControllers[0] : null;
        if (car == null) return;
        car.countTurbo = PlayerStats.turboCount;
        car.countShield = PlayerStats.shieldCount;
        car.countMud = PlayerStats.mudCount;
        car.countFreeze = PlayerStats.freezeCount;
        car.countMissile = PlayerStats.missileCount;
    }

    /// <summary>Logs the balance and refreshes the coin labels (the race's and an active store's); without a signed-in user there is no balance.</summary>
    public void UIUpdateCoin()
    {
        var user = UserService.Instance.userModel;
        if (user != null) Log.Info("Coin: " + user.coin);
        hud?.UpdateCoin();
        GameObject.FindObjectOfType<PopUpStoreController>()?.UpdateCoinUI();
    }

    // ---- saving a finished race ----

    /// <summary>Saves the finished race: what is left of the boosters, the score and the prize of the finishing rank.</summary>
    public void SongSaveRecord()
    {
        var car = carControllers.Count > 0 ? carControllers[0] : null;
        if (car == null) return;
        RaceOverlay.ShowLoading();

        PlayerStats.turboCount = car.countTurbo;
        PlayerStats.shieldCount = car.countShield;
        PlayerStats.mudCount = car.countMud;
        PlayerStats.freezeCount = car.countFreeze;
        PlayerStats.missileCount = car.countMissile;

        var score = RecordScore(car);
        var prize = GameInfoService.PrizeForRank(car.rankFinish);
        var diamond = PopUpResult.Instance?.TextDiamond;
        if (diamond != null) diamond.Text = $"<sprite=1> {prize}";

        FrasmonService.Instance.SongsSaveRecord(score, 3, true, prize, new CallBack
        {
            onSuccess = _ =>
            {
                Log.Info("SongsSaveRecord onSuccess");
                initPlayCount += 1;
                UserService.Instance.GetInfo(new CallBack
                {
                    onSuccess = _ =>
                    {
                        Instance?.UpdateViews();
                        Instance?.UIUpdateCoin();
                    },
                    onFail = RaceOverlay.Notify,
                    onNext = RaceOverlay.HideLoading,
                });
            },
            // The result already shows the prize: a save that did not happen must be said.
            onFail = message =>
            {
                Log.Error("SongsSaveRecord onFail: " + message);
                RaceOverlay.HideLoading();
                RaceOverlay.Notify(message);
            },
        });
    }

    /// <summary>The saved score: lap bonuses plus ramp bonuses, the fraction dropped.</summary>
    public static int RecordScore(CarController car) => (int)MathF.Truncate(car.scoreFinishLap + car.scoreBonus);

    // ---- advert missions ----

    /// <summary>Loads the advert missions and opens their pop-up.</summary>
    public void GetAdsRewardData()
    {
        RaceOverlay.ShowLoading();
        DravikService.instance.ListRewardAdsForUser(new CallBack
        {
            onSuccess = response =>
            {
                List<AdMissionData> missions;
                try
                {
                    missions = ParseAdMissions(response.data as string, out AdMissionsController.receivedCount);
                }
                catch (FormatException e)
                {
                    Log.Error("ListRewardAdsForUser: unreadable answer: " + e.Message);
                    RaceOverlay.HideLoading();
                    RaceOverlay.Notify(e.Message);
                    return;
                }
                AdMissionsController.Present(missions);
                RaceOverlay.HideLoading();
            },
            onFail = message =>
            {
                RaceOverlay.HideLoading();
                Log.Error(message);
                RaceOverlay.Notify(message);
            },
        });
    }

    /// <summary>The missions of a mission-list answer (the whole answer text), and its received count.</summary>
    public static List<AdMissionData> ParseAdMissions(string? answer, out int receivedCount)
    {
        var data = JsonLookup.Member(JsonLookup.Parse(answer), "data") as JsonObject
            ?? throw new FormatException("The mission list answer has no data.");
        receivedCount = JsonLookup.Int(data, "receivedCount");
        var list = new List<AdMissionData>();
        if (data["listReward"] is not JsonArray rewards) return list;
        foreach (var reward in rewards)
        {
            if (reward is not JsonObject r) continue;
            var sortOrder = JsonLookup.Int(r, "sortOrder");
            var mission = new AdMissionData
            {
                Id = JsonLookup.Int(r, "id"),
                SortOrder = sortOrder,
                isAds = JsonLookup.Int(r, "isAds") == 1,
                isReceived = JsonLookup.Bool(JsonLookup.Member(r, "received")),
                isUnlock = sortOrder <= receivedCount + 1,
            };
            var type = JsonLookup.Member(r, "type");
            switch (type == null ? -1 : JsonLookup.Int(type))
            {
                case 0:
                    mission.GiftType = MissionGiftType.Coin;
                    mission.CoinAmount = JsonLookup.Int(r, "value");
                    break;
                case 1:
                    mission.GiftType = MissionGiftType.Boosters;
                    if (r.ContainsKey("booterName")) mission.BoosterId = BoosterIdOf(JsonLookup.Text(r, "booterName"));
                    break;
                case 2:
                    mission.GiftType = MissionGiftType.LuckyBox;
                    break;
            }
            list.Add(mission);
        }
        return list;
    }

    private static int BoosterIdOf(string? name) => GachaCard.BoosterOfName(name);

    public void UserClaimReward(int rewardId) => DravikService.instance.ClaimReward(rewardId, new CallBack
    {
        onSuccess = _ => { },
        onFail = _ => { },
        onNext = () => { },
    });

    // ---- music ----

    /// <summary>The menu music fades in over 0.5 s to the sound's normal volume.</summary>
    public void OnPlayAudioBackgroundMain()
    {
        var source = AudioController.Instance?.GetAudioSource("background_main");
        audioBackground = source;
        if (source == null) return;
        source.Play();
        var volume = source.Volume;
        menuVolume = volume;
        source.Volume = 0;
        menuFadeIn?.Cancel();
        menuFadeIn = Tween.Value(GameObject, 0f, volume, 0.5f, v => { if (audioBackground != null) audioBackground.Volume = v; });
    }

    /// <summary>The menu music fades out over 0.5 s and stops, its volume set back for the next fade-in.</summary>
    public void FadeOutAudioBackgroundMain()
    {
        var source = AudioController.Instance?.GetAudioSource("background_main");
        audioBackground = source;
        if (source == null) return;
        // A fade-out during the fade-in must not keep the half-raised volume as the normal one.
        var fadingIn = menuFadeIn != null && !menuFadeIn.IsDone;
        menuFadeIn?.Cancel();
        var volume = fadingIn && menuVolume >= 0 ? menuVolume : source.Volume;
        Tween.Value(GameObject, source.Volume, 0f, 0.5f, v => source.Volume = v).OnComplete(() =>
        {
            source.Volume = volume;
            source.Stop();
            audioBackground = null;
        });
    }

    /// <summary>The race music: one of five tracks, never the same twice in a row.</summary>
    public void OnPlayRandomAudioBackground()
    {
        var index = MathUtilities.GetRandomIndex(5, prevAudioBgIndex, audioBgIndexList);
        prevAudioBgIndex = index;
        PlaySound("background_" + index);
    }

    // ---- developer entries ----

    /// <summary>Signs in with the developer account of the build settings; without them nothing happens.</summary>
    public void TestLogin()
    {
        var user = Environment.GetEnvironmentVariable(TestUserVariable);
        var password = Environment.GetEnvironmentVariable(TestPasswordVariable);
        if (string.IsNullOrEmpty(user) || string.IsNullOrEmpty(password))
        {
            Log.Warning($"TestLogin: {TestUserVariable} and {TestPasswordVariable} are not set.");
            return;
        }
        RaceOverlay.ShowLoading();
        UserService.Instance.Login(user, password, new CallBack
        {
            onSuccess = response =>
            {
                RaceOverlay.HideLoading();
                if (response.isError) { Log.Info(response.message ?? ""); return; }
                Game.MainMenuController.isNewRegister = false;
                Game.Account.AccountManagerCtrl.Instance?.LoginSuccess();
            },
            onFail = message =>
            {
                RaceOverlay.HideLoading();
                Log.Info(message);
            },
        });
    }

    public void TestLogInitMap() => GetInitMap();
}
