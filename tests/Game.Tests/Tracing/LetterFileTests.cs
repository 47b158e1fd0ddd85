/*
 * Tests the letter data from file to game object. The first tests feed small JSON texts to
 * LetterFile and check the refusal messages and a write and read round trip; the next shows that
 * the scene loader turns a refused file into empty tables. The last two read the committed letter
 * file, so they act as checks on the data as well as on the code, and an edit to that file can
 * fail them.
 */
using Game.Prefabs.Tracing;
using Game.Scenes;
using Engine;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Tracing;

/// <summary>The letter data file: what the loader refuses, and the committed letters themselves.</summary>
public sealed class LetterFileTests
{
    /// <summary>
    /// A minimal valid record: one stroke of two points and one chain with one checkpoint. It has
    /// no name, notUse or carrier, so the loader must accept records without them.
    /// </summary>
    private const string Good = "{ \"series\": \"Numbers\", \"glyph\": \"x\", \"sound\": \"s\", \"strokes\": [[[0, 0], [1, 0]]], \"checkpoints\": [[[1, 0]]] }";

    /// <summary>
    /// Each row pairs a text with a piece of the message it must produce. Several rows also lack a
    /// sound and still expect their own message, so a missing sound must not be reported in its
    /// place. The optional third number of a checkpoint is a progress value, which is why 1.5 is
    /// refused. The sound becomes part of a file path, so it may not contain separators.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[]", "must hold an object")]
    [InlineData("{ \"letters\": [] }", "\"format\" must be 1")]
    [InlineData("{ \"format\": 2, \"letters\": [] }", "\"format\" must be 1")]
    [InlineData("{ \"format\": 1 }", "\"letters\" must be an array")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"strokes\": [[[0, 0], [1, 0]]], \"checkpoints\": [[[1, 0]]] } ] }", "\"glyph\" must be a non-empty text")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Letters\", \"glyph\": \"x\", \"strokes\": [[[0, 0], [1, 0]]], \"checkpoints\": [[[1, 0]]] } ] }", "unknown series \"Letters\"")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"glyph\": \"x\", \"strokes\": [[[0, 0]]], \"checkpoints\": [[[1, 0]]] } ] }", "stroke 0 has 1 waypoint(s); a stroke needs at least two")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"glyph\": \"x\", \"strokes\": [[[0, 0], [1, 0]], [[0, 1], [1, 1]]], \"checkpoints\": [[[1, 0]]] } ] }", "2 stroke(s) but 1 checkpoint chain(s)")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"glyph\": \"x\", \"strokes\": [], \"checkpoints\": [] } ] }", "at least one stroke")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"glyph\": \"x\", \"strokes\": [[[0, 0], [1, 0]]], \"checkpoints\": [[]] } ] }", "checkpoint chain 0 is empty")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"glyph\": \"x\", \"strokes\": [[[0, 0], [1, \"a\"]]], \"checkpoints\": [[[1, 0]]] } ] }", "finite numbers")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"glyph\": \"x\", \"strokes\": [[[0, 0], [1, 0]]], \"checkpoints\": [[[1, 0, 1.5]]] } ] }", "outside 0..1")]
    [InlineData("{ \"format\": 1, \"letters\": [ { \"series\": \"Numbers\", \"glyph\": \"x\", \"sound\": \"../../secret\", \"strokes\": [[[0, 0], [1, 0]]], \"checkpoints\": [[[1, 0]]] } ] }", "must be a plain name")]
    public void Refused_WithAMessageSayingWhy(string json, string fragment)
    {
        // The second argument names the source, and the message has to begin with it so that a
        // reader knows which file was refused.
        var e = Assert.Throws<LetterFileException>(() => LetterFile.Parse(json, "test"));
        Assert.Contains(fragment, e.Message);
        Assert.StartsWith("test", e.Message);
    }

    [Fact]
    public void WrittenAndReadBack_TheSameLetters()
    {
        var letters = LetterFile.Parse("{ \"format\": 1, \"letters\": [" + Good + "] }");
        var again = LetterFile.Parse(LetterFile.Write(letters));
        Assert.Equal(letters.Count, again.Count);
        // Strokes are arrays, so this compares them point by point; coordinates must come through
        // the written text unchanged.
        Assert.Equal(letters[0].Strokes[0], again[0].Strokes[0]);
        Assert.Equal(letters[0].Checkpoints[0], again[0].Checkpoints[0]);
        Assert.Equal((letters[0].Series, letters[0].Glyph, letters[0].Sound), (again[0].Series, again[0].Glyph, again[0].Sound));
    }

    [Fact]
    public void ARefusedFile_GivesEmptyTables_AndTheSceneStillBuilds()
    {
        // The random part of the name keeps test runs that overlap from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "letters-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{ broken");
        try
        {
            new HeadlessHost(seed: 1);
            // Parse throws on such a text, while LoadLetters has to catch that and return a list
            // whose series have length 0.
            var list = TracingScene.LoadLetters(path);
            Assert.Equal(0, list.AlphabetLength(AlphabetType.Consonant_O));
            // There is no assert on the scene: the test passes if building with no letters does
            // not throw.
            var parts = TracingScene.Build(list);
            new HeadlessHost(seed: 1);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void CommittedLetters_FourSeries_EveryStrokeTraceable_EverySoundPresent()
    {
        var letters = LetterFile.Load(TracingScene.LetterPath);
        var counts = letters.GroupBy(l => l.Series).ToDictionary(g => g.Key, g => g.Count());
        // The counts are exact, 66 letters in all, so adding or removing one in the data file
        // means changing them here.
        Assert.Equal(15, counts[AlphabetType.Consonant_O]);
        Assert.Equal(18, counts[AlphabetType.Consonant_Ô]);
        Assert.Equal(23, counts[AlphabetType.Volwel]);
        Assert.Equal(10, counts[AlphabetType.Numbers]);
        // A glyph may appear in two series, but only once within the same one.
        Assert.Equal(letters.Count, letters.Select(l => (l.Series, l.Glyph)).Distinct().Count());
        var sounds = Path.Combine(global::Core.Audio.SoundLibrary.Folder, TracingScene.SoundFolder);
        foreach (var l in letters)
        {
            Assert.All(l.Strokes, s => Assert.True(s.Length >= 2));
            Assert.Equal(l.Strokes.Count, l.Checkpoints.Count);
            Assert.True(File.Exists(Path.Combine(sounds, l.Sound + ".wav")), $"no sound for {l.Glyph}");
            // Inside the letter's own space (ems, centred), and each chain ends on its stroke's end.
            Assert.All(l.Strokes.SelectMany(s => s), p => Assert.True(MathF.Abs(p.X) < 1f && MathF.Abs(p.Y) < 1f, $"{l.Glyph}: {p}"));
            for (var i = 0; i < l.Strokes.Count; i++)
                Assert.True(System.Numerics.Vector2.Distance(l.Strokes[i][^1], l.Checkpoints[i][^1].At) < 0.02f, $"{l.Glyph} stroke {i}: the last checkpoint is off the stroke's end");
            // Each vowel record needs carrier strokes, the extra shapes that count towards the
            // letter's width in the next test.
            if (l.Series == AlphabetType.Volwel) Assert.NotEmpty(l.Carrier);
        }
    }

    [Fact]
    public void ABuiltLetter_LinksItsChains_AndFitsTheScreen()
    {
        new HeadlessHost(seed: 1);
        foreach (var l in LetterFile.Load(TracingScene.LetterPath))
        {
            var go = LetterPrefab.Build(l);
            var alphabet = go.GetComponent<Alphabet>()!;
            Assert.Equal(l.Strokes.Count, alphabet.LineDraw.Length);
            Assert.Equal(l.Strokes.Count, alphabet.touchTracking.Length);
            Assert.True(alphabet.touchTracking[0]!.isStartWith);
            for (var i = 0; i < alphabet.touchTracking.Length; i++)
            {
                var last = alphabet.touchTracking[i]!.TouchTrackingNodes[^1]!;
                // The last node of a chain leads to the next chain, and that of the final chain to
                // null. With two strokes, chain 0 ends pointing at chain 1 and chain 1 ends
                // pointing at nothing.
                Assert.Same(i + 1 < alphabet.touchTracking.Length ? alphabet.touchTracking[i + 1] : null, last.nextTouchPath);
            }
            // The carrier is included because it is drawn beside the strokes and can be the widest
            // part. The width in ems times the object's scale must stay within the board.
            var xs = l.Strokes.Concat(l.Carrier).SelectMany(s => s).Select(p => p.X).ToList();
            Assert.True((xs.Max() - xs.Min()) * go.Transform.LocalScale.X <= LetterPrefab.MaxWidth + 1e-3f, $"{l.Glyph} is wider than the board");
            GameObject.Destroy(go);
        }
    }
}
