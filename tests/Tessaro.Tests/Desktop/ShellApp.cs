using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The real app started through <c>/bin/sh</c>, so its standard error can be what a hostile start
/// makes of it: closed (<c>2&gt;&amp;-</c>) or a file on a full disk. The shell <c>exec</c>s the app, so
/// the process id is the app's. Standard output, and standard error when the shell leaves it alone,
/// are collected for the failure message. Disposing ends the app if it still runs.
/// </summary>
internal sealed class ShellApp : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ShellApp(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The app's process id.</summary>
    public int Id => process.Id;

    /// <summary>True once the app has ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>Everything the app wrote where the test could read it, for a failure message.</summary>
    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <summary>
    /// Starts the app with <paramref name="args"/>; <paramref name="redirect"/> is a shell
    /// redirection of its standard error such as <c>2&gt;&amp;-</c> (empty: left to the test).
    /// <paramref name="env"/> is added to the app's environment.
    /// </summary>
    public static ShellApp Start(string redirect, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec dotnet \"$0\" \"$@\" " + redirect);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (env != null)
        {
            foreach (var (k, v) in env)
                psi.Environment[k] = v;
        }
        return new ShellApp(Process.Start(psi)!);
    }

    /// <summary>Waits for <paramref name="condition"/>, failing if the app ends first or a minute passes.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(process.HasExited, $"the app ended (status {(process.HasExited ? process.ExitCode : 0)}) before {what}: {Output}");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), $"timed out waiting for {what}: {Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>True once the app has a window of its own on the display (found by its process id).</summary>
    public bool HasWindow()
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--pid", Id.ToString(CultureInfo.InvariantCulture), "--name", "^Tessaro$" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string ids = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return ids.Trim().Length > 0;
    }

    /// <summary>Sends SIGTERM and returns the exit status; fails if the app does not end within 20 s.</summary>
    public int Terminate()
    {
        Assert.False(process.HasExited, $"the app ended (status {(process.HasExited ? process.ExitCode : 0)}) before it was asked to quit: {Output}");
        Assert.Equal(0, AppDriver.Signal(Id, 15));
        Assert.True(process.WaitForExit(20_000), "the app did not quit: " + Output);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits for the app to end by itself and returns its exit status.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(60_000), "the app did not finish: " + Output);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
                process.Kill();
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private void Collect(string? line)
    {
        if (line == null)
            return;
        lock (output)
            output.AppendLine(line);
    }
}
