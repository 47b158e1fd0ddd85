/*
 * Drives the guide through a cycle of animator triggers, tweens and clip-end callbacks shared with
 * AlphapetManager. PlayTutorial walks it in and turns it to present; when that clip ends,
 * OnCompleteTutorial has the manager speak the letter. A finished letter comes back as
 * OnHappyAnimation, and PlayEmotionComplete then advances the letter and calls TurnLeftNextLesson,
 * whose DrawNextAlphabet call returns through ArrivedNextLesson to the next presentation. The
 * flags m_isPlayIdleExtra, m_isPlayTutorial and m_isPlayEmotion hold back new blinks and idle
 * extras until the clip-end handlers clear them.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// The lesson's guide, a lotus figure: walks in, presents the letter, blinks and idles, cheers at a
/// finished letter, turns aside while the next letter slides in and turns back to present it.
/// Its clips call the handlers below at their ends.
/// </summary>
public class LotusAnimationControl : Component
{
    /// <summary>
    /// PlayIdleExtra sends a random number from 0 up to the count of these values minus one as the
    /// clip index, so the values must run from 0 without gaps.
    /// </summary>
    public enum IdleExtra { Waving = 0, Waiting = 1, LookAround = 2 }

    public const int EyesLayer = 1;
    public const int MouthLayer = 2;

    public Animator? m_animation;
    public float m_timeWait = 10f;
    public Transform? m_shadow;
    public Transform? m_transformStart;
    public Transform? m_transformEnd;
    public AlphapetManager? m_alphapetManager;
    public AudioSource? m_audioSource;
    public AudioClip? m_clapSfx;
    public AudioClip? m_yeahSfx;
    public bool m_isTalking;
    /// <summary>
    /// Set when a blink is scheduled, not when it plays, so Update does not queue another one each
    /// frame during the wait.
    /// </summary>
    public bool m_isBlink;

    public const string m_animIdle = "Idle";
    public const string m_animTalking = "Talk";
    public const string m_animBlink = "Blink";
    public const string m_animBlinkIndex = "BlinkIndex";
    public const string m_animIdleExtra = "IdleExtra";
    public const string m_idleExtraIndex = "IdleExtraIndex";
    public const string m_animWalking = "Walking";
    public const string m_animRightTurn = "RightTurn";
    public const string m_animLeftTurn = "LeftTurn";
    public const string m_tutorialIndex = "TutorialIndex";
    public const string m_animTutorial = "Tutorial";
    public const string m_animSad = "Sad";
    public const string m_animHappy = "Happy";
    public const string m_emotionIndex = "EmotionIndex";
    public const string m_animRunning = "Running";
    public const string m_animTutorialNextLesson = "TutorialNextLesson";

    public int m_idleExtraLength;
    public bool m_isPlayIdleExtra;
    public bool m_isPlayTutorial;
    public bool m_isPlayEmotion;
    public float m_countDownTimer;
    /// <summary>
    /// 0 or 1; selects the emotion clip and, for a cheer, the matching sound, so it must be drawn
    /// before either is played.
    /// </summary>
    public int m_emotionRandIndex;

    /// <summary>A tutorial sequence or an emotion is playing.</summary>
    public bool IsBusy => m_isPlayTutorial || m_isPlayEmotion;

    public override void OnEnable()
    {
        m_isPlayIdleExtra = m_isPlayTutorial = m_isPlayEmotion = false;
        // A blink cancelled by disabling would otherwise keep the flag and never blink again.
        m_isBlink = false;
        SetEyesLayerWeight(1);
        SetMouthLayerWeight(1);
        m_countDownTimer = m_timeWait;
        if (m_transformStart != null) PlaceAt(m_transformStart.Position);
    }

    public override void Start() => m_idleExtraLength = Enum.GetValues<IdleExtra>().Length;

    public override void OnDisable()
    {
        // Drops the pending blink, walk, turn and mouth fade; the flags they leave set are cleared
        // by the next OnEnable.
        Tween.CancelAll(GameObject);
        Engine.Timer.CancelAll(GameObject);
    }

    public override void Update()
    {
        if (!m_isBlink && !m_isPlayIdleExtra && !m_isPlayTutorial && !m_isPlayEmotion)
        {
            m_isBlink = true;
            Tween.DelayedCall(GameObject, Rng.Range(2.5f, 8f), () => m_animation?.SetTrigger(m_animBlink));
        }
        // Being busy refills the wait, so an idle extra needs m_timeWait seconds of unbroken
        // quiet: with 10 s, a motion that ends at 7 s puts the next draw at about 17 s.
        if (m_isPlayIdleExtra || m_isPlayTutorial || m_isPlayEmotion) m_countDownTimer = m_timeWait;
        else if (m_countDownTimer <= 0) PlayIdleExtra();
        else m_countDownTimer -= Time.DeltaTime;
    }

    private void PlaceAt(Vector3 position)
    {
        Transform.Position = position;
        if (m_shadow != null) m_shadow.Position = position;
    }

    private void Face(float degrees) => Transform.LocalEulerAngles = Vector3.Zero.With(y: degrees);

    /// <summary>A linear 0..1 tween on the character; each update gets the value clamped to [0, 1].</summary>
    private Tween Motion(float duration, Action<float> onValue) => Tween.Value(GameObject, 0f, 1f, duration, v => onValue(Mathx.Clamp01(v)));

    private void Turn(float from, float to, float duration, Action<float>? onValue = null, Action? onComplete = null)
    {
        var tween = Motion(duration, v =>
        {
            Face(from + (to - from) * v);
            onValue?.Invoke(v);
        });
        if (onComplete != null) tween.OnComplete(onComplete);
    }

    public void PlayIdleExtra()
    {
        if (m_animation == null) return;
        // An even draw: 1 plays an extra, 0 waits another full m_timeWait before drawing again.
        if (Rng.Range(0, 2) == 1)
        {
            m_isPlayIdleExtra = true;
            SetEyesLayerWeight(0);
            SetMouthLayerWeight(0);
            m_isBlink = false;
            m_animation.SetFloat(m_idleExtraIndex, Rng.Range(0, m_idleExtraLength));
            m_animation.SetTrigger(m_animIdleExtra);
        }
        else m_countDownTimer = m_timeWait;
    }

    /// <summary>The walk-in of the first letter, ending with the presentation.</summary>
    public void PlayTutorial()
    {
        m_isPlayTutorial = true;
        Face(90);
        if (m_animation == null) return;
        m_animation.SetTrigger(m_animWalking);
        var turned = false;
        // The walk and the turn overlap: the turn starts at 0.92 of 2 s, about 1.84 s in, while
        // the last stretch is still being covered. The tween keeps calling after a threshold is
        // passed, so the turned and presented flags let each step fire once.
        Motion(2f, v =>
        {
            if (m_transformStart != null && m_transformEnd != null)
                PlaceAt(Vector3.Lerp(m_transformStart.Position, m_transformEnd.Position, v));
            if (turned || v < 0.92f) return;
            turned = true;
            m_animation.SetTrigger(m_animRightTurn);
            var presented = false;
            Turn(90, 180, 0.95f, t =>
            {
                // At 0.8 the heading is 162 degrees, 0.76 s into the turn; with the 0.4 s delay in
                // PlayAnimationTutorial the clip starts about 0.2 s after the turn ends.
                if (presented || t < 0.8f) return;
                presented = true;
                SetEyesLayerWeight(0);
                SetMouthLayerWeight(0);
                PlayAnimationTutorial(1);
            });
        });
    }

    /// <summary>Cheers at a finished letter; one cheer per letter.</summary>
    public void OnHappyAnimation()
    {
        if (m_animation == null || m_isPlayEmotion) return;
        m_isPlayEmotion = true;
        m_emotionRandIndex = Rng.Range(0, 100) % 2;
        PlayHappyAnimation();
        SetEyesLayerWeight(0);
        SetMouthLayerWeight(0);
        OnHappySfx();
    }

    public void OnSadAnimation()
    {
        if (m_animation == null) return;
        m_isPlayEmotion = true;
        m_emotionRandIndex = Rng.Range(0, 2);
        PlaySadAnimation();
        SetEyesLayerWeight(0);
        SetMouthLayerWeight(0);
    }

    public void PlayHappyAnimation()
    {
        m_animation?.SetFloat(m_emotionIndex, m_emotionRandIndex);
        m_animation?.SetTrigger(m_animHappy);
    }

    public void PlaySadAnimation()
    {
        m_animation?.SetFloat(m_emotionIndex, m_emotionRandIndex);
        m_animation?.SetTrigger(m_animSad);
    }

    public void OnHappySfx()
    {
        var clip = m_emotionRandIndex == 0 ? m_clapSfx : m_yeahSfx;
        if (m_audioSource != null && clip != null) m_audioSource.PlayOneShot(clip);
    }

    /// <summary>
    /// Index 1 is used for the presentation after the walk-in, 0 for the one after a backdrop
    /// slide.
    /// </summary>
    public void PlayAnimationTutorial(float index)
        => Tween.DelayedCall(GameObject, 0.4f, () =>
        {
            m_animation?.SetFloat(m_tutorialIndex, index);
            m_animation?.SetTrigger(m_animTutorial);
        });

    /// <summary>
    /// PlayEmotionComplete has just cleared m_isPlayEmotion; setting m_isPlayTutorial at once keeps
    /// blinks and idle extras from starting during the change of letter. It stays set until
    /// OnCompleteTutorial ends the next presentation.
    /// </summary>
    public void TurnLeftNextLesson()
    {
        m_isPlayTutorial = true;
        m_animation?.SetTrigger(m_animLeftTurn);
        SetEyesLayerWeight(0);
        SetMouthLayerWeight(0);
        var called = false;
        Turn(180, 90, 0.85f, v =>
        {
            // About 0.66 s into the turn the manager starts shrinking the old letter; it calls
            // ArrivedNextLesson once the backdrop slide reaches 90 %.
            if (called || v < 0.78f) return;
            called = true;
            m_alphapetManager?.DrawNextAlphabet(ArrivedNextLesson);
        });
    }

    public void ArrivedNextLesson()
    {
        m_animation?.SetTrigger(m_animRightTurn);
        // Unlike the walk-in, this waits for the whole turn before asking for the presentation.
        Turn(90, 180, 0.95f, onComplete: () => PlayAnimationTutorial(0));
    }

    public void TutorialNextLesson() => m_animation?.SetTrigger(m_animTutorialNextLesson);

    public void SetEyesLayerWeight(float weight) => m_animation?.SetLayerWeight(EyesLayer, weight);

    /// <summary>
    /// Fades over 0.4 s from the current weight, while the eyes switch at once. A weight already
    /// reached starts no tween.
    /// </summary>
    public void SetMouthLayerWeight(float weight)
    {
        if (m_animation == null) return;
        var animator = m_animation;
        var current = animator.GetLayerWeight(MouthLayer);
        if (current == weight) return;
        Tween.Value(GameObject, current, weight, 0.4f, w => animator.SetLayerWeight(MouthLayer, w));
    }

    // ---- clip ends ----

    public void OnBlinkComplete() => m_isBlink = false;

    public void IdleExtraPlayComplete()
    {
        // A clip end that arrives with no idle extra running is ignored, so it cannot bring the
        // layers back in the middle of another motion.
        if (!m_isPlayIdleExtra) return;
        m_isPlayIdleExtra = false;
        SetEyesLayerWeight(1);
        SetMouthLayerWeight(1);
        m_countDownTimer = m_timeWait;
    }

    public void OnCompleteTutorial()
    {
        if (!m_isPlayTutorial) return;
        m_isPlayTutorial = false;
        if (m_animation != null)
        {
            SetEyesLayerWeight(1);
            SetMouthLayerWeight(1);
            m_animation.SetTrigger(m_animIdle);
        }
        // Starts the spoken pulses; a letter picked while the guide was busy is also left to be
        // spoken here.
        m_alphapetManager?.OnSpeakAlphabet();
    }

    public void PlayEmotionComplete()
    {
        if (m_alphapetManager == null) return;
        // The index must move on before the turn, because DrawNextAlphabet later sets up whichever
        // letter the manager then holds.
        m_alphapetManager.OnCheckNextAlphabet(() => { });
        if (!m_isPlayEmotion) return;
        m_isPlayEmotion = false;
        TurnLeftNextLesson();
    }

    public void OnTalkComplete() => m_isTalking = false;

    public static float RandomFloat(float from, float to) => Rng.Range(from, to);
    /// <summary>
    /// The casts drop the fraction before the draw, so 2.9 becomes 2.
    /// </summary>
    public static int RandomInt(float from, float to) => Rng.Range((int)from, (int)to);
}
