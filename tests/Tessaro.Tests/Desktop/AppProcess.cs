using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The built app run as a process of its own, the way a user starts it. What it writes to stdout
/// and stderr is kept line by line; its window is found by its process id, so a window another
/// test left behind never takes its input. Disposing ends the app if it still runs and writes its
/// stderr to the test's output, which the runner shows when the test fails.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly ITestOutputHelper? output;
    private readonly List<string> errors = new();
    private readonly List<string> lines = new();
    private bool disposed;

    private AppProcess(Process process, ITestOutputHelper? output)
    {
        this.process = process;
        this.output = output;
    }

    /// <summary>The app's process id.</summary>
    public int Id => process.Id;

    /// <summary>Whether the app has ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>The app's exit status (once it has ended).</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>The lines the app wrote to stderr so far.</summary>
    public List<string> Errors
    {
        get
        {
            lock (errors)
                return errors.ToList();
        }
    }

    /// <summary>What the app wrote to stdout so far.</summary>
    public string Output
    {
        get
        {
            lock (lines)
                return string.Concat(lines.Select(l => l + "\n"));
        }
    }

    /// <summary>
    /// Starts the app with the arguments (and the environment's changes: a null value removes a
    /// variable); <paramref name="output"/> receives its stderr when it is disposed.
    /// </summary>
    public static AppProcess Start(ITestOutputHelper? output, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // Started with SIGINT as a terminal leaves it: a test run started in the background by a
        // shell without job control has it ignored, and the app would inherit that. env execs
        // the app, so the process id is the app's.
        var psi = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--default-signal=INT");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                psi.Environment.Remove(name);
            else
                psi.Environment[name] = value;
        }
        var app = new AppProcess(new Process { StartInfo = psi }, output);
        app.process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (app.errors)
                    app.errors.Add(e.Data);
            }
        };
        app.process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (app.lines)
                    app.lines.Add(e.Data);
            }
        };
        app.process.Start();
        app.process.BeginErrorReadLine();
        app.process.BeginOutputReadLine();
        return app;
    }

    /// <summary>
    /// When the app, run with <c>TESSARO_TRACE_LATENCY=1</c>, could first take input that reached
    /// it at <paramref name="seconds"/> (Stopwatch seconds): input that arrives during a frame's
    /// work (a scene loading, a drawing) waits for the frame's end, where the window's events are
    /// handled. On a machine without a graphics card a frame is drawn in software and takes far
    /// longer than a display's refresh once other work shares the processors.
    /// </summary>
    public double HandledFrom(double seconds)
    {
        foreach (var line in Errors)
        {
            const string prefix = "Tessaro: latency: frame from ";
            if (!line.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            var parts = line[prefix.Length..].Split(' ');
            double from = double.Parse(parts[0], CultureInfo.InvariantCulture), to = double.Parse(parts[2], CultureInfo.InvariantCulture);
            if (from <= seconds && seconds < to)
                return to;
        }
        return seconds;
    }

    /// <summary>The environment that turns the app's latency trace on (see <see cref="HandledFrom"/>).</summary>
    public static Dictionary<string, string?> Traced() => new() { ["TESSARO_TRACE_LATENCY"] = "1" };

    /// <summary>The last lines of stderr, for a failure message.</summary>
    public string Tail(int count = 12)
    {
        var all = Errors.Where(l => !l.Contains("raylib INFO", StringComparison.Ordinal) && !l.StartsWith("Tessaro: latency: frame", StringComparison.Ordinal)).ToList();
        return all.Count == 0 ? "(nothing on stderr)" : string.Join(" | ", all.Skip(Math.Max(0, all.Count - count)));
    }

    /// <summary>Waits until the condition holds; fails with <paramref name="what"/> and the app's stderr if the app ends or time runs out.</summary>
    public void WaitFor(Func<bool> condition, string what, double seconds = 60, int pollMs = 100)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited)
            {
                process.WaitForExit(); // the rest of its stderr
                Assert.Fail($"the app ended (status {process.ExitCode}) while waiting: {what}; stderr: {Tail()}");
            }
            if (sw.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out after {seconds} s: {what}; stderr: {Tail()}");
            Thread.Sleep(pollMs);
        }
    }

    /// <summary>Waits for the app to end by itself; fails with its stderr if it does not.</summary>
    public void WaitForExit(double seconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            Assert.Fail($"the app did not end within {seconds} s; stderr: {Tail()}");
        process.WaitForExit(); // the rest of its output
    }

    /// <summary>Sends the signal, waits for the app to end and checks that it ended with status 0.</summary>
    public void Quit(int signal = 15)
    {
        Assert.Equal(0, AppDriver.Signal(process.Id, signal));
        WaitForExit(20);
        Assert.True(process.ExitCode == 0, $"the app ended with status {process.ExitCode}; stderr: {Tail()}");
    }

    /// <summary>Ends the app at once (SIGKILL) and waits for it.</summary>
    public void Kill()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
    }

    /// <summary>The app's mapped window (found by its process id), waiting for it to appear.</summary>
    public string Window(double seconds = 60)
    {
        string pid = process.Id.ToString(CultureInfo.InvariantCulture);
        string? found = null;
        WaitFor(() =>
        {
            var (status, ids) = AppDriver.TryXdotool("search", "--onlyvisible", "--pid", pid);
            found = status == 0 ? ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() : null;
            return found != null;
        }, "the app's window did not appear", seconds, 50);
        return found!;
    }

    /// <summary>The window's top-left corner on the screen once it holds still (the window manager may move it after it opens).</summary>
    public (int X, int Y) SettledOrigin(string window, double seconds = 30)
    {
        (int, int) last = (-1, -1), now = (-1, -1);
        WaitFor(() =>
        {
            last = now;
            now = AppDriver.Geometry(window) is { } g ? (g.X, g.Y) : (-1, -1);
            return now.Item1 >= 0 && now == last;
        }, "the app's window did not hold still", seconds, 150);
        return now;
    }

    /// <summary>Ends the app if it still runs and hands its stderr to the test's output.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        if (output != null)
        {
            var all = Errors;
            output.WriteLine(all.Count == 0 ? "the app wrote nothing to stderr" : "the app's stderr:");
            foreach (var line in all)
                output.WriteLine("  " + line);
        }
        process.Dispose();
    }
}
