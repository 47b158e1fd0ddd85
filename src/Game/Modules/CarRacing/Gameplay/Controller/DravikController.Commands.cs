using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The player's commands and the booster counters between the stored counts, the car and the HUD.</summary>
public partial class DravikController
{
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

    /// <summary>The coin balance refresh of the store; the race itself shows no coins.</summary>
    public void UIUpdateCoin() => hud?.UpdateCoin();

    /// <summary>The menu music fades in (0.5 s after the race scene starts).</summary>
    public void OnPlayAudioBackgroundMain() => hud?.PlayMenuMusic();

    /// <summary>The race music: one of five tracks, never the same twice in a row.</summary>
    public void OnPlayRandomAudioBackground()
    {
        var index = MathUtilities.GetRandomIndex(5, prevAudioBgIndex, audioBgIndexList);
        prevAudioBgIndex = index;
        PlaySound("background_" + index);
    }
}
