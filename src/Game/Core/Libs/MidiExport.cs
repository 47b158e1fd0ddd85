using Core.Libs;
using Core.Midi;
using Engine;

namespace Core.Lib.Midi;

/// <summary>Writes a fixed two-note MIDI file into the data folder, to try a MIDI player or the reader on.</summary>
public static class MidiExport
{
    public const string OutputFile = "Tpl/output.mid";
    public const int NoteLength = 400;
    public const int VolumeValue = 101;

    private static readonly (int number, int time, int channel)[] TestNotes = [(60, 0, 1), (62, 500, 2)];

    /// <summary>The test file as bytes: one track, 120 BPM, each note with a volume change.</summary>
    public static byte[] CreateMidi()
    {
        var writer = new MidiWriter();
        var track = writer.AddTrack();
        track.Tempo(0, 500000);
        // Each note's time is a delta from the event before, as its note-off ends the previous note.
        var now = 0;
        foreach (var (number, time, channel) in TestNotes)
        {
            now += time;
            track.NoteOn(now, channel, number);
            track.ControlChange(now, channel, (int)ControlChangeType.Volume, VolumeValue);
            now += NoteLength;
            track.NoteOff(now, channel, number, MidiWriter.DefaultVelocity);
        }
        return writer.ToBytes();
    }

    /// <summary>
    /// Writes the test file to "Tpl/output.mid" in the data folder unless a file is there already.
    /// The beat list is not read. Returns the path written, or null after logging why not.
    /// </summary>
    public static string? CreateAndExportMidi(List<Beat>? beats)
    {
        string path;
        try
        {
            path = FileLib.GetFilePath(OutputFile);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            file.Write(CreateMidi());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("MidiExport: the MIDI file was not written: " + e.Message);
            return null;
        }
        Log.Info("Đã tạo và lưu file MIDI tại: " + path);
        return path;
    }
}
