using System.Diagnostics;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// A diagnostic of drawing, on when <c>TESSARO_TRACE_FRAMES=1</c>: one line on standard error for
/// each frame the window draws, with what was drawn (the whole window, or only the regions that
/// changed), how many pixels that was, and the wall time from the start of drawing to the frame
/// being on screen.
/// </summary>
internal sealed class FrameTrace
{
    /// <summary>The environment variable that turns the trace on.</summary>
    public const string Variable = "TESSARO_TRACE_FRAMES";

    private readonly TextWriter errors;
    private long count;

    private FrameTrace(TextWriter errors) => this.errors = errors;

    /// <summary>The trace when the environment asks for it, else null.</summary>
    public static FrameTrace? FromEnvironment(TextWriter errors) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new FrameTrace(errors) : null;

    /// <summary>A frame is on screen: <paramref name="what"/> names what was drawn, <paramref name="startedAt"/> is when drawing began (Stopwatch ticks).</summary>
    public void Drawn(string what, long pixels, int regions, long startedAt)
    {
        count++;
        double ms = Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
        errors.WriteLine(FormattableString.Invariant($"Tessaro: frame {count}: {what}, {pixels} px in {regions} regions, {ms:F2} ms"));
    }
}
