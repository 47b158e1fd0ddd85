namespace SoundGen;

/// <summary>
/// Sine, exponential and noise built from plain IEEE arithmetic only, so every run on every
/// machine writes the same bytes (library sin/exp may differ in the last bit between platforms).
/// </summary>
public static class Dsp
{
    public const int Rate = 22050;
    public const double TwoPi = 2 * Math.PI;
    private const double HalfPi = Math.PI / 2;
    private const double Ln2 = 0.69314718055994530942;
    private const double Log2E = 1.44269504088896340736;

    public static double Sin(double x)
    {
        var r = x - Math.Round(x / TwoPi) * TwoPi;
        if (r > HalfPi) r = Math.PI - r;
        else if (r < -HalfPi) r = -Math.PI - r;
        var r2 = r * r;
        return r * (1 - r2 / 6 * (1 - r2 / 20 * (1 - r2 / 42 * (1 - r2 / 72 * (1 - r2 / 110 * (1 - r2 / 156))))));
    }

    /// <summary>Sine of a phase given in cycles.</summary>
    public static double SinCycles(double cycles) => Sin(TwoPi * (cycles - Math.Floor(cycles)));

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        if (x > 700) return double.MaxValue;
        var n = Math.Floor(x * Log2E);
        var r = x - n * Ln2;
        double term = 1, sum = 1;
        for (var i = 1; i < 18; i++) { term *= r / i; sum += term; }
        return Math.ScaleB(sum, (int)n);
    }

    /// <summary>Natural logarithm for x &gt; 0: x = m * 2^e, ln m from the atanh series.</summary>
    public static double Log(double x)
    {
        if (x <= 0) return double.NegativeInfinity;
        var e = Math.ILogB(x);
        var m = Math.ScaleB(x, -e);
        var z = (m - 1) / (m + 1);
        var z2 = z * z;
        double term = z, sum = 0;
        for (var k = 1; k < 40; k += 2) { sum += term / k; term *= z2; }
        return 2 * sum + e * Ln2;
    }

    public static double Pow(double x, double y) => Exp(y * Log(x));

    public static double Tanh(double x)
    {
        if (x > 19) return 1;
        if (x < -19) return -1;
        var e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    public static double NoteHz(double midi) => 440 * Exp((midi - 69) / 12 * Ln2);

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay)
        => t < 0 ? 0 : t < attack ? t / attack : Exp(-(t - attack) / decay);

    /// <summary>0 before 0, rising to 1 over <paramref name="fade"/>, falling to 0 over the last <paramref name="fade"/> before <paramref name="length"/>.</summary>
    public static double Gate(double t, double length, double fade)
    {
        if (t <= 0 || t >= length) return 0;
        var a = t < fade ? t / fade : 1;
        var b = length - t < fade ? (length - t) / fade : 1;
        return a * b;
    }

    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    /// <summary>Band-limited correction at a waveform step (phase t in cycles, step dt).</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static double Saw(double phase, double dt)
    {
        var t = phase - Math.Floor(phase);
        return 2 * t - 1 - PolyBlep(t, dt);
    }

    public static double Square(double phase, double dt, double width = 0.5)
    {
        var t = phase - Math.Floor(phase);
        var u = t + (1 - width);
        u -= Math.Floor(u);
        return (t < width ? 1 : -1) + PolyBlep(t, dt) - PolyBlep(u, dt);
    }

    public static double Triangle(double phase)
    {
        var t = phase - Math.Floor(phase);
        return t < 0.5 ? 4 * t - 1 : 3 - 4 * t;
    }

    /// <summary>One-pole low-pass coefficient for a cut-off in Hz.</summary>
    public static double OnePole(double hz) => 1 - Exp(-TwoPi * hz / Rate);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);
}

/// <summary>Seeded white noise in [-1, 1).</summary>
public struct Noise
{
    private uint state;

    public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 2147483648.0 - 1;
    }
}

/// <summary>Chamberlin state-variable filter: low, band and high outputs.</summary>
public struct Svf
{
    public double Low, Band, High;

    public void Process(double input, double cutoffHz, double damping)
    {
        var f = 2 * Dsp.Sin(Math.PI * Math.Min(cutoffHz, Dsp.Rate / 6.0) / Dsp.Rate);
        Low += f * Band;
        High = input - Low - damping * Band;
        Band += f * High;
    }
}
