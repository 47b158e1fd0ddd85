using BenchmarkDotNet.Attributes;
using Core.Midi;
using Game.Tests.Midi;

namespace Benchmarks;

/// <summary>
/// Reading a 1 MB, 16-track MIDI file made by our writer: our reader against NAudio.Midi's
/// MidiFile on the same bytes, side by side in one run; the beat parser over the same file.
/// </summary>
[MemoryDiagnoser]
public class MidiBenchmarks
{
    private byte[] bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        var notes = 2000;
        do bytes = SongFiles.MultiTrack(1, 16, notes += 500).ToBytes();
        while (bytes.Length < 1_000_000);
        Console.WriteLine($"// MIDI file: {bytes.Length} bytes, 16 tracks, {notes} notes a track");
    }

    [Benchmark(Baseline = true)]
    public int NAudioFromStream()
    {
        var file = new NAudio.Midi.MidiFile(new MemoryStream(bytes, writable: false), false);
        return file.Events[1].Count;
    }

    [Benchmark]
    public int OursFromStream()
    {
        var file = new MidiFile(new MemoryStream(bytes, writable: false));
        return file.Tracks![1].MidiEvents.Count;
    }

    [Benchmark]
    public int OursFromBytes()
    {
        var file = new MidiFile(bytes);
        return file.Tracks![1].MidiEvents.Count;
    }

    [Benchmark]
    public int OursBeatParser() => new MidiParser(bytes).Beats.Count;
}
