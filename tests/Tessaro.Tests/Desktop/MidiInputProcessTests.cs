using System.Diagnostics;

namespace Tessaro.Tests.Desktop;

/// <summary>The real app reading its raw MIDI input from what the command line names.</summary>
[Collection(WindowCollection.Name)]
public sealed class MidiInputProcessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-midi-app-").FullName;
    private readonly List<string> errors = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // /dev/zero pours out bytes as fast as they are read, and none of them is a MIDI message.
    [WindowFact]
    public void AnInputOfEndlessZerosCostsLittleAndIsReportedOnce()
    {
        using var app = Start("--scene", "Scenes/GamePiano", "--midi-in", "/dev/zero");
        try
        {
            var sw = Stopwatch.StartNew();
            while (!Lines().Any(l => l.Contains("/dev/zero") && l.Contains("no MIDI messages")))
            {
                Assert.False(app.HasExited, "the app ended");
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), "no line about the input");
                Thread.Sleep(100);
            }
            int reader = ReaderThread(app.Id);
            double before = CpuSeconds(app.Id, reader);
            Thread.Sleep(3000);
            double spent = CpuSeconds(app.Id, reader) - before;
            // Reading as fast as the source gives keeps a core busy: about 3 s of CPU in these 3 s.
            Assert.True(spent < 0.3, $"the MIDI reader used {spent:F2} s of CPU in 3 s");
            // Since it started, too.
            Assert.True(CpuSeconds(app.Id, reader) < 0.5, $"the MIDI reader used {CpuSeconds(app.Id, reader):F2} s of CPU in all");
            Assert.False(app.HasExited, "the app ended");
            Assert.Single(Lines(), l => l.Contains("/dev/zero"));
        }
        catch
        {
            Console.Error.WriteLine("the app's stderr:\n" + string.Join("\n", Lines()));
            throw;
        }
        finally
        {
            if (!app.HasExited)
                app.Kill();
            app.WaitForExit();
        }
    }

    // The app's thread that reads the input, by the name it gives it (the kernel keeps 15 bytes).
    private static int ReaderThread(int pid)
    {
        foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("MIDI input", StringComparison.Ordinal))
                return int.Parse(Path.GetFileName(task), System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new Xunit.Sdk.XunitException("the app has no MIDI reader thread");
    }

    // User and system time of one thread, from its stat line (fields 14 and 15, in clock ticks).
    private static double CpuSeconds(int pid, int tid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/task/{tid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    private List<string> Lines()
    {
        lock (errors)
            return errors.ToList();
    }

    private Process Start(params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        foreach (var a in extra)
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (errors)
                errors.Add(e.Data);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }
}
