/*
 * Plays whole lessons on simulated time and measures when things happen: the guide's walk-in, the
 * spoken pulses, the reveal, the finger hint, the pause after a touch, and the move to the next
 * letter. Most timing tests step frame by frame with RunUntil, note Now when a watched flag or
 * colour changes, and compare the gaps with the expected seconds. A letter counts as revealed once
 * its touch box is enabled, and tracing may only start after that. The series tests skip the
 * presentation and call OnCheckNextAlphabet directly.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Media;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Tracing;

/// <summary>The lesson's timing on the manual clock: walk-in, speech, reveal, finger hint, pauses, cheer and the next letter.</summary>
public sealed class LessonTests
{
    /// <summary>
    /// Tolerance in seconds, three and a half frames of 0.02 s, since each event is seen only at
    /// the end of a frame.
    /// </summary>
    private const float Slack = 0.07f;

    /// <summary>
    /// Reads the engine's clock, which moves only when the host steps, so the speed of the machine
    /// does not affect the measurements.
    /// </summary>
    private static float Now => (float)Time.TimeAsDouble;

    [Fact]
    public void WalkIn_ThreeSpokenPulses_ThenTheReveal()
    {
        var lesson = Lesson.Start();
        var m = lesson.Manager;
        var lotus = lesson.Parts.Lotus.Control;
        var t0 = Now;
        m.Initialize(AlphabetType.Consonant_O, 0);
        Assert.True(lesson.RunUntil(() => lotus.m_isPlayTutorial, 1));
        Assert.InRange(Now - t0, 0.05f - 0.001f, 0.05f + Slack);
        Assert.True(lotus.Transform.LocalEulerAngles.Y is > 89 and < 91, "the guide walks in sideways");

        var sounds = new List<float>();
        var playing = false;
        float revealAt = -1;
        var stroke = m.alphabet!.LineDraw[0]!.PathRender!.Line!.Material!;
        lesson.RunUntil(() =>
        {
            var now = m.audioSource!.IsPlaying;
            // Counts a sound on the change from silent to playing. This needs the clip to fall
            // silent between pulses; one longer than the 1.70 s gap would merge them into a single
            // sound.
            if (now && !playing) sounds.Add(Now);
            playing = now;
            // Only the first frame with the stroke's alpha value below 1 is kept; the fade goes on
            // until the touch box is enabled and ends the loop.
            if (revealAt < 0 && stroke.GetFloat(LineRenderer.AlphaValue) < 1f) revealAt = Now;
            return lesson.Revealed;
        }, 20);
        Assert.Equal(3, sounds.Count);
        Assert.InRange(sounds[1] - sounds[0], 1.70f - Slack, 1.70f + Slack);
        Assert.InRange(sounds[2] - sounds[1], 1.70f - Slack, 1.70f + Slack);
        // The third pulse lasts 0.45 s; the reveal follows 0.25 s later.
        Assert.InRange(revealAt - sounds[2], 0.70f - Slack, 0.70f + Slack);
        Assert.True(lotus.Transform.LocalEulerAngles.Y is > 179 or < -179, "the guide faces the player");
    }

    /// <summary>
    /// Brings a fresh scene to the point where the first letter can be traced. A null speed leaves
    /// the manager without a speed asset, which makes the finger walk at its default of one unit a
    /// second. The speed is set before Initialize so that it holds for the whole hint.
    /// </summary>
    private static Lesson Revealed(float? speed = null)
    {
        var lesson = Lesson.Start();
        lesson.Manager.fingerMoveSpeed = speed == null ? null : new FloatVariableAsset { Value = speed.Value };
        lesson.Manager.Initialize(AlphabetType.Consonant_O, 0);
        Assert.True(lesson.RunUntil(() => lesson.Revealed, 20));
        return lesson;
    }

    [Fact]
    public void FingerHint_WalksAtOneUnitASecond_WaitsBeforeLooping()
    {
        var lesson = Revealed(speed: null);
        var m = lesson.Manager;
        var finger = m.finger!.Transform;
        var points = m.alphabet!.Waypoint!;
        Assert.Equal(points[0].X, finger.Position.X, 4);
        Assert.True(lesson.RunUntil(() => m.moveFinger, 1.5f), "the finger never started walking");
        var start = finger.Position;
        var travelled = 0f;
        var last = start;
        var t0 = Now;
        while (Now - t0 < 0.5f)
        {
            lesson.Host.Step();
            // Distances are added frame by frame, so the sum is the length of the path walked even
            // where it bends.
            travelled += Vector3.Distance(last, finger.Position);
            last = finger.Position;
        }
        // One unit a second, less the frames spent stepping onto each drawn point.
        Assert.InRange(travelled, 0.35f, 0.5f + 0.001f);

        Assert.True(lesson.RunUntil(() => !m.moveFinger, 10), "the finger never reached the stroke's end");
        var endedAt = Now;
        var endPoint = finger.Position;
        // While it waits the finger stands still, so a distance above 0.5 marks its jump back to
        // the start. The asserts below check that it is still transparent at that moment.
        Assert.True(lesson.RunUntil(() => Vector3.Distance(finger.Position, endPoint) > 0.5f, 2));
        Assert.InRange(Now - endedAt, 0.7f - Slack, 0.7f + Slack);
        Assert.Equal(points[0].X, finger.Position.X, 3);
        Assert.Equal(0f, m.fingerRend!.Color.A, 2);
    }

    [Fact]
    public void Touch_PausesTheHint_WhichResumesFromTheNearestPointAfterThreeAndAHalfSeconds()
    {
        var lesson = Revealed(speed: 1f);
        var m = lesson.Manager;
        var nodes = m.alphabet!.touchTracking[0]!.TouchTrackingNodes;
        lesson.Pointer(nodes[0]!.Transform.Position, true);
        lesson.Pointer(nodes[1]!.Transform.Position, true);
        // Lifts the pointer without stepping, so the release takes effect in the first frame of
        // the wait below.
        lesson.Host.Input.SetPointer(lesson.ScreenOf(nodes[1]!.Transform.Position), false);
        // Pointer runs three steps. Taking off two dates the touch to the end of the first, and
        // Slack absorbs the step in which the hit was actually noticed.
        var touchedAt = Now - 2 * Lesson.Step;
        Assert.True(m.onTouch);
        Assert.Equal(0f, m.fingerRend!.Color.A);
        Assert.True(lesson.RunUntil(() => !m.onTouch, 5));
        Assert.InRange(Now - touchedAt, TouchTrackingNode.HandDelay - Slack, TouchTrackingNode.HandDelay + Slack);
        // The nearest drawn point to the last touched checkpoint.
        var points = m.alphabet.Waypoint!;
        var touched = nodes[1]!.Transform.Position;
        // Between equally near points the lower index wins, and the manager has to settle ties the
        // same way.
        var nearest = points.Select((p, i) => (d: Vector3.Distance(p, touched), i)).OrderBy(x => x.d).ThenBy(x => x.i).First().i;
        Assert.Equal(nearest, m.prevSegment);
        lesson.Host.Step();
        // One 0.02 s step at speed 1 moves the finger at most 0.02, so it must still be within
        // 0.05 of the resume point.
        Assert.True(Vector3.Distance(points[nearest], m.finger!.Transform.Position) < 0.05f);
        Assert.True(lesson.RunUntil(() => m.fingerRend.Color.A >= 1f, 0.4f), "the resume fades in over 0.25 s");
    }

    [Fact]
    public void CompletedLetter_OneCheer_ThenTheNextLetterSlidesInAndIsPresented()
    {
        var lesson = Revealed(speed: 3f);
        var m = lesson.Manager;
        var lotus = lesson.Parts.Lotus.Control;
        var changes = new List<(AlphabetType, int)>();
        m.LetterChanged += (t, i) => changes.Add((t, i));
        var cheers = 0;
        var cheering = false;
        lesson.TraceAll();
        Assert.True(m.onDrawComplete);
        Assert.NotNull(m.confetti);
        Assert.True(m.confetti!.ActiveSelf);
        // Kept in a local because the manager drops its own reference when the letter changes, and
        // the object is checked after that.
        var confetti = m.confetti;
        // Tracing has already completed the letter. This repeated call must not add a second cheer
        // or a second letter change.
        m.OnDrawComplete();
        Assert.True(lesson.RunUntil(() =>
        {
            if (lotus.m_isPlayEmotion && !cheering) cheers++;
            cheering = lotus.m_isPlayEmotion;
            // The index is part of the condition because the touch box may still be enabled for
            // the letter just finished.
            return lesson.Revealed && m.curAlphabetIndex == 1;
        }, 30), "the next letter was never presented");
        Assert.Equal(1, cheers);
        Assert.Equal([(AlphabetType.Consonant_O, 1)], changes);
        Assert.False(confetti.ActiveSelf);
        Assert.Null(m.confetti);
        Assert.Equal(1, lesson.Parts.Parallax.currentSegment);
        Assert.NotNull(m.alphabet!.Waypoint);
        // The new letter has to hang under the segment that slid in, or it would not move with the
        // backdrop.
        Assert.Same(lesson.Parts.Parallax.Parallax!.AlphabetContains, m.alphabet.Transform.Parent!.GameObject);
    }

    /// <summary>
    /// Places the manager on a letter by writing its fields, without presenting it, and asks for
    /// the next one. The callback may be null.
    /// </summary>
    private static AlphapetManager Advance(Lesson lesson, AlphabetType type, int index)
    {
        var m = lesson.Manager;
        m.curAlphabetType = type;
        m.curAlphabetIndex = index;
        m.OnCheckNextAlphabet(null);
        return m;
    }

    /// <summary>
    /// The default file holds three letters in the first series and two in each of the others, so
    /// each second index above 0 here is a last letter. The two consonant series lead into each
    /// other, vowels lead into numbers, and numbers lead back to the first consonants.
    /// </summary>
    [Theory]
    [InlineData(AlphabetType.Consonant_O, 0, AlphabetType.Consonant_O, 1)]
    [InlineData(AlphabetType.Consonant_O, 2, AlphabetType.Consonant_Ô, 0)]
    [InlineData(AlphabetType.Consonant_Ô, 1, AlphabetType.Consonant_O, 0)]
    [InlineData(AlphabetType.Volwel, 1, AlphabetType.Numbers, 0)]
    [InlineData(AlphabetType.Numbers, 1, AlphabetType.Consonant_O, 0)]
    public void NextLetter_FollowsTheSeries_AndWrapsAtTheirEnds(AlphabetType type, int index, AlphabetType nextType, int nextIndex)
    {
        var m = Advance(Lesson.Start(), type, index);
        Assert.Equal((nextType, nextIndex), (m.curAlphabetType, m.curAlphabetIndex));
    }

    [Fact]
    public void NextLetter_SkipsUnusedEntries_AndAnUnusedTailWrapsToTheNextSeries()
    {
        // In the first series indices 3, 4 and 6 are unused, and in the second index 0. From 2 the
        // next is therefore 5; from 5 the tail holds only 6, so the search moves to the second
        // series and lands on 1; from there it returns to index 0 of the first.
        var json = Lesson.File(
            Lesson.Letter("Consonant_O", "a"), Lesson.Letter("Consonant_O", "b"), Lesson.Letter("Consonant_O", "c"),
            Lesson.Letter("Consonant_O", "d", notUse: true), Lesson.Letter("Consonant_O", "e", notUse: true),
            Lesson.Letter("Consonant_O", "f"), Lesson.Letter("Consonant_O", "g", notUse: true),
            Lesson.Letter("Consonant_Ô", "h", notUse: true), Lesson.Letter("Consonant_Ô", "i"),
            Lesson.Letter("Volwel", "j"), Lesson.Letter("Numbers", "k"));
        var lesson = Lesson.Start(json);
        var m = Advance(lesson, AlphabetType.Consonant_O, 2);
        Assert.Equal((AlphabetType.Consonant_O, 5), (m.curAlphabetType, m.curAlphabetIndex));
        m.OnCheckNextAlphabet(null);
        Assert.Equal((AlphabetType.Consonant_Ô, 1), (m.curAlphabetType, m.curAlphabetIndex));
        m.OnCheckNextAlphabet(null);
        Assert.Equal((AlphabetType.Consonant_O, 0), (m.curAlphabetType, m.curAlphabetIndex));
    }

    [Fact]
    public void LinePatterns_NeverRepeatBackToBack()
    {
        var lesson = Lesson.Start();
        RunState.ResetAll();
        var m = lesson.Manager;
        var seen = Enumerable.Range(0, 40).Select(_ => m.LinePattern).ToList();
        for (var i = 1; i < seen.Count; i++) Assert.NotSame(seen[i - 1], seen[i]);
        Assert.Equal(m.linePatterns.Length, seen.Distinct().Count());
        // With only two patterns, never repeating means strict alternation, so each draw must
        // equal the one two places before it.
        m.linePatterns = [m.linePatterns[0], m.linePatterns[1]];
        RunState.ResetAll();
        var two = Enumerable.Range(0, 8).Select(_ => m.LinePattern).ToList();
        for (var i = 2; i < two.Count; i++) Assert.Same(two[i - 2], two[i]);
    }

    [Fact]
    public void PickedLater_TheLetterIsRenderedAndSpoken()
    {
        var lesson = Revealed(speed: 3f);
        var m = lesson.Manager;
        using var log = new LogCapture();
        lesson.Parts.Picker.InitializeSelectedCharacter(AlphabetType.Numbers, 1);
        Assert.Equal((AlphabetType.Numbers, 1), (m.curAlphabetType, m.curAlphabetIndex));
        Assert.NotNull(m.alphabet!.Waypoint);
        // The touch box must be off as soon as the pick is made; otherwise the wait below would
        // end at once on the previous letter's state.
        Assert.False(lesson.Revealed);
        Assert.True(lesson.RunUntil(() => lesson.Revealed, 8), "the picked letter was never revealed");
        lesson.TraceAll();
        Assert.True(m.onDrawComplete);
    }
}
