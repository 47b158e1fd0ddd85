/*
 * Checks the pieces around the letter: the looping backdrop and its slide callbacks, the relay
 * that fires events by name or index, the debug-style picker and the screen scale. The backdrop
 * and picker tests use a full scene from Lesson.Start, while the home slider and relay tests need
 * only a host and a bare game object. Slides run on simulated time, so their callbacks arrive only
 * while Run is stepping frames.
 */
using System.Numerics;
using Engine;
using Game.Tests.Media;
using Vintrel.Gameplay.Dravik;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Tracing;

/// <summary>The backdrop chain, the animation event relay, the picker and the scene's fit.</summary>
public sealed class LessonPartsTests
{
    [Fact]
    public void Slide_ProgressOnceAtNinetyPercent_BeforeComplete_AndTheLeftSegmentGoesOneStepPastTheRightmost()
    {
        var lesson = Lesson.Start();
        var chain = lesson.Parts.Parallax;
        Assert.Equal(3, chain.parallaxs.Count);
        // The spacing is measured from the built segments, so the later position checks hold for
        // whatever width the scene's fit gives them.
        var step = chain.parallaxs[1].Position.X - chain.parallaxs[0].Position.X;
        Assert.True(step > 1f);
        Assert.Equal(chain.parallaxs[2].Position.X - chain.parallaxs[1].Position.X, step, 3);
        var events = new List<(string, float)>();
        var t0 = (float)Time.TimeAsDouble;
        chain.NextBackgroundParallax(() => events.Add(("progress", (float)Time.TimeAsDouble - t0)), () => events.Add(("complete", (float)Time.TimeAsDouble - t0)));
        // The incoming segment has to be switched on by the call itself, before a single frame has
        // run.
        Assert.True(chain.parallaxs[1].GameObject.ActiveSelf);
        lesson.Run(3f);
        Assert.Equal(["progress", "complete"], events.Select(e => e.Item1));
        // The extra 0.05 s covers the 0.02 s frame step, as a callback can only land on a frame.
        Assert.InRange(events[0].Item2, 0.9f * ParallaxController.SlideTime, 0.9f * ParallaxController.SlideTime + 0.05f);
        var xs = chain.parallaxs.Select(p => p.Position.X).ToList();
        // Segment 0 was left behind: it now lies one step after segment 2, switched off.
        Assert.Equal(xs[2] + step, xs[0], 3);
        Assert.False(chain.parallaxs[0].GameObject.ActiveSelf);
        // The container moved by exactly one step, and a second slide uses the same step.
        var before = chain.backgroundContains!.Transform.Position.X;
        // Both callbacks may be null; the slide still has to finish and advance currentSegment
        // from 1 to 2.
        chain.NextBackgroundParallax(null, null);
        lesson.Run(3f);
        Assert.Equal(before - step, chain.backgroundContains.Transform.Position.X, 3);
        Assert.Equal(2, chain.currentSegment);
    }

    [Fact]
    public void Chain_DrawsEveryTemplate_TheLastOneIncluded()
    {
        var seen = new HashSet<string>();
        // Twelve seeds with three segments each give 36 draws, enough for each template to turn up
        // with these fixed seeds.
        for (var seed = 0; seed < 12; seed++)
        {
            var lesson = Lesson.Start(seed: seed);
            foreach (var p in lesson.Parts.Parallax.parallaxs) seen.Add(p.GameObject.Name);
        }
        // Order sorts the names as text while the expected list counts upwards, so the two agree
        // only while template numbers have one digit.
        Assert.Equal(Enumerable.Range(0, Game.Prefabs.Tracing.TracingBackdrop.Templates).Select(i => $"Segment{i}"), seen.Order());
    }

    [Fact]
    public void ScaleOffset_FromTheCameraAndTheScreen()
    {
        var wide = DisplayGameController.ScaleOffset(5.4f, 2400, 1080);
        // A 2400 by 1080 screen is 1.25 times as wide in proportion as 16:9, and 2.7 is 1.25 times
        // 2.16. At exactly 16:9, below, both factors are equal.
        Assert.Equal(2.7f, wide.X, 4);
        Assert.Equal(2.16f, wide.Y, 4);
        var square = DisplayGameController.ScaleOffset(5.4f, 1920, 1080);
        Assert.Equal(square.X, square.Y, 5);
    }

    [Fact]
    public void HomeSlider_IsClampedAndPansTheBase()
    {
        new HeadlessHost(seed: 1);
        var home = new GameObject("Home").AddComponent<ParallaxController>();
        home.isLoop = false;
        home.parallaxArray = [Game.Prefabs.Tracing.TracingBackdrop.Segment(0), Game.Prefabs.Tracing.TracingBackdrop.Segment(1)];
        home.Initialize(Vector2.One);
        // 1.4 lies past the end of the slider, so SlideParallax must write 1 back to slideVal and
        // leave the base exactly on endPoint.
        home.slideVal = 1.4f;
        home.SlideParallax();
        Assert.Equal(1f, home.slideVal);
        Assert.Equal(home.endPoint, home.transformBase!.Position);
    }

    [Fact]
    public void EventRelay_NamesMatchCaseSensitively_FirstOfTwins_UnknownsFailInvokingNothing()
    {
        new HeadlessHost(seed: 1);
        var relay = new GameObject("Lotus").AddComponent<AnimatorEventHandler>();
        var calls = new List<string>();
        relay.events.Add(new AnimatorEvent("Clap", () => calls.Add("clap")));
        relay.events.Add(new AnimatorEvent("Jump", () => calls.Add("jump1"), () => calls.Add("jump1b")));
        relay.events.Add(new AnimatorEvent("Jump", () => calls.Add("jump2")));
        // Two events share this name. Only the first runs, with both its actions in the order they
        // were given.
        relay.FireEventByName("Jump");
        Assert.Equal(["jump1", "jump1b"], calls);
        calls.Clear();
        Assert.Throws<KeyNotFoundException>(() => relay.FireEventByName("jump"));
        // With three events the valid indices are 0 to 2, so 3 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => relay.FireEventByIndex(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => relay.FireEventByIndex(-1));
        Assert.Empty(calls);
        relay.FireEventByIndex(0);
        Assert.Equal(["clap"], calls);
        relay.events.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => relay.FireEventByIndex(0));
    }

    /// <summary>
    /// Options 0 to 3 choose the series and 9 falls back to Consonant_O. The number may carry
    /// spaces or a sign, and is held within the series: 99 becomes 9 and -4 becomes 0. Text that is
    /// no number logs the error and starts index 0.
    /// </summary>
    [Theory]
    [InlineData(3, "7", AlphabetType.Numbers, 7, false)]
    [InlineData(3, " 7 ", AlphabetType.Numbers, 7, false)]
    [InlineData(0, "x", AlphabetType.Consonant_O, 0, true)]
    [InlineData(1, "+2", AlphabetType.Consonant_Ô, 2, false)]
    [InlineData(2, "5", AlphabetType.Volwel, 5, false)]
    [InlineData(9, "1", AlphabetType.Consonant_O, 1, false)]
    [InlineData(3, "99", AlphabetType.Numbers, 9, false)]
    [InlineData(3, "-4", AlphabetType.Numbers, 0, false)]
    public void Picker_OptionAndIndex_StartThatLetter(int option, string text, AlphabetType type, int index, bool parseError)
    {
        var letters = TestLetters();
        var lesson = Lesson.Start(letters);
        var picker = lesson.Parts.Picker;
        picker.dropdownAlphapet!.ClearOptions();
        // Ten options are put in so that option 9, which stands for no series, can be selected.
        picker.dropdownAlphapet.AddOptions(Enumerable.Range(0, 10).Select(i => i.ToString()));
        picker.dropdownAlphapet.SetValueWithoutNotify(option);
        picker.inputFieldAlphapet!.ContentType = Engine.UI.ContentType.Standard;
        picker.inputFieldAlphapet.Text = text;
        using var log = new LogCapture();
        picker.InitCharacter();
        Assert.Equal(parseError, log.Lines.Contains("TryParse Error!"));
        Assert.Equal((type, index), (lesson.Manager.curAlphabetType, lesson.Manager.curAlphabetIndex));
        Assert.NotNull(lesson.Manager.alphabet);
        Assert.Equal(lesson.Parts.Letters.Entry(type, index)!.Glyph, lesson.Manager.alphabet!.Name.Replace("Letter ", ""));
    }

    private static string TestLetters()
    {
        var all = new List<string>();
        // The counts make the highest index asked of each series exist. Both consonant series
        // yield glyphs C0 to C2, so the glyph check cannot tell them apart; the check on the
        // manager's type does.
        foreach (var (series, n) in new[] { ("Consonant_O", 3), ("Consonant_Ô", 3), ("Volwel", 6), ("Numbers", 10) })
            for (var i = 0; i < n; i++) all.Add(Lesson.Letter(series, $"{series[0]}{i}"));
        return Lesson.File(all.ToArray());
    }
}
