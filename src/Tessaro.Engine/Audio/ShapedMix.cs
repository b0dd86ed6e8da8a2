using System.Runtime.CompilerServices;

namespace Tessaro.Engine.Audio;

/// <summary>
/// Mixes a voice that is filtered or being released: its frames for the block are read into
/// scratch buffers, run through the low-pass and the release envelope, then added to the buses.
/// Plain voices take the mixer's direct path and never come here, so the default sound is
/// untouched. Allocates nothing.
/// </summary>
internal static class ShapedMix
{
    /// <summary>Gain below which a released voice counts as silent (-80 dB) and ends.</summary>
    public const float Silent = 1e-4f;

    // A filter state this small is flushed to zero, so a decaying state never turns denormal.
    private const float Tiny = 1e-15f;

    /// <summary>Adds the voice's next frames; true when it has ended (clip over or released to silence).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Mix(ref Voice v, Span<float> l, Span<float> r, Span<float> s, Span<float> a, Span<float> b)
    {
        var d = v.Data;
        bool stereo = d.Channels == 2;
        int count = v.Step == 1.0 ? FetchDirect(ref v, a, b, l.Length) : FetchResampled(ref v, a, b, l.Length);
        a = a[..count];
        b = b[..count];

        float f = v.FilterA;
        if (f != 0f)
        {
            Filter(a, f, ref v.L1, ref v.L2);
            if (stereo)
                Filter(b, f, ref v.R1, ref v.R2);
        }

        if (v.EnvMul != 1f)
        {
            float env = v.Env, mul = v.EnvMul;
            for (int k = 0; k < count; k++)
            {
                env *= mul;
                a[k] *= env;
            }
            if (stereo)
            {
                env = v.Env;
                for (int k = 0; k < count; k++)
                {
                    env *= mul;
                    b[k] *= env;
                }
            }
            v.Env = env;
        }

        float gl = v.GainLeft, gr = v.GainRight, gs = v.Send;
        if (stereo)
        {
            float hs = gs * 0.5f;
            for (int k = 0; k < count; k++)
            {
                l[k] += a[k] * gl;
                r[k] += b[k] * gr;
                s[k] += (a[k] + b[k]) * hs;
            }
        }
        else
        {
            for (int k = 0; k < count; k++)
            {
                float x = a[k];
                l[k] += x * gl;
                r[k] += x * gr;
                s[k] += x * gs;
            }
        }
        return count < l.Length || v.Position >= d.Frames || v.Env < Silent;
    }

    /// <summary>The per-frame factor that takes a gain of 1 down to <see cref="Silent"/> in <paramref name="seconds"/>.</summary>
    public static float FadeFactor(float seconds, int sampleRate) =>
        (float)Math.Exp(Math.Log(Silent) / (Math.Max(seconds, 0.001) * sampleRate));

    /// <summary>The one-pole coefficient of a low-pass corner; 0 (no filter) for none or one above 45 % of the rate.</summary>
    public static float FilterCoefficient(float cutoffHz, int sampleRate) =>
        cutoffHz > 0f && cutoffHz < 0.45f * sampleRate ? (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / sampleRate)) : 0f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Filter(Span<float> x, float f, ref float z1, ref float z2)
    {
        float y1 = z1, y2 = z2;
        for (int k = 0; k < x.Length; k++)
        {
            y1 += f * (x[k] - y1);
            y2 += f * (y1 - y2);
            x[k] = y2;
        }
        z1 = MathF.Abs(y1) < Tiny ? 0f : y1;
        z2 = MathF.Abs(y2) < Tiny ? 0f : y2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FetchDirect(ref Voice v, Span<float> a, Span<float> b, int n)
    {
        var d = v.Data;
        var pcm = d.Samples;
        int pos = (int)v.Position;
        int count = Math.Max(0, Math.Min(n, d.Frames - pos));
        if (d.Channels == 1)
        {
            var src = pcm.Slice(pos, count);
            for (int k = 0; k < count; k++)
                a[k] = src[k];
        }
        else
        {
            var src = pcm.Slice(2 * pos, 2 * count);
            for (int k = 0; k < count; k++)
            {
                a[k] = src[2 * k];
                b[k] = src[2 * k + 1];
            }
        }
        v.Position = pos + count;
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FetchResampled(ref Voice v, Span<float> a, Span<float> b, int n)
    {
        var d = v.Data;
        int frames = d.Frames, ch = d.Channels;
        double pos = v.Position, step = v.Step;
        var pcm = d.Samples;
        int k = 0;
        for (; k < n; k++)
        {
            int i0 = (int)pos;
            if (i0 >= frames)
                break;
            float t = (float)(pos - i0);
            a[k] = Mixer.Hermite(pcm, ch, 0, i0, frames, t);
            if (ch == 2)
                b[k] = Mixer.Hermite(pcm, ch, 1, i0, frames, t);
            pos += step;
        }
        v.Position = pos;
        return k;
    }
}
