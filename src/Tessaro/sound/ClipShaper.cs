using Tessaro.Engine.Audio;
using Tessaro.Sound.Analysis;

namespace Tessaro.Sound;

/// <summary>
/// Turns a rendered sound into a clip: it starts at its first audible sample (a sample that opens
/// with near-silence would sound late) and ends where the sound has died away, its short-term
/// level 64 dB under its loudest. A render still ringing at its cap (which only a sample that
/// never fades reaches) is bent down smoothly over its last two thirds, so it reaches silence by
/// its own decay curve, only steeper, instead of being faded while still loud. Notes are levelled
/// to a perceived loudness (K-weighted, over their opening), and stereo renders made safe for a
/// mono sum.
/// </summary>
internal static class ClipShaper
{
    /// <summary>
    /// The level, relative to the peak sample, below which a clip has ended: -80 dB, so its short-term
    /// level (some 10 dB under its peak sample at the attack) has fallen well under -60 dB re its loudest.
    /// </summary>
    public const float EndLevel = 0.0001f;

    /// <summary>The level, relative to the peak, at which a clip has begun: -50 dB.</summary>
    public const float StartLevel = 0.00316f;

    /// <summary>Shapes a stereo render of <paramref name="length"/> frames.</summary>
    public static ClipData Stereo(float[] left, float[] right, int length, int sampleRate, double capSeconds)
    {
        var (start, end) = Bounds(left, right, length, sampleRate, capSeconds);
        Fade(left, start, end, sampleRate);
        Fade(right, start, end, sampleRate);
        return ClipData.FromStereo(left.AsSpan(start, end - start), right.AsSpan(start, end - start), sampleRate);
    }

    /// <summary>
    /// Shapes a mono render placed at <paramref name="pan"/> (-1 left to 1 right, equal power); with
    /// <paramref name="fromStart"/>, the clip keeps the render's first sample (renders of one note
    /// at several strengths stay aligned sample for sample).
    /// </summary>
    public static ClipData Mono(float[] samples, int length, int sampleRate, double capSeconds, float pan, bool fromStart = false)
    {
        var (start, end) = Bounds(samples, samples, length, sampleRate, capSeconds);
        if (fromStart)
            start = 0;
        Fade(samples, start, end, sampleRate);
        var data = ClipData.FromFloat(samples.AsSpan(start, end - start), 1, sampleRate);
        var (gl, gr) = PanGains(pan);
        return new ClipData(data.Pcm, 1, sampleRate, data.GainLeft * gl, data.GainRight * gr);
    }

    /// <summary>Equal-power gains of the two outputs for a pan of -1 (left) to 1 (right); 1 each in the centre.</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        return ((float)(Math.Cos(angle) * Math.Sqrt(2)), (float)(Math.Sin(angle) * Math.Sqrt(2)));
    }

    /// <summary>
    /// Scales a render (one channel played on both outputs with <paramref name="pan"/>, or two with
    /// <paramref name="right"/>) so the clip's opening has the perceived loudness
    /// <paramref name="targetLufs"/>, unless that would lift its peak over <paramref name="maxPeak"/>.
    /// </summary>
    public static void Level(float[] left, float[]? right, int length, int sampleRate, double targetLufs, float maxPeak, float pan = 0)
    {
        float gain = LevelGain(left, right, length, sampleRate, targetLufs, maxPeak, pan);
        Scale(left, length, gain);
        if (right != null)
            Scale(right, length, gain);
    }

    /// <summary>The gain <see cref="Level"/> applies (1 for silence).</summary>
    public static float LevelGain(float[] left, float[]? right, int length, int sampleRate, double targetLufs, float maxPeak, float pan = 0)
    {
        int frames = (int)(Loudness.WindowSeconds * sampleRate);
        double ms;
        float peak = PeakOf(left, length);
        if (right == null)
        {
            var (gl, gr) = PanGains(pan);
            ms = Loudness.MeanSquare(left.AsSpan(0, length), sampleRate, frames) * (gl * gl + gr * gr);
            peak *= Math.Max(gl, gr);
        }
        else
        {
            ms = Loudness.MeanSquare(left.AsSpan(0, length), sampleRate, frames) + Loudness.MeanSquare(right.AsSpan(0, length), sampleRate, frames);
            peak = Math.Max(peak, PeakOf(right, length));
        }
        if (!(ms > 0) || !(peak > 0))
            return 1f;
        double gain = Math.Pow(10, (targetLufs - Loudness.ToLufs(ms)) / 20);
        return (float)Math.Min(gain, maxPeak / peak);
    }

    /// <summary>Multiplies the first <paramref name="length"/> samples by <paramref name="gain"/>.</summary>
    public static void Scale(float[] x, int length, float gain)
    {
        for (int i = 0; i < length; i++)
            x[i] *= gain;
    }

    /// <summary>
    /// Fades a render out along a raised cosine over the second half of its first
    /// <paramref name="seconds"/> (its first half stays whole) and returns the shortened length.
    /// </summary>
    public static int FadeOut(float[] left, float[] right, int length, int sampleRate, double seconds)
    {
        int end = Math.Min(length, (int)(seconds * sampleRate)), from = end / 2;
        for (int i = from; i < end; i++)
        {
            float w = (float)(0.5 * (1 + Math.Cos(Math.PI * (i - from) / (end - from))));
            left[i] *= w;
            right[i] *= w;
        }
        return end;
    }

    /// <summary>The most a clip's mono sum may lose against its channels added in phase, in dB (3 dB is two unrelated channels).</summary>
    public const double MonoLossLimitDb = 2.5;

    /// <summary>
    /// Makes a stereo render survive a mono sum. A sample pair recorded with one channel's polarity
    /// turned (correlation near -1) loses most of its sound in mono, and a widely spaced pair of
    /// microphones can cancel in part: the first has its right channel turned back, and a render
    /// whose mono sum still loses more than <see cref="MonoLossLimitDb"/> has its side signal
    /// narrowed just enough (the sum of the channels, the middle, is kept as it is).
    /// </summary>
    public static void MonoSafe(float[] left, float[] right, int length)
    {
        var l = left.AsSpan(0, length);
        var r = right.AsSpan(0, length);
        double ll = 0, rr = 0, lr = 0;
        for (int i = 0; i < length; i++)
        {
            ll += (double)l[i] * l[i];
            rr += (double)r[i] * r[i];
            lr += (double)l[i] * r[i];
        }
        if (!(ll > 0 && rr > 0))
            return;
        if (lr < -0.5 * Math.Sqrt(ll * rr))
        {
            for (int i = 0; i < length; i++)
                r[i] = -r[i];
            lr = -lr;
        }
        // With mid m = (l + r) / 2 and side s = (l - r) / 2 narrowed by w: l' = m + w s, r' = m - w s.
        double mm = (ll + rr + 2 * lr) / 4, ss = (ll + rr - 2 * lr) / 4, ms = (ll - rr) / 4;
        double Loss(double w)
        {
            double el = mm + 2 * w * ms + w * w * ss, er = mm - 2 * w * ms + w * w * ss;
            return 10 * Math.Log10(4 * mm / Math.Pow(Math.Sqrt(Math.Max(el, 0)) + Math.Sqrt(Math.Max(er, 0)), 2));
        }
        if (Loss(1) >= -MonoLossLimitDb)
            return;
        double lo = 0, hi = 1;
        for (int k = 0; k < 40; k++)
        {
            double mid = 0.5 * (lo + hi);
            if (Loss(mid) >= -MonoLossLimitDb)
                lo = mid;
            else
                hi = mid;
        }
        float width = (float)lo;
        for (int i = 0; i < length; i++)
        {
            float m = 0.5f * (l[i] + r[i]), side = 0.5f * (l[i] - r[i]) * width;
            l[i] = m + side;
            r[i] = m - side;
        }
    }

    private static (int Start, int End) Bounds(float[] left, float[] right, int length, int sampleRate, double capSeconds)
    {
        float peak = Math.Max(PeakOf(left, length), PeakOf(right, length));
        int first = 0;
        float startThreshold = peak * StartLevel;
        while (first < length && MathF.Abs(left[first]) <= startThreshold && MathF.Abs(right[first]) <= startThreshold)
            first++;
        // Keep a millisecond before the onset, so the attack itself is whole.
        int start = Math.Max(0, first - sampleRate / 1000);
        int cap = Math.Min(length, start + (int)(capSeconds * sampleRate));
        int last = LastAudible(left, right, start, length, sampleRate);
        // Still sounding in the last 50 ms before the cap: the decay must be bent to end in time.
        if (last > cap - sampleRate / 20)
        {
            BendTail(left, right, start, cap, peak, sampleRate);
            last = Math.Min(LastAudible(left, right, start, cap, sampleRate), LastAbove(left, right, start, cap, peak * EndLevel));
        }
        // 20 ms past the last audible moment, so it is whole.
        return (start, Math.Max(start + 1, Math.Min(last + sampleRate / 50, cap)));
    }

    /// <summary>The short-term level (10 ms windows, both channels) below which a clip has ended: -64 dB re its loudest window.</summary>
    public const double EndWindowDb = -64;

    // The end of the last 10 ms window whose power stands above EndWindowDb re the loudest window.
    private static int LastAudible(float[] left, float[] right, int start, int end, int sampleRate)
    {
        int w = sampleRate / 100, n = (end - start) / w;
        if (n == 0)
            return end;
        var power = new double[n];
        double loudest = 0;
        for (int k = 0; k < n; k++)
        {
            double e = 0;
            for (int i = start + k * w; i < start + (k + 1) * w; i++)
                e += (double)left[i] * left[i] + (double)right[i] * right[i];
            power[k] = e;
            loudest = Math.Max(loudest, e);
        }
        double threshold = loudest * Math.Pow(10, EndWindowDb / 10);
        for (int k = n - 1; k >= 0; k--)
        {
            if (power[k] > threshold)
                return Math.Min(end, start + (k + 1) * w);
        }
        return start + w;
    }

    private static int LastAbove(float[] left, float[] right, int start, int end, float threshold)
    {
        for (int i = end - 1; i > start; i--)
        {
            if (MathF.Abs(left[i]) > threshold || MathF.Abs(right[i]) > threshold)
                return i + 1;
        }
        return start + 1;
    }

    // Steepens the decay from a third of the way to the cap on: an extra fall growing with the square
    // of the time (so the curve bends without a knee) that brings the loudest moment of the last
    // tenth of a second under the end level, with room to spare.
    private static void BendTail(float[] left, float[] right, int start, int cap, float peak, int sampleRate)
    {
        int from = start + (cap - start) / 3, window = sampleRate / 10;
        float loud = 0;
        for (int i = Math.Max(from, cap - window); i < cap; i++)
            loud = MathF.Max(loud, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        double extraDb = 20 * Math.Log10(loud / (peak * EndLevel)) + 6;
        if (extraDb <= 0)
            return;
        double span = cap - from;
        for (int i = from; i < cap; i++)
        {
            double u = (i - from) / span;
            float g = (float)Math.Pow(10, -extraDb * u * u / 20);
            left[i] *= g;
            if (!ReferenceEquals(left, right))
                right[i] *= g;
        }
        for (int i = cap; i < left.Length; i++)
        {
            left[i] = 0;
            if (!ReferenceEquals(left, right))
                right[i] = 0;
        }
    }

    // A raised-cosine fade of 10 ms to exact silence, after the sound has died away.
    private static void Fade(float[] samples, int start, int end, int sampleRate)
    {
        int n = Math.Min((end - start) / 3, sampleRate / 100);
        for (int i = 0; i < n; i++)
        {
            double w = 0.5 * (1 + Math.Cos(Math.PI * (i + 1) / n));
            samples[end - n + i] *= (float)w;
        }
    }

    private static float PeakOf(float[] x, int length)
    {
        float peak = 0;
        for (int i = 0; i < length; i++)
            peak = MathF.Max(peak, MathF.Abs(x[i]));
        return peak;
    }

}
