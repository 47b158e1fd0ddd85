using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Sound data: generated PCM samples (interleaved floats, -1..1) or a sound file (WAV, OGG Vorbis,
/// MP3, FLAC) that the backend decodes. The length of WAV and OGG files is read from their headers,
/// so game logic knows a clip's length even without a sound device.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;

    private AudioClip(string name) { Name = name; }

    public string Name { get; set; }
    public int Channels { get; private set; } = 1;
    public int Frequency { get; private set; } = 44100;
    /// <summary>Samples per channel.</summary>
    public int SampleCount { get; private set; }
    public float Length => Frequency > 0 ? (float)SampleCount / Frequency : 0f;
    public string? FilePath { get; }
    /// <summary>True when the file could not be read: the clip plays as silence of length 0.</summary>
    public bool LoadFailed { get; private set; }
    /// <summary>Bumped by <see cref="SetData"/> so a backend re-uploads.</summary>
    public int Version { get; private set; }
    /// <summary>Interleaved samples of a generated clip (null for file clips).</summary>
    public float[]? Samples => samples;

    private AudioClip(string name, string path) : this(name) { FilePath = path; }

    /// <summary>A clip over generated samples (interleaved by channel).</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count must be a multiple of the channel count.", nameof(samples));
        return new AudioClip(name) { samples = samples, Channels = channels, Frequency = frequency, SampleCount = samples.Length / channels };
    }

    /// <summary>A silent clip of the given length, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => Create(name, new float[Math.Max(0, lengthSamples) * channels], channels, frequency);

    /// <summary>A sine tone, for tests and placeholder sounds.</summary>
    public static AudioClip Tone(string name, float frequencyHz, float seconds, float amplitude = 0.3f, int sampleRate = 22050)
    {
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var fade = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (0.005f * sampleRate));
            data[i] = amplitude * fade * MathF.Sin(MathF.Tau * frequencyHz * i / sampleRate);
        }
        return Create(name, data, 1, sampleRate);
    }

    /// <summary>A clip over a sound file. An unreadable file gives a clip with <see cref="LoadFailed"/> set and an error logged.</summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        var clip = new AudioClip(name ?? System.IO.Path.GetFileNameWithoutExtension(path), path);
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (!clip.ReadHeader(bytes))
                Log.Warning($"Audio file '{path}': length not known until the backend decodes it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            clip.LoadFailed = true;
            Log.Error($"Audio file '{path}' could not be read: {e.Message}");
        }
        return clip;
    }

    public bool GetData(float[] destination, int offsetSamples)
    {
        if (samples == null) return false;
        var start = Math.Clamp(offsetSamples * Channels, 0, samples.Length);
        Array.Copy(samples, start, destination, 0, Math.Min(destination.Length, samples.Length - start));
        return true;
    }

    public bool SetData(float[] data, int offsetSamples)
    {
        if (samples == null) return false;
        var start = Math.Clamp(offsetSamples * Channels, 0, samples.Length);
        Array.Copy(data, 0, samples, start, Math.Min(data.Length, samples.Length - start));
        Version++;
        return true;
    }

    /// <summary>The backend reports the real format once it decoded a file.</summary>
    public void SetDecodedFormat(int channels, int frequency, int sampleCount)
    {
        if (channels > 0) Channels = channels;
        if (frequency > 0) Frequency = frequency;
        if (sampleCount >= 0) SampleCount = sampleCount;
    }

    /// <summary>The backend could not decode the file: the clip plays as silence from now on.</summary>
    public void MarkFailedFromBackend() => LoadFailed = true;

    private bool ReadHeader(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8)) return ReadWav(b);
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return ReadOgg(b);
        return false;
    }

    private bool ReadWav(ReadOnlySpan<byte> b)
    {
        var pos = 12;
        int channels = 0, rate = 0, blockAlign = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0) break;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8) && channels > 0 && rate > 0 && blockAlign > 0)
            {
                var dataSize = Math.Min(size, b.Length - body);
                Channels = channels; Frequency = rate; SampleCount = dataSize / blockAlign;
                return true;
            }
            pos = body + size + (size & 1);
        }
        return false;
    }

    private bool ReadOgg(ReadOnlySpan<byte> b)
    {
        // First page: the Vorbis identification header gives channels and rate.
        if (b.Length < 27) return false;
        var segments = b[26];
        var packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        int channels = b[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0) return false;
        // Last page: its granule position is the sample count per channel.
        for (var i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] != (byte)'O' || !b.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
            if (granule < 0) continue;
            Channels = channels; Frequency = rate; SampleCount = (int)Math.Min(granule, int.MaxValue);
            return true;
        }
        return false;
    }

    public override string ToString() => Name;
}
