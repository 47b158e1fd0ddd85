/*
 * Builds the settings dialog, the language dialog and the row widgets they share. Build makes
 * settings first and language second, then gives the settings controller its reference to the
 * language one. Settings rows are stacked by hand with a running y position, while language
 * entries are placed by a layout group and made on demand through a factory method. Widgets only
 * forward clicks, drags and releases to SettingCtrl or LanguageCtrl, which hold the behaviour.
 * Frame is also used by MissionsPrefab, and VersionNote keeps the text of the version row up to
 * date.
 */
using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Core.Language;
using Engine;
using Engine.UI;
using Game.Setting;
using Game.Setting.Language;

namespace Game.Prefabs.Shell;

/// <summary>The settings dialog and the language dialog of the menu scene, built hidden.</summary>
public static class SettingsPrefab
{
    public static readonly Color Panel = ShellUi.DialogFace;
    public static readonly Color RowFace = new(1f, 1f, 1f, 0.07f);
    public const float RowWidth = 820f;
    public const float RowHeight = 120f;

    public sealed record Parts(SettingCtrl Settings, LanguageCtrl Language);

    /// <summary>
    /// Both dialogs go under the same root, where later children draw over earlier ones.
    /// </summary>
    public static Parts Build(Transform root)
    {
        // The language dialog opens over the settings, so it is built after them.
        var settings = BuildSettings(root);
        var language = BuildLanguage(root);
        // Can only be set now, since the language controller did not exist while the settings were
        // being built. The language row's handler runs on a click, so it finds the reference in
        // place.
        settings.languageCtrl = language;
        return new Parts(settings, language);
    }

    /// <summary>A dimmed backdrop and a centred rounded panel with a title and a close control.</summary>
    internal static (GameObject Over, Image Box, Label Title, Button Close) Frame(Transform root, string name, Vector2 size, string title)
    {
        // The box takes the plain name and the backdrop the name with "Over" added, so "Setting"
        // gives "SettingOver" and "Setting".
        var (over, box) = ShellUi.DialogFrame(root, size, name + "Over", name);
        var heading = ShellUi.DialogTitle(box.Transform, title, size.X);
        var close = ShellUi.IconButton(box.Transform, ShellArt.CloseIcon(), ShellArt.Red, new Vector2(1f, 1f), new Vector2(-70, -80), 100, "BtnClose");
        // The close control has no listener yet; each caller adds its own. Offsets changed in this
        // method move the missions pop-up too.
        return (over.GameObject, box, heading, close);
    }

    private static SettingCtrl BuildSettings(Transform root)
    {
        var (over, box, title, close) = Frame(root, "Setting", new Vector2(940, 1580), LanguageManager.GetString(LanguageKey.Setting));
        // Added to the root after the frame, so it would tint the settings when shown, yet it lies
        // under the language dialog built later. It takes no pointer hits and starts off.
        var cover = UIFactory.CreatePanel(root, new Color(0, 0, 0, 0.35f), "ImageCover");
        cover.RaycastTarget = false;
        cover.GameObject.SetActive(false);

        var scroll = UIFactory.CreateScrollView(box.Transform, new Vector2(RowWidth + 40, 1330), true, false, Color.Clear, "Scroll");
        // Starts 175 units below the top of the box, clear of the title, and ends at 1505 of 1580.
        scroll.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(RowWidth + 40, 1330));
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;

        // Sits on the box itself, so the controller's object is switched on and off with the
        // dialog.
        var ctrl = box.GameObject.AddComponent<SettingCtrl>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.Title = title;
        ctrl.textSetting = title;
        ctrl.scrollRect = scroll;
        ctrl.imageCover = cover;

        // Running top edge of the next row, negative because it counts down from the top of the
        // content. The local Row function moves it, so the order of the calls below is the order
        // on screen.
        var y = -20f;
        SettingsItem Row(string name, string text, SettingsItemType type)
        {
            var item = MakeRow(content, name, text, type, y);
            // One step is 120 + 18 = 138 units: the first row is at -20, the second at -158, the
            // third at -296.
            y -= RowHeight + 18;
            return item;
        }

        var languageRow = Row("LanguageItem", LanguageManager.GetString(LanguageKey.Language), SettingsItemType.Button);
        languageRow.leftIcon!.Sprite = ShellArt.SpriteOf(ShellArt.GlobeIcon());
        languageRow.rightIcon!.GameObject.SetActive(true);
        // The null-forgiving access holds because MakeRow creates a button for the Button and
        // TextAndDescript types; the other types leave it unset.
        languageRow.button!.OnClick.AddListener(() => { ctrl.PlayButtonSound(); ctrl.OnLanguageItem(); });
        ctrl.languageItem = languageRow;

        // Makes a sound row and returns only its slider. The listener is added after MakeSlider
        // has finished, so setting the slider up does not reach onChange. Changes while dragging
        // go to onChange, and the release goes to onUp through the relay.
        Slider VolumeRow(string name, LanguageKey key, Action<float> onChange, Action onUp)
        {
            var item = Row(name, LanguageManager.GetString(key), SettingsItemType.Text);
            item.leftIcon!.Sprite = ShellArt.SpriteOf(ShellArt.SpeakerIcon());
            var slider = MakeSlider(item.Transform, name + "Slider");
            slider.OnValueChanged.AddListener(v => onChange(v));
            slider.GameObject.AddComponent<PointerUpRelay>().onPointerUp = onUp;
            return slider;
        }

        ctrl.masterSlider = VolumeRow("MasterItem", LanguageKey.MusicSound, ctrl.OnMasterSlider, ctrl.OnMasterSliderPointerUp);
        ctrl.musicSlider = VolumeRow("MusicItem", LanguageKey.Soundtrack, ctrl.OnMusicSlider, ctrl.OnMusicSliderPointerUp);
        ctrl.effectSlider = VolumeRow("SoundItem", LanguageKey.SoundEffects, ctrl.OnSoundSlider, ctrl.OnSoundSliderPointerUp);
        // VolumeRow does not return the row, so it is looked up by the name given above. Renaming
        // a row without changing this text leaves the field null with no error.
        ctrl.musicItem = content.Transform.Find("MusicItem")?.GameObject.GetComponent<SettingsItem>();
        ctrl.soundItem = content.Transform.Find("SoundItem")?.GameObject.GetComponent<SettingsItem>();
        // Hands the same three sliders to the audio controller when there is one; otherwise they
        // stay linked to the settings controller alone.
        if (AudioController.Instance is { } audio)
        {
            audio.volumeMusicMaster = ctrl.masterSlider;
            audio.volumeMusicSlider = ctrl.musicSlider;
            audio.volumeEffectSlider = ctrl.effectSlider;
        }

        var vibrateRow = Row("VibrateItem", LanguageManager.GetString(LanguageKey.Vibration), SettingsItemType.CheckBox);
        vibrateRow.leftIcon!.Sprite = ShellArt.SpriteOf(ShellArt.VibrateIcon());
        // A CheckBox row gets no button from MakeRow, so only the switch reacts to a press, not
        // the whole row.
        vibrateRow.toggle = MakeSwitch(vibrateRow.Transform, "Toggle");
        // The new state is dropped here because OnVibrateItem takes no argument.
        vibrateRow.toggle.OnValueChanged.AddListener(_ => ctrl.OnVibrateItem());
        ctrl.vibrateItem = vibrateRow;
        ctrl.toggleVibrate = vibrateRow.toggle;

        var sensitivityRow = Row("SensitivityItem", LanguageManager.GetString(LanguageKey.Sensitiveness), SettingsItemType.Text);
        sensitivityRow.leftIcon!.Sprite = ShellArt.SpriteOf(ShellArt.WheelIcon());
        ctrl.sliderSensivity = MakeSlider(sensitivityRow.Transform, "SensitivitySlider");
        ctrl.sliderSensivity.OnValueChanged.AddListener(ctrl.OnSliderSensivity);
        ctrl.sliderSensivity.GameObject.AddComponent<PointerUpRelay>().onPointerUp = ctrl.OnSliderSensivityPointerUp;

        var versionRow = Row("VersionItem", LanguageManager.GetString(LanguageKey.Version) + " " + Core.Constants.Constants.APP_VERSION, SettingsItemType.TextAndDescript);
        versionRow.leftIcon!.Sprite = ShellArt.SpriteOf(ShellArt.InfoIcon());
        versionRow.button!.OnClick.AddListener(() => { ctrl.PlayButtonSound(); ctrl.OnVersionItem(); });
        // Shares the row with the version title, which MakeRow keeps to 290 units for this type,
        // and shrinks or wraps long translations to fit. It stays empty until VersionNote fills
        // it.
        var versionNote = ShellUi.Text(versionRow.Transform, "", 28, new Color(0.7f, 0.78f, 0.95f), new Vector2(1f, 0.5f), new Vector2(-190, 0), new Vector2(330, 96), false, "Description");
        versionNote.WordWrap = true;
        versionNote.BestFit = true;
        versionNote.MinSize = 18;
        versionNote.Alignment = TextAnchor.MiddleRight;
        versionRow.GameObject.AddComponent<VersionNote>().note = versionNote;

        var policyRow = Row("PolicyItem", LanguageManager.GetString(LanguageKey.TermsOfUse), SettingsItemType.Button);
        policyRow.leftIcon!.Sprite = ShellArt.SpriteOf(ShellArt.DocumentIcon());
        policyRow.button!.OnClick.AddListener(() => { ctrl.PlayButtonSound(); ctrl.OnPolicyItem(); });

        // The maker's pages: website, fan page, videos, store page, short videos.
        var links = UIFactory.CreateObject("Platforms", content.Transform, new Vector2(RowWidth, 150));
        // Eight rows have moved y to -20 - 8 * 138 = -1124, so the strip of links starts at -1134
        // and ends at -1284.
        links.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y - 10), new Vector2(RowWidth, 150));
        // Icons and tints are paired by position, and that position is also the number passed to
        // OnButtonPlatform, so the order must change in all three places together.
        var icons = new[] { ShellArt.GlobeIcon(), ShellArt.FanpageIcon(), ShellArt.PlayIcon(), ShellArt.StoreBagIcon(), ShellArt.NoteIcon() };
        var tints = new[]
        {
            new Color(0.2f, 0.65f, 0.95f), new Color(0.23f, 0.35f, 0.75f), new Color(0.9f, 0.2f, 0.2f),
            new Color(0.2f, 0.72f, 0.4f), new Color(0.15f, 0.15f, 0.18f),
        };
        for (var i = 0; i < icons.Length; i++)
        {
            // A for loop has one shared variable, so a handler that captured i would see 5 after
            // the loop; the copy keeps each button's own number.
            var index = i;
            // Centres the five buttons on the strip: i - 2 runs from -2 to 2, giving x from -320
            // to 320.
            var b = ShellUi.IconButton(links.Transform, icons[i], tints[i], new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 160, 0), 120, "BtnPlatform" + i);
            b.OnClick.AddListener(() => { ctrl.PlayButtonSound(); ctrl.OnButtonPlatform(index); });
            ctrl.buttonPlatforms.Add(b.RectTransform);
        }
        y -= 180;
        // Turns the final y of -1304 into a content height of 1324, just under the 1330 of the
        // view. One more row makes it 1462, and the list then has to scroll.
        content.SizeDelta = new Vector2(content.SizeDelta.X, -y + 20);

        close.OnClick.AddListener(() => { ctrl.PlayButtonSound(); ctrl.OnClose(false); });
        return ctrl;
    }

    /// <summary>
    /// Places a row with its top edge at y and returns its component. The caller swaps the left
    /// icon and adds any slider, switch or note at the right.
    /// </summary>
    private static SettingsItem MakeRow(RectTransform content, string name, string text, SettingsItemType type, float y)
    {
        var face = UIFactory.CreateImage(content.Transform, new Vector2(RowWidth, RowHeight), RowFace, ShellArt.RoundedFace((int)RowHeight, 40), name);
        face.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        var item = face.GameObject.AddComponent<SettingsItem>();
        item.itemType = type;
        // Only clickable rows get a button, with the row's face as its target graphic; the face of
        // the other rows ignores the pointer.
        if (type is SettingsItemType.Button or SettingsItemType.TextAndDescript)
        {
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            item.button = button;
        }
        else face.RaycastTarget = false;
        var left = ShellUi.Picture(face.Transform, ShellArt.GlobeIcon(), new Vector2(0f, 0.5f), new Vector2(65, 0), new Vector2(64, 64), new Color(1f, 0.7f, 0.35f), "LeftIcon");
        item.leftIcon = left;
        // Rows with a slider or a switch at the right keep their title short; the others may use the width.
        var titleWidth = type == SettingsItemType.Button ? 540f : 290f;
        // Half the width is added to 120 so that the left edge stays at 120 for both widths: 290
        // ends at 410, just before a slider that begins at 434, and 540 ends at 660, before the
        // right icon.
        var label = ShellUi.Text(face.Transform, text, 42, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(120 + titleWidth / 2, 0), new Vector2(titleWidth, 100), true, "Title");
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = false;
        label.BestFit = true;
        label.MinSize = 26;
        item.title = label;
        var right = ShellUi.Picture(face.Transform, ShellArt.GlobeIcon(), new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(84, 56), Color.White, "RightIcon");
        // Hidden by default; the language row is the one that turns it on.
        right.GameObject.SetActive(false);
        item.rightIcon = right;
        return item;
    }

    /// <summary>A 0..100 slider at the right of a row: a dark track, an orange fill and a white knob.</summary>
    private static Slider MakeSlider(Transform row, string name)
    {
        var slider = UIFactory.CreateSlider(row, 0, 100, 100, name);
        slider.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(350, 70));
        slider.WholeNumbers = true;
        // Relies on the factory naming the track "Background"; with another name this lookup fails
        // while the dialog is being built.
        var track = slider.Transform.Find("Background")!.GameObject.GetComponent<Image>()!;
        track.Color = new Color(0, 0, 0, 0.45f);
        track.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        var fill = slider.FillRect!.GameObject.GetComponent<Image>()!;
        fill.Color = ShellArt.Orange;
        fill.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        var handle = slider.HandleRect!.GameObject.GetComponent<Image>()!;
        handle.Sprite = ShellArt.SpriteOf(ShellArt.Disc());
        slider.HandleRect.SizeDelta = new Vector2(64, 0);
        return slider;
    }

    /// <summary>An on/off switch: a pill that turns green with a knob.</summary>
    private static Toggle MakeSwitch(Transform row, string name)
    {
        var rt = UIFactory.CreateObject(name, row, new Vector2(150, 76));
        rt.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(150, 76));
        var track = rt.GameObject.AddComponent<Image>();
        track.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        track.Color = new Color(0, 0, 0, 0.45f);
        // The off knob is never hidden. It rests at the left end and disappears because the "On"
        // face, created after it and stretched over the whole pill, covers it.
        var knobOff = ShellUi.Picture(rt.Transform, ShellArt.Disc(), new Vector2(0f, 0.5f), new Vector2(38, 0), new Vector2(64, 64), new Color(0.8f, 0.8f, 0.85f), "KnobOff");
        knobOff.RaycastTarget = false;
        var on = UIFactory.CreateImage(rt.Transform, new Vector2(150, 76), new Color(0.2f, 0.78f, 0.4f), ShellArt.SpriteOf(ShellArt.ButtonFace()), "On");
        on.RectTransform.Stretch();
        on.RaycastTarget = false;
        // A child of the "On" face at the right end, so the knob seems to jump across although
        // neither knob moves.
        var knobOn = ShellUi.Picture(on.Transform, ShellArt.Disc(), new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(64, 64), Color.White, "Knob");
        knobOn.RaycastTarget = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        // The toggle displays this graphic for its on state; the dark track below stays visible
        // when it is off.
        toggle.Graphic = on;
        return toggle;
    }

    private static LanguageCtrl BuildLanguage(Transform root)
    {
        var (over, box, title, close) = Frame(root, "Language", new Vector2(860, 900), LanguageManager.GetString(LanguageKey.Language));
        var scroll = UIFactory.CreateScrollView(box.Transform, new Vector2(760, 620), true, false, Color.Clear, "Scroll");
        scroll.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(760, 620));
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        // The group spaces entries by 24 and sets their width but not their height, so each keeps
        // the 140 units given by LanguageEntry. Three entries need 468 of the 620 units in view,
        // four need 632.
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = true;

        var ctrl = box.GameObject.AddComponent<LanguageCtrl>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.Title = title;
        ctrl.scrollRect = scroll;
        ctrl.languageContainer = content.GameObject;
        // Passes the method itself, not a built entry: no language is listed here, and the
        // controller can make an entry by calling it with a parent.
        ctrl.languageItem = LanguageEntry;
        // Plays the sound through the audio controller directly; with no controller present the
        // sound is skipped and the dialog still closes.
        close.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.OnClose(false); });
        return ctrl;
    }

    /// <summary>One language entry: a row with the flag, the language's own name and a check mark.</summary>
    private static CheckBox LanguageEntry(Transform parent)
    {
        // Returns an entry with an empty label, the globe as its flag, a visible check mark and a
        // button without a listener; whoever calls it fills these in.
        var face = UIFactory.CreateImage(parent, new Vector2(760, 140), RowFace, ShellArt.RoundedFace(140, 40), "Entry");
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var flag = ShellUi.Picture(face.Transform, ShellArt.GlobeIcon(), new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(108, 72), Color.White, "Flag");
        var label = ShellUi.Text(face.Transform, "", 48, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(360, 0), new Vector2(380, 110), true, "Label");
        label.Alignment = TextAnchor.MiddleLeft;
        var mark = ShellUi.Picture(face.Transform, ShellArt.CheckIcon(), new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(72, 72), new Color(0.3f, 0.9f, 0.45f), "Check");
        var entry = face.GameObject.AddComponent<CheckBox>();
        entry.button = button;
        entry.label = label;
        entry.leftImage = flag;
        entry.iconCheck = mark;
        return entry;
    }
}

/// <summary>The version row's note: latest version, or a tap-to-upgrade hint when the server has a newer one.</summary>
public class VersionNote : Component
{
    public Label? note;

    /// <summary>
    /// Runs at each enable rather than once, so the note follows a version result or a language
    /// change that came while the row was inactive.
    /// </summary>
    public override void OnEnable()
    {
        // AddComponent returns before the builder can assign the label, so an enable during that
        // call finds null and must do nothing.
        if (note == null) return;
        // Without a settings controller the version counts as current, so the note reads as the
        // latest version.
        var old = SettingCtrl.Instance?.IsOldVersionGame() ?? false;
        note.Text = LanguageManager.GetString(old ? LanguageKey.OldVersion : LanguageKey.LatestVersion);
        LanguageManager.SetFont(note);
    }
}
