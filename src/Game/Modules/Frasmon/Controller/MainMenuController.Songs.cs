using Core.Net.Services;
using Core.OSA;
using Engine;
using Engine.Audio;
using Game.Music.Frasmon;
using Core.Midi;

namespace Game;

/// <summary>The music module's state that outlives the menu scene: the selected song and the loaded song audio.</summary>
public partial class MainMenuController
{
    /// <summary>Loaded song clips keyed by the decimal text of the song's id.</summary>
    public static Dictionary<string, AudioClip> ListAudioBackground = new();
    public static List<ListOfBeat> endlessBeats = new();
    private static List<BaseModel> songData = new();
    private static SongSelectData? currentSongSelectData;
    /// <summary>The beats of the selected song, parsed by the downloader for the music scene.</summary>
    private static List<Beat> currentSongBeats = new();

    public static List<BaseModel> SongData { get => songData; set => songData = value; }

    public static List<Beat> CurrentSongBeats { get => currentSongBeats; set => currentSongBeats = value ?? new(); }

    /// <summary>The selected song; setting one with a record also stores it as the music service's current song.</summary>
    public static SongSelectData? CurrentSongSelectData
    {
        get => currentSongSelectData;
        set
        {
            if (value?.SongModel is { } song)
            {
                var json = song.ToJson();
                Log.Info("SONG: " + json);
                FrasmonService.SaveCurrentSong(json);
                FrasmonService.CurrentSong = song;
            }
            else Log.Info("SONG: the selection carries no song");
            currentSongSelectData = value;
        }
    }

    private static void ResetSongState()
    {
        ListAudioBackground = new();
        endlessBeats = new();
        songData = new();
        currentSongBeats = new();
    }

    public class WorldSongs
    {
        public List<SongSelectData> songs = new();
    }

    public class ListOfBeat
    {
        public List<Beat> beats = new();
    }
}
