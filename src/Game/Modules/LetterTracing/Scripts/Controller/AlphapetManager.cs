using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// The hub of the tracing lesson: sets a letter up on the current backdrop segment, has the guide
/// introduce it, speaks it three times with a size pulse, reveals its strokes, walks a finger hint
/// along the stroke to trace, pauses the hint while the player traces, celebrates the finished
/// letter and moves on to the next one while the backdrop slides.
/// </summary>
public class AlphapetManager : Component
{
    public const float SpeakPulse = 0.45f;
    public const float SpeakGap = 1.25f;
    public const float RevealDelay = 0.25f;
    public const float FingerFade = 0.7f;
    public const float LoopWait = 0.7f;
    public const float ResumeFade = 0.25f;

    static AlphapetManager() => RunState.Register(typeof(AlphapetManager), () => linePatternList.Clear());

    private static int prevPatternIndex = -1;
    private static readonly List<int> linePatternList = new();

    public AlphabetList? alphabetList;
    public GameObject? finger;
    public SpriteRenderer? fingerRend;
    public GameObject? alphabetGroup;
    public GameObject? alphabetContains;
    public GameObject? confettiTransform;
    public AnimationCurve? DrawLineWitdhCurve;
    public AnimationCurve? DrawCompleteEase;
    public AnimationCurve? speakAlphabetEase;
    public FloatVariableAsset? fingerMoveSpeed;
    public Texture2D?[] linePatterns = [];
    public ParallaxController? parallaxController;
    public LotusAnimationControl? characterControl;
    public TouchTrackerController? touchControl;
    public AudioSource? audioSource;
    public AudioClip? correctSfx;

    public Alphabet? alphabet;
    public AlphabetType curAlphabetType;
    public int curAlphabetIndex;
    public AudioClip? curAlphabetAudio;
    public int currentSegment;
    public int prevSegment;
    public bool moveFinger;
    public bool onTouch;
    public bool onDrawComplete;
    public bool isFirst;
    public Color fingColor = new(1, 1, 1, 1);
    public int amountSpeak = 2;
    public GameObject? confetti;

    /// <summary>Raised after a letter is set up (type, index): the scene's labels follow it.</summary>
    public event Action<AlphabetType, int>? LetterChanged;

    public float speed => fingerMoveSpeed?.Value ?? 1f;

    /// <summary>The finger's target: point <see cref="currentSegment"/> of the current stroke at the finger's depth.</summary>
    public Vector3 targetPosition
    {
        get
        {
            var points = alphabet?.Waypoint;
            if (points == null || (uint)currentSegment >= (uint)points.Length) return Vector3.Zero;
            var z = finger?.Transform.Position.Z ?? points[currentSegment].Z;
            return points[currentSegment].With(z: z);
        }
    }

    /// <summary>The next line pattern from a shuffle bag that never repeats the last one.</summary>
    public Texture2D? LinePattern
    {
        get
        {
            if (linePatterns.Length == 0) return null;
            var index = MathUtilities.GetRandomIndex(linePatterns.Length, prevPatternIndex, linePatternList);
            prevPatternIndex = index;
            return linePatterns[index];
        }
    }

    public override void OnEnable() => moveFinger = false;

    public override void OnDisable()
    {
        isFirst = false;
        Tween.CancelAll(GameObject);
        if (fingerRend != null) Tween.CancelAll(fingerRend.GameObject);
        if (confetti != null)
        {
            VfxController.OnReturnConfetti(confetti);
            confetti = null;
        }
        if (amountSpeak < 2) amountSpeak = 2;
    }

    public override void OnDestroy()
    {
        Tween.CancelAll(GameObject);
        if (fingerRend != null) Tween.CancelAll(fingerRend.GameObject);
    }

    public void ParallaxInitialize(Vector2 scaleOffset) => parallaxController?.InitializeLoop(scaleOffset);

    public void AlphabetDisplayStatus(bool isShow) => alphabetGroup?.SetActive(isShow);

    /// <summary>Sets up the letter (type, index) on the current backdrop segment.</summary>
    public void Initialize(AlphabetType type, int index)
    {
        curAlphabetAudio = null;
        currentSegment = prevSegment = 0;
        onTouch = moveFinger = onDrawComplete = false;
        curAlphabetType = type;
        curAlphabetIndex = index;
        var holder = parallaxController?.Parallax?.AlphabetContains;
        if (alphabetList != null && holder != null)
        {
            for (var i = holder.Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(holder.Transform.GetChild(i).GameObject);
            alphabet = null;
            var entry = alphabetList.Entry(type, index);
            if (entry == null) Log.Error($"AlphapetManager: no letter {index} in {type} ({alphabetList.AlphabetLength(type)} entries)");
            else
            {
                curAlphabetAudio = entry.AlphabetAudio;
                if (entry.AlphabetObj != null)
                    alphabet = GameObject.Instantiate(entry.AlphabetObj, holder.Transform).GetComponent<Alphabet>();
            }
        }
        if (fingerRend != null)
        {
            fingColor = fingerRend.Color.WithAlpha(0);
            fingerRend.Color = fingColor;
        }
        LetterChanged?.Invoke(type, index);
        if (isFirst) return;
        AlphabetRender();
        if (characterControl != null) Tween.DelayedCall(GameObject, 0.05f, () => characterControl.PlayTutorial());
        isFirst = true;
    }

    /// <summary>
    /// The picker's choice. Before the first letter it starts the lesson; later it swaps the letter
    /// in place, renders it and speaks it (the guide, when busy, speaks it at the end of its motion).
    /// </summary>
    public void PickLetter(AlphabetType type, int index)
    {
        if (!isFirst) { Initialize(type, index); return; }
        Tween.CancelAll(GameObject);
        if (fingerRend != null) Tween.CancelAll(fingerRend.GameObject);
        touchControl?.BoxColliderActive(false);
        amountSpeak = 2;
        Initialize(type, index);
        if (alphabet == null) return;
        alphabet.Render(GameObject);
        alphabet.GetPathPosition();
        if (characterControl == null || !characterControl.IsBusy) OnSpeakAlphabet();
    }

    private void AlphabetRender()
    {
        if (alphabet == null) return;
        alphabet.Render(GameObject);
        if (!isFirst) alphabet.GetPathPosition();
    }

    public override void Update()
    {
        if (!onDrawComplete && moveFinger && !onTouch) MoveByPath();
    }

    private void MoveByPath()
    {
        if (alphabet == null || finger == null) return;
        var points = alphabet.Waypoint;
        if (points == null || currentSegment >= points.Length)
        {
            moveFinger = false;
            Tween.DelayedCall(GameObject, LoopWait, OnLoopDraw);
            return;
        }
        var target = targetPosition;
        var position = finger.Transform.Position;
        if (Vector3.Distance(position, target) <= 0.01f)
        {
            currentSegment++;
            return;
        }
        finger.Transform.Position = MoveTowards(position, target, speed * Time.DeltaTime);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
    }

    private void OnLoopDraw()
    {
        currentSegment = prevSegment;
        if (alphabet != null && finger != null) finger.Transform.Position = targetPosition;
        FadeFinger(FingerFade);
    }

    /// <summary>Hides the finger and fades it in over <paramref name="time"/>; it walks once the fade ends.</summary>
    public void FadeFinger(float time)
    {
        if (fingerRend == null) return;
        var rend = fingerRend;
        fingColor = fingColor.WithAlpha(0);
        rend.Color = fingColor;
        Tween.Value(rend.GameObject, 0f, 1f, time, a =>
        {
            fingColor = fingColor.WithAlpha(a);
            rend.Color = fingColor;
        }).OnComplete(() => moveFinger = true);
    }

    /// <summary>A touched checkpoint: the hint stops and hides; pending steps are dropped.</summary>
    public void OnPauseTutorial()
    {
        if (onTouch) return;
        onTouch = true;
        if (fingerRend != null)
        {
            Tween.CancelAll(fingerRend.GameObject);
            fingColor = fingColor.WithAlpha(0);
            fingerRend.Color = fingColor;
        }
        Tween.CancelAll(GameObject);
    }

    /// <summary>The hint shows again from the point nearest the last touched checkpoint.</summary>
    public void OnContinueTutorial()
    {
        if (!onTouch) return;
        onTouch = false;
        FadeFinger(ResumeFade);
        if (alphabet == null) return;
        currentSegment = prevSegment = GetSegment();
        if (finger != null) finger.Transform.Position = targetPosition;
    }

    /// <summary>The index of the current stroke's point nearest the letter's current touch position (ties keep the earlier).</summary>
    public int GetSegment()
    {
        var points = alphabet?.Waypoint;
        if (alphabet == null || points == null) return 0;
        var touch = alphabet.CurrentTouchPosition();
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        {
            var d = Vector3.Distance(points[i], touch);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>The next stroke: the hint starts over on its first point.</summary>
    public void NextDrawPath()
    {
        onTouch = false;
        currentSegment = prevSegment = 0;
        Tween.CancelAll(GameObject);
        if (alphabet != null)
        {
            alphabet.NextPath();
            if (finger != null) finger.Transform.Position = targetPosition;
        }
        FadeFinger(FingerFade);
    }

    /// <summary>Called by the guide when its presentation ends: three spoken pulses, then the reveal.</summary>
    public void OnSpeakAlphabet() => SpeakAlphabet(AfterPulse);

    private void AfterPulse()
    {
        if (amountSpeak <= 0) Tween.DelayedCall(GameObject, RevealDelay, Reveal);
        else Tween.DelayedCall(GameObject, SpeakGap, OnSpeakAlphabet);
        amountSpeak--;
    }

    private void SpeakAlphabet(Action onComplete)
    {
        if (alphabet == null) return;
        alphabet.SetAlphabetSize(SpeakPulse, speakAlphabetEase, () =>
        {
            if (audioSource != null && curAlphabetAudio != null) audioSource.PlayOneShot(curAlphabetAudio);
        }, onComplete, 0f);
    }

    private void Reveal()
    {
        alphabet?.ShowDashLine(() =>
        {
            if (finger != null) finger.Transform.Position = targetPosition;
            FadeFinger(FingerFade);
            touchControl?.BoxColliderActive(true);
        });
    }

    public void DrawingProgress(float progress) => alphabet?.SetProgressDraw(progress);

    /// <summary>The last stroke filled: effects, hit box off, the guide cheers (once per letter).</summary>
    public void OnDrawComplete()
    {
        if (onDrawComplete || characterControl == null || touchControl == null) return;
        onDrawComplete = true;
        PlayVfxComplete();
        touchControl.BoxColliderActive(false);
        characterControl.OnHappyAnimation();
        if (audioSource != null && correctSfx != null) audioSource.PlayOneShot(correctSfx);
        Log.Info($"On Draw Complete, {curAlphabetType} {curAlphabetIndex}");
    }

    private void PlayVfxComplete()
    {
        if (VfxController.Instance == null || alphabetContains == null) return;
        VfxController.PlayVfxStarExplosion(alphabetContains.Transform.Position);
        if (confetti != null)
        {
            VfxController.OnReturnConfetti(confetti);
            confetti = null;
        }
        if (confettiTransform == null) return;
        var shower = VfxController.VfxConfettiShower();
        if (shower == null) return;
        shower.Transform.Position = confettiTransform.Transform.Position;
        confetti = shower;
    }

    /// <summary>
    /// Moves the index to the next usable letter. The consonant series follow each other; the end
    /// of the vowels or numbers, or a tail of unused entries, wraps to the next series.
    /// </summary>
    public void OnCheckNextAlphabet(Action? onCheck)
    {
        if (alphabetList == null) return;
        var length = alphabetList.AlphabetLength(curAlphabetType);
        curAlphabetIndex++;
        CheckAlphabetIndexOverLimit(length);
        if (!CheckUsableAlphabet()) NextSeriesStart();
    }

    /// <summary>Past the end of a consonant series: entry 0 of the other one.</summary>
    public void CheckAlphabetIndexOverLimit(int length)
    {
        if (length <= 0 || curAlphabetIndex < length) return;
        if (curAlphabetType == AlphabetType.Consonant_O) { curAlphabetIndex = 0; curAlphabetType = AlphabetType.Consonant_Ô; }
        else if (curAlphabetType == AlphabetType.Consonant_Ô) { curAlphabetIndex = 0; curAlphabetType = AlphabetType.Consonant_O; }
    }

    /// <summary>The first entry from the index on that is not marked unused; false when there is none.</summary>
    private bool CheckUsableAlphabet()
    {
        var series = alphabetList!.AlphabetData(curAlphabetType);
        for (var i = Math.Max(0, curAlphabetIndex); i < series.Length; i++)
        {
            if (series[i].NotUse) continue;
            curAlphabetIndex = i;
            return true;
        }
        return false;
    }

    /// <summary>The series that follows a series: the consonants loop into each other, the vowels lead to the numbers, the numbers to the consonants.</summary>
    public static AlphabetType NextSeries(AlphabetType type) => type switch
    {
        AlphabetType.Consonant_O => AlphabetType.Consonant_Ô,
        AlphabetType.Consonant_Ô => AlphabetType.Consonant_O,
        AlphabetType.Volwel => AlphabetType.Numbers,
        _ => AlphabetType.Consonant_O,
    };

    /// <summary>The first usable entry of the following series; stays within the current one when no series has one.</summary>
    private void NextSeriesStart()
    {
        var type = curAlphabetType;
        for (var step = 0; step < 4; step++)
        {
            type = step == 0 ? NextSeries(type) : (AlphabetType)(((int)type + 1) % 4);
            var series = alphabetList!.AlphabetData(type);
            for (var i = 0; i < series.Length; i++)
            {
                if (series[i].NotUse) continue;
                curAlphabetType = type;
                curAlphabetIndex = i;
                return;
            }
        }
        curAlphabetIndex = Math.Clamp(curAlphabetIndex, 0, Math.Max(0, alphabetList!.AlphabetLength(curAlphabetType) - 1));
    }

    /// <summary>The old letter shrinks; at 60 % the backdrop slides and the next letter is set up on the segment it brings in.</summary>
    public void DrawNextAlphabet(Action? onComplete)
    {
        if (confetti != null)
        {
            VfxController.OnReturnConfetti(confetti);
            confetti = null;
        }
        alphabet?.OnDrawNext(() =>
        {
            if (parallaxController == null) return;
            parallaxController.NextBackgroundParallax(() => onComplete?.Invoke(), () => alphabet?.GetPathPosition());
            Initialize(curAlphabetType, curAlphabetIndex);
            AlphabetRender();
            amountSpeak = 2;
        });
    }
}
