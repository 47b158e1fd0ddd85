using Engine;
using Engine.Audio;

namespace Core.Audio;

/// <summary>
/// The game's sound files ("name.wav" in the sounds folder), each loaded once per run, and the
/// mixer layout and default table of the sound player.
/// </summary>
public static class SoundLibrary
{
    public const string FolderVariable = "DRAVIK_SOUNDS_DIR";
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";
    public const int RaceMusicCount = 5;
    public const int EngineSoundSets = 5;

    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    [NotRunState("the assets folder, found once")]
    private static string? folder;

    /// <summary>Every name the game plays.</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    /// <summary>Names whose sound is a seamless loop (music and engines).</summary>
    public static bool IsLoop(string name) =>
        name.StartsWith("background_", StringComparison.Ordinal) || name.StartsWith("car-engine-", StringComparison.Ordinal);

    /// <summary>
    /// The sounds folder: what was set, else DRAVIK_SOUNDS_DIR, else "assets/sounds" beside the
    /// program or in the nearest folder above it that has one.
    /// </summary>
    public static string Folder
    {
        get => folder ??= FindFolder();
        set { folder = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value); clips.Clear(); }
    }

    /// <summary>The clip of a name, or null (with an error logged once) when its file is missing.</summary>
    public static AudioClip? Get(string name)
    {
        if (clips.TryGetValue(name, out var cached)) return cached.LoadFailed ? null : cached;
        var path = Path.Combine(Folder, name + ".wav");
        if (!File.Exists(path))
        {
            Log.Error($"Sound '{name}' is missing: {path}");
            return null;
        }
        var clip = AudioClip.FromFile(path, name);
        clips[name] = clip;
        return clip.LoadFailed ? null : clip;
    }

    /// <summary>A mixer with Music and Effects under Master, exposing the sound player's three levels.</summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("AudioMixerMaster");
        var music = mixer.AddGroup(MusicGroup);
        var effects = mixer.AddGroup(EffectsGroup);
        mixer.ExposeVolume(AudioController.VolumeMasterParameter, mixer.Master);
        mixer.ExposeVolume(AudioController.VolumeSongsParameter, music);
        mixer.ExposeVolume(AudioController.VolumeEffectsParameter, effects);
        return mixer;
    }

    /// <summary>
    /// The table the scenes give their sound player: interface sounds and music. The race's engine
    /// and effect sounds are played by the race itself (see <see cref="Get"/>).
    /// </summary>
    public static AudioController.Sound[] CreatePlayerTable(AudioMixer mixer)
    {
        var music = mixer.FindGroup(MusicGroup);
        var effects = mixer.FindGroup(EffectsGroup);
        var rows = new List<AudioController.Sound>
        {
            Row("button", effects, 1f, 4),
            Row("count_1", effects, 1f, 2),
            Row("count_2", effects, 1f, 1),
            // Faded by the race controller through its one source.
            Row("background_main", music, 0.8f, 1, loop: true),
            Row("open_giftbox", effects, 1f, 2),
            Row("open_gacha", effects, 1f, 3),
        };
        for (var i = 0; i < RaceMusicCount; i++) rows.Add(Row("background_" + i, music, 0.8f, 1, loop: true));
        return rows.ToArray();
    }

    private static AudioController.Sound Row(string name, AudioMixerGroup? group, float volume, int pool, bool loop = false) => new()
    {
        name = name,
        audioClip = Get(name),
        audioMixer = group,
        volume = volume,
        pitch = 1f,
        isLoop = loop,
        poolSize = pool,
    };

    private static List<string> BuildNames()
    {
        var names = new List<string> { "button", "count_1", "count_2", "background_main", "open_giftbox", "open_gacha", "car-start-engine" };
        for (var i = 0; i < RaceMusicCount; i++) names.Add("background_" + i);
        for (var i = 0; i < EngineSoundSets; i++) { names.Add("car-engine-" + i); names.Add("car-engine-turbo-" + i); }
        names.AddRange(new[] { "car-brake", "car-crash", "freeze", "shield", "throw-mud", "shoot-rocket", "explosion-nuke" });
        return names;
    }

    private static string FindFolder()
    {
        var configured = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
    }
}
