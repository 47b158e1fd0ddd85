/*
 * Builds the letter-tracing lesson and registers it as a scene. When the scene loads, Build takes
 * letter tables from its caller or gets them through LetterPath, LoadLetters and FromRecords, then
 * creates cameras, sky, backdrop, finger, touch hitbox, effects, guide and controls. The
 * AlphapetManager is the hub: most pieces are assigned to its fields, so it has to exist before
 * LotusPrefab and Interface receive it. Effects hands its pools templates that call Burst and
 * Shower, and Interface links the picker to the manager and the manager's LetterChanged event to
 * the name label. The class itself holds only constants; each build's objects come back in Parts.
 */
using System.Numerics;
using Core.Audio;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Music.Quillet2;
using Game.Prefabs.Shell;
using Game.Prefabs.Tracing;
using Vintrel.Gameplay.Nemblet;
using Vintrel.Gameplay.Utilities;

namespace Game.Scenes;

/// <summary>
/// The letter-tracing lesson: the sliding meadow, the guide, the letter on its board, the finger
/// hint and the picker. Entered from the menu's tracing button; its back button returns to the menu.
/// </summary>
public static class TracingScene
{
    public const string Name = "LetterTracing";
    /// <summary>Layer of what is drawn over the letter (finger, touch glow) by the overlay camera.</summary>
    public const int OverlayLayer = 8;
    /// <summary>
    /// Both cameras use this size, so the finger and glow line up with the letter beneath them. It
    /// is half the view's height: with the cameras at y 0 the view runs from -5 to 5, and the
    /// confetti point at OrthoSize - 0.6 sits at 4.4, just inside the top edge.
    /// </summary>
    public const float OrthoSize = 5f;
    /// <summary>The lesson's spoken sounds, in their own folder under the sound bank's.</summary>
    public const string SoundFolder = "tracing";

    /// <summary>
    /// Handles to the pieces of one build, for code that calls Build itself; the scene registered
    /// by Register discards them.
    /// </summary>
    public sealed record Parts(AlphapetManager Manager, LotusPrefab.Parts Lotus, ParallaxController Parallax, TouchTrackerController Touch,
        LetterSelectController Picker, Button Back, VfxController Vfx, Camera Camera, GameObject Finger, AlphabetList Letters);

    /// <summary>Where the letter file lives: DRAVIK_LETTERS, else assets/letters/letters.json beside the program or above it.</summary>
    public static string LetterPath
    {
        get
        {
            // A configured path wins without a check that the file exists, so a wrong one shows up
            // as a load failure and does not fall back to the search. A blank value counts as not
            // set.
            var configured = Environment.GetEnvironmentVariable("DRAVIK_LETTERS");
            if (!string.IsNullOrWhiteSpace(configured)) return configured;
            // Climbs from the program's folder to the drive root, and the nearest match wins. This
            // lets a program run from a nested build folder find assets kept higher up.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "letters", "letters.json");
                if (File.Exists(candidate)) return candidate;
            }
            // Nothing was found, so this returns a path that did not exist when checked; the
            // caller always gets a path to try and to name in an error.
            return Path.Combine(AppContext.BaseDirectory, "assets", "letters", "letters.json");
        }
    }

    /// <summary>
    /// The lambda defers all work to the scene load, so the letter file is located and read again
    /// on each load, not at registration.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, () => Build());

    /// <summary>The letter tables from the data file; empty tables (with the reason logged) when it is refused.</summary>
    public static AlphabetList LoadLetters(string path)
    {
        // Only a LetterFileException turns into empty tables; other exceptions pass to the caller.
        // A record's sound name gets the folder in front, so "x" is looked up as "tracing/x".
        try { return FromRecords(LetterFile.Load(path), name => SoundLibrary.Get(SoundFolder + "/" + name)); }
        catch (LetterFileException e)
        {
            Log.Error($"Letter tracing: {e.Message}");
            return new AlphabetList();
        }
    }

    /// <summary>The letter tables of the records, in file order per series; <paramref name="sound"/> finds each letter's clip.</summary>
    public static AlphabetList FromRecords(IReadOnlyList<LetterRecord> letters, Func<string, AudioClip?> sound)
    {
        var list = new AlphabetList();
        // AlphabetObj is a delegate, so a letter's objects are built only when it is called. The
        // clip, by contrast, is looked up as the tables are filled, and stays null when the record
        // names no sound.
        AlphabetData Entry(LetterRecord r) => new()
        {
            NotUse = r.NotUse,
            AlphabetObj = () => LetterPrefab.Build(r),
            AlphabetAudio = string.IsNullOrEmpty(r.Sound) ? null : sound(r.Sound),
            Glyph = r.Glyph,
            Name = r.Name,
        };
        // A letter's index is its place within its own series, not in the file: records in the
        // order Numbers, Volwel, Numbers give Numbers 0 and 1 and Volwel 0. NotUse entries are
        // kept and still take up an index, so dropping them here would shift the letters after
        // them.
        AlphabetData[] Of(AlphabetType t) => letters.Where(l => l.Series == t).Select(Entry).ToArray();
        list.Consonant_O = Of(AlphabetType.Consonant_O);
        list.Consonant_Ô = Of(AlphabetType.Consonant_Ô);
        list.Volwel = Of(AlphabetType.Volwel);
        list.Numbers = Of(AlphabetType.Numbers);
        return list;
    }

    /// <param name="autoStart">Start the first letter of the first series 0.3 s in, as a player entering the lesson expects.</param>
    public static Parts Build(AlphabetList? letters = null, bool autoStart = true)
    {
        // Tables passed in bypass the file entirely. Loaded ones may be empty, and the scene is
        // still built around them.
        letters ??= LoadLetters(LetterPath);
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = OrthoSize;
        cam.BackgroundColor = new Color(0.6f, 0.85f, 1f);
        // The two masks are complements: this camera draws every layer but 8, the overlay camera
        // only layer 8 (1 << 8 = 256). An object moved to the overlay layer therefore leaves this
        // view, and nothing is drawn twice.
        cam.CullingMask = ~(1 << OverlayLayer);
        var overlayGo = new GameObject("Overlay Camera");
        overlayGo.Transform.Position = new Vector3(0, 0, -10);
        var overlay = overlayGo.AddComponent<Camera>();
        overlay.Orthographic = true;
        overlay.OrthographicSize = OrthoSize;
        // Clearing depth alone keeps the picture the main camera has drawn, and the higher Depth
        // makes this camera draw after it. Clearing colour as well would wipe out the lesson.
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.Depth = 1;
        overlay.CullingMask = 1 << OverlayLayer;

        // The sky covers the whole view, whatever its shape.
        var sky = new GameObject("Sky");
        sky.Transform.Position = new Vector3(0, 0, 5);
        var skyRend = sky.AddComponent<SpriteRenderer>();
        skyRend.Sprite = TracingArt.SpriteOf(TracingArt.Sky(), 100f);
        skyRend.SortingOrder = -10;
        var stretch = sky.AddComponent<SpriteStretch>();
        stretch.cameraToCalculate = cam;
        stretch.sprites = [skyRend];

        var managerGo = new GameObject("AlphapetManager");
        var manager = managerGo.AddComponent<AlphapetManager>();
        manager.alphabetList = letters;
        manager.DrawLineWitdhCurve = AnimationCurve.Constant(0, 1, LetterPrefab.StrokeWidth);
        // Starts at 1, swells to 1.12 at 0.3 and ends at 0, whereas the speaking curve below peaks
        // at 1.14 and comes back to 1.
        manager.DrawCompleteEase = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.3f, 1.12f), new Keyframe(1, 0));
        manager.speakAlphabetEase = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 1.14f), new Keyframe(1, 1));
        manager.fingerMoveSpeed = new FloatVariableAsset { Value = 2.4f };
        manager.linePatterns = TracingArt.Patterns();
        manager.audioSource = managerGo.AddComponent<AudioSource>();
        manager.audioSource.PlayOnAwake = false;
        manager.correctSfx = SoundLibrary.Get(SoundFolder + "/tracing_correct");

        var display = new GameObject("DisplayGameController");
        var music = display.AddComponent<AudioSource>();
        music.Clip = SoundLibrary.Get("background_main");
        music.Loop = true;
        music.Volume = 0.3f;
        var controller = display.AddComponent<DisplayGameController>();
        controller.alphabetManager = manager;

        var chainGo = new GameObject("Parallax");
        var parallax = chainGo.AddComponent<ParallaxController>();
        // This one object is shared: the parallax controller uses it as its background container
        // and the manager, further down, as its alphabetGroup. Changes to its transform or active
        // state affect both.
        var container = new GameObject("BackgroundContains", chainGo.Transform);
        parallax.backgroundContains = container;
        // Each entry is a factory, not a built segment; the cast only matches the array's nullable
        // element type.
        parallax.parallaxArray = Enumerable.Range(0, TracingBackdrop.Templates).Select(TracingBackdrop.Segment).Select(f => (Func<GameObject>?)f).ToArray();
        parallax.parallaxTransEase = AnimationCurve.EaseInOut(0, 0, 1, 1);
        manager.parallaxController = parallax;

        // The picture is a child set off from the parent, so the parent's origin is the point the
        // manager moves about while the hand hangs below and to the right of it.
        var finger = new GameObject("Finger") { Layer = OverlayLayer };
        var fingerArt = new GameObject("Hand", finger.Transform) { Layer = OverlayLayer };
        fingerArt.Transform.LocalPosition = new Vector3(0.12f, -0.42f, 0);
        var fingerRend = fingerArt.AddComponent<SpriteRenderer>();
        fingerRend.Sprite = TracingArt.SpriteOf(TracingArt.Finger(), 150f);
        // Alpha 0 keeps the hint invisible until the manager, which receives this renderer, fades
        // it in.
        fingerRend.Color = new Color(1, 1, 1, 0);
        fingerRend.SortingOrder = 50;
        manager.finger = finger;
        manager.fingerRend = fingerRend;

        var touchGo = new GameObject("TouchTracker");
        var touch = touchGo.AddComponent<TouchTrackerController>();
        var hitbox = new GameObject("TouchHitbox", touchGo.Transform) { Tag = LetterPrefab.HitboxTag, Layer = OverlayLayer };
        // The hitbox starts at y -20, well below the view's lower edge at -5, with its collider
        // off, so it can touch no stroke before the tracker uses it. The glow is its child and
        // moves with it, sorted at 49 to stay just under the finger's 50.
        hitbox.Transform.LocalPosition = new Vector3(0, -20, 0);
        var box = hitbox.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.32f, 0.32f);
        box.IsTrigger = true;
        box.Enabled = false;
        var glow = new GameObject("Glow", hitbox.Transform) { Layer = OverlayLayer };
        var glowRend = glow.AddComponent<SpriteRenderer>();
        glowRend.Sprite = TracingArt.SpriteOf(TracingArt.Glow(), 80f);
        glowRend.SortingOrder = 49;
        touch.cameraMain = cam;
        touch.touchHitbox = hitbox;
        manager.touchControl = touch;

        var vfx = Effects();
        var holderPoint = new GameObject("AlphabetContainsPoint");
        holderPoint.Transform.Position = new Vector3(0, 0.7f, 0);
        manager.alphabetContains = holderPoint;
        var confettiPoint = new GameObject("ConfettiPoint");
        confettiPoint.Transform.Position = new Vector3(0, OrthoSize - 0.6f, -1);
        manager.confettiTransform = confettiPoint;
        manager.alphabetGroup = container;

        var lotus = LotusPrefab.Build(null!, manager, new Vector3(-4.2f, -3.55f, -0.5f), new Vector3(-1.45f, -3.55f, -0.5f));
        manager.characterControl = lotus.Control;

        var (picker, back) = Interface(manager, autoStart);
        return new Parts(manager, lotus, parallax, touch, picker, back, vfx, cam, finger, letters);
    }

    /// <summary>
    /// Makes the two pools the VfxController draws on. Confetti gets a child object of its own, so
    /// its pooled copies are not mixed with the stars held directly under the controller.
    /// </summary>
    private static VfxController Effects()
    {
        var go = new GameObject("VfxController");
        var vfx = go.AddComponent<VfxController>();
        var stars = go.AddComponent<ObjectPooler>();
        stars._objPoolingContainer = go.Transform;
        stars._objectTemplate = () => Burst("StarBurst", TracingArt.Star(), 24, 0.8f, 3.5f, 0.32f, 0f, [new(1f, 0.9f, 0.3f), new(1f, 1f, 1f)]);
        stars._initialPoolSize = 2;
        var confettiGo = new GameObject("ConfettiPool", go.Transform);
        var confetti = confettiGo.AddComponent<ObjectPooler>();
        confetti._objPoolingContainer = confettiGo.Transform;
        confetti._objectTemplate = () => Shower();
        confetti._initialPoolSize = 1;
        vfx.m_starExpPool = stars;
        vfx.m_confettiPool = confetti;
        return vfx;
    }

    /// <summary>
    /// Builds a one-shot particle burst: the rate is 0, so all particles come from the single burst
    /// at time 0. Each range derives from its maximum; the stars' life of 0.8 gives lifetimes of
    /// 0.56 to 0.8 s, and speed 3.5 gives 1.75 to 3.5. The array needs at least one colour: the
    /// first tints the particles, the last the material, and any between are ignored.
    /// </summary>
    private static GameObject Burst(string name, Texture2D texture, int count, float life, float speed, float size, float gravity, Color[] colours)
    {
        var go = new GameObject(name);
        // Half a turn about y points the object's z axis back towards the cameras at z -10.
        go.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = life;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.StartLifetimeMin = life * 0.7f; ps.StartLifetimeMax = life;
        ps.StartSpeedMin = speed * 0.5f; ps.StartSpeedMax = speed;
        ps.StartSizeMin = size * 0.6f; ps.StartSizeMax = size;
        ps.StartColor = colours[0];
        ps.ShapeAngle = 90;
        ps.GravityModifier = gravity;
        ps.Drag = 1.5f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.2f);
        ps.Material = new Material(name) { MainTexture = texture, Blend = BlendMode.Additive, Color = colours[^1] };
        return go;
    }

    /// <summary>Paper bits falling from the top of the view in many colours.</summary>
    private static GameObject Shower()
    {
        var go = new GameObject("Confetti");
        var palette = new[] { new Color(1f, 0.35f, 0.45f), new Color(1f, 0.8f, 0.2f), new Color(0.3f, 0.75f, 1f), new Color(0.45f, 0.9f, 0.4f), new Color(0.75f, 0.45f, 1f) };
        // StartColor holds one colour, so each palette colour gets its own system. The numbers
        // below are thus per colour: five systems give 40 papers at time 0 and 45 a second after
        // that. They loop, so the shower does not end by itself.
        for (var i = 0; i < palette.Length; i++)
        {
            var part = new GameObject($"Paper{i}", go.Transform);
            part.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            var ps = part.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.Duration = 3f;
            ps.RateOverTime = 9;
            ps.Bursts.Add(new ParticleBurst(0, 8));
            ps.StartLifetimeMin = 3f; ps.StartLifetimeMax = 4f;
            ps.StartSpeedMin = 1.2f; ps.StartSpeedMax = 2.6f;
            ps.StartSizeMin = 0.1f; ps.StartSizeMax = 0.18f;
            ps.ShapeAngle = 35;
            ps.ShapeRadius = 2.8f;
            ps.GravityModifier = 0.04f;
            ps.Drag = 0.6f;
            ps.StartColor = palette[i];
            ps.Material = new Material("Confetti") { MainTexture = TracingArt.Paper(), Blend = BlendMode.Transparent, Color = Color.White };
        }
        return go;
    }

    /// <summary>
    /// Builds the canvas with the home button, the picker bar and the letter's name, and binds
    /// their events. The manager must already be assigned its tables and helpers, since the picker
    /// acts through it.
    /// </summary>
    private static (LetterSelectController, Button) Interface(AlphapetManager manager, bool autoStart)
    {
        var canvas = ShellUi.Canvas("TracingCanvas", 10);
        var ui = canvas.Transform;
        var back = ShellUi.IconButton(ui, TracingArt.HomeIcon(), new Color(0.95f, 0.45f, 0.55f), new Vector2(0, 1), new Vector2(100, -100), 130, "BtnBack");
        back.OnClick.AddListener(() =>
        {
            // The null check lets the button work when no AudioController exists; the scene change
            // must not depend on the click sound.
            AudioController.Instance?.Play("button");
            SceneManager.LoadScene(ShellScenes.Menu);
        });
        var bar = UIFactory.CreateObject("Picker", ui, new Vector2(720, 120));
        bar.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(100, -100), new Vector2(720, 120));
        var face = bar.GameObject.AddComponent<Image>();
        face.Sprite = ShellArt.SpriteOf(ShellArt.ButtonFace());
        face.Color = new Color(1f, 1f, 1f, 0.85f);
        // The options stand in the same order in which FromRecords fills the tables, so a series
        // added or moved in one place needs the same change in the other.
        var series = UIFactory.CreateDropdown(bar.Transform, ["ក-ឡ  (â)", "គ-វ  (ô)", "ា-ោះ", "០-៩"], 40, new Vector2(310, 90), "SeriesDropdown");
        // Positions count from the bar's left edge: the dropdown covers 20 to 330 and the index
        // field 345 to 485, which leaves the right end of the 720 units for GO.
        series.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(310, 90));
        // The argument true takes in inactive labels as well, so option labels that are hidden
        // while the list is closed also get the font.
        foreach (var l in series.GameObject.GetComponentsInChildren<Label>(true)) Core.Language.LanguageManager.SetFont(l);
        var index = UIFactory.CreateInputField(bar.Transform, "0", ContentType.IntegerNumber, 40, new Vector2(150, 90), "IndexField");
        index.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(345, 0), new Vector2(140, 90));
        // Indices start at 0, so GO has a valid number to read before the player types anything.
        index.Text = "0";
        var go = ShellUi.PillButton(bar.Transform, "GO", new Color(0.35f, 0.8f, 0.45f), new Vector2(1, 0.5f), new Vector2(-105, 0), new Vector2(180, 90), 44, "BtnGo");
        var picker = bar.GameObject.AddComponent<LetterSelectController>();
        picker.alphapetManager = manager;
        picker.dropdownAlphapet = series;
        picker.inputFieldAlphapet = index;
        go.OnClick.AddListener(picker.InitCharacter);
        // The lesson opens on the first letter of the first series, as the picker would start it.
        if (autoStart) Tween.DelayedCall(bar.GameObject, 0.3f, () => picker.InitializeSelectedCharacter(AlphabetType.Consonant_O, 0));
        var name = ShellUi.Text(ui, "", 64, new Color(0.36f, 0.22f, 0.62f), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(700, 90), bold: true, "LetterName");
        // Bound during the build, ahead of the 0.3 s delayed start, so the first letter's name is
        // shown too. The manager may raise the event after the label is destroyed, hence the
        // IsAlive check, and an index without an entry clears the text.
        manager.LetterChanged += (t, i) =>
        {
            var entry = manager.alphabetList?.Entry(t, i);
            if (name.IsAlive) name.Text = entry == null ? "" : $"{entry.Glyph}  {entry.Name}";
        };
        return (picker, back);
    }
}
