/*
 * Starts the built app as a process of its own against displays that are missing or fail, and
 * checks that it ends with status 1, one line on stderr and nothing on stdout. Run points DISPLAY
 * and WAYLAND_DISPLAY at what a test names and waits for the app to end. The first test names
 * displays with nothing behind them; the second starts a private server that either lacks GLX or
 * is reached through a DisplayThatGoes, so that the failure comes after the probe.
 */
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>The built app started where no display answers.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-nodisplay-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper log;

    public DisplayCheckTests(ITestOutputHelper log) => this.log = log;

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    // An X display number with no server, a Wayland socket that is not there, and both.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task ADisplayThatDoesNotAnswerEndsWithOneLineAndStatusOne(bool x, bool wayland)
    {
        // Range takes a start and a count, so this tries 57 to 156; a number is free only when it
        // has neither a socket nor a lock file.
        int number = Enumerable.Range(57, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var (status, errors, output) = await Run(x ? ":" + number : null, wayland ? "tessaro-no-such-wayland-" + number : null);
        Assert.Equal(1, status);
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("Tessaro: no display", line);
        if (x)
            Assert.Contains(":" + number, line);
        if (wayland)
            Assert.Contains("tessaro-no-such-wayland", line);
        Assert.Equal("", output);
    }

    // A display whose server is gone by the time the window is made (it answered the probe, then
    // no more), and one that cannot give the window an OpenGL context (no GLX).
    [Theory]
    [InlineData(true, "Failed to open display")]
    [InlineData(false, "GLX")]
    public async Task ADisplayThatFailsTheWindowAfterTheProbeEndsWithOneLineAndStatusOne(bool goesAway, string says)
    {
        if (PrivateDisplay.SkipReason is { } reason)
        {
            Console.Error.WriteLine("skipped: " + reason);
            return;
        }
        using var display = goesAway ? PrivateDisplay.Start() : PrivateDisplay.Start("-extension", "GLX");
        // Declared after the display, the gate is disposed before it, while the server it forwards
        // to is still there.
        using var gate = goesAway ? new DisplayThatGoes(display.Socket) : null;
        var (status, errors, output) = await Run(":" + (gate?.Number ?? display.Number), null);
        // The gate carries the first connection through to the real server and closes later ones.
        // Fewer than two would mean the app ended without trying the display again for its window.
        if (gate != null)
            Assert.True(gate.Connections >= 2, $"the app did not come back to the display after the probe: {errors}");
        Assert.True(status == 1, $"status {status}: {errors}");
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("Tessaro: the window could not be opened (", line);
        Assert.Contains(says, line);
        Assert.Equal("", output);
    }

    private Task<(int Status, string Errors, string Output)> Run(string? x, string? wayland)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland };
        using var app = AppProcess.Start(log, new[] { "--data-dir", dir }, environment);
        // Blocks until the app has ended, so the exit code can be read and the task returned is
        // already complete.
        app.WaitForExit();
        return Task.FromResult((app.ExitCode, string.Concat(app.Errors.Select(l => l + "\n")), app.Output));
    }
}
