using Tessaro.Engine.Audio;

namespace Tessaro.Sound.Analysis;

/// <summary>
/// Figures of a rendered clip as a listener judges it: perceived loudness of its opening, the
/// level of its first sample and of its end against its peak, the treble of its attack, the
/// balance of its spectrum, and the smooth curve a set of keys should follow.
/// </summary>
internal static class ClipFigures
{
    /// <summary>The clip as one channel: the mean of what it sends to the two outputs.</summary>
    public static float[] Mono(ClipData d)
    {
        var l = Channel(d, 0);
        var r = Channel(d, 1);
        for (int i = 0; i < l.Length; i++)
            l[i] = 0.5f * (l[i] + r[i]);
        return l;
    }

    /// <summary>One output channel of the clip (0 left, 1 right), as the mixer plays it at volume 1; its first <paramref name="frames"/> at most.</summary>
    public static float[] Channel(ClipData d, int channel, int frames = int.MaxValue)
    {
        var pcm = d.Samples;
        int n = Math.Min(frames, d.Frames), ch = d.Channels;
        float gain = (channel == 0 ? d.GainLeft : d.GainRight) / 32767f;
        int offset = ch == 2 ? channel : 0;
        var x = new float[n];
        for (int i = 0; i < n; i++)
            x[i] = pcm[i * ch + offset] * gain;
        return x;
    }

    /// <summary>Perceived loudness of the clip's opening in LUFS, both outputs summed as the recommendation sums channels.</summary>
    public static double Loudness(ClipData d)
    {
        int frames = (int)(Analysis.Loudness.WindowSeconds * d.SampleRate);
        return Analysis.Loudness.ToLufs(Analysis.Loudness.MeanSquare(Channel(d, 0, frames), d.SampleRate, frames)
            + Analysis.Loudness.MeanSquare(Channel(d, 1, frames), d.SampleRate, frames));
    }

    /// <summary>The largest output sample.</summary>
    public static float Peak(ClipData d)
    {
        var pcm = d.Samples;
        int left = 0, right = 0;
        for (int i = 0; i < pcm.Length; i += d.Channels)
        {
            left = Math.Max(left, Math.Abs((int)pcm[i]));
            right = Math.Max(right, Math.Abs((int)pcm[i + d.Channels - 1]));
        }
        return Math.Max(left * Math.Abs(d.GainLeft), right * Math.Abs(d.GainRight)) / 32767f;
    }

    /// <summary>The clip's first sample against its peak, in dB: a full-level first sample is a click.</summary>
    public static double FirstSampleDb(ClipData d)
    {
        var (l, r) = d.FrameAt(0);
        return Db(Math.Max(Math.Abs(l), Math.Abs(r)) / Peak(d));
    }

    /// <summary>
    /// The loudest sample of the clip's last 60 ms before its final 10 ms, against its peak, in dB:
    /// a note that died away by itself is down at -60 dB here; one cut at a cap is far above.
    /// </summary>
    public static double EndLevelDb(ClipData d)
    {
        int from = Math.Max(0, d.Frames - 60 * d.SampleRate / 1000), to = Math.Max(from, d.Frames - 10 * d.SampleRate / 1000);
        var l = Channel(d, 0);
        var r = Channel(d, 1);
        float m = 0;
        for (int i = from; i < to; i++)
            m = Math.Max(m, Math.Max(Math.Abs(l[i]), Math.Abs(r[i])));
        return Db(m / Peak(d));
    }

    /// <summary>Seconds until the clip's short-term level (10 ms windows) last stands above <paramref name="db"/> re its peak.</summary>
    public static double TimeToDb(ClipData d, double db)
    {
        var mono = Mono(d);
        int w = d.SampleRate / 100;
        double peak = 0;
        var rms = new double[mono.Length / w];
        for (int k = 0; k < rms.Length; k++)
        {
            double s = 0;
            for (int i = k * w; i < (k + 1) * w; i++)
                s += mono[i] * mono[i];
            rms[k] = Math.Sqrt(s / w);
            peak = Math.Max(peak, rms[k]);
        }
        double limit = peak * Math.Pow(10, db / 20);
        for (int k = rms.Length - 1; k >= 0; k--)
        {
            if (rms[k] > limit)
                return (k + 1) * (double)w / d.SampleRate;
        }
        return 0;
    }

    /// <summary>
    /// Power above 8 kHz in the first 5 ms against the same band 100 to 400 ms in, in dB: a noisy
    /// pluck or a hammer tick opens far brighter than the note it starts.
    /// </summary>
    public static double AttackTrebleDb(float[] mono, int rate)
    {
        var hp = HighPassed(mono, rate, 8000);
        double Ms(int a, int b)
        {
            double s = 0;
            b = Math.Min(b, hp.Length);
            for (int i = a; i < b; i++)
                s += hp[i] * hp[i];
            return s / Math.Max(1, b - a);
        }
        return 10 * Math.Log10((Ms(0, rate / 200) + 1e-24) / (Ms(rate / 10, rate * 4 / 10) + 1e-24));
    }

    /// <summary>Spectral centroid over the first 300 ms, as a multiple of <paramref name="f0"/>, and the share of power above 2 kHz.</summary>
    public static (double CentroidRatio, double Above2k) Spectrum(float[] mono, int rate, double f0)
    {
        const int size = 16384;
        double num = 0, den = 0, above = 0;
        for (int start = 0; start + size / 2 <= Math.Min(mono.Length, (int)(0.3 * rate)) || start == 0; start += size / 2)
        {
            var p = Fft.Power(mono, start, size);
            for (int k = 1; k < p.Length; k++)
            {
                double hz = (double)k * rate / size;
                num += hz * p[k];
                den += p[k];
                if (hz > 2000)
                    above += p[k];
            }
        }
        return den > 0 ? (num / den / f0, above / den) : (0, 0);
    }

    /// <summary>
    /// How far each value stands from the smooth curve of its neighbours: a straight line fitted
    /// to the six keys either side (not the key itself), so a slow tilt across the keyboard is the
    /// curve and a key that sticks out is not.
    /// </summary>
    public static double[] DeviationFromNeighbours(IReadOnlyList<double> values, int reach = 6)
    {
        var dev = new double[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            double sw = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
            for (int j = Math.Max(0, i - reach); j <= Math.Min(values.Count - 1, i + reach); j++)
            {
                if (j == i)
                    continue;
                double x = j - i;
                sw++;
                sx += x;
                sy += values[j];
                sxx += x * x;
                sxy += x * values[j];
            }
            double det = sw * sxx - sx * sx;
            double intercept = det != 0 ? (sy * sxx - sx * sxy) / det : sy / sw;
            dev[i] = values[i] - intercept;
        }
        return dev;
    }

    /// <summary>A level ratio in dB.</summary>
    public static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));

    // A fourth-order Butterworth high-pass (two cascaded biquads).
    private static double[] HighPassed(float[] x, int rate, double hz)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
            y[i] = x[i];
        foreach (double q in new[] { 0.5411961, 1.3065630 })
        {
            double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / (2 * q), cw = Math.Cos(w);
            double a0 = 1 + alpha;
            double b0 = (1 + cw) / 2 / a0, b1 = -(1 + cw) / a0, b2 = b0, a1 = -2 * cw / a0, a2 = (1 - alpha) / a0;
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = y[i];
                double o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = v;
                y2 = y1;
                y1 = o;
                y[i] = o;
            }
        }
        return y;
    }
}
