namespace Tessaro.Bench;

/// <summary>
/// CPU seconds of a running process split by thread: its main thread (which draws), the software
/// GL rasterizer's threads (named "llvmpipe-N" by Mesa) and the rest (audio, loaders, runtime).
/// Main and GL come from each thread's scheduler statistics (ns); the rest is the process's total
/// minus those two, so threads that ended in between still count.
/// </summary>
internal readonly record struct ThreadGauge(double Main, double Gl, double Total)
{
    /// <summary>Everything but the main and GL threads.</summary>
    public double Other => Total - Main - Gl;

    /// <summary>The drawing threads: main plus GL.</summary>
    public double Drawing => Main + Gl;

    /// <summary>Reads the process now; NaN fields when it is gone.</summary>
    public static ThreadGauge Read(int pid)
    {
        double main = 0, gl = 0;
        try
        {
            foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    int tid = int.Parse(Path.GetFileName(dir));
                    string comm = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                    double seconds = long.Parse(File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0]) / 1e9;
                    if (tid == pid)
                        main = seconds;
                    else if (comm.StartsWith("llvmpipe", StringComparison.Ordinal))
                        gl += seconds;
                }
                catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
                {
                    // The thread ended while it was read.
                }
            }
        }
        catch (DirectoryNotFoundException)
        {
            return new ThreadGauge(double.NaN, double.NaN, double.NaN);
        }
        return new ThreadGauge(main, gl, ProcessGauge.CpuSeconds(pid));
    }

    /// <summary>What was used from <paramref name="before"/> to this reading.</summary>
    public ThreadGauge Since(ThreadGauge before) => new(Main - before.Main, Gl - before.Gl, Total - before.Total);

    /// <summary>Each figure divided by <paramref name="seconds"/>: cores.</summary>
    public ThreadGauge Per(double seconds) => new(Main / seconds, Gl / seconds, Total / seconds);
}
