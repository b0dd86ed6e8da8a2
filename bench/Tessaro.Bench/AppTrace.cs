using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessaro.Bench;

/// <summary>
/// What the app wrote with <c>TESSARO_TRACE_LATENCY=1</c>: a line per press (event to note call,
/// note call to its block leaving the mixer, the server's queue behind it, the buffer, underruns so
/// far) and a last line with the run's underruns and managed heap.
/// </summary>
internal sealed partial class AppTrace
{
    /// <summary>The environment variable that turns the app's trace on.</summary>
    public const string Variable = "TESSARO_TRACE_LATENCY";

    /// <summary>One press: its three parts in ms, the buffer in frames, the underruns counted when it sounded, and its event's stamp (seconds on the monotonic clock the bench's Stopwatch reads; NaN when not written).</summary>
    public readonly record struct Press(double EventToCall, double CallToBlock, double Queue, int Buffer, long Underruns, double EventAt);

    private AppTrace(List<Press> presses, long? underruns, double? heapMb)
    {
        Presses = presses;
        Underruns = underruns;
        CommittedHeapMb = heapMb;
    }

    /// <summary>Each press, in order.</summary>
    public List<Press> Presses { get; }

    /// <summary>Underruns over the whole run (from the last line), null when the app did not write it.</summary>
    public long? Underruns { get; }

    /// <summary>The managed heap's committed memory at the end, MB, null when not written.</summary>
    public double? CommittedHeapMb { get; }

    /// <summary>True for a trace line, which is not a remark of the app's.</summary>
    public static bool IsTrace(string line) => line.StartsWith("Tessaro: latency: ", StringComparison.Ordinal);

    /// <summary>Reads the trace from the app's standard error lines.</summary>
    public static AppTrace Parse(IEnumerable<string> lines)
    {
        var presses = new List<Press>();
        long? underruns = null;
        double? heap = null;
        foreach (var line in lines)
        {
            var m = PressLine().Match(line);
            if (m.Success)
            {
                var at = EventAt().Match(line);
                presses.Add(new Press(D(m, 1), D(m, 2), D(m, 3), int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture),
                    at.Success ? D(at, 1) : double.NaN));
                continue;
            }
            var end = EndLine().Match(line);
            if (end.Success)
            {
                underruns = long.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture);
                heap = D(end, 2);
            }
        }
        return new AppTrace(presses, underruns, heap);
    }

    private static double D(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"event to note call (-?[0-9.]+|NaN) ms, note call to its block leaving the mixer (-?[0-9.]+) ms, server queue now (-?[0-9.]+) ms, buffer (-?\d+) frames, underruns (\d+)")]
    private static partial Regex PressLine();

    [GeneratedRegex(@"event at ([0-9.]+|NaN) s")]
    private static partial Regex EventAt();

    [GeneratedRegex(@"the run ends with (\d+) underruns.*committed ([0-9.]+) MB")]
    private static partial Regex EndLine();
}
