/*
 * Prepares the tracing scene's backdrops and music and offers static switches between its screens.
 * Awake claims the single instance and remembers the music volume; Start works out one pair of
 * scale factors and passes it to the fitted backdrops, the home chain and the lesson chain. The
 * static switches go through that instance and do nothing without one: they show one background
 * set, hide the others and fade the music to match. BackgroundAnimation restarts its clips when
 * such a switch enables its object.
 */
using System.Numerics;
using Core.Libs;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>One background set of the tracing scene.</summary>
public sealed class Background
{
    public GameObject?[] BackgroundObj = [];
}

/// <summary>
/// The tracing scene's controller: fits every backdrop to the screen's shape, builds the chains,
/// keeps the background music going and switches between background sets.
/// </summary>
public class DisplayGameController : Component
{
    public const float MusicRestartDelay = 3f;

    static DisplayGameController() => RunState.Register(typeof(DisplayGameController));

    private static LiveRef<DisplayGameController> instance;
    private static float defaultVolume = 1f;
    private static float volume = 0.3f;

    public Background[] backgroundContain = [];
    public AlphapetManager? alphabetManager;
    public ParallaxController? homeParallaxController;
    public BackgroundRatioFit?[] backgroundRatioFits = [];
    public AudioSource? audioSource;
    public bool isAudioReplay;

    public static DisplayGameController? Instance => instance.Live;
    public static float DefaultVolume => defaultVolume;
    public static float GameplayVolume => volume;

    public override void Awake()
    {
        // A second controller returns here before it can overwrite the instance or defaultVolume.
        if (instance.Live != null && instance.Live != this) { GameObject.Destroy(GameObject); return; }
        instance.Set(this);
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) defaultVolume = audioSource.Volume;
    }

    public override void Start() => BackgroundFit();

    public override void Update() => BackgroundAudioReplay();

    public override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the controller that stays.
        if (instance.Value == this) instance.Set(null);
    }

    /// <summary>The two scale factors from the camera and the screen, applied to every backdrop and chain.</summary>
    public static Vector2 ScaleOffset(float orthographicSize, int width, int height)
    {
        // With size 5, s is 21.6 and y is 2; a 1920 by 1080 screen gives x = 38.4 / 19.2 = 2,
        // while 2400 by 1080 gives 2.5, so only x follows the aspect ratio.
        var s = orthographicSize * 4.32f;
        return new Vector2(s / height * width / 19.2f, s / 10.8f);
    }

    /// <summary>
    /// Called once, from Start: ScaleObjs multiplies the current scales and the chains instantiate
    /// their segments, so a second call would stretch the backdrops again and add more segments.
    /// </summary>
    public void BackgroundFit()
    {
        var cam = Camera.Main;
        var offset = ScaleOffset(cam?.OrthographicSize ?? 5f, Screen.Width, Screen.Height);
        foreach (var fit in backgroundRatioFits) fit?.ScaleObjs(offset);
        homeParallaxController?.Initialize(offset);
        alphabetManager?.ParallaxInitialize(offset);
    }

    public void BackgroundAudioReplay()
    {
        if (audioSource == null || audioSource.IsPlaying || isAudioReplay) return;
        // Blocks further calls during the delay; without it Update would queue a new restart each
        // frame.
        isAudioReplay = true;
        Tween.DelayedCall(GameObject, MusicRestartDelay, () =>
        {
            audioSource.Play();
            isAudioReplay = false;
        });
    }

    public void AudioVolumeControl(float to)
    {
        if (audioSource == null || audioSource.Volume == to) return;
        var source = audioSource;
        Tween.Value(GameObject, source.Volume, to, 0.4f, v => source.Volume = v);
    }

    /// <summary>
    /// An index outside the array turns all sets off. An object listed in two sets ends with the
    /// state of the later one.
    /// </summary>
    public void OnBackground(int index)
    {
        for (var i = 0; i < backgroundContain.Length; i++)
            foreach (var obj in backgroundContain[i].BackgroundObj)
                obj?.SetActive(i == index);
    }

    private static void Switch(int set, float musicVolume)
    {
        var c = Instance;
        if (c == null) return;
        c.OnBackground(set);
        c.AudioVolumeControl(musicVolume);
    }

    public static void OnHome1() => Switch(0, defaultVolume);
    public static void OnHome2() => Switch(1, defaultVolume);
    public static void OnHome3() => Switch(2, defaultVolume);
    public static void OnGamePlay() => Switch(3, volume);

    public static void ShowAlphabet() => Instance?.alphabetManager?.AlphabetDisplayStatus(true);
    public static void HideAlphabet() => Instance?.alphabetManager?.AlphabetDisplayStatus(false);

    /// <summary>
    /// Without a home chain this reads 0 and drops writes; the chain clamps the value to 0..1 when
    /// it next pans.
    /// </summary>
    public static float SlideParallaxVal
    {
        get => Instance?.homeParallaxController?.slideVal ?? 0f;
        set { var home = Instance?.homeParallaxController; if (home != null) home.slideVal = value; }
    }
}

/// <summary>Starts the named animations of a backdrop when its object is enabled.</summary>
public class BackgroundAnimation : Component
{
    public sealed class AnimationBackground
    {
        public string Name = "";
        public Animator? animator;

        /// <summary>
        /// Time 0 makes the clip start over each time the backdrop is enabled instead of resuming.
        /// </summary>
        public void SetAnimation() => animator?.Play(Name, 0, 0f);
    }

    public AnimationBackground[] animBackground = [];

    public override void OnEnable()
    {
        foreach (var a in animBackground)
            if (a.animator != null && !string.IsNullOrEmpty(a.Name)) a.SetAnimation();
    }
}
