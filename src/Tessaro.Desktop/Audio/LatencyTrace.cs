using System.Diagnostics;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// A diagnostic of the press to sound path, on when <c>TESSARO_TRACE_LATENCY=1</c>: for each press
/// the loop hands over, one line on standard error once the mixer has started its note, with the
/// time from the event's stamp to the note call, from the note call to the block that carries the
/// note leaving the mixer, and the server's estimate of the wait behind that block, with the event's
/// stamp (seconds on the system's monotonic clock, which other processes read too); one line for
/// each frame, with the start and end of its work on the same clock; and a last line when the
/// window's loop ends, with the run's underruns. Everything runs on the main thread; the audio
/// thread only stamps and publishes what it already does.
/// </summary>
internal sealed class LatencyTrace
{
    /// <summary>The environment variable that turns the trace on.</summary>
    public const string Variable = "TESSARO_TRACE_LATENCY";

    private readonly TextWriter errors;
    private double eventAt = double.NaN;
    private long calledAt;

    private LatencyTrace(TextWriter errors) => this.errors = errors;

    /// <summary>The sound device whose mixer and server the lines speak of; none, no press lines.</summary>
    public DesktopAudio? Device { get; set; }

    /// <summary>The trace when the environment asks for it, else null.</summary>
    public static LatencyTrace? FromEnvironment(TextWriter errors) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new LatencyTrace(errors) : null;

    /// <summary>
    /// A press was just handed to the game, from <paramref name="handedAt"/> (Stopwatch ticks) on;
    /// <paramref name="eventTime"/> is its stamp in seconds (NaN when unknown).
    /// </summary>
    public void Handed(double eventTime, long handedAt)
    {
        Report();
        eventAt = eventTime;
        calledAt = handedAt;
    }

    /// <summary>
    /// A frame's work (its update, and its drawing when it draws) ran from <paramref name="from"/>
    /// to <paramref name="to"/> (Stopwatch ticks). Input that arrives meanwhile waits until the
    /// window's events are handled after it, and is stamped then, so the line tells where a
    /// press's stamp may lag behind the press.
    /// </summary>
    public void Framed(long from, long to) =>
        errors.WriteLine(FormattableString.Invariant($"Tessaro: latency: frame from {from / (double)Stopwatch.Frequency:F4} to {to / (double)Stopwatch.Frequency:F4} s"));

    /// <summary>Writes the line of the press handed last once the mixer has started a note asked for after it.</summary>
    public void Report()
    {
        if (calledAt == 0 || Device?.Mixer is not { } mixer)
            return;
        var (requested, left) = mixer.LastStart;
        if (requested < calledAt)
            return;
        double called = calledAt / (double)Stopwatch.Frequency;
        double handMs = double.IsNaN(eventAt) ? double.NaN : (called - eventAt) * 1000;
        double mixMs = (left - requested) * 1000.0 / Stopwatch.Frequency;
        double serverMs = Device!.ServerLatencyMicroseconds / 1000.0;
        errors.WriteLine(FormattableString.Invariant($"Tessaro: latency: event to note call {handMs:F2} ms, note call to its block leaving the mixer {mixMs:F2} ms, server queue now {serverMs:F2} ms, buffer {Device.Granted.TargetFrames} frames, underruns {Device.Underruns}; managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB; event at {eventAt:F6} s"));
        calledAt = 0;
    }

    /// <summary>The run's last line: every underrun since the device opened, and the managed heap.</summary>
    public void Finish()
    {
        Report();
        var gc = GC.GetGCMemoryInfo();
        errors.WriteLine(FormattableString.Invariant($"Tessaro: latency: the run ends with {Device?.Underruns ?? 0} underruns, the stream reopened {Device?.Reopened ?? 0} times; managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MB"));
    }
}
