namespace Tessaro.Sound.Synth;

/// <summary>
/// A plucked steel string by the extended Karplus-Strong method: a delay line one period long,
/// a loop filter whose loss sets the decay of each register and whose tilt keeps steel strings
/// bright, and a second-order all-pass for the fraction of a sample that tunes the loop exactly
/// and keeps its partials harmonic. The pluck is the string's velocity pulse for a pick near the
/// bridge, rounded by the pick; two slightly detuned polarisations give the string's double decay;
/// a bank of resonators adds the wooden body's air and plate modes and its top's treble ring.
/// </summary>
internal static class GuitarSynth
{
    // Body modes of a flat-top guitar: air cavity, top plate and higher plate modes, and the top's
    // broad ring from 2.5 to 5 kHz that gives a steel string its sparkle (Hz, Q, level).
    private static readonly (double F, double Q, double Gain)[] BodyModes =
    {
        (102, 14, 1.3), (198, 18, 1.0), (285, 12, 0.5), (410, 16, 0.45), (560, 20, 0.3), (840, 18, 0.25), (1250, 12, 0.18),
        (2700, 3, 2.25), (3800, 3.5, 1.75), (5200, 3, 1.0),
    };

    public static float[] Render(int midi, int sampleRate, out int length)
    {
        double f0 = Instruments.Frequency(midi);
        length = (int)(Instruments.CapSeconds(midi) * sampleRate);
        var output = new double[length];
        // Steel strings ring long in the bass and still well over a second at the top of the neck.
        double t60 = Math.Clamp(7.0 * Math.Pow(f0 / 82.0, -0.42), 2.2, 9.0);
        var noise = new NoiseSource(midi + 1000);
        // Each string is plucked its own way, up or down, so a chord's plucks do not all peak in
        // the same direction in the same sample as one struck by a machine would.
        double stroke = Stroke.Sign(midi);
        String(output, f0, t60, 0.72 * stroke, sampleRate, ref noise);
        String(output, f0 * Math.Pow(2, 0.8 / 1200), t60 * 0.55, 0.28 * stroke, sampleRate, ref noise);

        var body = new Resonator[BodyModes.Length];
        for (int m = 0; m < body.Length; m++)
            body[m] = new Resonator(BodyModes[m].F, BodyModes[m].Q, sampleRate);
        double hpR = Math.Exp(-2 * Math.PI * 30 / sampleRate), hpX = 0, hpY = 0;
        for (int i = 0; i < length; i++)
        {
            float x = (float)output[i];
            double y = x;
            for (int m = 0; m < body.Length; m++)
                y += BodyModes[m].Gain * body[m].Process(x);
            hpY = y - hpX + hpR * hpY;
            hpX = y;
            output[i] = hpY;
        }
        return PianoSynth.Normalize(output, length, sampleRate, targetRms: 0.085, maxPeak: 0.42);
    }

    private static void String(double[] output, double f0, double t60, double level, int sampleRate, ref NoiseSource noise)
    {
        double period = sampleRate / f0;
        // Loop filter (1 - tilt) + tilt z^-1: more tilt darkens the low strings, little keeps the short
        // treble loops alive. Steel loses little of its treble per period, so the sustain keeps the
        // shimmer of its upper partials and the pluck is not much brighter than the note it starts.
        double tilt = Math.Clamp(0.025 - 0.005 * Math.Log2(f0 / 82.0), 0.0025, 0.025);
        double omega = 2 * Math.PI * f0 / sampleRate;
        double filterDelay = PhaseDelay((1 - tilt, tilt), omega);
        // The line leaves between 1.5 and 2.5 samples to a second-order Thiran all-pass, whose delay
        // stays flat far up the spectrum, so the partials of the short treble loops stay harmonic.
        int delay = (int)Math.Floor(period - filterDelay - 1.5);
        delay = Math.Max(2, delay);
        var (a1, a2) = ThiranFor(period - delay - filterDelay, omega);
        double loopMag = Math.Sqrt((1 - tilt) * (1 - tilt) + tilt * tilt + 2 * tilt * (1 - tilt) * Math.Cos(omega));
        // Never above 1 at DC, where the loop filter passes everything: the loop must stay stable.
        double gain = Math.Min(Math.Pow(10, -3 / (t60 * f0)) / loopMag, 0.9995);

        var line = new double[delay];
        // The pluck: the pick pulls the string aside at a point near the bridge and lets go, so the
        // string's velocity over one period is a pulse as wide as the pick's distance from the
        // bridge (its comb notches every 1/position partial), rounded by the pick's width and the
        // fingertip: a few poles of low-pass that open up for the short, bright treble strings.
        int burst = Math.Max(2, (int)Math.Round(period));
        var excite = new double[burst];
        double position = 0.125;
        int wide = Math.Max(1, (int)Math.Round(burst * position));
        double cutoff = Math.Min(0.42 * sampleRate, 1000 + 18 * f0);
        double lp = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        double s1 = 0, s2 = 0, mean = 0;
        // The pulse is rounded as the periodic swing it is: the low-pass runs over two periods and
        // the second is kept.
        var round = new double[2 * burst];
        for (int i = 0; i < round.Length; i++)
        {
            // A little of the pick's scrape on the winding, far under the tone.
            double v = (i % burst < wide ? 1 - position : -position) + 0.02 * noise.Next();
            s1 = (1 - lp) * v + lp * s1;
            s2 = (1 - lp) * s1 + lp * s2;
            round[i] = s2;
        }
        for (int i = 0; i < burst; i++)
        {
            excite[i] = round[burst + i];
            mean += excite[i];
        }
        mean /= burst;
        // A ramp over the first quarter millisecond, so the note does not open with a step.
        int ramp = Math.Max(1, sampleRate / 4000);
        for (int i = 0; i < burst; i++)
        {
            double r = i < ramp ? Math.Sin(0.5 * Math.PI * i / ramp) : 1;
            excite[i] = (excite[i] - mean) * r;
        }

        double prev = 0, x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        int pos = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double delayed = line[pos];
            double filtered = gain * ((1 - tilt) * delayed + tilt * prev);
            prev = delayed;
            double tuned = a2 * filtered + a1 * x1 + x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = filtered;
            y2 = y1;
            y1 = tuned;
            double y = tuned + (i < burst ? excite[i] : 0);
            line[pos] = y;
            pos = pos + 1 == delay ? 0 : pos + 1;
            output[i] += y * level;
        }
    }

    /// <summary>
    /// The second-order Thiran all-pass whose phase delay at <paramref name="omega"/> is
    /// <paramref name="target"/> samples (1.5 to 2.5): its design delay, found by bisection.
    /// </summary>
    private static (double A1, double A2) ThiranFor(double target, double omega)
    {
        double lo = 1.0, hi = 3.5;
        for (int k = 0; k < 60; k++)
        {
            double mid = 0.5 * (lo + hi);
            if (ThiranDelay(Thiran(mid), omega) < target)
                lo = mid;
            else
                hi = mid;
        }
        return Thiran(0.5 * (lo + hi));
    }

    private static (double A1, double A2) Thiran(double d) => (-2 * (d - 2) / (d + 1), (d - 1) * (d - 2) / ((d + 1) * (d + 2)));

    private static double ThiranDelay((double A1, double A2) c, double omega)
    {
        // H = (a2 + a1 e^{-jw} + e^{-2jw}) / (1 + a1 e^{-jw} + a2 e^{-2jw}); the phase of the numerator is -2w minus the denominator's.
        double dr = 1 + c.A1 * Math.Cos(omega) + c.A2 * Math.Cos(2 * omega), di = -c.A1 * Math.Sin(omega) - c.A2 * Math.Sin(2 * omega);
        return 2 + 2 * Math.Atan2(di, dr) / omega;
    }

    private static double PhaseDelay((double B0, double B1) f, double omega)
    {
        double re = f.B0 + f.B1 * Math.Cos(omega), im = -f.B1 * Math.Sin(omega);
        return -Math.Atan2(im, re) / omega;
    }
}
