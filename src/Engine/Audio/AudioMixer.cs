namespace Engine.Audio;

/// <summary>
/// Groups in a tree under "Master", each with a level in decibels; a source routed to a group
/// plays at its volume times 10^(dB/20) of the group and of every group above it. Named exposed
/// parameters drive group levels, as a settings screen does.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Groups whose name contains the text (all for an empty text).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
        => groups.Where(g => string.IsNullOrEmpty(subPath) || g.Name.Contains(subPath, StringComparison.Ordinal)).ToArray();

    /// <summary>Makes <paramref name="parameter"/> the name of the group's level.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed level in dB (clamped to -80..20); false for an unknown name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!exposed.TryGetValue(parameter, out var g)) { Log.Warning($"Mixer '{Name}': no exposed parameter '{parameter}'."); return false; }
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (exposed.TryGetValue(parameter, out var g)) { db = g.VolumeDb; return true; }
        db = 0;
        return false;
    }

    /// <summary>Puts an exposed level back to 0 dB.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = 0;
        return true;
    }

    /// <summary>10^(dB/20), with -80 dB and below counted as silence.</summary>
    public static float DbToLinear(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDb(float linear) => linear <= 0.0001f ? MinDb : MathF.Max(MinDb, 20f * MathF.Log10(linear));
}

public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public bool Mute { get; set; }

    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? 0 : Math.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
    }

    /// <summary>The gain of this group times all groups above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                gain *= AudioMixer.DbToLinear(g.volumeDb);
            }
            return gain;
        }
    }

    public override string ToString() => Name;
}
