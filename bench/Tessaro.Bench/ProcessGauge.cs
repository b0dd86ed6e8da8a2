using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Bench;

/// <summary>CPU time and resident memory of a running process, read from /proc.</summary>
internal static class ProcessGauge
{
    private static readonly double TicksPerSecond = Libc.SysConf(2); // _SC_CLK_TCK

    /// <summary>User plus system CPU seconds the process (all its threads) has used so far; NaN when it is gone.</summary>
    public static double CpuSeconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name is in parentheses and may hold spaces; fields count from after it.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / TicksPerSecond;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    /// <summary>A memory line of /proc/PID/status (VmRSS, VmHWM) in MB; NaN when it is gone.</summary>
    public static double StatusMegabytes(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0]) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }

    /// <summary>Cores used over <paramref name="span"/>: CPU seconds over wall seconds, measured while <paramref name="during"/> runs (or the process rests).</summary>
    public static double Cores(int pid, TimeSpan span, Action<CancellationToken>? during = null)
    {
        double cpu0 = CpuSeconds(pid);
        var wall = Stopwatch.StartNew();
        using var cts = new CancellationTokenSource(span);
        if (during != null)
            during(cts.Token);
        else
            cts.Token.WaitHandle.WaitOne();
        return (CpuSeconds(pid) - cpu0) / wall.Elapsed.TotalSeconds;
    }
}
