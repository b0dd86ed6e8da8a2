using System.Diagnostics;

namespace Tessaro.Tests.Sound;

/// <summary>
/// Records what the default PulseAudio sink plays, as 48 kHz mono floats. parec streams to our pipe
/// as it records, so nothing waits in its buffers.
/// </summary>
internal sealed class SinkRecording : IDisposable
{
    private readonly Process recorder;
    private readonly MemoryStream recorded = new();
    private readonly Task reading;
    private float[]? samples;

    /// <summary>Records the default sink of the session's server, or of <paramref name="server"/>.</summary>
    public SinkRecording(OwnSoundServer? server = null)
    {
        var psi = new ProcessStartInfo("parec",
            "-d @DEFAULT_MONITOR@ --format=float32le --rate=48000 --channels=1 --latency-msec=20 --raw")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        server?.Aim(psi);
        recorder = Process.Start(psi)!;
        reading = recorder.StandardOutput.BaseStream.CopyToAsync(recorded);
    }

    /// <summary>Waits until the recorder has delivered its first samples (it takes a moment to connect); false on time-out.</summary>
    public bool WaitForData(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        // The length is only read, while the copy writes: a stale value just means one more turn.
        while (recorded.Length == 0)
        {
            if (sw.Elapsed > timeout || recorder.HasExited)
                return false;
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>Ends the recording and returns what was heard.</summary>
    public float[] Stop()
    {
        if (samples != null)
            return samples;
        if (!recorder.HasExited)
            recorder.Kill();
        recorder.WaitForExit(2000);
        reading.Wait(2000);
        var bytes = recorded.ToArray();
        samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    public void Dispose()
    {
        Stop();
        recorder.Dispose();
    }
}
