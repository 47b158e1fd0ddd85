/*
 * Compares the committed WAV files with a fresh run of the generator, then measures the decoded
 * samples for level, clipping, silent ends and clean loops. The name lists come from SoundBank
 * itself, split by its Loops flag, so a new entry is picked up by the matching theories without
 * edits here. Only the list of names the game plays is written by hand. Files are read from the
 * repository's sound folder, not from the test output.
 */
using SoundGen;
using Xunit;

namespace Game.Tests.Media;

/// <summary>The committed sound bank: reproducible by its generator and sane by the numbers.</summary>
public class SoundBankTests
{
    /// <summary>
    /// Largest positive 16-bit sample; the level limits below are fractions of it.
    /// </summary>
    private const int FullScale = 32767;

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundBank.Names) data.Add(n);
        return data;
    }

    public static TheoryData<string> LoopNames() => NamesWhere(loops: true);
    public static TheoryData<string> OneShotNames() => NamesWhere(loops: false);

    private static TheoryData<string> NamesWhere(bool loops)
    {
        var data = new TheoryData<string>();
        foreach (var e in SoundBank.Entries.Where(e => e.Loops == loops)) data.Add(e.Name);
        return data;
    }

    private static short[] Load(string name, out int rate)
        => Wav.Decode(File.ReadAllBytes(Path.Combine(RepoPaths.Sounds, name + ".wav")), out rate);

    [Fact]
    public void Generator_ReproducesTheCommittedFiles()
    {
        // The random suffix gives each run its own folder, so parallel runs cannot overwrite or
        // delete one another's files.
        var temp = Path.Combine(Path.GetTempPath(), "soundgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = SoundBank.WriteAll(temp);
            Assert.Equal(SoundBank.Entries.Count, written.Count);
            foreach (var path in written)
            {
                var committed = Path.Combine(RepoPaths.Sounds, Path.GetFileName(path));
                Assert.True(File.Exists(committed), $"{Path.GetFileName(path)} is not committed");
                Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(path)),
                    $"{Path.GetFileName(path)} differs from a fresh run of the generator");
            }
            // The loop above goes from generated to committed files; this goes the other way, so a
            // WAV left behind after its entry was removed or renamed also fails.
            var extra = Directory.GetFiles(RepoPaths.Sounds, "*.wav").Select(Path.GetFileName)
                .Except(written.Select(Path.GetFileName)).ToList();
            Assert.Empty(extra);
        }
        finally { if (Directory.Exists(temp)) Directory.Delete(temp, true); }
    }

    [Fact]
    public void Bank_HoldsEveryNameTheGamePlays()
    {
        var expected = new List<string>
        {
            "button", "count_1", "count_2", "background_main", "open_giftbox", "open_gacha",
            "car-start-engine", "car-brake", "car-crash", "freeze", "shield", "throw-mud", "shoot-rocket", "explosion-nuke",
        };
        // Adds 15 names to the 14 above, 29 in all. Both sides are sorted before comparing, so
        // order is free, but a missing, extra or duplicate name fails.
        for (var i = 0; i < 5; i++) expected.AddRange(new[] { $"background_{i}", $"car-engine-{i}", $"car-engine-turbo-{i}" });
        Assert.Equal(expected.Order(), SoundBank.Names.Order());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EachFile_IsMono22kHz_Audible_AndNotClipped(string name)
    {
        var pcm = Load(name, out var rate);
        Assert.Equal(22050, rate);
        var seconds = pcm.Length / (double)rate;
        Assert.InRange(seconds, 0.05, 10.0);

        double sum = 0;
        var peak = 0;
        var atFullScale = 0;
        foreach (var s in pcm)
        {
            sum += (double)s * s;
            // Widening to int matters: Math.Abs on the short -32768 would throw, while as an int
            // it gives 32768 and counts as full scale.
            peak = Math.Max(peak, Math.Abs((int)s));
            if (Math.Abs((int)s) >= FullScale) atFullScale++;
        }
        var rms = Math.Sqrt(sum / pcm.Length);
        // In sample units the root mean square must exceed about 1638 and the peak may reach about
        // 31128.
        Assert.True(rms > 0.05 * FullScale, $"{name} is too quiet (rms {rms:0})");
        Assert.True(peak <= 0.95 * FullScale, $"{name} peaks at {peak}");
        Assert.Equal(0, atFullScale);
        // Not a DC offset or a stuck value: plenty of distinct sample values.
        Assert.True(pcm.Distinct().Count() > 1000, $"{name} has too few distinct values");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShots_StartAndEndInSilence(string name)
    {
        var pcm = Load(name, out _);
        // One percent of full scale, 327 by integer division, is allowed at either end; a larger
        // first or last sample would be heard as a click when playback starts or stops.
        Assert.InRange(Math.Abs((int)pcm[0]), 0, FullScale / 100);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, FullScale / 100);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_JoinTheirEndToTheirStartWithoutAClick(string name)
    {
        var pcm = Load(name, out _);
        var n = pcm.Length;
        // Curvature at the seam against the file's own curvature: a click is a spike far above it.
        var inner = new int[n - 2];
        // The second difference is zero on a straight ramp and large at a kink: samples 0, 0, 100
        // give 100, while 0, 50, 100 give 0. Only samples with both neighbours inside the file are
        // used, hence n - 2 values.
        for (var i = 1; i < n - 1; i++) inner[i - 1] = Math.Abs(pcm[i + 1] - 2 * pcm[i] + pcm[i - 1]);
        Array.Sort(inner);
        // Played in a loop, the last sample is followed by the first, so two triples span the
        // join: one centred on the last sample, one on the first. The worse of them counts.
        var seam = Math.Max(Math.Abs(pcm[0] - 2 * pcm[n - 1] + pcm[n - 2]), Math.Abs(pcm[1] - 2 * pcm[0] + pcm[n - 1]));
        // The array is sorted, so the index picks a percentile: with 1000 values, engines are held
        // to the one at index 900 and music to the looser one at 995.
        var limit = name.StartsWith("car-engine", StringComparison.Ordinal)
            ? inner[(int)(inner.Length * 0.9)]    // steady tones: the seam is an ordinary sample
            : inner[(int)(inner.Length * 0.995)]; // music: the seam is a downbeat, like every bar start
        Assert.True(seam <= limit, $"{name}: seam curvature {seam} above {limit}");

        // Curvature alone could miss a plain level step, so the jump across the join must also be
        // no larger than the biggest step between neighbours inside the file.
        var jump = Math.Abs(pcm[0] - pcm[n - 1]);
        var maxStep = 0;
        for (var i = 1; i < n; i++) maxStep = Math.Max(maxStep, Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(jump <= maxStep, $"{name}: seam jump {jump} above any step inside ({maxStep})");
    }

    [Fact]
    public void EngineLoops_AreDistinctAndTurboRunsHigher()
    {
        // Counts sign changes as a cheap measure of how high a sound runs. Zero counts as
        // positive, so 5, -3, 0, -1 gives three crossings.
        static double Crossings(short[] pcm)
        {
            var c = 0;
            for (var i = 1; i < pcm.Length; i++) if ((pcm[i] < 0) != (pcm[i - 1] < 0)) c++;
            return c;
        }
        var normal = Enumerable.Range(0, 5).Select(i => Load($"car-engine-{i}", out _)).ToList();
        for (var i = 0; i < 5; i++)
        {
            Assert.True(Crossings(Load($"car-engine-turbo-{i}", out _)) > Crossings(normal[i]), $"turbo {i} is not brighter than its engine");
            // Starting at i + 1 compares each pair of normal engines once and never an engine with
            // itself.
            for (var j = i + 1; j < 5; j++) Assert.False(normal[i].AsSpan().SequenceEqual(normal[j]));
        }
    }
}
