using Tessaro.Engine.Audio;

namespace Tessaro.Sound.Analysis;

/// <summary>
/// Plays a script of timed calls on a real mixer, as the note player would make them, and records
/// what comes out: both channels with the limiter's delay taken off, and the lowest gain the
/// limiter applied. Blocks of 64 frames place each call within 1.3 ms of its time. With
/// <c>linear</c>, the mix runs 36 dB down through the limiter and is brought back up afterwards:
/// the same sound with no limiting at all, to set the limited one against.
/// </summary>
internal static class MixerScript
{
    /// <summary>Frames of each block the script renders.</summary>
    public const int BlockFrames = 64;
    private const int Block = BlockFrames;
    private const float LinearScale = 1f / 64;

    /// <summary>The recorded output, the deepest gain reduction of the limiter in dB (0 when it never acted), and its lowest gain in each block.</summary>
    public sealed record Result(float[] Left, float[] Right, double ReductionDb, float[] Gains);

    /// <summary>Runs <paramref name="calls"/> (seconds from the start, call) for <paramref name="seconds"/>.</summary>
    public static Result Run(double seconds, IEnumerable<(double At, Action<Mixer> Call)> calls, bool linear = false, int rate = Instruments.SampleRate)
    {
        var mixer = new Mixer(rate);
        var buffer = new float[2 * Block];
        if (linear)
        {
            mixer.SetVolume(LinearScale);
            // The volume glides to its setting; let it arrive before anything sounds.
            for (int i = 0; i < rate / 5 / Block; i++)
                mixer.Render(buffer);
        }
        var queue = calls.OrderBy(c => c.At).ToList();
        int delay = mixer.LimiterDelayFrames;
        int frames = (int)(seconds * rate);
        var left = new float[frames];
        var right = new float[frames];
        float lowest = 1f;
        var gains = new List<float>();
        int next = 0;
        float scale = linear ? 1 / LinearScale : 1f;
        for (int pos = 0; pos < frames + delay; pos += Block)
        {
            while (next < queue.Count && queue[next].At * rate < pos + Block / 2)
                queue[next++].Call(mixer);
            mixer.Render(buffer);
            lowest = MathF.Min(lowest, mixer.LimiterLowestGain);
            gains.Add(mixer.LimiterLowestGain);
            for (int k = 0; k < Block; k++)
            {
                int at = pos + k - delay;
                if (at >= 0 && at < frames)
                {
                    left[at] = buffer[2 * k] * scale;
                    right[at] = buffer[2 * k + 1] * scale;
                }
            }
        }
        return new Result(left, right, -20 * Math.Log10(lowest), gains.ToArray());
    }
}
