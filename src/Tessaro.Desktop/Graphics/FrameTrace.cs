using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// A diagnostic of drawing, on when <c>TESSARO_TRACE_FRAMES=1</c>: one line on standard error for
/// each frame the window draws, with what was drawn (the whole window, or only the regions that
/// changed), how many pixels that was, the wall time from the start of drawing to the frame being
/// on screen and the main thread's CPU time in it.
/// </summary>
internal sealed partial class FrameTrace
{
    /// <summary>The environment variable that turns the trace on.</summary>
    public const string Variable = "TESSARO_TRACE_FRAMES";

    private readonly TextWriter errors;
    private long count;

    private FrameTrace(TextWriter errors) => this.errors = errors;

    /// <summary>The trace when the environment asks for it, else null.</summary>
    public static FrameTrace? FromEnvironment(TextWriter errors) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new FrameTrace(errors) : null;

    /// <summary>The main thread's CPU time so far, to hand to <see cref="Drawn"/>.</summary>
    public static double ThreadSeconds()
    {
        Libc.ClockGetTime(Libc.ClockThreadCpuTime, out var ts); // CLOCK_THREAD_CPUTIME_ID
        return ts.Seconds + ts.Nanoseconds * 1e-9;
    }

    /// <summary>
    /// A frame is on screen: <paramref name="what"/> names what was drawn, <paramref name="startedAt"/>
    /// is when drawing began (Stopwatch ticks), <paramref name="threadAt"/> the main thread's CPU time then.
    /// </summary>
    public void Drawn(string what, long pixels, int regions, long startedAt, double threadAt)
    {
        count++;
        double ms = Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
        double cpu = (ThreadSeconds() - threadAt) * 1000;
        errors.WriteLine(FormattableString.Invariant($"Tessaro: frame {count}: {what}, {pixels} px in {regions} regions, {ms:F2} ms, main thread {cpu:F2} ms"));
    }
}
