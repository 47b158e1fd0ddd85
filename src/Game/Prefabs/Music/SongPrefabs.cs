/*
 * Builds the song dialogs in code as object trees under a root transform, with no asset files for
 * the layout. Each builder follows the same path: create the widgets, add a controller component
 * on an object of its own, assign the widgets to the controller's fields, then attach click
 * listeners that call it. Behaviour such as filling rows, searching or downloading is left to
 * those controllers. Song rows come from one method, used both as the template of the two
 * scrolling lists and as the preview in the purchase offer. The list and search dialogs reach each
 * other at click time through their static Instance.
 */
using System.Numerics;
using Core.Audio;
using Core.Language;
using Core.OSA;
using Engine;
using Engine.UI;
using Game.Music.Frasmon;
using Game.Prefabs.Shell;

namespace Game.Prefabs.Music;

/// <summary>The song list, the song row template, the purchase offer and the song downloader.</summary>
public static class SongPrefabs
{
    /// <summary>
    /// Width shared by the rows, the search field and the purchase preview. The scroll areas add
    /// 40, so 900 sits inside a 940 wide box with 20 to spare on each side.
    /// </summary>
    public const float RowWidth = 860f;
    public static readonly Color Pink = new(0.85f, 0.3f, 0.75f);
    public static readonly Color PlayGreen = new(0.15f, 0.72f, 0.35f);
    /// <summary>
    /// Also colours the list's search button, so a change here shows in more places than the buy
    /// buttons.
    /// </summary>
    public static readonly Color BuyBlue = new(0.16f, 0.45f, 0.92f);
    public static readonly Color AdvertOrange = new(1f, 0.55f, 0.15f);

    /// <summary>
    /// The order here differs from the order in which Build creates the dialogs, and the record is
    /// filled by position, so keep the two argument lists in step when adding a dialog.
    /// </summary>
    public sealed record Parts(PopUpSongList List, PopUpSongDownloader Downloader, PopUpBuySong Buy, PopUpFindSong Find);

    /// <summary>The menu's song dialogs: the list, the purchase offer over it, the downloader over both.</summary>
    public static Parts Build(Transform root)
    {
        // The dialogs are added to the same root one after another, so this order sets their
        // sibling order. Moving a line changes which dialog lies over which.
        var list = BuildList(root);
        var find = BuildFind(root);
        var buy = BuildBuy(root);
        var downloader = BuildDownloader(root);
        return new Parts(list, downloader, buy, find);
    }

    private static PopUpSongList BuildList(Transform root)
    {
        var (over, box, title, close) = SettingsPrefab.Frame(root, "SongList", new Vector2(940, 1560), "SONGS");
        // Starts 180 below the top of the 1560 high box and is 1340 high, so it ends at 1520 and
        // leaves 40 free at the bottom. Change both numbers together.
        var osa = SongRows(box.Transform, "Songs", -180, 1340);
        // Created blank; the controller receives it as textEmpty and has to supply the wording.
        var empty = ShellUi.Text(box.Transform, "", 40, new Color(0.75f, 0.8f, 0.95f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(760, 200), false, "Empty");
        empty.WordWrap = true;

        // The controller sits on its own object beside the box, not inside it, so switching the
        // box off does not switch off the controller. Its fields are filled only after
        // AddComponent returns, so code that runs while the component is being added cannot rely
        // on them.
        var ctrl = new GameObject("PopUpSongList", root).AddComponent<PopUpSongList>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.Title = title;
        ctrl.songOSA = osa;
        ctrl.textEmpty = empty;
        // Attached only now because the listener captures ctrl, which must exist first. Without an
        // AudioController the click is silent but still closes the dialog.
        close.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.Hide(true); });
        var search = ShellUi.IconButton(box.Transform, ShellArt.SearchIcon(), BuyBlue, new Vector2(0f, 1f), new Vector2(70, -80), 100, "BtnSearch");
        // The search takes the list's place; closing it brings the list back.
        search.OnClick.AddListener(() =>
        {
            AudioController.Instance?.Play("button");
            ctrl.Hide(false);
            // Looked up on each click because the search dialog is built after this one and cannot
            // be captured here. If there is no instance, the click only hides the list.
            PopUpFindSong.Instance?.Show(true);
        });
        return ctrl;
    }

    /// <summary>The song search: a field under the title and the matching songs as rows.</summary>
    private static PopUpFindSong BuildFind(Transform root)
    {
        var (over, box, title, close) = SettingsPrefab.Frame(root, "FindSong", new Vector2(940, 1560), "SEARCH");
        var fieldSize = new Vector2(RowWidth, 110);
        var field = UIFactory.CreateInputField(box.Transform, "Song name", ContentType.Standard, 44, fieldSize, "FieldSearch");
        // Centred 235 below the top and 110 high, the field covers 180 to 290. The results begin
        // at 320, which leaves a gap of 30.
        field.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -235), fieldSize);
        // The field's own object must carry an Image; if the factory stopped adding one, the next
        // line would throw.
        var fieldFace = field.GameObject.GetComponent<Image>()!;
        // The face is made for the field's height and drawn sliced, so its corners keep their
        // shape while the middle stretches to the 860 width.
        fieldFace.Sprite = ShellArt.RoundedFace((int)fieldSize.Y, 40);
        fieldFace.Type = ImageType.Sliced;
        field.CharacterLimit = 64;
        field.CaretColor = new Color(0.1f, 0.25f, 0.75f);
        field.CaretWidth = 4;
        var text = field.TextComponent!;
        // Runs on each text change so that the label's font follows the characters typed, whatever
        // language the song name is in.
        field.OnValueChanged.AddListener(v => LanguageManager.SetFontByCharacters(v, text));
        // Ends at 1520 like the song list (320 + 1200), since the search field takes up the extra
        // space above.
        var osa = SongRows(box.Transform, "Results", -320, 1200);

        var ctrl = new GameObject("PopUpFindSong", root).AddComponent<PopUpFindSong>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.Title = title;
        ctrl.inputFieldSearch = field;
        ctrl.SongFindOSA = osa;
        // Despite its name, OnEndEdit is bound to the value change, so it runs on each edit and
        // not just when typing ends. Keep its work light enough for that.
        field.OnValueChanged.AddListener(ctrl.OnEndEdit);
        // The submitted text is dropped here; the controller can read it from inputFieldSearch.
        field.OnSubmit.AddListener(_ => ctrl.OnSubmit());
        close.OnClick.AddListener(() =>
        {
            AudioController.Instance?.Play("button");
            ctrl.Close();
            // Brings back the list that the search button hid. Without this call, closing the
            // search would leave neither dialog showing.
            PopUpSongList.Instance?.Show(false);
        });
        return ctrl;
    }

    /// <summary>A recycling list of song rows, <paramref name="top"/> below the box's top edge.</summary>
    private static UIMultiPrefabsOSA SongRows(Transform box, string name, float top, float height)
    {
        var size = new Vector2(RowWidth + 40, height);
        var scroll = UIFactory.CreateScrollView(box, size, true, false, new Color(0, 0, 0, 0.2f), name);
        scroll.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, top), size);
        var osa = scroll.GameObject.AddComponent<UIMultiPrefabsOSA>();
        // Has to match the height that Row gives its root, which uses the same constant; otherwise
        // the list would reserve a different space than a row fills.
        osa.DefaultItemSize = SongSelectViewHolder.RowHeight;
        osa.Spacing = 14;
        osa.PaddingTop = 14;
        osa.PaddingBottom = 14;
        // A factory, not a finished object: no row is built until the list calls it, and each call
        // builds a new one without a parent, leaving the caller to place it.
        osa.Parameters.songSelectTemplate = () => Row(null, "SongRow").GameObject;
        return osa;
    }

    /// <summary>One song row: cover, title, artist, three stars and the play, buy and advert buttons.</summary>
    public static SongSelectListviewItem Row(Transform? parent, string name)
    {
        var rootObject = new GameObject(name, parent);
        var rt = rootObject.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(RowWidth, SongSelectViewHolder.RowHeight);
        var fitter = rootObject.AddComponent<ContentSizeFitter>();
        // Present but switched off, so the row keeps the fixed size set above unless other code
        // enables the fitter.
        fitter.Enabled = false;
        var item = rootObject.AddComponent<SongSelectListviewItem>();

        var face = UIFactory.CreateImage(rt.Transform, rt.SizeDelta, new Color(1f, 1f, 1f, 0.08f), ShellArt.RoundedFace((int)SongSelectViewHolder.RowHeight, 44), "Face");
        face.RectTransform.Stretch();
        // The face, glow and border are decoration only, so they opt out of raycasts and leave
        // pointer input to the buttons and the list.
        face.RaycastTarget = false;
        var glow = UIFactory.CreateImage(rt.Transform, rt.SizeDelta, new Color(1f, 0.5f, 0.12f, 0.3f), ShellArt.RoundedFace((int)SongSelectViewHolder.RowHeight, 44), "SelectEffect");
        glow.RectTransform.Stretch();
        glow.RaycastTarget = false;
        // Starts hidden; the item holds it as selectEffect and can switch it on for the selected
        // row.
        glow.GameObject.SetActive(false);
        var border = UIFactory.CreateImage(rt.Transform, new Vector2(RowWidth - 40, 3), new Color(1f, 1f, 1f, 0.12f), null, "Border");
        border.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 2), new Vector2(RowWidth - 60, 3));
        border.RaycastTarget = false;

        var cover = ShellUi.Picture(rt.Transform, ShellArt.RecordPlaceholder(), new Vector2(0f, 0.5f), new Vector2(105, 0), new Vector2(160, 160), Color.White, "Cover");
        cover.PreserveAspect = true;

        var title = ShellUi.Text(rt.Transform, "", 46, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(400, 42), new Vector2(420, 68), true, "Name");
        title.Alignment = TextAnchor.MiddleLeft;
        title.WordWrap = false;
        // With wrapping off, a long title stays on one line and shrinks from 46 towards the
        // minimum of 26. The artist line works the same way, from 32 to 20.
        title.BestFit = true;
        title.MinSize = 26;
        var artist = ShellUi.Text(rt.Transform, "", 32, new Color(0.72f, 0.78f, 0.95f), new Vector2(0f, 0.5f), new Vector2(400, -10), new Vector2(420, 50), false, "Artist");
        artist.Alignment = TextAnchor.MiddleLeft;
        artist.WordWrap = false;
        artist.BestFit = true;
        artist.MinSize = 20;
        var stars = new List<Image>();
        // Stars are 52 apart and 46 wide, so they stand at 215, 267 and 319 with gaps of 6. Fills
        // are added from left to right, so index 0 in imageStarFills is the leftmost star.
        for (var i = 0; i < 3; i++)
        {
            var back = ShellUi.Picture(rt.Transform, ShellArt.StarIcon(), new Vector2(0f, 0.5f), new Vector2(215 + i * 52, -62), new Vector2(46, 46), new Color(1f, 1f, 1f, 0.18f), "Star" + i);
            stars.Add(ShellUi.Picture(back.Transform, ShellArt.StarIcon(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46), Color.White, "Fill"));
            // Alpha 0 makes the fill invisible, so a new row shows no earned stars until the item
            // raises the alpha.
            stars[i].Color = new Color(1f, 1f, 1f, 0f);
            // The fill is white; the gold comes from a tinted copy under it.
            back.Color = new Color(1f, 0.78f, 0.2f, 0.25f);
        }

        var column = UIFactory.CreateObject("Buttons", rt.Transform, new Vector2(220, SongSelectViewHolder.RowHeight - 20));
        // Centred 130 in from the right edge and 220 wide, the column covers 620 to 840 of the 860
        // wide row.
        column.Set(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-130, 0), new Vector2(220, SongSelectViewHolder.RowHeight - 20));
        var stack = column.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.ChildAlignment = TextAnchor.MiddleCenter;
        stack.Spacing = 10;
        // The group only positions its children: with control and expansion off, each button keeps
        // its own 210 by 74. All three together need 3 * 74 + 2 * 10 = 242 in height.
        stack.ChildControlWidth = false;
        stack.ChildControlHeight = false;
        stack.ChildForceExpandWidth = false;
        stack.ChildForceExpandHeight = false;

        var buy = RowButton(column.Transform, "BuyButton", BuyBlue, ShellArt.GemIcon(), "0", out var price);
        // Buy and play both call OnbuttonPlay, so the item itself has to tell an unlocked song
        // from one that must be bought. Only the advert button has a separate path.
        buy.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); item.OnbuttonPlay(); });
        var ads = RowButton(column.Transform, "AdsButton", AdvertOrange, ShellArt.AdvertIcon(), "FREE", out _);
        ads.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); item.OnButtonPlayWithAds(); });
        var play = RowButton(column.Transform, "PlayButton", PlayGreen, ShellArt.PlayIcon(), "PLAY", out _);
        play.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); item.OnbuttonPlay(); });

        item.spriteDefault = ShellArt.SpriteOf(ShellArt.RecordPlaceholder());
        item.songName = title;
        item.songArtist = artist;
        item.songPrice = price;
        item.songImage = cover;
        item.imageStarFills = stars;
        // The item gets the buttons' transforms, enough to show or hide them; their clicks are
        // already wired above.
        item.playButton = play.RectTransform;
        item.adsButton = ads.RectTransform;
        item.buyButton = buy.RectTransform;
        item.selectEffect = glow.RectTransform;
        item.imageBorder = border.RectTransform;
        return item;
    }

    private static Button RowButton(Transform parent, string name, Color tint, Engine.Rendering.Texture2D icon, string caption, out Label label)
    {
        var size = new Vector2(210, 74);
        var button = ShellUi.PillButton(parent, "", tint, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 36, name);
        ShellUi.Picture(button.Transform, icon, new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(46, 46), Color.White, "Icon");
        // The pill is created with a blank caption, yet its label must still exist: it is looked
        // up here, and a missing one would throw on the next line.
        label = button.GameObject.GetComponentInChildren<Label>()!;
        label.Text = caption;
        // Shifted 24 right of centre to leave room for the icon on the left.
        label.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(140, 64));
        label.BestFit = true;
        label.MinSize = 22;
        return button;
    }

    /// <summary>The unlock offer: price on the buy button, the song's row as a preview, the advert button.</summary>
    private static PopUpBuySong BuildBuy(Transform root)
    {
        var (over, box, title, close) = SettingsPrefab.Frame(root, "BuySong", new Vector2(940, 820), "UNLOCK SONG");
        // A full row from the same builder as the list, including its own wired buttons, so any
        // change to Row shows up here too.
        var preview = Row(box.Transform, "Preview");
        preview.GameObject.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(RowWidth, SongSelectViewHolder.RowHeight));
        var hint = ShellUi.Text(box.Transform, "Unlock this song to play it.", 36, new Color(0.75f, 0.8f, 0.95f), new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(820, 110), false, "Hint");
        hint.WordWrap = true;
        // The two buttons stand at -190 and 190 and are 340 wide, which leaves 40 between them.
        var diamond = ShellUi.PillButton(box.Transform, "", BuyBlue, new Vector2(0.5f, 0f), new Vector2(-190, 150), new Vector2(340, 130), 52, "BtnPlayWithDiamond");
        ShellUi.Picture(diamond.Transform, ShellArt.GemIcon(), new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(70, 70), Color.White, "Gem");
        // The label starts blank and goes to the controller as textDiamondAmount, which writes the
        // price into it.
        var amount = diamond.GameObject.GetComponentInChildren<Label>()!;
        amount.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 100));
        var advert = ShellUi.PillButton(box.Transform, "FREE", AdvertOrange, new Vector2(0.5f, 0f), new Vector2(190, 150), new Vector2(340, 130), 48, "BtnPlayWithAds");
        ShellUi.Picture(advert.Transform, ShellArt.AdvertIcon(), new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(70, 70), Color.White, "Advert");
        advert.GameObject.GetComponentInChildren<Label>()!.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(200, 100));

        var ctrl = new GameObject("PopUpBuySong", root).AddComponent<PopUpBuySong>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.Title = title;
        ctrl.btnPlayWithDiamond = diamond.RectTransform;
        ctrl.btnPlayWithAds = advert.RectTransform;
        ctrl.textDiamondAmount = amount;
        ctrl.listviewToShow = preview;
        diamond.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.OnButtonDiamond(); });
        advert.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.OnButtonAds(); });
        close.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.Hide(true); });
        return ctrl;
    }

    /// <summary>The downloader: title, artist, the spinning cover, the progress bar, a message, retry and quit.</summary>
    public static PopUpSongDownloader BuildDownloader(Transform root)
    {
        // Built by hand instead of through SettingsPrefab.Frame, so there is no title or corner
        // close button. The panel is created before the box so that it lies behind it, and it
        // takes raycasts to keep clicks from the screen below.
        var over = UIFactory.CreatePanel(root, new Color(0.02f, 0.03f, 0.08f, 0.85f), "SongDownloaderOver");
        over.RaycastTarget = true;
        var size = new Vector2(900, 1160);
        var box = UIFactory.CreateImage(root, size, SettingsPrefab.Panel, ShellArt.RoundedFace((int)size.Y, 56), "SongDownloader");
        box.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        box.GameObject.AddComponent<CanvasGroup>();

        var name = ShellUi.Text(box.Transform, "", 56, ShellArt.Cream, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(760, 90), true, "SongName");
        name.WordWrap = false;
        name.BestFit = true;
        name.MinSize = 30;
        var artist = ShellUi.Text(box.Transform, "", 38, new Color(0.72f, 0.78f, 0.95f), new Vector2(0.5f, 1f), new Vector2(0, -185), new Vector2(760, 60), false, "Artist");
        artist.WordWrap = false;
        artist.BestFit = true;
        artist.MinSize = 22;

        var ring = ShellUi.Picture(box.Transform, ShellArt.Disc(), new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(560, 560), new Color(1f, 0.5f, 0.12f, 0.25f), "CoverGlow");
        ring.RaycastTarget = false;
        var cover = ShellUi.Picture(box.Transform, ShellArt.RecordPlaceholder(), new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(500, 500), Color.White, "Cover");
        cover.PreserveAspect = true;

        var slider = UIFactory.CreateSlider(box.Transform, 0, 1, 0, "Progress");
        slider.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(700, 56));
        // The slider only displays progress from 0 to 1: it takes no input, its handle is hidden,
        // and without a target graphic its disabled state has nothing to tint.
        slider.Interactable = false;
        slider.HandleRect!.GameObject.SetActive(false);
        slider.TargetGraphic = null;
        // Found by name, so this depends on CreateSlider calling that child "Background"; a rename
        // there would make this line throw.
        var track = slider.Transform.Find("Background")!.GameObject.GetComponent<Image>()!;
        track.Color = new Color(1f, 1f, 1f, 0.15f);
        track.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        var fill = slider.FillRect!.GameObject.GetComponent<Image>()!;
        fill.Color = ShellArt.Orange;
        fill.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());

        var message = ShellUi.Text(box.Transform, "", 40, new Color(1f, 0.45f, 0.4f), new Vector2(0.5f, 0f), new Vector2(0, 225), new Vector2(760, 70), true, "Message");
        var retry = ShellUi.PillButton(box.Transform, "RETRY", ShellArt.Orange, new Vector2(0.5f, 0f), new Vector2(-180, 120), new Vector2(320, 110), 44, "BtnRetry");
        ShellUi.Picture(retry.Transform, ShellArt.RetryIcon(), new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(52, 52), Color.White, "Icon");
        var quit = ShellUi.PillButton(box.Transform, "CLOSE", ShellArt.Red, new Vector2(0.5f, 0f), new Vector2(180, 120), new Vector2(320, 110), 44, "BtnQuit");

        var ctrl = new GameObject("PopUpSongDownloader", root).AddComponent<PopUpSongDownloader>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over.GameObject;
        ctrl.btnQuit = quit.RectTransform;
        ctrl.buttonRetryDownload = retry.RectTransform;
        // songImage and coverImage are the same object seen two ways: the transform for moving or
        // turning it, the Image for changing its sprite.
        ctrl.songImage = cover.RectTransform;
        ctrl.textMessage = message;
        ctrl.textSongName = name;
        ctrl.textArtist = artist;
        ctrl.sliderProgress = slider;
        ctrl.coverImage = cover;
        // Keeps the sprite the cover has at this moment, the record placeholder, so this must run
        // before a song's picture replaces it.
        ctrl.coverPlaceholder = cover.Sprite;
        retry.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.OnRetryDownload(); });
        quit.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.Hide(false); });
        // Retry starts hidden, and the controller holds its transform so that it can show the
        // button when a download needs another attempt.
        retry.GameObject.SetActive(false);
        return ctrl;
    }
}
