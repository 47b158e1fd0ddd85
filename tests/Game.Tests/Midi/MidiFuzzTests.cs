/*
 * Feeds 12,000 damaged MIDI files to MidiFile, MidiParser and the beat JSON writer, and accepts
 * only normal completion or MidiFormatException. Seeds builds well-formed starting files and
 * Mutate applies one to four random edits to a copy of one of them. The work runs on a background
 * task so that the test can give up on a hang, and its counters are read only after that task has
 * ended. The random seed is fixed, so a failing file number leads back to the same bytes.
 */
using System.Diagnostics;
using Core.Midi;
using Xunit;
using static Game.Tests.Midi.MidiBytes;

namespace Game.Tests.Midi;

/// <summary>Mutated files never escape as anything but <see cref="MidiFormatException"/>, and never hang.</summary>
public class MidiFuzzTests
{
    private const int Files = 12000;
    private static readonly TimeSpan PerFileBound = TimeSpan.FromSeconds(2);
    /// <summary>
    /// A separate limit is needed because the time of a single file is known only once it returns;
    /// one that never returns is caught only by this bound.
    /// </summary>
    private static readonly TimeSpan CorpusBound = TimeSpan.FromSeconds(90);

    private static List<byte[]> Seeds()
    {
        var seeds = new List<byte[]>
        {
            MidiBytes.File(480, "00 FF 51 03 07 A1 20 | 00 FF 58 04 06 03 18 08 | 00 90 3C 64 | 30 3E 64 | 60 80 3C 00 | 00 3E 00"),
            MidiBytes.File(96, "00 FF 03 04 6D 61 69 6E | 00 F0 03 01 02 F7 | 81 48 91 40 64 | 00 FF 01 81 00 " + string.Concat(Enumerable.Repeat("41 ", 128)) + " | 10 81 40 00",
                "00 C1 05 | 00 E1 00 40 | 00 B1 07 65 | 05 92 30 64 | 05 92 30 00"),
            Concat(Header(2, 240), Chunk("XFIH", Hex("01 02 03")), Track("00 90 3C 64 | 10 80 3C 00"), Track("00 93 3C 64 | 0A 3C 00")),
            global::Core.Lib.Midi.MidiExport.CreateMidi(),
        };
        // Seeds 1 to 4 pass 3 to 6 as the second argument, and the odd ones use running status, so
        // mutations hit both ways of writing events.
        for (var seed = 1; seed <= 4; seed++) seeds.Add(SongFiles.MultiTrack(seed, 2 + seed, 25, runningStatus: seed % 2 == 1).ToBytes());
        return seeds;
    }

    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0x81, 0x90, 0xC0, 0xF0, 0xF7, 0xF8, 0xFF, 0x2F, 0x51, 0x58];

    private static byte[] Mutate(Random random, List<byte[]> seeds)
    {
        var data = new List<byte>(seeds[random.Next(seeds.Count)]);
        var steps = random.Next(1, 5);
        // Edits can shrink the data to nothing; the count check then stops the loop before
        // random.Next(0) gives an index that does not exist.
        for (var s = 0; s < steps && data.Count > 0; s++)
        {
            var at = random.Next(data.Count);
            switch (random.Next(9))
            {
                case 0: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: data[at] = Interesting[random.Next(Interesting.Length)]; break;
                case 2: data[at] = (byte)random.Next(256); break;
                case 3: data.InsertRange(at, Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256))); break;
                case 4: data.RemoveRange(at, Math.Min(data.Count - at, random.Next(1, 17))); break;
                case 5:
                    var length = Math.Min(data.Count - at, random.Next(1, 33));
                    // GetRange returns a copy, so the block can be inserted anywhere, even inside
                    // the range it came from.
                    data.InsertRange(random.Next(data.Count), data.GetRange(at, length));
                    break;
                // Cuts the file off at this point; at position 0 nothing is left, so empty input
                // is tested too.
                case 6: data.RemoveRange(at, data.Count - at); break;
                case 7:
                    // A chunk length or a variable-length quantity turned huge or odd.
                    var value = random.Next(3) switch { 0 => uint.MaxValue, 1 => (uint)random.Next(), _ => (uint)random.Next(0, 64) };
                    // Written high byte first, as MIDI lengths are, and clipped at the end of the
                    // data. A value of 5 becomes 00 00 00 05.
                    for (var k = 0; k < 4 && at + k < data.Count; k++) data[at + k] = (byte)(value >> (24 - 8 * k));
                    break;
                default:
                    var other = seeds[random.Next(seeds.Count)];
                    var from = random.Next(other.Length);
                    // Splices in up to 63 bytes from a seed, often starting in the middle of an
                    // event; Take simply stops at the seed's end.
                    data.InsertRange(at, other.Skip(from).Take(random.Next(1, 64)));
                    break;
            }
        }
        return data.ToArray();
    }

    [Fact]
    public async Task MutatedFilesGiveBeatsOrTheMidiError()
    {
        var failures = new List<string>();
        var slowest = TimeSpan.Zero;
        var (read, refused) = (0, 0);
        var run = Task.Run(() =>
        {
            // Seeds and mutations depend on the exact order of calls to this generator, so adding
            // a call or a seed file changes the files that follow.
            var random = new Random(20240611);
            var seeds = Seeds();
            var clock = new Stopwatch();
            for (var i = 0; i < Files; i++)
            {
                var bytes = Mutate(random, seeds);
                clock.Restart();
                try
                {
                    var file = new MidiFile(bytes);
                    // The remainders of 3 and 5 combine into all four pairs of arguments within
                    // every 15 files; file 0 sets both, file 1 neither.
                    var parser = new MidiParser(bytes, i % 3 == 0 ? "1" : null, i % 5 == 0 ? "2" : null);
                    Beat.ListToJson(parser.Beats);
                    // A file that loads but gives no beats is counted in neither total, so the two
                    // need not add up to Files.
                    if (file.Tracks != null && parser.Beats.Count > 0) read++;
                }
                catch (MidiFormatException) { refused++; }
                catch (Exception e)
                {
                    // Collected instead of thrown, so one bad file does not end the run; the hex
                    // lets it be replayed alone.
                    failures.Add($"file {i} ({Convert.ToHexString(bytes)}): {e}");
                }
                if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            }
        });
        // The parser cannot be cancelled from outside, so the test races it against a delay and
        // fails if the delay wins.
        var finished = await Task.WhenAny(run, Task.Delay(CorpusBound)) == run;
        Assert.True(finished, "the fuzz corpus did not finish");
        // Rethrows anything that escaped the loop, such as a failure while building the seeds,
        // before the totals are judged.
        await run;
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(3)));
        Assert.True(slowest < PerFileBound, $"one file took {slowest}");
        // The corpus reaches both the reading and the refusing paths.
        Assert.InRange(read, Files / 10, Files);
        Assert.InRange(refused, Files / 10, Files);
    }
}
