using System.Numerics;
using Core.Extensions;
using Core.Language;
using Engine;
using Game.Setting;
using Engine.UI;
using Game.Account;

namespace Game.Prefabs.Shell;

/// <summary>
/// The menu screen over the race world: the logo at the top, the signed-in user at the top left,
/// settings at the top right, the login, leaderboard and character buttons and the big Play button.
/// </summary>
public static class MenuPrefab
{
    public static readonly Color PlayColor = new(0.15f, 0.72f, 0.35f);
    public static readonly Color LoginColor = new(0.16f, 0.45f, 0.92f);
    public const float AvatarWidth = 360f;
    /// <summary>Badge and title side by side; narrower than the space between the side columns.</summary>
    public static readonly Vector2 LogoSize = new(660, 170);
    /// <summary>Height of the logo's centre as a share of the screen from the bottom (36 % from the top).</summary>
    public const float LogoHeightShare = 0.64f;

    public sealed record Parts(UIMenuCtrl Menu, UIButtonCtrl Buttons, MainMenuController Controller, GameObject Home,
        PopUpTransition Transition, DialogPrefabs.Parts Dialogs);

    public static Parts Build()
    {
        Parts? made = null;
        foreach (var _ in BuildSteps(p => made = p)) { }
        return made!;
    }

    /// <summary>The build of <see cref="Build"/> with a yield between pieces, so it can be made a piece a frame.</summary>
    public static IEnumerable<string> BuildSteps(Action<Parts> done)
    {
        var canvas = ShellUi.Canvas("MenuCanvas", 15);
        var root = canvas.Transform;

        var home = UIFactory.CreateObject("Home", root);
        home.Stretch();
        // The shades run across the whole width, so a wide window has no darker middle column.
        var top = ShellUi.Picture(home.Transform, ShellArt.Shade(true), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 620), null, "ShadeTop");
        top.RectTransform.Pivot = new Vector2(0.5f, 1f);
        top.RectTransform.AnchorMin = new Vector2(0f, 1f);
        top.RectTransform.AnchorMax = new Vector2(1f, 1f);
        top.RectTransform.SizeDelta = new Vector2(0, 620);
        top.RectTransform.AnchoredPosition = Vector2.Zero;
        var bottom = ShellUi.Picture(home.Transform, ShellArt.Shade(false), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, 760), null, "ShadeBottom");
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bottom.RectTransform.AnchorMin = Vector2.Zero;
        bottom.RectTransform.AnchorMax = new Vector2(1f, 0f);
        bottom.RectTransform.SizeDelta = new Vector2(0, 760);
        bottom.RectTransform.AnchoredPosition = Vector2.Zero;
        var background = canvas.GameObject.AddComponent<BackgroundUI>();
        background._backgroundImage = null;

        // Logo: the badge beside the title, in the band between the start banner of the race world
        // (a fixed share of the height at any shape) and the car, clear of the side columns.
        var logoRoot = UIFactory.CreateObject("Logo", home.Transform, LogoSize);
        logoRoot.Set(new Vector2(0.5f, LogoHeightShare), new Vector2(0.5f, 0.5f), Vector2.Zero, LogoSize);
        ShellUi.Picture(logoRoot.Transform, ShellArt.Badge(), new Vector2(0f, 0.5f), new Vector2(LogoSize.Y / 2, 0), new Vector2(LogoSize.Y, LogoSize.Y), null, "Badge");
        var title = ShellUi.Text(logoRoot.Transform, GameInfo.Title.ToUpperInvariant(), 110, ShellArt.Cream, new Vector2(0f, 0.5f),
            new Vector2(LogoSize.Y + 16 + (LogoSize.X - LogoSize.Y - 16) / 2, 0), new Vector2(LogoSize.X - LogoSize.Y - 16, 150), true, "Title");
        // Left-aligned against the badge, so the pair stays centred for the title's own width.
        title.Alignment = TextAnchor.MiddleLeft;
        title.BestFit = true;
        title.MinSize = 60;
        var logo = logoRoot.GameObject.AddComponent<LogoCtrl>();
        logo.contain = logoRoot.GameObject;

        // Signed-in user: the avatar with name and gems, and the star count.
        // Narrow enough to end left of the logo's badge on the same height.
        var avatarRoot = UIFactory.CreateObject("Avatar", home.Transform, new Vector2(AvatarWidth, 150));
        avatarRoot.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30, -200), new Vector2(AvatarWidth, 150));
        var avatarContainer = UIFactory.CreateImage(avatarRoot.Transform, new Vector2(AvatarWidth, 150), new Color(0.05f, 0.07f, 0.15f, 0.72f), ShellArt.SpriteOf(ShellArt.ButtonFace()), "Container");
        avatarContainer.RectTransform.Stretch();
        avatarContainer.RaycastTarget = false;
        var face = ShellUi.Picture(avatarContainer.Transform, ShellArt.Disc(), new Vector2(0f, 0.5f), new Vector2(75, 0), new Vector2(110, 110), ShellArt.Orange, "Picture");
        ShellUi.Picture(face.Transform, ShellArt.PersonIcon(), new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(64, 64), Color.White, "Person");
        var name = ShellUi.Text(avatarContainer.Transform, "", 40, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(250, 26), new Vector2(200, 60), true, "Name");
        name.Alignment = TextAnchor.MiddleLeft;
        name.BestFit = true;
        name.MinSize = 24;
        var gems = ShellUi.Text(avatarContainer.Transform, "0", 36, new Color(0.55f, 0.9f, 1f), new Vector2(0f, 0.5f), new Vector2(250, -30), new Vector2(200, 54), true, "Gems");
        gems.Alignment = TextAnchor.MiddleLeft;
        gems.BestFit = true;
        gems.MinSize = 24;
        var avatar = avatarRoot.GameObject.AddComponent<AvatarUI>();
        avatar.container = avatarContainer.GameObject;
        avatar.avatar = face;
        avatar.displayName = name;
        avatar.coin = gems;

        yield return "menu top";
        AccountPrefab.Parts? accountParts = null;
        foreach (var piece in AccountPrefab.BuildSteps(20, a => accountParts = a)) yield return piece;
        var account = accountParts!.Manager;
        account.textDiamonds = [gems];
        // The menu's own dialogs sit above its buttons and under the shared message box and alert.
        var menuDialogs = ShellUi.Canvas("MenuDialogCanvas", 25).Transform;
        yield return "account";
        var settings = SettingsPrefab.Build(menuDialogs).Settings;
        yield return "settings";
        LeaderBoardPrefab.Build(menuDialogs);
        yield return "leaderboard";
        Music.SongPrefabs.Build(menuDialogs);
        yield return "songs";

        // Buttons.
        var buttonsGo = UIFactory.CreateObject("Buttons", root);
        buttonsGo.Stretch();
        var btnPlay = ShellUi.PillButton(buttonsGo.Transform, LanguageManager.GetString(LanguageKey.Play).ToUpperInvariant(), PlayColor,
            new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(620, 190), 84, "BtnPlay");
        var btnLogin = ShellUi.PillButton(buttonsGo.Transform, LanguageManager.GetString(LanguageKey.Login), LoginColor,
            new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(400, 120), 50, "BtnLogin");
        var btnLeader = ShellUi.IconButton(buttonsGo.Transform, ShellArt.TrophyIcon(), new Color(0.95f, 0.68f, 0.15f), new Vector2(0.5f, 0f), new Vector2(-350, 560), 150, "BtnLeaderBoard");
        var btnChar = ShellUi.IconButton(buttonsGo.Transform, ShellArt.PersonIcon(), new Color(0.62f, 0.36f, 0.9f), new Vector2(0.5f, 0f), new Vector2(350, 560), 150, "BtnChar");
        var btnSetting = ShellUi.IconButton(buttonsGo.Transform, ShellArt.GearIcon(), new Color(0.35f, 0.4f, 0.55f), new Vector2(1f, 1f), new Vector2(-100, -275), 130, "BtnSetting");

        // Meta-game entries in two side columns, clear of the logo, the avatar plate and Play.
        // A slot built with shown: false stays out of the menu until its screen exists.
        var btnStore = MetaButton(buttonsGo.Transform, ShellArt.StoreIcon(), new Color(0.2f, 0.7f, 0.95f), left: true, slot: 0, "BtnStore", shown: true);
        var btnGarage = MetaButton(buttonsGo.Transform, ShellArt.WrenchIcon(), new Color(0.95f, 0.35f, 0.3f), left: true, slot: 1, "BtnGarage", shown: true);
        var btnMissions = MetaButton(buttonsGo.Transform, ShellArt.AdBadge(), new Color(0.55f, 0.3f, 0.9f), left: true, slot: 2, "BtnMissions", shown: true);
        var btnSongs = MetaButton(buttonsGo.Transform, ShellArt.SongsIcon(), new Color(0.85f, 0.3f, 0.75f), left: false, slot: 1, "BtnSongs", shown: true);
        var btnTracing = MetaButton(buttonsGo.Transform, ShellArt.TracingIcon(), new Color(0.3f, 0.8f, 0.45f), left: false, slot: 2, "BtnTracing", shown: true);

        var row = buttonsGo.GameObject.AddComponent<UIButtonCtrl>();
        row.btnLogin = btnLogin;
        row.btnSetting = btnSetting;
        row.btnLeaderBoad = btnLeader;
        row.btnChar = btnChar;
        row.btnPlay = btnPlay;
        row.btnStore = btnStore;
        row.btnGarage = btnGarage;
        row.btnMissions = btnMissions;
        row.btnSongs = btnSongs;
        row.btnTracing = btnTracing;
        row.avatarUI = avatar;

        var menuGo = new GameObject("UIMenu", root);
        var menu = menuGo.AddComponent<UIMenuCtrl>();
        menu.logo = logo;
        menu.uIButtonCtrl = row;
        menu.accountManagerCtrl = account;
        menu.settingCtrl = settings;
        var controller = new GameObject("MainMenuController").AddComponent<MainMenuController>();

        btnLogin.OnClick.AddListener(row.OnBtnLogin);
        btnSetting.OnClick.AddListener(row.OnBtnSetting);
        btnLeader.OnClick.AddListener(row.OnBtnLeaderBoad);
        btnChar.OnClick.AddListener(row.OnBtnChar);
        btnStore.OnClick.AddListener(row.OnBtnStore);
        btnGarage.OnClick.AddListener(row.OnBtnGarage);
        btnMissions.OnClick.AddListener(row.OnBtnMissions);
        btnSongs.OnClick.AddListener(row.OnBtnSongs);
        btnTracing.OnClick.AddListener(row.OnBtnTracing);
        btnPlay.OnClick.AddListener(row.PlayButtonSound);
        btnPlay.OnClick.AddListener(() =>
        {
            // The start control: only the first press starts a race.
            if (row.isLockBtn) return;
            row.OnBtnPlay();
            controller.OnStartGame();
        });
        avatarContainer.RaycastTarget = true;
        avatarRoot.GameObject.AddComponent<Button>().OnClick.AddListener(row.OnProfile);

        var dialogs = DialogPrefabs.Build(30);
        var transition = TransitionPrefab.Build(40);
        done(new Parts(menu, row, controller, home.GameObject, transition, dialogs));
    }

    public const float MetaButtonSize = 130f;

    /// <summary>
    /// Top of the side columns as a share of the screen's height from the bottom: just under the race
    /// world's start banner, which keeps to a share of the height at any window shape.
    /// </summary>
    public const float ColumnTopShare = 0.71f;

    /// <summary>Centre height of a side-column slot, below the columns' top (reference units).</summary>
    public static float MetaSlotY(int slot) => -MetaButtonSize / 2 - slot * 170f;

    /// <summary>A round side-column button; hidden in the scene unless <paramref name="shown"/>.</summary>
    private static Button MetaButton(Transform parent, Engine.Rendering.Texture2D icon, Color tint, bool left, int slot, string name, bool shown)
    {
        var anchor = new Vector2(left ? 0f : 1f, ColumnTopShare);
        var button = ShellUi.IconButton(parent, icon, tint, anchor, new Vector2(left ? 100f : -100f, MetaSlotY(slot)), MetaButtonSize, name);
        button.GameObject.SetActive(shown);
        return button;
    }
}
