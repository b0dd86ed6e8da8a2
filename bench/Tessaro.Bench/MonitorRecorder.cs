using System.ComponentModel;
using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// Records the default sink's monitor with parec (mono float at 48 kHz, 2 ms of buffering) and
/// notes when each chunk arrived, so a recorded sample can be put on the Stopwatch's clock.
/// </summary>
internal sealed class MonitorRecorder : IDisposable
{
    private readonly Process process;
    private readonly Thread reader;
    private readonly object gate = new();
    private readonly List<float> samples = new();
    private readonly List<(long Arrived, long Total)> chunks = new();

    private MonitorRecorder(Process process)
    {
        this.process = process;
        reader = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        reader.Start();
    }

    /// <summary>Starts recording, or returns null where parec is missing or no server answers.</summary>
    public static MonitorRecorder? TryStart()
    {
        try
        {
            var p = Process.Start(new ProcessStartInfo("parec",
                "-d @DEFAULT_MONITOR@ --format=float32le --rate=48000 --channels=1 --latency-msec=2 --raw")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            if (p == null)
                return null;
            Thread.Sleep(300);
            if (p.HasExited)
                return null;
            return new MonitorRecorder(p);
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    /// <summary>What was recorded so far, and (arrival timestamp, samples received by then) per chunk.</summary>
    public (float[] Samples, (long Arrived, long Total)[] Chunks) Snapshot()
    {
        lock (gate)
            return (samples.ToArray(), chunks.ToArray());
    }

    private void Read()
    {
        var stream = process.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        int carry = 0;
        while (true)
        {
            int n;
            try
            {
                n = stream.Read(buffer, carry, buffer.Length - carry);
            }
            catch (IOException)
            {
                return;
            }
            long now = Stopwatch.GetTimestamp();
            if (n <= 0)
                return;
            n += carry;
            int whole = n / 4;
            lock (gate)
            {
                for (int i = 0; i < whole; i++)
                    samples.Add(BitConverter.ToSingle(buffer, i * 4));
                chunks.Add((now, samples.Count));
            }
            carry = n - whole * 4;
            Array.Copy(buffer, whole * 4, buffer, 0, carry);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit(2000);
        reader.Join(2000);
        process.Dispose();
    }
}
