/*
 * Builds the music scene in code and wires its pieces to the components that drive them. Build
 * makes the camera, lane and labels first, because the lane controller is then handed references
 * to them, and it calls SaveMe to put the continue offer on the dialog canvas. Nothing moves here:
 * the controller later reads the song, fills the labels and drops the notes. The returned Parts
 * hand the caller the controller, back button and two pop-ups.
 */
using System.Numerics;
using Core.Audio;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Music.Quillet;
using Game.Prefabs.Shell;

namespace Game.Prefabs.Music;

/// <summary>The music scene: a night lane where the song's notes fall to a glowing hit line, and a back button.</summary>
public static class MusicScenePrefab
{
    public sealed record Parts(BeatLaneController Lane, Button Back, Game.Music.Frasmon.PopUpSongDownloader Downloader, Game.Music.Frasmon.PopUpSaveMe SaveMe);

    /// <summary>The continue offer: a title picture per language, the fee on the diamond button, advert, free and decline.</summary>
    public static Game.Music.Frasmon.PopUpSaveMe SaveMe(Transform root)
    {
        var (over, box, _, close) = SettingsPrefab.Frame(root, "SaveMe", new Vector2(900, 900), "");
        close.GameObject.SetActive(false);
        var title = ShellUi.Picture(box.Transform, ShellArt.PlayIcon(), new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(600, 110), Color.White, "Title");
        var advert = ShellUi.PillButton(box.Transform, "CONTINUE", SongPrefabs.AdvertOrange, new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(560, 130), 48, "BtnWithAds");
        var diamond = ShellUi.PillButton(box.Transform, "", SongPrefabs.BuyBlue, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(560, 130), 52, "BtnWithDiamond");
        ShellUi.Picture(diamond.Transform, ShellArt.GemIcon(), new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(70, 70), Color.White, "Gem");
        // This pill spans y -25 to 125, across both the advert (65 to 195) and the diamond (-95 to
        // 35), so showing it together with them would stack the buttons.
        var free = ShellUi.PillButton(box.Transform, "FREE", SongPrefabs.PlayGreen, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(560, 150), 56, "BtnWithFree");
        var no = ShellUi.PillButton(box.Transform, "NO THANKS", new Color(0.4f, 0.42f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(420, 110), 42, "BtnNoThank");
        // The controller gets its own object under the root, outside the box, so switching the
        // container off does not switch the controller off with it.
        var ctrl = new GameObject("PopUpSaveMe", root).AddComponent<Game.Music.Frasmon.PopUpSaveMe>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.imageTitle = title;
        ctrl.spritesTitles = [ShellArt.SpriteOf(ShellArt.PlayIcon()), ShellArt.SpriteOf(ShellArt.SongsIcon())];
        // The diamond pill is built with empty text and its label is picked up here for the fee;
        // another Label added under the button could be found instead.
        ctrl.diamondSpend = diamond.GameObject.GetComponentInChildren<Label>();
        ctrl.btnWithAds = advert;
        ctrl.btnWithDinament = diamond;
        ctrl.btnWithFree = free;
        ctrl.btnNoThank = no;
        advert.OnClick.AddListener(ctrl.OnBtnContinueAds);
        diamond.OnClick.AddListener(ctrl.OnBtnContinueDiamond);
        free.OnClick.AddListener(ctrl.OnButtonFree);
        no.OnClick.AddListener(ctrl.OnBtnNoThanks);
        return ctrl;
    }

    public static Parts Build()
    {
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.03f, 0.03f, 0.09f);
        cameraGo.AddComponent<AudioListener>();

        var canvas = ShellUi.Canvas("MusicCanvas", 10);
        var root = canvas.Transform;
        var backdrop = UIFactory.CreatePanel(root, new Color(0.09f, 0.05f, 0.2f, 1f), "Backdrop");
        backdrop.RaycastTarget = false;

        // The lane: from below the title to the bottom, with faint pitch guides.
        var lane = UIFactory.CreateImage(root, new Vector2(960, 1400), new Color(0.05f, 0.06f, 0.16f, 0.9f), ShellArt.RoundedFace(1400, 60), "Lane");
        lane.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        lane.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        lane.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // With anchors stretched from bottom to top this height is relative: the canvas height
        // less 420, starting 60 above the bottom. On a canvas 1920 units high the lane runs from
        // 60 to 1560, leaving 360 at the top for the title row.
        lane.RectTransform.SizeDelta = new Vector2(960, -420);
        lane.RectTransform.AnchoredPosition = new Vector2(0, 60);
        lane.RaycastTarget = false;
        for (var i = 1; i < 8; i++)
        {
            var guide = UIFactory.CreateImage(lane.Transform, new Vector2(2, 10), new Color(1f, 1f, 1f, 0.05f), null, "Guide" + i);
            // Seven guides split the width into eighths, 120 units apart on a lane of 960. The
            // controller spreads its columns over the song's own pitch range, so a guide does not
            // mark a particular pitch.
            guide.RectTransform.AnchorMin = new Vector2(i / 8f, 0f);
            guide.RectTransform.AnchorMax = new Vector2(i / 8f, 1f);
            guide.RectTransform.SizeDelta = new Vector2(2, -40);
            guide.RectTransform.AnchoredPosition = Vector2.Zero;
            guide.RaycastTarget = false;
        }
        // Made after the guides and before the hit line, so notes draw over the former and under
        // the latter. It fills the lane because the controller measures width and height from this
        // rectangle.
        var notes = UIFactory.CreateObject("Notes", lane.Transform);
        notes.Stretch();
        var hit = UIFactory.CreateImage(lane.Transform, new Vector2(960, 48), new Color(1f, 0.6f, 0.25f, 0.95f), ShellArt.SpriteOf(ShellArt.GlowLine()), "HitLine");
        hit.RectTransform.AnchorMin = new Vector2(0f, 0f);
        hit.RectTransform.AnchorMax = new Vector2(1f, 0f);
        hit.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        hit.RectTransform.SizeDelta = new Vector2(-20, 48);
        // The controller takes this Y as the hit height above the lane's bottom, so the anchors
        // must stay on the bottom edge; with the centred pivot, notes meet the middle of the glow.
        hit.RectTransform.AnchoredPosition = new Vector2(0, 220);
        hit.RaycastTarget = false;

        var title = ShellUi.Text(root, "", 60, ShellArt.Cream, new Vector2(0.5f, 1f), new Vector2(40, -150), new Vector2(720, 90), true, "SongName");
        title.WordWrap = false;
        title.BestFit = true;
        title.MinSize = 30;
        var artist = ShellUi.Text(root, "", 38, new Color(0.75f, 0.8f, 0.98f), new Vector2(0.5f, 1f), new Vector2(40, -230), new Vector2(720, 60), false, "Artist");
        artist.WordWrap = false;
        artist.BestFit = true;
        artist.MinSize = 22;
        var time = ShellUi.Text(root, "0:00", 44, ShellArt.Orange, new Vector2(1f, 1f), new Vector2(-110, -190), new Vector2(160, 70), true, "Time");
        var message = ShellUi.Text(lane.Transform, "", 64, ShellArt.Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(880, 120), true, "Message");
        var back = ShellUi.IconButton(root, ShellArt.BackIcon(), ShellArt.Red, new Vector2(0f, 1f), new Vector2(110, -190), 130, "BtnBack");

        var ctrlGo = new GameObject("BeatLane", root);
        var source = ctrlGo.AddComponent<AudioSource>();
        // The controller starts playback itself once its lead-in has passed; a source playing on
        // its own would run ahead of the notes.
        source.PlayOnAwake = false;
        if (AudioController.Instance?.audioMixerMaster is { } mixer) source.OutputAudioMixerGroup = mixer.FindGroup("Music");
        var ctrl = ctrlGo.AddComponent<BeatLaneController>();
        // These references must be in place before the controller's Start, which fills the labels,
        // gives the source its clip and creates the note pool under the lane.
        ctrl.audioSource = source;
        ctrl.lane = notes;
        ctrl.hitLine = hit.RectTransform;
        ctrl.textSongName = title;
        ctrl.textArtist = artist;
        ctrl.textTime = time;
        ctrl.textMessage = message;
        ctrl.noteSprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        back.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.OnBack(); });

        // The downloader shows a moment longer on arrival, its cover still turning.
        var dialogs = ShellUi.Canvas("MusicDialogCanvas", 25).Transform;
        var downloader = SongPrefabs.BuildDownloader(dialogs);
        var saveMe = SaveMe(dialogs);
        DialogPrefabs.Build(30);
        return new Parts(ctrl, back, downloader, saveMe);
    }
}
