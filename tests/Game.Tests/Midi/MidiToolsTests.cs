/*
 * Tests the tools around the MIDI parser: the sample file writer, the export component, the panel
 * holder and the command line. A temporary data directory and captured log lines from
 * CoreTestEnvironment let the tests check files and messages, while HeadlessHost steps the engine
 * for destruction and startup work. TwoHands supplies the shared song, and export results are
 * compared with Beat.ListToJson over ExportMidiData.Parse. The components need their fields set
 * before they act, so some tests add them to an inactive object and activate it afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using Core.Lib.Midi;
using Core.Midi;
using Engine;
using Game.Music;
using Game.Music.Frasmon;
using Game.Tests.Core;
using Game.Tests.Media;
using Xunit;
using Consts = Core.Constants.Constants;
using MidiFile = Core.Midi.MidiFile;

namespace Game.Tests.Midi;

public sealed class MidiToolsTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    private readonly HeadlessHost host = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// At 120 BPM and 480 ticks a quarter the notes start at 0, 500, 1000 and 2000 ms, alternating
    /// between the tracks. The gaps exceed the 50 ms merge limit, so the song gives four beats of
    /// one note, the 4 that the tests look for in the log.
    /// </summary>
    private static byte[] TwoHands()
    {
        var writer = new MidiWriter(480);
        writer.AddTrack("tempo").Tempo(0, 500000);
        writer.AddTrack("a").Note(0, 1, 60, 480).Note(960, 1, 62, 240);
        writer.AddTrack("b").Note(480, 2, 72, 480).Note(1920, 2, 74, 960);
        return writer.ToBytes();
    }

    private ExportMidiData Tool(string baseName)
    {
        var tool = new GameObject("export").AddComponent<ExportMidiData>();
        // The path carries no extension: the tool adds ".mid" for its input and ".json" for its
        // output.
        tool.saveFilePath = env.PathOf(baseName);
        return tool;
    }

    [Fact]
    public void TestFileIsWrittenOnceWithTwoNotes()
    {
        var path = MidiExport.CreateAndExportMidi(null);
        Assert.Equal(env.PathOf(Path.Combine("Tpl", "output.mid")), path);
        Assert.Contains(env.LogLines, l => l.Text == "Đã tạo và lưu file MIDI tại: " + path);
        var file = new MidiFile(File.ReadAllBytes(path!));
        var events = Assert.Single(file.Tracks!).MidiEvents;
        Assert.Equal(120, events[0].Bpm);
        // The tuples are type, channel, note or controller, velocity or value, and time. 144 is
        // note-on, 176 control change and 128 note-off. Skip(1) leaves out the tempo event checked
        // above.
        Assert.Equal(
            [(144, 1, 60, 100, 0), (176, 1, 7, 101, 0), (128, 1, 60, 100, 400), (144, 2, 62, 100, 900), (176, 2, 7, 101, 900), (128, 2, 62, 100, 1300)],
            events.Skip(1).Select(e => ((int)e.Type, (int)e.Arg1, (int)e.Arg2, (int)e.Arg3, e.CurrentTime)));

        // Three marker bytes replace the file, so the second call shows whether it writes over an
        // existing one. It must return null, log one problem and leave the bytes as they are.
        File.WriteAllBytes(path!, [1, 2, 3]);
        env.ClearLog();
        Assert.Null(MidiExport.CreateAndExportMidi([]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path!));
        Assert.Single(env.Problems);
        Assert.DoesNotContain(env.LogLines, l => l.Text.StartsWith("Đã tạo", StringComparison.Ordinal));
    }

    [Fact]
    public void ExportWritesTheBeatListWithChannelOneAsTheLeftHand()
    {
        var tool = Tool("song");
        File.WriteAllBytes(tool.saveFilePath + ".mid", TwoHands());
        tool.ReadMidiParser();
        var jsonPath = tool.saveFilePath + ".json";
        Assert.Contains(env.LogLines, l => l.Text == "Thanh cong: 4 - " + tool.saveFilePath);
        using var json = JsonDocument.Parse(File.ReadAllText(jsonPath));
        var beats = json.RootElement.EnumerateArray().ToArray();
        Assert.Equal([0, 1, 2, 3], beats.Select(b => b.GetProperty("IndexNote").GetInt32()));
        Assert.Equal([0.0, 500, 1000, 2000], beats.Select(b => Math.Round(b.GetProperty("CurrentTime").GetDouble(), 6)));
        var hands = beats.Select(b => b.GetProperty("Notes")[0]).Select(n => (n.GetProperty("Channel").GetInt32(), n.GetProperty("TrackType").GetInt32()));
        // TrackType 0 is the left hand and 1 the right. The export gives channel 1 to the left,
        // the reverse of what MidiParser does without channel strings.
        Assert.Equal([(1, 0), (2, 1), (1, 0), (2, 1)], hands);
        Assert.Equal(Beat.ListToJson(ExportMidiData.Parse(TwoHands()).Beats), File.ReadAllText(jsonPath));
    }

    [Fact]
    public void ExportWritesNothingForASongWithoutNotesOrAnUnreadableFile()
    {
        var tool = Tool("empty");
        var writer = new MidiWriter();
        writer.AddTrack().Tempo(0, 500000);
        File.WriteAllBytes(tool.saveFilePath + ".mid", writer.ToBytes());
        tool.ReadMidiParser();
        Assert.Contains(env.LogLines, l => l.Text == "Khong Thanh cong");
        Assert.False(File.Exists(tool.saveFilePath + ".json"));

        // Forty bytes cannot hold the three tracks the header announces, so parsing fails.
        File.WriteAllBytes(tool.saveFilePath + ".mid", TwoHands()[..40]);
        // Clearing the log between the steps lets Assert.Single count only the problem of the step
        // that follows.
        env.ClearLog();
        tool.ReadMidiParser();
        Assert.Single(env.Problems);
        Assert.False(File.Exists(tool.saveFilePath + ".json"));

        File.Delete(tool.saveFilePath + ".mid");
        env.ClearLog();
        tool.ReadMidiParser();
        Assert.Single(env.Problems);
    }

    [Fact]
    public void ParsedBytesAreLoggedNoteByNote()
    {
        var tool = Tool("log");
        tool.ReadMidiParser(TwoHands());
        var lines = env.LogLines.Select(l => l.Text).ToList();
        // Numbering restarts in each beat, so four beats of one note log "Note 1" four times.
        Assert.Equal(4, lines.Count(l => l == "     ==> Note 1"));
        Assert.Equal("Thanh cong", lines[^1]);
        env.ClearLog();
        tool.ReadMidiParser([0, 1, 2]);
        Assert.Single(env.Problems);
        Assert.DoesNotContain(env.LogLines, l => l.Text.StartsWith("Thanh cong", StringComparison.Ordinal));
    }

    [Fact]
    public void InstanceIsTheFirstLiveTool()
    {
        var first = Tool("a");
        var second = Tool("b");
        Assert.Same(first, ExportMidiData.Instance);
        GameObject.Destroy(first.GameObject);
        // The step lets the engine carry out the destruction before Instance is read. Instance
        // then becomes null and does not pass to the second tool, though that one is still alive.
        host.Step();
        Assert.Null(ExportMidiData.Instance);
        Assert.True(second.IsAlive);
        Assert.Equal(env.PathOf(Path.Combine("Tpl", "sample")), new GameObject("c").AddComponent<ExportMidiData>().saveFilePath);
    }

    [Fact]
    public async Task OnStartTheSampleIsFetchedAndParsed()
    {
        await using var server = await LoopbackFileServer.StartAsync();
        server.Bodies["midi"] = TwoHands();
        // URL_API is static and shared with other tests, so the finally block must put it back
        // even when the fetch fails.
        var savedApi = Consts.URL_API;
        Consts.URL_API = server.BaseUrl + Consts.ApiPath;
        try
        {
            var owner = new GameObject("export");
            // While the object is inactive its startup does not run, which leaves time to set
            // fileUrl before the fetch begins.
            owner.SetActive(false);
            var tool = owner.AddComponent<ExportMidiData>();
            tool.fileUrl = server.BaseUrl + "/midi/sample.mid";
            owner.SetActive(true);
            var clock = Stopwatch.StartNew();
            // Stepping the host drives the component, and the short delay gives the download time
            // to proceed. The ten-second limit turns a fetch that does not finish into a failure
            // rather than an endless loop.
            while (!env.LogLines.Any(l => l.Text == "Thanh cong"))
            {
                Assert.True(clock.Elapsed.TotalSeconds < 10, "the sample was not fetched");
                host.Step();
                await Task.Delay(1);
            }
            Assert.Equal(4, env.LogLines.Count(l => l.Text == "     ==> Note 1"));
        }
        finally { Consts.URL_API = savedApi; }
    }

    [Fact]
    public void PanelStartsHiddenAndShowsOnRequest()
    {
        var panel = new GameObject("panel");
        var owner = new GameObject("holder");
        owner.SetActive(false);
        var holder = owner.AddComponent<GetDataGameCtrl>();
        // The container must be set before activation, because startup hides it and the next check
        // expects the panel to be off.
        holder.container = panel;
        owner.SetActive(true);
        Assert.False(panel.ActiveSelf);
        Assert.Same(holder, GetDataGameCtrl.Instance);
        holder.Show();
        Assert.True(panel.ActiveSelf);
        holder.Hide();
        Assert.False(panel.ActiveSelf);
        GameObject.Destroy(owner);
        host.Step();
        Assert.Null(GetDataGameCtrl.Instance);
    }

    /// <summary>
    /// Arguments are built by functions because the data directory exists only once the test
    /// instance has its environment. Exit code 0 means exported, 1 that reading, parsing or writing
    /// failed or the song had no notes, and 2 that the argument count was wrong.
    /// </summary>
    public static TheoryData<string, Func<string, string[]>, int, string> CommandLines() => new()
    {
        { "success", dir => [Path.Combine(dir, "in.mid"), Path.Combine(dir, "out.json")], 0, "Thanh cong: 4 - " },
        { "no notes", dir => [Path.Combine(dir, "silent.mid"), Path.Combine(dir, "out.json")], 1, "Khong Thanh cong" },
        { "truncated", dir => [Path.Combine(dir, "cut.mid"), Path.Combine(dir, "out.json")], 1, "not a readable MIDI file" },
        { "missing", dir => [Path.Combine(dir, "none.mid"), Path.Combine(dir, "out.json")], 1, "none.mid" },
        { "unwritable output", dir => [Path.Combine(dir, "in.mid"), Path.Combine(dir, "no", "such", "out.json")], 1, "out.json" },
        { "one argument", dir => [Path.Combine(dir, "in.mid")], 2, "usage" },
        { "no arguments", _ => [], 2, "usage" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void CommandLineExport(string what, Func<string, string[]> args, int exitCode, string message)
    {
        File.WriteAllBytes(env.PathOf("in.mid"), TwoHands());
        // Without its last three bytes the final track is shorter than its declared length.
        File.WriteAllBytes(env.PathOf("cut.mid"), TwoHands()[..^3]);
        var silent = new MidiWriter();
        silent.AddTrack("only a name");
        File.WriteAllBytes(env.PathOf("silent.mid"), silent.ToBytes());
        var output = new StringWriter();
        var error = new StringWriter();

        var code = MidiExportTool.Program.Run(args(env.DataDir), output, error);

        Assert.True(exitCode == code, $"{what}: exit {code}, {error}");
        // Success is reported on the output writer and failures on the error writer, so a message
        // sent to the wrong one fails here.
        Assert.Contains(message, (code == 0 ? output : error).ToString());
        var json = env.PathOf("out.json");
        // A run that fails must not leave an out.json behind.
        Assert.Equal(code == 0, File.Exists(json));
        if (code == 0) Assert.Equal(Beat.ListToJson(ExportMidiData.Parse(TwoHands()).Beats), File.ReadAllText(json));
    }

    [Fact]
    public void CommandLineWritesTheSampleFileOnce()
    {
        var path = env.PathOf("sample.mid");
        Assert.Equal(0, MidiExportTool.Program.Run(["--sample", path], TextWriter.Null, TextWriter.Null));
        Assert.Equal(MidiExport.CreateMidi(), File.ReadAllBytes(path));
        var error = new StringWriter();
        // The second run finds the file in place and must refuse with exit code 1, naming it in
        // the error.
        Assert.Equal(1, MidiExportTool.Program.Run(["--sample", path], TextWriter.Null, error));
        Assert.Contains("sample.mid", error.ToString());
    }
}
