namespace SoundGen;

/// <summary>
/// A mono mix buffer. A looping buffer wraps writes past its end to its start, so the tails of
/// late notes sound at the top of the loop and the seam is as smooth as any other point.
/// </summary>
public sealed class Mix
{
    public Mix(int length, bool loop)
    {
        Samples = new double[length];
        Loop = loop;
    }

    public double[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;

    public void Add(long index, double value)
    {
        if (Loop)
        {
            var i = index % Length;
            if (i < 0) i += Length;
            Samples[i] += value;
        }
        else if (index >= 0 && index < Length) Samples[index] += value;
    }

    /// <summary>Adds <paramref name="count"/> samples of <paramref name="voice"/>(k, t) from <paramref name="start"/>.</summary>
    public void Render(long start, int count, Func<int, double, double> voice)
    {
        for (var k = 0; k < count; k++) Add(start + k, voice(k, (double)k / Dsp.Rate));
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/> of full scale.</summary>
    public void Normalize(double peak)
    {
        double max = 0;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        var g = peak / max;
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= g;
    }

    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            var v = Math.Round(Samples[i] * 32767.0, MidpointRounding.ToEven);
            pcm[i] = (short)Math.Clamp(v, -32767, 32767);
        }
        return pcm;
    }
}
