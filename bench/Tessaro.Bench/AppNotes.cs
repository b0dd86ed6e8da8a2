using Tessaro.Engine.Audio;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;

namespace Tessaro.Bench;

/// <summary>The note player's calls on a mixer, as scripts for <see cref="MixerScript"/>: strikes, releases and the guitar's release noise.</summary>
internal static class AppNotes
{
    /// <summary>A strike of <paramref name="key"/> (0 to 87) in clip set <paramref name="set"/> at <paramref name="velocity"/>, at <paramref name="at"/> seconds.</summary>
    public static (double, Action<Mixer>) Strike(SoundLibrary lib, int set, int key, int velocity, double at, bool dampers = false) =>
        (at, m => m.Play(lib.Note(set, key), AudioController.NoteOptions(key, velocity, dampers, AudioController.IsLayered(lib.Note(set, key)))));

    /// <summary>The string noise the guitar plays when a key held for <paramref name="held"/> seconds comes up at <paramref name="at"/>.</summary>
    public static (double, Action<Mixer>) ReleaseNoise(SoundLibrary lib, int set, int key, int velocity, double held, double at, int noise)
    {
        var clip = (set % 2 == 0 ? lib.StringNoises : lib.StringNoisesReverb)[noise % Instruments.NoiseCount];
        float gain = Sound.ReleaseNoise.Gain(lib.Note(set, key).Data, NoteShaping.Gain(velocity), NoteShaping.CutoffHz(key, velocity), held, clip.Data);
        return (at, m => m.Play(clip, gain));
    }

    /// <summary>The mono mean of a recording's two channels.</summary>
    public static float[] Mono(MixerScript.Result r) => r.Left.Zip(r.Right, (a, b) => 0.5f * (a + b)).ToArray();

    /// <summary>The loudest short-term level (mean power of both channels over windows of <paramref name="window"/> seconds) of a span, as power.</summary>
    public static double LoudestPower(float[] left, float[] right, int rate, double window, double from = 0, double to = double.MaxValue)
    {
        int w = (int)(window * rate), a = (int)(from * rate), b = (int)Math.Min(left.Length, to * rate);
        double best = 0;
        for (int s = a; s + w <= b; s += w / 2)
        {
            double e = 0;
            for (int i = s; i < s + w; i++)
                e += (double)left[i] * left[i] + (double)right[i] * right[i];
            best = Math.Max(best, e / (2 * w));
        }
        return best;
    }

    /// <summary>Mean power of both channels between two times.</summary>
    public static double MeanPower(float[] left, float[] right, int rate, double from, double to)
    {
        int a = (int)(from * rate), b = (int)Math.Min(left.Length, to * rate);
        double e = 0;
        for (int i = a; i < b; i++)
            e += (double)left[i] * left[i] + (double)right[i] * right[i];
        return e / Math.Max(1, 2 * (b - a));
    }

    /// <summary>A power ratio in dB.</summary>
    public static double Db(double power, double reference) => 10 * Math.Log10(Math.Max(power, 1e-30) / Math.Max(reference, 1e-30));
}
