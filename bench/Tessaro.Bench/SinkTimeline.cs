using System.Diagnostics;
using Tessaro.Desktop.Native;

namespace Tessaro.Bench;

/// <summary>
/// Records the null sink's monitor through the bench's own PulseAudio record stream (mono float at
/// 48 kHz, 2 ms fragments) and keeps the sink's timeline beside the samples. After every read it
/// asks the stream for its latency: the next sample to be read left the sink that long ago. Each
/// read so gives an estimate of the Stopwatch time of sample 0; an event's moment is placed in the
/// recording by the median estimate of the reads within a quarter second of it, so neither the
/// bench's own scheduling delays (they grow the reported latency by as much) nor a slow drift between
/// the sink's clock and the Stopwatch (several ms over a minute) enters the figure.
/// </summary>
internal sealed unsafe class SinkTimeline : IDisposable
{
    /// <summary>The recording's sample rate.</summary>
    public const int Rate = 48000;

    private const int Fragment = 96;
    private readonly nint stream;
    private readonly Thread reader;
    private readonly object gate = new();
    private readonly List<float> samples = new(Rate * 120);
    private readonly List<(double At, double Sample0)> marks = new(60 * 500);
    private volatile bool stop;

    private SinkTimeline(nint stream)
    {
        this.stream = stream;
        reader = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "sink monitor" };
        reader.Start();
    }

    /// <summary>Starts recording the monitor of <paramref name="sink"/> on <paramref name="server"/>; null with the reason when it cannot.</summary>
    public static SinkTimeline? TryStart(string server, string sink, out string? why)
    {
        why = null;
        var sampleSpec = new LibPulse.SampleSpec { Format = LibPulse.SampleFloat32Le, Rate = Rate, Channels = 1 };
        var attr = new LibPulse.BufferAttr { MaxLength = uint.MaxValue, TLength = uint.MaxValue, PreBuf = uint.MaxValue, MinReq = uint.MaxValue, FragSize = Fragment * 4 };
        int error;
        nint s;
        try
        {
            s = LibPulseSimple.New(server, "tessaro-bench", LibPulseSimple.Record, sink + ".monitor", "monitor", &sampleSpec, null, &attr, &error);
        }
        catch (DllNotFoundException)
        {
            why = "libpulse-simple is not installed";
            return null;
        }
        if (s == 0)
        {
            why = $"the monitor of {sink} cannot be recorded (error {error})";
            return null;
        }
        return new SinkTimeline(s);
    }

    private void Read()
    {
        var buffer = new float[Fragment];
        long total = 0;
        while (!stop)
        {
            int error;
            int r;
            fixed (float* p = buffer)
                r = LibPulseSimple.Read(stream, p, Fragment * 4, &error);
            if (r < 0)
                return;
            double now = Seconds(Stopwatch.GetTimestamp());
            double latency = LibPulseSimple.GetLatency(stream, &error) / 1e6;
            total += Fragment;
            lock (gate)
            {
                for (int i = 0; i < Fragment; i++)
                    samples.Add(buffer[i]);
                // The stream's timing settles during its first second; its reports before that are not used.
                if (total >= Rate)
                    marks.Add((now, now - latency - (double)total / Rate));
            }
        }
    }

    /// <summary>Samples recorded so far.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return samples.Count;
        }
    }

    /// <summary>A copy of the recording so far.</summary>
    public float[] Snapshot()
    {
        lock (gate)
            return samples.ToArray();
    }

    /// <summary>The largest magnitude recorded from <paramref name="index"/> on.</summary>
    public float PeakFrom(int index)
    {
        float peak = 0;
        lock (gate)
        {
            for (int i = Math.Max(0, index); i < samples.Count; i++)
                peak = Math.Max(peak, Math.Abs(samples[i]));
        }
        return peak;
    }

    /// <summary>Where in the recording the Stopwatch moment <paramref name="ticks"/> falls (fractional sample index), from the sink's timing near it.</summary>
    public double IndexAt(long ticks) => (Seconds(ticks) - Sample0Near(ticks)) * Rate;

    /// <summary>The Stopwatch time (seconds) of a recorded sample, placed by the sink's timing near <paramref name="nearTicks"/>.</summary>
    public double SecondsOf(double index, long nearTicks) => Sample0Near(nearTicks) + index / Rate;

    private double Sample0Near(long ticks)
    {
        double t = Seconds(ticks);
        var near = new List<double>();
        lock (gate)
        {
            foreach (var (at, s0) in marks)
            {
                if (Math.Abs(at - t) <= 0.25)
                    near.Add(s0);
            }
            if (near.Count == 0 && marks.Count > 0)
                near.Add(marks.MinBy(m => Math.Abs(m.At - t)).Sample0);
        }
        if (near.Count == 0)
            throw new InvalidOperationException("nothing recorded yet");
        near.Sort();
        return near[near.Count / 2];
    }

    /// <summary>Waits until the recording's timing has settled (its first second).</summary>
    public void WaitUntilSettled()
    {
        while (true)
        {
            lock (gate)
            {
                if (marks.Count > 0)
                    return;
            }
            Thread.Sleep(10);
        }
    }

    /// <summary>The timing estimates so far (for a look at their spread).</summary>
    public (double At, double Sample0)[] Marks()
    {
        lock (gate)
            return marks.ToArray();
    }

    /// <summary>A Stopwatch timestamp in seconds.</summary>
    public static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    public void Dispose()
    {
        stop = true;
        reader.Join(2000);
        LibPulseSimple.Free(stream);
    }
}
