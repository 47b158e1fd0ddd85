namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// What the race tells its head-up display and the app shell around it. The race controller
/// calls these when <see cref="DravikController.hud"/> is set; every member has an empty default,
/// so a HUD implements only what it shows.
/// </summary>
public interface IRaceHud
{
    /// <summary>The player's position label ("2/5").</summary>
    void SetCurrentRank(string text) { }
    /// <summary>The player's lap label ("1/3").</summary>
    void SetCurrentRound(string text) { }
    /// <summary>The menu's race counter ("Round 4").</summary>
    void SetRoundMainMenu(string text) { }
    /// <summary>The five booster counters, in the order turbo, shield, mud, freeze, missile.</summary>
    void SetBoosterCounts(int turbo, int shield, int mud, int freeze, int missile) { }
    /// <summary>The countdown picture: 0 the start picture, 1 to 3 the digits.</summary>
    void SetCounterPicture(int index) { }
    /// <summary>Alpha of the countdown picture (its colour stays).</summary>
    void SetCounterAlpha(float alpha) { }
    /// <summary>Vertical anchored position of the skill bar (room for the banner advert).</summary>
    void SetSkillBarY(float y) { }
    /// <summary>Fill (1 full to 0 empty) of a skill button's cool-down overlay.</summary>
    void SetCooldownFill(BoosterKind booster, float fill) { }
    /// <summary>Opens the pause pop-up without effect.</summary>
    void ShowPausePopUp() { }
    /// <summary>Lowers the full-screen input blocker that the menu's start handler raised.</summary>
    void HideInputBlocker() { }
    /// <summary>True when the banner advert is wanted; the HUD shows it then.</summary>
    bool ShowGameBanner() => false;
    /// <summary>The player finished: the result pop-up, the record save, the gift and adverts.</summary>
    void OnPlayerFinished(PlayerCarController player) { }
    /// <summary>A score effect on screen (ramp and lap bonuses of the player).</summary>
    void ShowScoreEffect(int score) { }
    /// <summary>Refreshes the store's coin label when a store pop-up is open.</summary>
    void UpdateCoin() { }
    /// <summary>Fades the menu music in.</summary>
    void PlayMenuMusic() { }
}

/// <summary>The five boosters, in the order the HUD counters list them.</summary>
public enum BoosterKind
{
    Turbo = 0,
    Shield = 1,
    Mud = 2,
    Freeze = 3,
    Missile = 4,
}
