using System.Globalization;
using System.Numerics;
using Core.Libs;
using Core.Net.Ads;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The race's head-up display: position, lap and gem labels, the pause button, the brake and the
/// five booster buttons with their counters and cool-down fills, and the countdown picture.
/// </summary>
public sealed class RaceHud : Component, IRaceHud
{
    static RaceHud() => RunState.Register(typeof(RaceHud));

    /// <summary>Wait between the start button and the race start, as the menu's start handler has it.</summary>
    public const float StartDelay = 0.85f;

    private static LiveRef<RaceHud> instance;
    public static RaceHud? Instance => instance.Live;

    public DravikController? race;
    public Label? textCurrentRank;
    public Label? textCurrentRound;
    public Label? textCurrentRoundMainMenu;
    public Label? textGem;
    /// <summary>Counters in the booster order turbo, shield, mud, freeze, missile.</summary>
    public readonly Label?[] counters = new Label?[5];
    /// <summary>Cool-down overlays in the same order.</summary>
    public readonly Image?[] cooldowns = new Image?[5];
    public readonly Button?[] boosterButtons = new Button?[5];
    public HoldButton? brakeButton;
    public Button? pauseButton;
    public Button? startButton;
    public Label? counter;
    public RectTransform? skillBar;

    public string RankText => textCurrentRank?.Text ?? "";
    public string RoundText => textCurrentRound?.Text ?? "";
    public int CounterPicture { get; private set; } = -1;

    public override void Awake()
    {
        if (!instance.IsLive) instance.Set(this);
    }

    public override void OnDestroy()
    {
        // Leaving the race (home, replay) takes the race's banner with it.
        HideGameBanner();
        if (instance.Value == this) instance.Set(null);
    }

    // ---- labels ----

    public void SetCurrentRank(string text) { if (textCurrentRank != null) textCurrentRank.Text = text; }
    public void SetCurrentRound(string text) { if (textCurrentRound != null) textCurrentRound.Text = text; }
    public void SetRoundMainMenu(string text) { if (textCurrentRoundMainMenu != null) textCurrentRoundMainMenu.Text = text; }

    public void SetBoosterCounts(int turbo, int shield, int mud, int freeze, int missile)
    {
        SetCount(0, turbo);
        SetCount(1, shield);
        SetCount(2, mud);
        SetCount(3, freeze);
        SetCount(4, missile);
    }

    private void SetCount(int i, int value)
    {
        if (counters[i] is { } l) l.Text = value.ToString(CultureInfo.InvariantCulture);
        SetBoosterAvailable(i, value > 0);
    }

    /// <summary>Opacity of a booster button with none left.</summary>
    public const float EmptyBoosterAlpha = 0.45f;

    /// <summary>Whether the booster button in HUD order has any left to use.</summary>
    public bool IsBoosterAvailable(BoosterKind booster) => boosterButtons[(int)booster]?.Interactable ?? false;

    // A booster with none left is greyed, faded and takes no taps; its own colour comes back with a count.
    private void SetBoosterAvailable(int i, bool available)
    {
        if (boosterButtons[i] is not { } button) return;
        button.Interactable = available;
        if (button.TargetGraphic is Image ring) ring.Color = available ? RaceHudPrefab.Boosters[i].Color : RaceHudPrefab.ButtonGrey;
        if (button.GetComponent<CanvasGroup>() is { } group) group.Alpha = available ? 1f : EmptyBoosterAlpha;
    }

    public void SetCooldownFill(BoosterKind booster, float fill)
    {
        if (cooldowns[(int)booster] is { } img) img.FillAmount = fill;
    }

    public void UpdateCoin()
    {
        if (textGem == null) return;
        var coin = UserService.Instance.userModel?.coin ?? 0;
        textGem.Text = "<sprite=1> " + coin.ToString(CultureInfo.InvariantCulture);
    }

    // ---- countdown and skill bar ----

    /// <summary>Text, fill colour and size of countdown step <paramref name="index"/> (3, 2, 1, then 0 for "GO!").</summary>
    public static (string Text, Color Fill, float Size) CountdownFace(int index) => index switch
    {
        3 => ("3", Color.FromHex("#FF4B3E"), CountdownDigitSize),
        2 => ("2", Color.FromHex("#FFB52E"), CountdownDigitSize),
        1 => ("1", Color.FromHex("#FFE53B"), CountdownDigitSize),
        _ => ("GO!", Color.FromHex("#5CEB5C"), CountdownGoSize),
    };

    public const float CountdownDigitSize = 340;
    public const float CountdownGoSize = 240;

    public void SetCounterPicture(int index)
    {
        if (index < 0 || index > 3 || counter == null) return;
        CounterPicture = index;
        var (text, fill, size) = CountdownFace(index);
        counter.Text = text;
        counter.FontSize = size;
        counter.Color = fill;
    }

    public void SetCounterAlpha(float alpha)
    {
        if (counter != null) counter.Alpha = Mathx.Clamp01(alpha);
    }

    private float skillBarY = 45f;

    /// <summary>
    /// Places the skill bar's bottom <paramref name="y"/> units up; while the race's banner is up, at
    /// least on the banner's top edge (the banner's canvas may scale unlike this one).
    /// </summary>
    public void SetSkillBarY(float y)
    {
        skillBarY = y;
        PlaceSkillBar();
    }

    public override void LateUpdate()
    {
        if (GameBannerShown) PlaceSkillBar();
    }

    private void PlaceSkillBar()
    {
        if (skillBar == null) return;
        var y = skillBarY;
        if (GameBannerShown && BannerTopPixels() is { } top && GameObject.GetComponent<Canvas>() is { ScaleFactor: > 0 } canvas)
            y = MathF.Max(y, top / canvas.ScaleFactor);
        if (skillBar.AnchoredPosition.Y != y) skillBar.AnchoredPosition = new Vector2(0, y);
    }

    private Canvas? bannerSeen;
    private RectTransform? bannerStrip;

    /// <summary>Top edge of the banner advert in window pixels from the bottom, when a banner is on screen.</summary>
    private float? BannerTopPixels()
    {
        if (Engine.Sdk.Sdks.Adverts is not Engine.Sdk.LocalAdMediation { Banner: { } banner }) return null;
        // Looked up once per banner: this runs every frame of a race.
        if (banner != bannerSeen)
        {
            bannerSeen = banner;
            bannerStrip = banner.Transform.Find("Strip")?.GameObject.GetComponent<RectTransform>();
        }
        return bannerStrip != null ? bannerStrip.GetScreenRect().YMax : null;
    }

    /// <summary>True while the banner this HUD asked for at the race start is up.</summary>
    public bool GameBannerShown { get; private set; }

    /// <summary>Shows the banner advert when its switch is on; true when it was asked for.</summary>
    public bool ShowGameBanner()
    {
        if (!AdsManager.ShowGameBannerIfEnabled()) return false;
        GameBannerShown = true;
        return true;
    }

    /// <summary>Takes down the banner shown at the race start, if any.</summary>
    public void HideGameBanner()
    {
        if (!GameBannerShown) return;
        GameBannerShown = false;
        AdsManager.HideGameBanner();
    }

    // ---- race events ----

    public void ShowPausePopUp() => PopUpPause.Instance?.Show(false);
    public void HideInputBlocker() => RaceOverlay.HideBlocker();
    public void OnPlayerFinished(PlayerCarController player)
    {
        HideGameBanner();
        player.OnRaceFinished();
    }
    public void ShowScoreEffect(int score) => AddScoreEffectScreen.Instance?.ShowScore(score);

    // ---- buttons ----

    public void OnButtonPause() => race?.OnPause(true);

    /// <summary>The start of a race as the menu does it: input blocked, menu music out, counters shown, then the start.</summary>
    public void OnButtonStart()
    {
        if (race == null) return;
        RaceOverlay.ShowBlocker();
        race.FadeOutAudioBackgroundMain();
        race.UpdateViewsBoosters();
        var r = race;
        Timer.Delay(GameObject, StartDelay, () => { if (r.IsAlive) r.OnStartGame(); });
    }
}
