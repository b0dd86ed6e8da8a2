using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// Turns a rendered sound into a clip: it ends where the sound has fallen 60 dB below its peak,
/// or at the cap of its register, where a short fade lets it die away instead of stopping dead.
/// </summary>
internal static class ClipShaper
{
    /// <summary>The level, relative to the peak, below which a clip has ended: -60 dB.</summary>
    public const float EndLevel = 0.001f;

    /// <summary>Shapes a stereo render of <paramref name="length"/> frames.</summary>
    public static ClipData Stereo(float[] left, float[] right, int length, int sampleRate, double capSeconds)
    {
        int end = End(left, right, length, sampleRate, capSeconds, out bool capped);
        Fade(left, end, sampleRate, capped);
        Fade(right, end, sampleRate, capped);
        return ClipData.FromStereo(left.AsSpan(0, end), right.AsSpan(0, end), sampleRate);
    }

    /// <summary>Shapes a mono render placed at <paramref name="pan"/> (-1 left to 1 right, equal power).</summary>
    public static ClipData Mono(float[] samples, int length, int sampleRate, double capSeconds, float pan)
    {
        int end = End(samples, samples, length, sampleRate, capSeconds, out bool capped);
        Fade(samples, end, sampleRate, capped);
        var data = ClipData.FromFloat(samples.AsSpan(0, end), 1, sampleRate);
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        float gl = (float)(data.GainLeft * Math.Cos(angle) * Math.Sqrt(2));
        float gr = (float)(data.GainRight * Math.Sin(angle) * Math.Sqrt(2));
        return new ClipData(data.Pcm, 1, sampleRate, gl, gr);
    }

    private static int End(float[] left, float[] right, int length, int sampleRate, double capSeconds, out bool capped)
    {
        float peak = 0f;
        for (int i = 0; i < length; i++)
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        float threshold = peak * EndLevel;
        int last = 0;
        for (int i = length - 1; i >= 0; i--)
        {
            if (MathF.Abs(left[i]) > threshold || MathF.Abs(right[i]) > threshold)
            {
                last = i + 1;
                break;
            }
        }
        int cap = (int)(capSeconds * sampleRate);
        capped = last > cap;
        return Math.Max(1, Math.Min(last, cap));
    }

    // A raised-cosine fade to exact silence: long when the cap cut the sound short, a few
    // milliseconds when the sound had already died away.
    private static void Fade(float[] samples, int end, int sampleRate, bool capped)
    {
        int n = Math.Min(end / 3, (int)((capped ? 0.6 : 0.01) * sampleRate));
        for (int i = 0; i < n; i++)
        {
            double w = 0.5 * (1 + Math.Cos(Math.PI * (i + 1) / n));
            samples[end - n + i] *= (float)w;
        }
    }
}
