/*
 * Builds the leaderboard dialog and connects the list, the pull gesture and the close button to a
 * LeaderBoardCtrl. Row makes both the list's rows and the player's own row, so the two share one
 * layout and differ only in name, parent and face colour. The labels start empty and are handed to
 * a LeaderBoardListAdapterItem on the row. RankMedal then watches the rank label and colours it
 * from its text, so whatever fills a row need not know about medals.
 */
using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Core.Language;
using Engine;
using Engine.UI;

namespace Game.Prefabs.Shell;

/// <summary>The leaderboard dialog of the menu scene: a pull-to-refresh list of ranked players and the own row.</summary>
public static class LeaderBoardPrefab
{
    public const float RowWidth = 840f;
    /// <summary>
    /// Used for the row itself and for the list's default item size, so the two stay in step.
    /// </summary>
    public const float RowHeight = 130f;
    /// <summary>
    /// Also tints the star icon and is the rank label's colour until its first text arrives.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color Silver = new(0.82f, 0.86f, 0.92f);
    public static readonly Color Bronze = new(0.86f, 0.55f, 0.3f);

    public static LeaderBoardCtrl Build(Transform root)
    {
        var (over, box, title, close) = SettingsPrefab.Frame(root, "LeaderBoard", new Vector2(940, 1560), LanguageManager.GetString(LanguageKey.Ranking));

        var scroll = UIFactory.CreateScrollView(box.Transform, new Vector2(RowWidth + 20, 1120), true, false, new Color(0, 0, 0, 0.2f), "RankingList");
        // Hangs from the top of the box: starting 180 down and 1120 high, it ends 260 above the
        // bottom of the 1560-high box, which leaves room for the stripe and the own row.
        scroll.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(RowWidth + 20, 1120));
        var adapter = scroll.GameObject.AddComponent<LeaderBoardOSAListAdapter>();
        adapter.DefaultItemSize = RowHeight;
        adapter.Spacing = 12;
        adapter.PaddingTop = 12;
        adapter.PaddingBottom = 12;
        // A factory rather than a finished object: a call builds a fresh, parentless row for the
        // list to place.
        adapter.itemPrefab = () => Row(null, "RankingItem", highlight: false).GameObject;
        var pull = scroll.GameObject.AddComponent<PullToRefresh>();
        adapter.pullToRefresh = pull;

        // Despite its name this is no text but a 6-unit stripe, at height 215 between the list's
        // end at 260 and the own row's top at 185.
        var ownLabel = UIFactory.CreateImage(box.Transform, new Vector2(RowWidth + 20, 6), new Color(1f, 0.5f, 0.12f, 0.9f), null, "OwnBand");
        ownLabel.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 215), new Vector2(RowWidth + 20, 6));
        ownLabel.RaycastTarget = false;
        // A child of the box and not of the scroll view, so it stays in place while the list
        // scrolls.
        var own = Row(box.Transform, "MyRankingItem", highlight: true);
        own.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(RowWidth, RowHeight));

        // The dialog hides itself whenever its own object is enabled, so it lives beside its container.
        var ctrl = new GameObject("LeaderBoardCtrl", root).AddComponent<LeaderBoardCtrl>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.Title = title;
        ctrl.rankingOSA = adapter;
        // Found on the row because Row adds this component to the same object as the face it
        // returns.
        ctrl.MyRankingItem = own.GameObject.GetComponent<LeaderBoardListAdapterItem>();
        // Connected only now because the handlers belong to ctrl, which needs the finished adapter
        // and own row first.
        pull.OnRefresh.AddListener(ctrl.Refresh);
        pull.OnGetMore.AddListener(ctrl.GetMore);
        close.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.Hide(true); });
        return ctrl;
    }

    /// <summary>One ranked player: rank (with a medal colour for the top three), avatar, names and points.</summary>
    private static Image Row(Transform? parent, string name, bool highlight)
    {
        // A list row is a root of its own: the list puts it under its content.
        var rootObject = new GameObject(name, parent);
        rootObject.AddComponent<RectTransform>().SizeDelta = new Vector2(RowWidth, RowHeight);
        var face = rootObject.AddComponent<Image>();
        face.Color = highlight ? new Color(1f, 0.5f, 0.12f, 0.35f) : new Color(1f, 1f, 1f, 0.08f);
        // Sliced, so the rounded corners keep their shape when the face is stretched to the row's
        // width.
        face.Sprite = ShellArt.RoundedFace((int)RowHeight, 40);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        var rank = ShellUi.Text(face.Transform, "", 48, Gold, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(110, 100), true, "Rank");
        // Long ranks shrink from 48 down to 26 instead of spilling towards the avatar.
        rank.BestFit = true;
        rank.MinSize = 26;
        var avatarRoot = UIFactory.CreateObject("Avatar", face.Transform, new Vector2(96, 96));
        avatarRoot.Set(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(190, 0), new Vector2(96, 96));
        var disc = ShellUi.Picture(avatarRoot.Transform, ShellArt.Disc(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), ShellArt.Orange, "Picture");
        ShellUi.Picture(disc.Transform, ShellArt.PersonIcon(), new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(56, 56), Color.White, "Person");
        var avatar = avatarRoot.GameObject.AddComponent<AvatarUI>();
        // Container and picture are the same disc; the person icon is its child, so hiding the
        // disc hides the icon too.
        avatar.container = disc.GameObject;
        avatar.avatar = disc;
        var fullname = ShellUi.Text(face.Transform, "", 40, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(480, 22), new Vector2(400, 60), true, "FullName");
        fullname.Alignment = TextAnchor.MiddleLeft;
        // One line only: a long name shrinks towards 24 and does not wrap into the user name
        // below.
        fullname.WordWrap = false;
        fullname.BestFit = true;
        fullname.MinSize = 24;
        var username = ShellUi.Text(face.Transform, "", 30, new Color(0.7f, 0.78f, 0.95f), new Vector2(0f, 0.5f), new Vector2(480, -28), new Vector2(400, 44), false, "UserName");
        username.Alignment = TextAnchor.MiddleLeft;
        username.WordWrap = false;
        username.BestFit = true;
        username.MinSize = 20;
        var starIcon = ShellUi.Picture(face.Transform, ShellArt.StarIcon(), new Vector2(1f, 0.5f), new Vector2(-45, 0), new Vector2(48, 48), Gold, "StarIcon");
        starIcon.RaycastTarget = false;
        var star = ShellUi.Text(face.Transform, "", 40, Color.White, new Vector2(1f, 0.5f), new Vector2(-125, 0), new Vector2(110, 70), true, "Exp");
        // Right-aligned so the points end beside the star, however many digits they have.
        star.Alignment = TextAnchor.MiddleRight;
        star.BestFit = true;
        star.MinSize = 22;
        var item = face.GameObject.AddComponent<LeaderBoardListAdapterItem>();
        item.rank = rank;
        item.fullname = fullname;
        item.username = username;
        item.star = star;
        item.avatar = avatar;
        // Shares the item's rank label, so a row given another player's rank is recoloured without
        // a further call.
        face.GameObject.AddComponent<RankMedal>().rank = rank;
        return face;
    }
}

/// <summary>Colours a row's rank: gold, silver and bronze for the top three, cream for the rest.</summary>
public class RankMedal : Component
{
    public Label? rank;
    /// <summary>
    /// The text last coloured. It starts empty like the label, so nothing happens until a rank is
    /// written.
    /// </summary>
    private string shown = "";

    /// <summary>
    /// Runs after the frame's Update calls, so a rank written there gets its colour in the same
    /// frame. Comparing with the last text limits the work to real changes.
    /// </summary>
    public override void LateUpdate()
    {
        if (rank == null || rank.Text == shown) return;
        shown = rank.Text;
        // Matches the whole text, so "1" is gold but "10" is cream, as is a label that has been
        // emptied again.
        rank.Color = shown switch
        {
            "1" => LeaderBoardPrefab.Gold,
            "2" => LeaderBoardPrefab.Silver,
            "3" => LeaderBoardPrefab.Bronze,
            _ => ShellArt.Cream,
        };
    }
}
