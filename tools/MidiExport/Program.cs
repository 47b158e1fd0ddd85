using System.Text;
using Core.Lib.Midi;
using Core.Midi;
using Game.Music.Frasmon;

namespace MidiExportTool;

/// <summary>
/// Writes the beat list of a MIDI file as JSON (channel 1 the left hand, channel 2 the right):
/// exit 0 on success, 1 with the reason when the file cannot be read, has no notes or the JSON
/// cannot be written, 2 on wrong arguments. "--sample OUT.mid" writes the two-note test file.
/// </summary>
public static class Program
{
    public const string Usage = "usage: MidiExport IN.mid OUT.json | MidiExport --sample OUT.mid";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 2 || args[0].Length == 0 || args[1].Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        return args[0] == "--sample" ? WriteSample(args[1], output, error) : Export(args[0], args[1], output, error);
    }

    private static int Export(string midiPath, string jsonPath, TextWriter output, TextWriter error)
    {
        MidiParser parser;
        try
        {
            parser = ExportMidiData.Parse(File.ReadAllBytes(midiPath));
        }
        catch (MidiFormatException e)
        {
            error.WriteLine($"{midiPath}: not a readable MIDI file: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{midiPath}: {e.Message}");
            return 1;
        }
        if (parser.Beats.Count == 0)
        {
            error.WriteLine($"Khong Thanh cong: {midiPath} has no notes; nothing written");
            return 1;
        }
        try
        {
            File.WriteAllText(jsonPath, Beat.ListToJson(parser.Beats), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{jsonPath}: {e.Message}");
            return 1;
        }
        output.WriteLine($"Thanh cong: {parser.Beats.Count} - {jsonPath}");
        return 0;
    }

    private static int WriteSample(string midiPath, TextWriter output, TextWriter error)
    {
        try
        {
            using var file = new FileStream(midiPath, FileMode.CreateNew, FileAccess.Write);
            file.Write(MidiExport.CreateMidi());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{midiPath}: {e.Message}");
            return 1;
        }
        output.WriteLine("Wrote " + midiPath);
        return 0;
    }
}
