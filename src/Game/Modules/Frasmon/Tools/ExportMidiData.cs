using Core.Constants;
using Core.Libs;
using Core.Midi;
using Core.Net.Services;
using Engine;

namespace Game.Music.Frasmon;

/// <summary>
/// Developer tool: on start it fetches a sample MIDI file and logs its beats; <see cref="ReadMidiParser()"/>
/// turns a local copy into a beat-list JSON file. Channel 1 is the left hand, channel 2 the right.
/// </summary>
public class ExportMidiData : Component
{
    public const string ChannelsLeft = "1";
    public const string ChannelsRight = "2";
    public const string SampleFolder = "Tpl";
    public const string SampleName = "sample";

    private static LiveRef<ExportMidiData> instance;

    static ExportMidiData() => RunState.Register(typeof(ExportMidiData));

    /// <summary>Address of the sample MIDI file (the local backend's by default).</summary>
    public string fileUrl = BackendOptions.DefaultBackend + "/public/midi/" + SampleName + ".mid";

    /// <summary>Path without extension of the local copy and of the JSON written; empty means "Tpl/sample" in the data folder.</summary>
    public string saveFilePath = "";

    public static ExportMidiData? Instance { get => instance.Live; set => instance.Set(value); }

    public override void Awake()
    {
        if (Instance == null) Instance = this;
        if (string.IsNullOrEmpty(saveFilePath)) saveFilePath = FileLib.GetFilePath(Path.Combine(SampleFolder, SampleName));
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }

    public override void Start() => this.StartRoutine(DownloadFile.MidiFile(fileUrl, null, ReadMidiParser));

    /// <summary>The beat parser over <paramref name="bytes"/> with this tool's hands.</summary>
    public static MidiParser Parse(byte[] bytes) => new(bytes, ChannelsLeft, ChannelsRight);

    /// <summary>Logs every note of every beat of <paramref name="bytes"/>.</summary>
    public void ReadMidiParser(byte[] bytes)
    {
        MidiParser parser;
        try { parser = Parse(bytes); }
        catch (MidiFormatException e)
        {
            Log.Error("ExportMidiData: the MIDI file is not readable: " + e.Message);
            return;
        }
        if (parser.Beats.Count == 0)
        {
            Log.Info("Khong Thanh cong");
            return;
        }
        foreach (var beat in parser.Beats)
            for (var i = 0; i < beat.Notes.Count; i++)
                Log.Info(string.Format("     ==> Note {0}", i + 1));
        Log.Info("Thanh cong");
    }

    /// <summary>Writes the beats of <see cref="saveFilePath"/>.mid as JSON to <see cref="saveFilePath"/>.json.</summary>
    public void ReadMidiParser()
    {
        MidiParser parser;
        try { parser = Parse(File.ReadAllBytes(saveFilePath + ".mid")); }
        catch (Exception e) when (e is MidiFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error("ExportMidiData: " + e.Message);
            return;
        }
        if (parser.Beats.Count == 0)
        {
            Log.Info("Khong Thanh cong");
            return;
        }
        FileLib.SetJsonToFile(saveFilePath + ".json", Beat.ListToJson(parser.Beats));
        Log.Info("Thanh cong: " + parser.Beats.Count + " - " + saveFilePath);
    }

    public void SaveJsonFile() { }

    public void OnDataDownloadSuccess(string text)
    {
        try { Log.Info("OnDataDownloadSuccess " + text); }
        catch (Exception e) { Log.Error(string.Format("OnDataDownloadSuccess Error {0}", e)); }
    }

    public void OnDataDownloadProgress(float progress) => Log.Info(string.Format("OnDataDownloadProgress {0}", progress));

    public void OnDataDownloadError(string message) => Log.Info("OnDataDownloadError " + message);
}
