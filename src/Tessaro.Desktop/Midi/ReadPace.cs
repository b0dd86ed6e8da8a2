namespace Tessaro.Desktop.Midi;

/// <summary>
/// Paces the reading of a raw MIDI stream, so that a source that pours out bytes (a stream of
/// zeros, line noise) costs little: reads go at full speed up to <see cref="Rate"/> bytes a
/// second, far more than any keyboard sends, so a real device is never held back; beyond that the
/// reader waits. A source that has sent bytes but no MIDI message for <see cref="QuietSeconds"/>
/// is read at the MIDI wire's own rate from then on, until a message comes; the first time, the
/// reader is told to say so. One per reader, on its thread.
/// </summary>
internal sealed class ReadPace
{
    /// <summary>Bytes a second read at full speed (a second's worth may come at once).</summary>
    public const double Rate = 65536;

    /// <summary>Bytes a second read from a source that sends no messages: the MIDI wire's rate.</summary>
    public const double NoiseRate = 3125;

    /// <summary>Seconds of bytes without a message before a source counts as sending none.</summary>
    public const double QuietSeconds = 3;

    private readonly Func<double> now;
    private double tokens = Rate;
    private double last;
    private double messageAt;
    private bool noisy;
    private bool reported;

    /// <summary>Paces reads on the clock <paramref name="now"/> (seconds).</summary>
    public ReadPace(Func<double> now)
    {
        this.now = now;
        last = messageAt = now();
    }

    /// <summary>Whether the source counts as sending no messages now (read at <see cref="NoiseRate"/>).</summary>
    public bool Noisy => noisy;

    /// <summary>
    /// Takes a read of <paramref name="bytes"/> bytes, <paramref name="message"/> whether any of them
    /// belonged to a MIDI message, and returns the seconds to wait before the next read.
    /// <paramref name="report"/> is true the first time the source counts as sending no messages.
    /// </summary>
    public double Took(int bytes, bool message, out bool report)
    {
        report = false;
        double t = now();
        double rate = noisy ? NoiseRate : Rate;
        tokens = Math.Min(rate, tokens + (t - last) * rate);
        last = t;
        if (message)
        {
            messageAt = t;
            noisy = false;
        }
        else if (!noisy && t - messageAt >= QuietSeconds)
        {
            noisy = true;
            report = !reported;
            reported = true;
            tokens = Math.Min(tokens, NoiseRate);
        }
        tokens -= bytes;
        return tokens >= 0 ? 0 : -tokens / (noisy ? NoiseRate : Rate);
    }
}
