/*
 * Drives the guide character of a tracing scene on a manual clock and checks its motion flags,
 * position and idle countdown. Each test builds its own scene with Lesson.Start, sets off a motion
 * directly or through Manager.Initialize, and then advances time with Run or Host.Step; nothing
 * moves between those calls. The asserts read the guide's own fields, so they depend on its clip
 * lengths as well as its logic.
 */
using System.Numerics;
using Engine;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Tracing;

/// <summary>The guide character: walk-in, cheers, idling and the turn between letters.</summary>
public sealed class GuideTests
{
    [Fact]
    public void WalkIn_TheShadowFollows_AndAMovingEndPointIsFollowed()
    {
        var lesson = Lesson.Start();
        var lotus = lesson.Parts.Lotus.Control;
        lotus.PlayTutorial();
        lesson.Run(0.6f);
        Assert.Equal(lotus.Transform.Position, lesson.Parts.Lotus.Shadow.Transform.Position);
        var end = lotus.m_transformEnd!;
        // The end point moves while the walk is under way, so a walk that had copied its target at
        // the start would finish 0.5 away and fail the check below.
        end.Position += new Vector3(0.5f, 0, 0);
        lesson.Run(1.6f);
        Assert.True(Vector3.Distance(end.Position, lotus.Transform.Position) < 1e-3f);
        Assert.Equal(lotus.Transform.Position, lesson.Parts.Lotus.Shadow.Transform.Position);
    }

    [Fact]
    public void Cheer_OnlyOnceWhileAnEmotionPlays_AndWithoutAManagerItNeverTurns()
    {
        var lesson = Lesson.Start();
        var lotus = lesson.Parts.Lotus.Control;
        var animator = lesson.Parts.Lotus.Animator;
        lotus.m_alphapetManager = null;
        lotus.OnHappyAnimation();
        lesson.Host.Step();
        var state = animator.GetCurrentStateName();
        Assert.StartsWith("Happy", state);
        // Which of the two cheers plays is random, so the expected state is taken from the index
        // the guide drew.
        Assert.Equal(lotus.m_emotionRandIndex == 0 ? "Happy0" : "Happy1", state);
        lesson.Run(0.5f);
        lotus.OnHappyAnimation();
        lesson.Host.Step();
        // Half a second has passed since the first cheer began; a restart would put the normalized
        // time back near 0, under the 0.2 limit.
        Assert.True(animator.GetNormalizedTime() > 0.2f, "a second cheer restarted the first");
        lesson.Run(2f);
        Assert.True(lotus.m_isPlayEmotion, "without a manager the guide stays in its emotion");
        Assert.False(lotus.m_isPlayTutorial);
    }

    [Fact]
    public void ClipEnds_WithoutTheirMotionPlaying_DoNothing()
    {
        var lesson = Lesson.Start();
        var lotus = lesson.Parts.Lotus.Control;
        lesson.Manager.Initialize(AlphabetType.Consonant_O, 0);
        lesson.Run(0.1f);
        // Clearing the flag by hand makes the clip-end call arrive with no tutorial playing. It
        // must then neither speak nor pulse the letter's scale.
        lotus.m_isPlayTutorial = false;
        var speaks = lesson.Manager.amountSpeak;
        lotus.OnCompleteTutorial();
        lesson.Run(0.6f);
        Assert.Equal(speaks, lesson.Manager.amountSpeak);
        Assert.Equal(lesson.Manager.alphabet!.defaultSize, lesson.Manager.alphabet.Transform.LocalScale);
        // The countdown runs while idling; an idle extra's end that comes with none playing leaves it.
        var countdown = lotus.m_countDownTimer;
        Assert.True(countdown < lotus.m_timeWait - 0.4f);
        lotus.IdleExtraPlayComplete();
        Assert.Equal(countdown, lotus.m_countDownTimer);
    }

    [Fact]
    public void IdleCountdown_HeldDuringMotions_RunsWhileIdling()
    {
        var lesson = Lesson.Start();
        var lotus = lesson.Parts.Lotus.Control;
        lesson.Run(1f);
        Assert.InRange(lotus.m_countDownTimer, lotus.m_timeWait - 1.05f, lotus.m_timeWait - 0.9f);
        lotus.PlayTutorial();
        lesson.Run(1f);
        // Starting a motion puts the countdown, by now about 1 s down, back to its full wait and
        // holds it there, hence the exact comparison.
        Assert.Equal(lotus.m_timeWait, lotus.m_countDownTimer);
    }

    [Fact]
    public void DisabledMidTurn_TheTurnAndItsCallAreDropped_EnabledAgainItStartsFresh()
    {
        var lesson = Lesson.Start();
        var lotus = lesson.Parts.Lotus.Control;
        lesson.Manager.Initialize(AlphabetType.Consonant_O, 0);
        lesson.Run(0.1f);
        var letter = lesson.Manager.alphabet;
        lotus.TurnLeftNextLesson();
        lesson.Run(0.3f);
        lotus.GameObject.SetActive(false);
        lesson.Run(1.5f);
        // The 1.5 s spent disabled would let a surviving turn call replace the letter or slide the
        // backdrop.
        Assert.Same(letter, lesson.Manager.alphabet);
        Assert.Equal(0, lesson.Parts.Parallax.currentSegment);
        lotus.GameObject.SetActive(true);
        Assert.False(lotus.m_isPlayTutorial || lotus.m_isPlayEmotion || lotus.m_isPlayIdleExtra);
        Assert.Equal(lotus.m_transformStart!.Position, lotus.Transform.Position);
    }

    [Fact]
    public void Blinks_AtRandomIntervals_AndKeepsBlinkingAfterADisable()
    {
        var lesson = Lesson.Start();
        var lotus = lesson.Parts.Lotus.Control;
        var blinks = 0;
        // Blinks are counted when their clip ends, so one cut off by the disable does not count.
        lesson.Parts.Lotus.Animator.ClipEnded += (state, _) => { if (state == "Blink") blinks++; };
        lesson.Run(9f);
        Assert.InRange(blinks, 1, 4);
        lotus.GameObject.SetActive(false);
        lotus.GameObject.SetActive(true);
        var before = blinks;
        lesson.Run(9f);
        Assert.True(blinks > before, "no blink after the guide was switched off and on");
    }
}
