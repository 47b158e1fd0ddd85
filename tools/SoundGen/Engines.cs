namespace SoundGen;

/// <summary>
/// Engine loops. Every component's frequency is a whole multiple of 1 / loop length and the
/// noise is filtered round the loop, so the last sample leads into the first one unbroken.
/// </summary>
public static class Engines
{
    public const double LoopSeconds = 0.5;

    // Firing frequencies (multiples of 4 Hz, so the half-rate throb also fits the loop) and
    // a resonance per engine set: small, mid, big, sporty, high-revving.
    private static readonly int[] Normal = { 36, 44, 52, 60, 72 };
    private static readonly int[] Turbo = { 52, 64, 76, 88, 100 };
    private static readonly double[] Formant = { 420, 560, 330, 700, 900 };
    private static readonly double[] Rough = { 0.45, 0.30, 0.55, 0.25, 0.20 };

    public static double[] Loop(int index, bool turbo)
    {
        var n = Dsp.Samples(LoopSeconds);
        var f = turbo ? Turbo[index] : Normal[index];
        var mix = new Mix(n, loop: true);
        var rng = new Noise((uint)(index * 31 + (turbo ? 7 : 3)));

        var harmonics = (int)(3500 / f);
        var amps = new double[harmonics + 1];
        var phases = new double[harmonics + 1];
        for (var h = 1; h <= harmonics; h++)
        {
            var d = (h * f - Formant[index]) / 260.0;
            amps[h] = (1 + 1.6 * Dsp.Exp(-d * d)) / Dsp.Pow(h, 1.15);
            phases[h] = (rng.Next() + 1) / 2;
        }

        var hiss = Filtered(n, ref rng, turbo ? 2400 : 700);
        var whineHz = 1400 + 150 * index;
        for (var i = 0; i < n; i++)
        {
            // Cycles elapsed at sample i, kept exact: i * f is a whole number.
            double Cyc(double hz) => (double)((long)i * (long)hz % Dsp.Rate) / Dsp.Rate;
            double tone = 0;
            for (var h = 1; h <= harmonics; h++) tone += amps[h] * Dsp.SinCycles(Cyc(h * f) + phases[h]);
            var throb = 1 + Rough[index] * Dsp.SinCycles(Cyc(f / 2) + 0.25);
            var pulse = 0.5 + 0.5 * Dsp.SinCycles(Cyc(f));
            var s = 0.22 * tone * throb + 0.5 * hiss[i] * pulse * pulse;
            if (turbo)
                s += 0.10 * Dsp.Sin(Dsp.TwoPi * Cyc(whineHz) + 0.4 * Dsp.SinCycles(Cyc(6)));
            mix.Add(i, s);
        }
        mix.Normalize(0.80);
        return mix.Samples;
    }

    /// <summary>White noise low-passed round the loop: the second pass starts from the state the first one ended in.</summary>
    private static double[] Filtered(int n, ref Noise rng, double cutoff)
    {
        var white = new double[n];
        for (var i = 0; i < n; i++) white[i] = rng.Next();
        var a = Dsp.OnePole(cutoff);
        var outp = new double[n];
        double y = 0, y2 = 0;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < n; i++)
            {
                y += a * (white[i] - y);
                y2 += a * (y - y2);
                outp[i] = y2;
            }
        return outp;
    }

    /// <summary>Starter motor cranking, the engine catching, one rev and settling to idle, fading out.</summary>
    public static double[] Start()
    {
        var n = Dsp.Samples(1.4);
        var mix = new Mix(n, loop: false);
        var rng = new Noise(99);
        double crank = 0;
        for (var i = 0; i < Dsp.Samples(0.6); i++)
        {
            var t = (double)i / Dsp.Rate;
            crank += (150 + 20 * Dsp.SinCycles(t * 11)) / Dsp.Rate;
            var c = 0.5 + 0.5 * Dsp.SinCycles(t * 11);
            var chug = c * c * c;
            mix.Add(i, 0.35 * Dsp.Saw(crank, 150.0 / Dsp.Rate) * chug * Dsp.Gate(t, 0.6, 0.03));
        }

        double phase = 0, lp = 0;
        var a = Dsp.OnePole(900);
        var weight = new double[120];
        for (var h = 1; h < weight.Length; h++) weight[h] = 1 / Dsp.Pow(h, 1.1);
        var startAt = Dsp.Samples(0.5);
        for (var i = startAt; i < n; i++)
        {
            var t = (double)(i - startAt) / Dsp.Rate;
            var f = t < 0.35 ? 30 + 65 * Dsp.Smooth(t / 0.35) : 95 - 47 * Dsp.Smooth((t - 0.35) / 0.4);
            phase += f / Dsp.Rate;
            double tone = 0;
            for (var h = 1; h * f < 3500 && h < weight.Length; h++) tone += Dsp.SinCycles(h * phase) * weight[h];
            lp += a * (rng.Next() - lp);
            var env = Dsp.Gate(t, 0.9, 0.04) * (t > 0.6 ? 1 - 0.6 * (t - 0.6) / 0.3 : 1);
            mix.Add(i, env * (0.25 * tone + 0.8 * lp * (0.5 + 0.5 * Dsp.SinCycles(phase))));
        }
        mix.Normalize(0.85);
        return mix.Samples;
    }
}
