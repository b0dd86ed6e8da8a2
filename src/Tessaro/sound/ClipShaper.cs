using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// Turns a rendered sound into a clip: it starts at its first audible sample (a sample that opens
/// with near-silence would sound late), and ends where the sound has fallen 60 dB below its peak,
/// or at the cap of its register, where a fade lets it die away instead of stopping dead.
/// </summary>
internal static class ClipShaper
{
    /// <summary>The level, relative to the peak, below which a clip has ended: -60 dB.</summary>
    public const float EndLevel = 0.001f;

    /// <summary>The level, relative to the peak, at which a clip has begun: -50 dB.</summary>
    public const float StartLevel = 0.00316f;

    /// <summary>Shapes a stereo render of <paramref name="length"/> frames.</summary>
    public static ClipData Stereo(float[] left, float[] right, int length, int sampleRate, double capSeconds)
    {
        var (start, end) = Bounds(left, right, length, sampleRate, capSeconds, out bool capped);
        Fade(left, start, end, sampleRate, capped);
        Fade(right, start, end, sampleRate, capped);
        return ClipData.FromStereo(left.AsSpan(start, end - start), right.AsSpan(start, end - start), sampleRate);
    }

    /// <summary>Shapes a mono render placed at <paramref name="pan"/> (-1 left to 1 right, equal power).</summary>
    public static ClipData Mono(float[] samples, int length, int sampleRate, double capSeconds, float pan)
    {
        var (start, end) = Bounds(samples, samples, length, sampleRate, capSeconds, out bool capped);
        Fade(samples, start, end, sampleRate, capped);
        var data = ClipData.FromFloat(samples.AsSpan(start, end - start), 1, sampleRate);
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        float gl = (float)(data.GainLeft * Math.Cos(angle) * Math.Sqrt(2));
        float gr = (float)(data.GainRight * Math.Sin(angle) * Math.Sqrt(2));
        return new ClipData(data.Pcm, 1, sampleRate, gl, gr);
    }

    private static (int Start, int End) Bounds(float[] left, float[] right, int length, int sampleRate, double capSeconds, out bool capped)
    {
        float peak = 0f;
        for (int i = 0; i < length; i++)
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        int first = 0;
        float startThreshold = peak * StartLevel;
        while (first < length && MathF.Abs(left[first]) <= startThreshold && MathF.Abs(right[first]) <= startThreshold)
            first++;
        // Keep a millisecond before the onset, so the attack itself is whole.
        int start = Math.Max(0, first - sampleRate / 1000);
        float threshold = peak * EndLevel;
        int last = start + 1;
        for (int i = length - 1; i > start; i--)
        {
            if (MathF.Abs(left[i]) > threshold || MathF.Abs(right[i]) > threshold)
            {
                last = i + 1;
                break;
            }
        }
        int cap = start + (int)(capSeconds * sampleRate);
        capped = last > cap;
        return (start, Math.Max(start + 1, Math.Min(last, cap)));
    }

    // A raised-cosine fade to exact silence: long when the cap cut the sound short, a few
    // milliseconds when the sound had already died away.
    private static void Fade(float[] samples, int start, int end, int sampleRate, bool capped)
    {
        int n = Math.Min((end - start) / 3, (int)((capped ? 0.6 : 0.01) * sampleRate));
        for (int i = 0; i < n; i++)
        {
            double w = 0.5 * (1 + Math.Cos(Math.PI * (i + 1) / n));
            samples[end - n + i] *= (float)w;
        }
    }
}
