using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Tessaro.Bench;

/// <summary>
/// The machine's load while a run goes on. The chord runs are to be heard at a load of at least
/// <see cref="Target"/> (10 unless <c>TESSARO_BENCH_LOAD</c> says otherwise): where the machine is
/// quieter, stress-ng workers make up the difference for the run's length, and are ended (by their
/// parent's id) after it. The load is read from /proc/loadavg.
/// </summary>
internal sealed class MachineLoad : IDisposable
{
    private readonly Process? stress;

    private MachineLoad(Process? stress, int workers)
    {
        this.stress = stress;
        Workers = workers;
    }

    /// <summary>The load a chord run is heard at.</summary>
    public static int Target => int.TryParse(Environment.GetEnvironmentVariable("TESSARO_BENCH_LOAD"), out int t) && t >= 0 ? t : 10;

    /// <summary>The stress-ng workers started to reach the target (0 when the machine was busy enough).</summary>
    public int Workers { get; }

    /// <summary>The one-minute load average now.</summary>
    public static double Now()
    {
        try
        {
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    /// <summary>Brings the load up to <see cref="Target"/> for <paramref name="length"/> (and a little more).</summary>
    public static MachineLoad Raise(TimeSpan length)
    {
        int workers = Math.Max(0, Target - (int)Math.Round(double.IsNaN(Now()) ? 0 : Now()));
        if (workers == 0 || !BenchStage.Installed("stress-ng"))
            return new MachineLoad(null, 0);
        var psi = new ProcessStartInfo("stress-ng") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--cpu", workers.ToString(CultureInfo.InvariantCulture), "--timeout", ((int)length.TotalSeconds + 30).ToString(CultureInfo.InvariantCulture) + "s", "--quiet" })
            psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            // The load average follows a minute behind: the workers run a while before the run starts.
            Thread.Sleep(3000);
            return new MachineLoad(p, p == null ? 0 : workers);
        }
        catch (Win32Exception)
        {
            return new MachineLoad(null, 0);
        }
    }

    public void Dispose()
    {
        if (stress == null)
            return;
        if (!stress.HasExited)
        {
            Posix.Signal(stress.Id, Posix.SigTerm);
            if (!stress.WaitForExit(10_000))
                stress.Kill(entireProcessTree: true);
        }
        stress.Dispose();
    }
}
