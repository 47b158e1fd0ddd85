/*
 * Synthesises short sounds sample by sample from sines, simple waveforms and filtered noise. Each
 * public method creates a non-looping Mix, renders one or more layers into it and hands it to
 * Finish, which fades the edges and sets the level. Oscillator phases, filter memory and noise
 * generators live in locals captured by the render callbacks, so a callback has to run once per
 * sample in rising order. Noise seeds are fixed, so a sound comes out the same on each run, but
 * adding or reordering draws changes what follows them.
 */
namespace SoundGen;

/// <summary>One-shot interface and race sounds. Each starts and ends at silence.</summary>
public static class Effects
{
    /// <summary>
    /// Common last step. The fades multiply the first and last samples by 0, which prevents clicks
    /// at the edges, and the level is set afterwards, on the faded samples.
    /// </summary>
    private static double[] Finish(Mix mix, double peak = 0.89)
    {
        var n = mix.Length;
        // At 22050 Hz this is 44 samples, and the fade-out 265. The loops below stop at n so that
        // a shorter mix isn't overrun.
        var fadeIn = Dsp.Samples(0.002);
        var fadeOut = Dsp.Samples(0.012);
        for (var i = 0; i < Math.Min(fadeIn, n); i++) mix.Samples[i] *= (double)i / fadeIn;
        for (var i = 0; i < Math.Min(fadeOut, n); i++) mix.Samples[n - 1 - i] *= (double)i / fadeOut;
        mix.Normalize(peak);
        return mix.Samples;
    }

    /// <summary>A struck bell: a few inharmonic partials, the higher ones dying sooner.</summary>
    private static void Bell(Mix mix, double at, double hz, double level, double decay)
    {
        // Ratios that aren't whole multiples give the metallic colour. Partial p decays with decay
        // / (1 + p): 0.28 s gives 0.28, 0.14, 0.093 and 0.07 s.
        double[] ratios = { 1, 2.0, 2.76, 4.07 };
        double[] gains = { 1, 0.45, 0.25, 0.12 };
        var start = Dsp.Samples(at);
        // After five time constants the slowest partial is below 1% of its peak, so rendering
        // stops there. The length is also cut to what is left of the mix, and to 0 when the bell
        // would start past its end.
        mix.Render(start, Math.Min(Dsp.Samples(decay * 5), Math.Max(0, mix.Length - start)), (_, t) =>
        {
            double s = 0;
            for (var p = 0; p < ratios.Length; p++)
                s += gains[p] * Dsp.Sin(Dsp.TwoPi * hz * ratios[p] * t) * Dsp.Perc(t, 0.002, decay / (1 + p));
            return level * s;
        });
    }

    public static double[] Button()
    {
        var mix = new Mix(Dsp.Samples(0.09), loop: false);
        var rng = new Noise(5);
        mix.Render(0, mix.Length, (k, t) =>
        {
            // The phase is hz * t, so the sounding pitch falls from 1250 to 750 Hz, twice the drop
            // in hz itself.
            var hz = 1250 - 250 * t / 0.09;
            // A click of 40 noise samples, about 1.8 ms, fades out linearly over the start of the
            // tone.
            return Dsp.Perc(t, 0.001, 0.018) * (Dsp.Sin(Dsp.TwoPi * hz * t) + 0.3 * Dsp.Sin(Dsp.TwoPi * 2 * hz * t))
                   + (k < 40 ? 0.3 * rng.Next() * (1 - k / 40.0) : 0);
        });
        return Finish(mix);
    }

    /// <summary>The countdown tick.</summary>
    public static double[] Count1()
    {
        var mix = new Mix(Dsp.Samples(0.28), loop: false);
        // Low-pass memory carried from sample to sample; it softens the square wave's upper
        // harmonics.
        double lp = 0;
        var a = Dsp.OnePole(3000);
        mix.Render(0, mix.Length, (_, t) =>
        {
            lp += a * (Dsp.Square(880 * t, 880.0 / Dsp.Rate) - lp);
            return lp * Dsp.Perc(t, 0.004, 0.09) * Dsp.Gate(t, 0.28, 0.01);
        });
        return Finish(mix, 0.8);
    }

    /// <summary>The "go" at the end of the countdown: higher, brighter and longer than the tick.</summary>
    public static double[] Count2()
    {
        var mix = new Mix(Dsp.Samples(0.7), loop: false);
        double lp = 0;
        var a = Dsp.OnePole(4200);
        mix.Render(0, mix.Length, (_, t) =>
        {
            // Vibrato at 7 Hz, 0.6% deep in the phase factor, eased in over the first 0.2 s so the
            // attack stays steady.
            var vib = 1 + 0.006 * Dsp.Sin(Dsp.TwoPi * 7 * t) * Dsp.Smooth(t / 0.2);
            // 1760 Hz is an octave above the tick's 880; 1318.5 Hz adds a second note a fourth
            // below it.
            var x = 0.6 * Dsp.Square(1760 * vib * t, 1760.0 / Dsp.Rate) + 0.5 * Dsp.Square(1318.5 * vib * t, 1318.5 / Dsp.Rate);
            lp += a * (x - lp);
            return lp * Dsp.Perc(t, 0.005, 0.25) * Dsp.Gate(t, 0.7, 0.02);
        });
        return Finish(mix, 0.85);
    }

    public static double[] OpenGiftbox()
    {
        var mix = new Mix(Dsp.Samples(1.1), loop: false);
        double[] notes = { 84, 88, 91, 96 };
        // Bells start 80 ms apart, at 0.02, 0.10, 0.18 and 0.26 s, climbing a major chord to the
        // octave, with the top note loudest. Their tails would outlast the mix, so Bell shortens
        // them.
        for (var i = 0; i < notes.Length; i++) Bell(mix, 0.02 + 0.08 * i, Dsp.NoteHz(notes[i]), i == 3 ? 0.5 : 0.35, 0.28);
        Sparkles(mix, 0.3, 1.0, 14, 11);
        return Finish(mix);
    }

    public static double[] OpenGacha()
    {
        var mix = new Mix(Dsp.Samples(1.3), loop: false);
        double phase = 0;
        mix.Render(0, Dsp.Samples(0.42), (_, t) =>
        {
            // The exponent runs from 0 to 1.5, so the pitch rises evenly to the ear from 500 to
            // about 2240 Hz. Summing hz / Rate keeps the phase continuous while the frequency
            // moves.
            var hz = 500 * Dsp.Exp(1.5 * t / 0.42);
            phase += hz / Dsp.Rate;
            return 0.3 * Dsp.Triangle(phase) * Dsp.Gate(t, 0.42, 0.02);
        });
        // The three bells strike together as the sweep ends at 0.42 s.
        foreach (var n in new[] { 88.0, 92.0, 95.0 }) Bell(mix, 0.42, Dsp.NoteHz(n), 0.3, 0.4);
        Sparkles(mix, 0.45, 1.2, 20, 23);
        return Finish(mix);
    }

    /// <summary>Short high pings scattered over a span, quieter towards its end.</summary>
    private static void Sparkles(Mix mix, double from, double to, int count, uint seed)
    {
        var rng = new Noise(seed);
        for (var i = 0; i < count; i++)
        {
            // Next returns -1 up to but not including 1; adding 1 and halving maps it to 0 to 1,
            // here spread over the span. Pings therefore start in random order.
            var at = from + (to - from) * (rng.Next() + 1) / 2;
            var hz = 2500 + 2000 * (rng.Next() + 1) / 2;
            // Falls from 0.12 at the start of the span to 0.036 at its end.
            var level = 0.12 * (1 - (at - from) / (to - from) * 0.7);
            var start = Dsp.Samples(at);
            // A ping starting near the end of the mix is cut to the samples left.
            mix.Render(start, Math.Max(0, Math.Min(Dsp.Samples(0.12), mix.Length - start)),
                (_, t) => level * Dsp.Sin(Dsp.TwoPi * hz * t) * Dsp.Perc(t, 0.002, 0.03));
        }
    }

    public static double[] CarBrake()
    {
        var len = 0.7;
        var mix = new Mix(Dsp.Samples(len), loop: false);
        var rng = new Noise(41);
        var svf = new Svf();
        double phase = 0;
        mix.Render(0, mix.Length, (_, t) =>
        {
            // Low damping makes the filter ring near its cut-off, turning noise into a tyre-like
            // hiss that slides down from 2300 Hz.
            svf.Process(rng.Next(), 2300 - 400 * t, 0.08);
            // The squeal drops from 1900 to 1690 Hz over the sound, with a 28 Hz wobble of 40 Hz
            // either way.
            var hz = 1900 - 300 * t + 40 * Dsp.Sin(Dsp.TwoPi * 28 * t);
            phase += hz / Dsp.Rate;
            // Rises over 40 ms, holds, then falls over the last 0.25 s, from 0.45 to 0.7 s.
            var env = Dsp.Smooth(t / 0.04) * (1 - Dsp.Smooth((t - len + 0.25) / 0.25));
            return env * (0.5 * svf.Band + 0.25 * Dsp.SinCycles(phase));
        });
        return Finish(mix, 0.8);
    }

    public static double[] CarCrash()
    {
        var mix = new Mix(Dsp.Samples(0.95), loop: false);
        var rng = new Noise(77);
        double lp = 0, phase = 0;
        var a = Dsp.OnePole(1400);
        double[] clang = { 430, 1170, 1720, 2640, 3310 };
        mix.Render(0, mix.Length, (_, t) =>
        {
            // The thump's pitch drops quickly from 85 towards 40 Hz.
            phase += (40 + 45 * Dsp.Exp(-t / 0.05)) / Dsp.Rate;
            var thump = 0.8 * Dsp.SinCycles(phase) * Dsp.Perc(t, 0.002, 0.13);
            var n = rng.Next();
            lp += a * (n - lp);
            // The noise is split in two: the low-passed part rings on for the body, while the
            // remainder, n - lp, dies five times sooner and gives the sharp edge.
            var burst = 0.9 * lp * Dsp.Perc(t, 0.001, 0.2) + 0.3 * (n - lp) * Dsp.Perc(t, 0.001, 0.04);
            double metal = 0;
            // Higher partials fade sooner: time constants run from 0.35 s for the first to about
            // 0.12 s for the fifth.
            for (var p = 0; p < clang.Length; p++) metal += Dsp.Sin(Dsp.TwoPi * clang[p] * t) * Dsp.Perc(t, 0.001, 0.35 / (1 + 0.5 * p));
            return thump + burst + 0.12 * metal;
        });
        // Debris rattling down after the hit.
        var debris = new Noise(78);
        for (var i = 0; i < 12; i++)
        {
            // Pieces land between 0.15 and 0.75 s, and the factor 1 - at below makes later ones
            // quieter.
            var at = 0.15 + 0.6 * (debris.Next() + 1) / 2;
            var hz = 900 + 1800 * (debris.Next() + 1) / 2;
            var start = Dsp.Samples(at);
            mix.Render(start, Math.Max(0, Math.Min(Dsp.Samples(0.05), mix.Length - start)),
                (_, t) => 0.15 * (1 - at) * Dsp.Sin(Dsp.TwoPi * hz * t) * Dsp.Perc(t, 0.001, 0.012));
        }
        return Finish(mix);
    }

    public static double[] Freeze()
    {
        var len = 1.0;
        var mix = new Mix(Dsp.Samples(len), loop: false);
        double[] partials = { 2637, 3322, 4186 };
        var phases = new double[partials.Length];
        mix.Render(0, mix.Length, (_, t) =>
        {
            double s = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                // Each partial keeps its own phase because all glide down together, by 18% over
                // the second.
                phases[p] += partials[p] * (1 - 0.18 * t) / Dsp.Rate;
                // Partials flicker at 9, 13 and 17 Hz, with gains between 0.2 and 1, so they
                // shimmer out of step.
                s += Dsp.SinCycles(phases[p]) * (0.6 + 0.4 * Dsp.SinCycles(t * (9 + 4 * p)));
            }
            return 0.22 * s * Dsp.Perc(t, 0.03, 0.35) * Dsp.Gate(t, len, 0.05);
        });
        // Crackle of ice forming.
        var rng = new Noise(13);
        for (var i = 0; i < 26; i++)
        {
            // Works out as the product of two 0 to 1 draws, which crowds the crackles towards the
            // start: two middle draws give 0.5 * 0.5 = 0.25 s.
            var at = 0.5 * (rng.Next() + 1) / 2 * (rng.Next() + 1) / 2 * 2;
            var start = Dsp.Samples(at);
            var level = 0.35 * (1 - at);
            // Each crackle has its own seed, so its length doesn't disturb the draws that place
            // the next ones.
            var burst = new Noise((uint)(i + 100));
            double prev = 0;
            mix.Render(start, Math.Max(0, Math.Min(Dsp.Samples(0.01), mix.Length - start)), (_, t) =>
            {
                var n = burst.Next();
                // The difference between neighbouring noise samples removes the lows and leaves a
                // thin, dry tick.
                var hp = n - prev;
                prev = n;
                return level * hp * Dsp.Perc(t, 0.0005, 0.002);
            });
        }
        return Finish(mix);
    }

    public static double[] Shield()
    {
        var len = 0.8;
        var mix = new Mix(Dsp.Samples(len), loop: false);
        var svf = new Svf();
        double p1 = 0, p2 = 0, p3 = 0;
        mix.Render(0, mix.Length, (_, t) =>
        {
            var hz = 180 + 420 * Dsp.Smooth(t / 0.5);
            p1 += hz / Dsp.Rate;
            // Detuned by 0.7% from the first saw, so the two beat slowly, about 4 times a second
            // once hz reaches 600. The third phase runs a fifth above.
            p2 += hz * 1.007 / Dsp.Rate;
            p3 += hz * 1.5 / Dsp.Rate;
            var x = Dsp.Saw(p1, hz / Dsp.Rate) + Dsp.Saw(p2, hz / Dsp.Rate) + 0.5 * Dsp.SinCycles(p3);
            // The cut-off opens from 400 to 3000 Hz as the pitch rises, so the sound brightens
            // while it climbs.
            svf.Process(x, 400 + 2600 * Dsp.Smooth(t / 0.45), 0.3);
            return 0.3 * svf.Low * Dsp.Smooth(t / 0.1) * (1 - Dsp.Smooth((t - 0.45) / 0.35));
        });
        return Finish(mix, 0.85);
    }

    public static double[] ThrowMud()
    {
        var len = 0.45;
        var mix = new Mix(Dsp.Samples(len), loop: false);
        var rng = new Noise(29);
        double lp = 0, lp2 = 0, phase = 0;
        mix.Render(0, mix.Length, (_, t) =>
        {
            // The cut-off falls from 1250 towards 150 Hz, so the coefficient is worked out anew
            // for each sample.
            var a = Dsp.OnePole(1100 * Dsp.Exp(-t / 0.12) + 150);
            lp += a * (rng.Next() - lp);
            // A second pass through the same low-pass makes the roll-off steeper, for a duller,
            // wetter noise.
            lp2 += a * (lp - lp2);
            phase += (200 * Dsp.Exp(-t / 0.08) + 70) / Dsp.Rate;
            var bloop = 0.6 * Dsp.SinCycles(phase) * Dsp.Perc(t, 0.004, 0.07);
            return 1.6 * lp2 * Dsp.Perc(t, 0.003, 0.11) + bloop;
        });
        return Finish(mix);
    }

    public static double[] ShootRocket()
    {
        var len = 0.85;
        var mix = new Mix(Dsp.Samples(len), loop: false);
        var rng = new Noise(61);
        var svf = new Svf();
        mix.Render(0, mix.Length, (k, t) =>
        {
            // One draw feeds both the filter and the pop; a second draw would change the noise
            // that follows.
            var n = rng.Next();
            svf.Process(n, 500 + 2800 * Dsp.Smooth(t / 0.6), 0.5);
            var pop = k < Dsp.Samples(0.03) ? 0.5 * n * Dsp.Perc(t, 0.001, 0.008) : 0;
            var env = Dsp.Smooth(t / 0.06) * (1 - Dsp.Smooth((t - 0.3) / 0.55));
            // The pop stays outside env, which takes 60 ms to open and would swallow it.
            return env * 0.8 * svf.Band + pop;
        });
        return Finish(mix, 0.85);
    }

    public static double[] ExplosionNuke()
    {
        var len = 2.0;
        var mix = new Mix(Dsp.Samples(len), loop: false);
        var rng = new Noise(91);
        double lp = 0, lp2 = 0, phase = 0, prev = 0;
        mix.Render(0, mix.Length, (_, t) =>
        {
            // The boom sinks from 68 towards 28 Hz.
            phase += (28 + 40 * Dsp.Exp(-t / 0.25)) / Dsp.Rate;
            var boom = 0.9 * Dsp.SinCycles(phase) * Dsp.Perc(t, 0.005, 0.55);
            var n = rng.Next();
            var a = Dsp.OnePole(1600 * Dsp.Exp(-t / 0.3) + 120);
            lp += a * (n - lp);
            lp2 += a * (lp - lp2);
            var rumble = 1.8 * lp2 * Dsp.Perc(t, 0.004, 0.7);
            // Differenced noise gives a bright crack that is gone within a fraction of a second,
            // above the dull rumble.
            var crack = 0.6 * (n - prev) * Dsp.Perc(t, 0.0005, 0.02);
            prev = n;
            // Tanh squeezes the summed layers into -1 to 1, so a sum of 2 gives about 0.99 and the
            // blast sounds dense. The fade from 1.4 to 2.0 s multiplies the result, so it reaches
            // silence whatever the drive.
            return Dsp.Tanh(1.4 * (boom + rumble + crack)) * (1 - Dsp.Smooth((t - 1.4) / 0.6));
        });
        return Finish(mix);
    }
}
