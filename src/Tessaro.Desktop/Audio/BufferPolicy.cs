namespace Tessaro.Desktop.Audio;

/// <summary>
/// How many steps of buffer the playback stream keeps in the server. It may start above the
/// fewest, as a stream's first seconds (the app still starting, the server taking it on) are its
/// likeliest to run dry: it then comes down a step after each <see cref="DescentQuiet"/> without an
/// underrun, to the fewest. From then on, when the server runs dry twice within
/// <see cref="RepeatWindow"/> it grows a step (up to the most), and after a quiet spell with no
/// underrun it shrinks a step again, so a busy moment costs latency only while it lasts.
/// Underruns in the stream's first <see cref="Settling"/> seconds never grow it. A machine that
/// runs dry again soon after a shrink has the quiet spell it needs doubled (up to
/// <see cref="LongestQuiet"/>), so the buffer does not swing back and forth. Times are seconds on
/// any steady clock. Called on the audio thread: nothing here allocates or locks.
/// </summary>
internal sealed class BufferPolicy
{
    /// <summary>Two underruns this close together grow the buffer.</summary>
    public const double RepeatWindow = 2.0;

    /// <summary>The stream's first seconds, when underruns count but do not grow the buffer.</summary>
    public const double Settling = 3.0;

    /// <summary>While coming down from the starting size: the clean time after which it drops a step.</summary>
    public const double DescentQuiet = 1.0;

    /// <summary>The first quiet spell after which the buffer shrinks a step.</summary>
    public const double FirstQuiet = 10.0;

    /// <summary>The longest quiet spell ever asked for before a shrink.</summary>
    public const double LongestQuiet = 320.0;

    private readonly int fewest;
    private readonly int most;
    private bool descending;
    private double started = double.NaN;
    private double lastUnderrun = double.NegativeInfinity;
    private double lastChange = double.NegativeInfinity;
    private double lastShrink = double.NegativeInfinity;
    private double quiet = FirstQuiet;

    /// <summary>A policy between <paramref name="fewest"/> and <paramref name="most"/> steps, starting at <paramref name="initial"/> (the fewest when not given).</summary>
    public BufferPolicy(int fewest, int most, int? initial = null)
    {
        this.fewest = fewest;
        this.most = most;
        Periods = Math.Clamp(initial ?? fewest, fewest, most);
        descending = Periods > fewest;
    }

    /// <summary>The steps the buffer should hold now.</summary>
    public int Periods { get; private set; }

    /// <summary>The quiet spell the next shrink waits for, seconds.</summary>
    public double QuietNeeded => quiet;

    /// <summary>The stream took its first request at <paramref name="now"/> (later calls do nothing).</summary>
    public void Start(double now)
    {
        if (!double.IsNaN(started))
            return;
        started = now;
        lastChange = now;
    }

    /// <summary>The server ran dry at <paramref name="now"/>; true when <see cref="Periods"/> grew.</summary>
    public bool Underrun(double now)
    {
        bool repeated = now - lastUnderrun < RepeatWindow;
        lastUnderrun = now;
        if (!repeated || Periods >= most || double.IsNaN(started) || now - started < Settling)
            return false;
        // Running dry again soon after giving a step back: wait longer before the next shrink.
        if (now - lastShrink < 2 * quiet)
            quiet = Math.Min(2 * quiet, LongestQuiet);
        Periods++;
        descending = false;
        lastChange = now;
        return true;
    }

    /// <summary>Called as requests come; true when <see cref="Periods"/> shrank (after the start's clean second, or a quiet spell).</summary>
    public bool Tick(double now)
    {
        if (Periods <= fewest)
            return false;
        double needed = descending ? DescentQuiet : quiet;
        if (now - lastUnderrun < needed || now - lastChange < needed)
            return false;
        Periods--;
        lastChange = now;
        if (descending)
        {
            descending = Periods > fewest;
            return true;
        }
        lastShrink = now;
        return true;
    }
}
