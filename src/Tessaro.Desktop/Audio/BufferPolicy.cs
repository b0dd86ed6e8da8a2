namespace Tessaro.Desktop.Audio;

/// <summary>
/// How many periods the playback stream keeps in the server's buffer. It starts at the fewest;
/// when the server runs dry twice within <see cref="RepeatWindow"/> it grows a period (up to the
/// most), and after a quiet spell with no underrun it shrinks a period again, so a busy moment
/// costs latency only while it lasts. Underruns while the stream settles (its first seconds, when
/// the app is still starting) are not held against it. A machine that runs dry again soon after a
/// shrink has the quiet spell it needs doubled (up to <see cref="LongestQuiet"/>), so the buffer
/// does not swing back and forth. Times are seconds on any steady clock. Called on the audio
/// thread: nothing here allocates or locks.
/// </summary>
internal sealed class BufferPolicy
{
    /// <summary>Two underruns this close together grow the buffer.</summary>
    public const double RepeatWindow = 2.0;

    /// <summary>The stream's first seconds, when underruns count but do not grow the buffer.</summary>
    public const double Settling = 3.0;

    /// <summary>The first quiet spell after which the buffer shrinks a period.</summary>
    public const double FirstQuiet = 10.0;

    /// <summary>The longest quiet spell ever asked for before a shrink.</summary>
    public const double LongestQuiet = 320.0;

    private readonly int fewest;
    private readonly int most;
    private double started = double.NaN;
    private double lastUnderrun = double.NegativeInfinity;
    private double lastChange = double.NegativeInfinity;
    private double lastShrink = double.NegativeInfinity;
    private double quiet = FirstQuiet;

    /// <summary>A policy between <paramref name="fewest"/> and <paramref name="most"/> periods.</summary>
    public BufferPolicy(int fewest, int most)
    {
        this.fewest = fewest;
        this.most = most;
        Periods = fewest;
    }

    /// <summary>The periods the buffer should hold now.</summary>
    public int Periods { get; private set; }

    /// <summary>The quiet spell the next shrink waits for, seconds.</summary>
    public double QuietNeeded => quiet;

    /// <summary>The stream took its first request at <paramref name="now"/> (later calls do nothing).</summary>
    public void Start(double now)
    {
        if (double.IsNaN(started))
            started = now;
    }

    /// <summary>The server ran dry at <paramref name="now"/>; true when <see cref="Periods"/> grew.</summary>
    public bool Underrun(double now)
    {
        bool repeated = now - lastUnderrun < RepeatWindow;
        lastUnderrun = now;
        if (!repeated || Periods >= most || double.IsNaN(started) || now - started < Settling)
            return false;
        // Running dry again soon after giving a period back: wait longer before the next shrink.
        if (now - lastShrink < 2 * quiet)
            quiet = Math.Min(2 * quiet, LongestQuiet);
        Periods++;
        lastChange = now;
        return true;
    }

    /// <summary>Called as requests come; true when <see cref="Periods"/> shrank after a quiet spell.</summary>
    public bool Tick(double now)
    {
        if (Periods <= fewest || now - lastUnderrun < quiet || now - lastChange < quiet)
            return false;
        Periods--;
        lastChange = now;
        lastShrink = now;
        return true;
    }
}
