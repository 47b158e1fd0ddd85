/*
 * Assembles the race interface in code and connects it in both directions: buttons call methods on
 * the HUD, the pop-ups or the race controller, while those objects receive the labels and panels
 * they later update or show. Build is the entry point. It creates the HUD canvas with the top bar,
 * countdown, score effect and skill bar, then the pop-ups on a canvas of their own, and passes the
 * HUD to the controller at the end. With a start button it also adds the home panel, the app
 * overlays and a sound player. The top bar, skill bar and dialogs are built inactive and have to
 * be switched on by other code.
 */
using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Engine;
using Engine.UI;
using Game;
using Game.Prefabs.Shell;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Builds the race's screens for a 1080 x 1920 reference: the HUD canvas, the pause and result
/// pop-ups, the score effect and the overlays, wired to the race controller.
/// </summary>
public static class RaceHudPrefab
{
    /// <summary>
    /// The gaps keep the layers in order: pop-ups cover the HUD, and the message box, wait
    /// indicator and input blockers cover both.
    /// </summary>
    public const int HudSortOrder = 10;
    public const int PopUpSortOrder = 20;
    public const int OverlaySortOrder = 30;

    public static readonly Color PlateColor = new(0.05f, 0.07f, 0.12f, 0.72f);
    public static readonly Color CaptionColor = Color.FromHex("#9FB4D0");
    public static readonly Color ButtonGrey = Color.FromHex("#5B6478");
    /// <summary>Rank colour on the result.</summary>
    public static readonly Color Gold = Color.FromHex("#FFD54A");

    /// <summary>Name, glyph and colour of each booster button, in the HUD's booster order.</summary>
    public static readonly (string Name, string Glyph, Color Color)[] Boosters =
    {
        ("TURBO", "\u26A1", Color.FromHex("#FF8A1F")),
        ("SHIELD", "\u25C9", Color.FromHex("#2FA8FF")),
        ("MUD", "\u273A", Color.FromHex("#8D5B2E")),
        ("FREEZE", "\u2744", Color.FromHex("#49D3E8")),
        ("ROCKET", "\u27A4", Color.FromHex("#E5383B")),
    };

    /// <summary>
    /// Builds everything and hands it to <paramref name="race"/>. With <paramref name="startButton"/>
    /// (a race scene without the menu around it) the HUD has its own start button and the scene
    /// gets the app-wide overlays and a sound player.
    /// </summary>
    public static RaceHud Build(DravikController race, bool startButton = false)
    {
        var canvas = Game.Prefabs.Shell.ShellUi.Canvas("RaceHud", HudSortOrder);
        var hud = canvas.GameObject.AddComponent<RaceHud>();
        // Set before the parts are built, although the listeners only bind methods here and run
        // nothing until a button is used.
        hud.race = race;
        var root = canvas.Transform;

        // The race's top bar shows once a race starts (the menu has its own top row meanwhile).
        var topBar = UIFactory.CreateObject("TopBar", root);
        topBar.Stretch();
        BuildTopBar(hud, topBar.Transform);
        // Switched off only after its contents are in place. The controller gets the whole bar in
        // topRightBtn, not a single button, so toggling that field affects rank, lap, gems, pause
        // and settings together.
        topBar.GameObject.SetActive(false);
        race.topRightBtn = topBar.GameObject;

        hud.counter = Countdown(root);

        BuildScoreEffect(root);
        BuildSkillBar(hud, root, race);

        if (startButton)
        {
            // Without the start button, hud.startButton and race.HomeUI are not assigned here, so
            // code that uses them must allow for their absence.
            var home = UIFactory.CreateObject("HomeUI", root);
            home.Stretch();
            var plate = UIFactory.CreateImage(home.Transform, new Vector2(940, 150), PlateColor, null, "Hint");
            // Hint plates and other decoration ignore raycasts, so a tap on them reaches whatever
            // lies beneath.
            plate.RaycastTarget = false;
            plate.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(940, 150));
            var hint = UIFactory.CreateLabel(plate.Transform, "Hold BRAKE in the bends.\nTap a booster to use it.", 40, Color.White, TextAnchor.MiddleCenter, null, "Text");
            hint.RectTransform.Stretch(20, 20, 10, 10);
            hint.Bold = true;
            var start = ShellUi.PillButton(home.Transform, "START", MenuPrefab.PlayColor, new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(560, 180), 72, "ButtonStart");
            start.OnClick.AddListener(hud.OnButtonStart);
            hud.startButton = start;
            race.HomeUI = home.GameObject;
        }

        BuildPopUps(hud);
        if (startButton)
        {
            BuildAppOverlays();
            BuildSoundPlayer();
        }

        // Done last, so the controller receives a HUD whose fields have been filled. The
        // counterImg field holds the object of the countdown text label, not of an image.
        race.hud = hud;
        race.counterImg = hud.counter.GameObject;
        return hud;
    }

    private static void BuildTopBar(RaceHud hud, Transform root)
    {
        // The plates are 250 wide and start at x = 30, 300 and 570, which leaves gaps of 20. The
        // texts are only starting values, but the lap total comes from the controller's constant
        // and so follows it.
        hud.textCurrentRank = Plate(root, "Rank", "POS", "5/5", new Vector2(30, -30));
        hud.textCurrentRound = Plate(root, "Round", "LAP", "1/" + DravikController.LapsPerRace, new Vector2(300, -30));

        var gemPlate = UIFactory.CreateImage(root, new Vector2(230, 100), PlateColor, null, "Gems");
        gemPlate.RaycastTarget = false;
        // This plate is 100 high against 150 for its neighbours. Starting at -55 instead of -30
        // puts its centre at the same 105 below the top edge.
        gemPlate.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(570, -55), new Vector2(230, 100));
        var gem = UIFactory.CreateLabel(gemPlate.Transform, "<sprite=1> 0", 50, Color.White, TextAnchor.MiddleCenter, null, "TextGem");
        gem.RectTransform.Stretch(8, 8, 0, 0);
        gem.Bold = true;
        // The tag <sprite=1> is an index into this sheet, where 1 is the diamond. A label using
        // the tag needs the sheet assigned, as on the result dialog.
        gem.SpriteSheet = HudArt.Icons;
        hud.textGem = gem;

        var pause = UIFactory.CreateButton(root, "II", PlateColor, Color.White, 64, new Vector2(140, 140), "ButtonPause");
        pause.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -30), new Vector2(140, 140));
        ((Image)pause.TargetGraphic!).Texture = HudArt.Circle;
        Bold(pause);
        pause.OnClick.AddListener(hud.OnButtonPause);
        hud.pauseButton = pause;

        // Settings during a race: the dialog pauses the race while it is open.
        var settings = UIFactory.CreateButton(root, "", PlateColor, Color.White, 40, new Vector2(120, 120), "ButtonSetting");
        // Smaller than the pause button but centred under it: 40 + 60 and 30 + 70 both put the
        // centre 100 from the right edge. Pause ends at 170, which leaves a gap of 20.
        settings.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -190), new Vector2(120, 120));
        ((Image)settings.TargetGraphic!).Texture = HudArt.Circle;
        var gear = UIFactory.CreateImage(settings.Transform, new Vector2(76, 76), Color.White, Game.Prefabs.Shell.ShellArt.SpriteOf(Game.Prefabs.Shell.ShellArt.GearIcon()), "Icon");
        gear.RaycastTarget = false;
        // Both instances are looked up at the moment of the tap, not when the bar is built. If
        // either is missing, its call is skipped.
        settings.OnClick.AddListener(() =>
        {
            Core.Audio.AudioController.Instance?.Play("button");
            Game.Setting.SettingCtrl.Instance?.Show(true);
        });
    }

    /// <summary>A dark plate at the top-left with a small caption over a big value; returns the value label.</summary>
    private static Label Plate(Transform root, string name, string caption, string value, Vector2 topLeft)
    {
        var plate = UIFactory.CreateImage(root, new Vector2(250, 150), PlateColor, null, name);
        plate.RaycastTarget = false;
        plate.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), topLeft, new Vector2(250, 150));
        var cap = UIFactory.CreateLabel(plate.Transform, caption, 34, CaptionColor, TextAnchor.MiddleCenter, null, "Caption");
        cap.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(240, 46));
        cap.Bold = true;
        var label = UIFactory.CreateLabel(plate.Transform, value, 76, Color.White, TextAnchor.MiddleCenter, null, "Value");
        label.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(240, 96));
        label.Bold = true;
        return label;
    }

    /// <summary>The countdown: the dialogs' display font, bold, with a dark outline and a drop shadow so it reads over any road.</summary>
    private static Label Countdown(Transform root)
    {
        // Text, colour and size come from the same function as the HUD's own countdown faces, so
        // the label starts out in the look for 3 without a second copy of those values here.
        var (text, fill, size) = RaceHud.CountdownFace(3);
        var counter = UIFactory.CreateLabel(root, text, size, fill, TextAnchor.MiddleCenter, new Vector2(700, 460), "Counter");
        counter.Font = Font.Latin;
        counter.Bold = true;
        counter.Outline = 16;
        counter.OutlineColor = ShellArt.Navy;
        counter.Shadow = new Vector2(10, 18);
        counter.ShadowColor = new Color(0, 0, 0, 0.45f);
        counter.RaycastTarget = false;
        counter.RectTransform.AnchoredPosition = new Vector2(0, 220);
        return counter;
    }

    /// <summary>
    /// The holder stays active and only the text is transparent, so the effect component can run
    /// before any score is shown. It is not stored on the HUD or the controller here.
    /// </summary>
    private static void BuildScoreEffect(Transform root)
    {
        var holder = UIFactory.CreateObject("ScoreEffect", root, new Vector2(700, 160));
        holder.AnchoredPosition = new Vector2(0, 560);
        var text = UIFactory.CreateLabel(holder.Transform, "", 104, Color.FromHex("#FFC21A"), TextAnchor.MiddleCenter, new Vector2(700, 160), "TextScore");
        text.Bold = true;
        text.Alpha = 0;
        var effect = holder.GameObject.AddComponent<AddScoreEffectScreen>();
        effect.textScore = text;
    }

    private static void BuildSkillBar(RaceHud hud, Transform root, DravikController race)
    {
        // Across the whole width: the boosters centred, the brake at the right edge.
        var bar = UIFactory.CreateObject("SkillBar", root, new Vector2(1080, 560));
        // Set gives a fixed 1080 width, and the next lines replace it: the anchors stretch from
        // the left to the right edge, and with stretched anchors SizeDelta is added to the
        // parent's width. It must therefore be 0 in X, since 1080 would make the bar that much
        // wider than the screen.
        bar.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(1080, 560));
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(0, 560);
        hud.skillBar = bar;

        // The brake comes first so it pops in first: it is the button used most.
        var brakeRt = UIFactory.CreateObject("ButtonBrake", bar.Transform, new Vector2(300, 300));
        // Anchored to the right edge, unlike the boosters, so it stays by the thumb on a wider
        // screen. Its centre is 190 in and its half width 150, which leaves a margin of 40.
        brakeRt.Set(new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-190, 400), new Vector2(300, 300));
        var brakeImg = brakeRt.GameObject.AddComponent<Image>();
        brakeImg.Texture = HudArt.Ring;
        brakeImg.Color = Color.FromHex("#D9480F");
        var brake = brakeRt.GameObject.AddComponent<HoldButton>();
        brake.TargetGraphic = brakeImg;
        // Braking lasts from Pressed to Released, so both must be connected: without the second,
        // the controller would not be told that the hold has ended.
        brake.Pressed += race.PlayerBrakeStart;
        brake.Released += race.PlayerBrakeEnd;
        var brakeLabel = UIFactory.CreateLabel(brakeRt.Transform, "BRAKE", 56, Color.White, TextAnchor.MiddleCenter, new Vector2(280, 90), "Text");
        brakeLabel.Bold = true;
        hud.brakeButton = brake;

        // This array runs parallel to Boosters, and the same index also fills boosterButtons,
        // cooldowns and counters on the HUD. Reorder or extend them together: a missing command
        // throws while the bar is being built, and a swapped one makes a button trigger another
        // booster.
        Action[] commands = { race.PlayerTurboBoost, race.PlayerActiveShield, race.PlayerThrowMud, race.PlayerFreezeTime, race.PlayerUseBomb };
        for (var i = 0; i < Boosters.Length; i++)
        {
            var (name, glyph, color) = Boosters[i];
            var rt = UIFactory.CreateObject("Button" + name, bar.Transform, new Vector2(180, 180));
            // Five centres at -420, -210, 0, 210 and 420. With a width of 180 the gap is 30 and
            // the row spans 1020 of the 1080 reference width, so a sixth button would not fit at
            // this spacing.
            rt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-420 + 210 * i, 110), new Vector2(180, 180));
            var img = rt.GameObject.AddComponent<Image>();
            img.Texture = HudArt.Ring;
            img.Color = color;
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = img;
            // The array element is read now, during the loop, so each button keeps its own command
            // and does not share the loop variable.
            button.OnClick.AddListener(commands[i]);
            hud.boosterButtons[i] = button;
            rt.GameObject.AddComponent<CanvasGroup>();

            var icon = UIFactory.CreateLabel(rt.Transform, glyph, 86, Color.White, TextAnchor.MiddleCenter, new Vector2(170, 110), "Icon");
            icon.RectTransform.AnchoredPosition = new Vector2(0, 14);
            icon.Bold = true;
            var caption = UIFactory.CreateLabel(rt.Transform, name, 28, Color.White, TextAnchor.MiddleCenter, new Vector2(170, 40), "Caption");
            caption.RectTransform.AnchoredPosition = new Vector2(0, -50);
            caption.Bold = true;

            // A dark disc filled as a pie, where 0 shows nothing and 1 covers the button. It is
            // created after the icon and caption but before the badge, so it shades the first two
            // and leaves the count readable. It ignores raycasts so that taps still reach the
            // button.
            var cool = UIFactory.CreateImage(rt.Transform, new Vector2(180, 180), new Color(0f, 0f, 0f, 0.6f), null, "Cooldown");
            cool.Texture = HudArt.Circle;
            cool.Type = ImageType.Filled;
            cool.FillMethod = FillMethod.Radial360;
            cool.FillAmount = 0;
            cool.RaycastTarget = false;
            hud.cooldowns[i] = cool;

            var badge = UIFactory.CreateImage(rt.Transform, new Vector2(76, 76), Color.FromHex("#11151F"), null, "Badge");
            badge.Texture = HudArt.Circle;
            badge.RaycastTarget = false;
            // Centred at 62 with a half size of 38, the badge reaches 100, so it overhangs the
            // button's edge at 90 by 10.
            badge.RectTransform.AnchoredPosition = new Vector2(62, 62);
            var count = UIFactory.CreateLabel(badge.Transform, "0", 44, Color.White, TextAnchor.MiddleCenter, new Vector2(76, 76), "Count");
            count.Bold = true;
            hud.counters[i] = count;
        }

        // The controller gets the transform of the bar itself, whose direct children are the brake
        // first and then the boosters in order. Anything inserted among them changes that
        // sequence.
        race.skillContains = bar.Transform;
        bar.GameObject.SetActive(false);
    }

    /// <summary>
    /// Each dialog has an active parent carrying its component, and Dialog hides only the backdrop
    /// and panel below it, so the component stays reachable while the dialog is closed.
    /// </summary>
    private static void BuildPopUps(RaceHud hud)
    {
        var canvas = Game.Prefabs.Shell.ShellUi.Canvas("RacePopUps", PopUpSortOrder);

        var pauseGo = UIFactory.CreateObject("PopUpPause", canvas.Transform);
        pauseGo.Stretch();
        var pause = pauseGo.GameObject.AddComponent<PopUpPause>();
        var pauseBox = Dialog(pause, pauseGo.Transform, new Vector2(800, 820), "PAUSED");
        // The three buttons are placed 170 apart and are 150 high, which leaves gaps of 20.
        var resume = DialogButton(pauseBox, "RESUME", MenuPrefab.PlayColor, 115);
        resume.OnClick.AddListener(pause.OnButtonResume);
        var home = DialogButton(pauseBox, "HOME", MenuPrefab.LoginColor, -55);
        home.OnClick.AddListener(pause.OnButtonHome);
        var replay = DialogButton(pauseBox, "REPLAY", ButtonGrey, -225);
        replay.OnClick.AddListener(pause.OnButtonReplay);

        var resultGo = UIFactory.CreateObject("PopUpResult", canvas.Transform);
        resultGo.Stretch();
        var result = resultGo.GameObject.AddComponent<PopUpResult>();
        var box = Dialog(result, resultGo.Transform, new Vector2(860, 1060), "RACE FINISHED");
        result.textRank = DialogLabel(box, "Rank 1", 120, Gold, 260, 150, "TextRank");
        // Score, prize and round sit together on a row plate, as the menu's dialogs group their rows.
        var plate = UIFactory.CreateImage(box, new Vector2(720, 360), SettingsPrefab.RowFace, ShellArt.RoundedFace(360, 48), "Stats");
        // The labels below are children of the box, not of this plate, so their heights count from
        // the dialog's centre. The plate covers -190 to 170, and the lowest label, centred at -140
        // and 70 high, ends at -175. Moving the plate does not move them.
        plate.RectTransform.AnchoredPosition = new Vector2(0, -10);
        plate.RaycastTarget = false;
        DialogLabel(box, "SCORE", 36, CaptionColor, 130, 50, "CaptionScore");
        result.textScore = DialogLabel(box, "0", 84, ShellArt.Cream, 70, 100, "TextScore");
        result.textDiamond = DialogLabel(box, "<sprite=1> 0", 72, ShellArt.Cream, -50, 110, "TextDiamond");
        result.textDiamond.SpriteSheet = HudArt.Icons;
        result.textLevel = DialogLabel(box, "Round 0", 48, CaptionColor, -140, 70, "TextLevel");
        var next = DialogButton(box, "NEXT", MenuPrefab.PlayColor, -340);
        next.OnClick.AddListener(result.OnButtonNext);
    }

    /// <summary>The menu's dialog look: a dimming backdrop and a centred rounded panel with a title; both start hidden.</summary>
    private static Transform Dialog(Popup popup, Transform parent, Vector2 size, string title)
    {
        // The caller adds the popup component first, and this method fills in its title, backdrop
        // and container. The panel is returned so that buttons and labels can be added while it is
        // hidden.
        var (bg, panel) = ShellUi.DialogFrame(parent, size, "OverBg", "Container");
        popup.Title = ShellUi.DialogTitle(panel.Transform, title, size.X);
        popup.overBg = bg.GameObject;
        popup.container = panel.GameObject;
        bg.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return panel.Transform;
    }

    /// <summary>
    /// The caption is also part of the object's name, for example ButtonRESUME, so changing the
    /// text breaks any lookup by that name.
    /// </summary>
    private static Button DialogButton(Transform box, string text, Color color, float y) =>
        ShellUi.PillButton(box, text, color, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(520, 150), 58, "Button" + text);

    /// <summary>
    /// Only the vertical position varies; the 760 width is centred in the box and sets how much
    /// text fits on a line.
    /// </summary>
    private static Label DialogLabel(Transform box, string text, float size, Color color, float y, float height, string name)
    {
        var l = UIFactory.CreateLabel(box, text, size, color, TextAnchor.MiddleCenter, new Vector2(760, height), name);
        l.RectTransform.AnchoredPosition = new Vector2(0, y);
        l.Bold = true;
        return l;
    }

    /// <summary>
    /// The app-wide message box, wait indicator and input blocker, for a race scene without the
    /// app shell around it (the shell's scenes place their own).
    /// </summary>
    public static void BuildAppOverlays()
    {
        var canvas = Game.Prefabs.Shell.ShellUi.Canvas("AppOverlays", OverlaySortOrder);

        DialogPrefabs.Notification(canvas.Transform);

        var loadingRt = UIFactory.CreateObject("LoadingCircle", canvas.Transform, new Vector2(120, 120));
        loadingRt.AnchoredPosition = new Vector2(0, -560);
        var loading = loadingRt.GameObject.AddComponent<LoadingCircle>();
        var plate = UIFactory.CreateImage(loadingRt.Transform, new Vector2(150, 150), PlateColor, null, "Container");
        plate.Texture = HudArt.Circle;
        var spinner = UIFactory.CreateImage(plate.Transform, new Vector2(100, 100), Color.White, null, "Circle");
        spinner.Texture = HudArt.Ring;
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        // Seven tenths of the ring is drawn, an arc of 252 degrees. The gap is what makes turning
        // visible, since a full ring would look still.
        spinner.FillAmount = 0.7f;
        loading.container = plate.GameObject;
        loading.rectComponent = spinner.RectTransform;

        var blockerRt = UIFactory.CreateObject("PopUpRayCastBlocker", canvas.Transform);
        blockerRt.Stretch();
        var blocker = blockerRt.GameObject.AddComponent<PopUpRayCastBlocker>();
        // Full and partial blockers all start inactive, because an active one would swallow input
        // as soon as the scene opens. The component sits on their parent, which stays active.
        blocker.container = UIFactory.CreateBlocker(blockerRt.Transform, "Full").GameObject;
        blocker.container.SetActive(false);
        // The position in raycastBlockers equals the id in the name, 0 and 1, because they are
        // added in loop order.
        for (var id = 0; id < 2; id++)
        {
            var partial = UIFactory.CreateBlocker(blockerRt.Transform, "Partial" + id);
            partial.GameObject.SetActive(false);
            blocker.raycastBlockers.Add(partial.RectTransform);
        }
    }

    /// <summary>The scene's sound player with the interface sounds and the music, for a race scene on its own.</summary>
    public static AudioController BuildSoundPlayer()
    {
        var player = new GameObject("AudioController").AddComponent<AudioController>();
        // One mixer goes to both the player and its sound table, so settings made on the player's
        // master mixer act on the mixer the sounds were created with. Calling CreateMixer
        // separately for each would split them.
        var mixer = SoundLibrary.CreateMixer();
        player.audioMixerMaster = mixer;
        player.sounds = SoundLibrary.CreatePlayerTable(mixer);
        return player;
    }

    /// <summary>
    /// Affects the first label found on the button or its children, and does nothing when there is
    /// none.
    /// </summary>
    private static void Bold(Button b)
    {
        var label = b.GameObject.GetComponentInChildren<Label>();
        if (label != null) label.Bold = true;
    }
}
