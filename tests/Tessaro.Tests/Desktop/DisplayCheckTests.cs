using System.Diagnostics;

namespace Tessaro.Tests.Desktop;

/// <summary>The built app started where no display answers.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-nodisplay-" + Guid.NewGuid().ToString("N"));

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
        int number = Enumerable.Range(57, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (x)
            psi.Environment["DISPLAY"] = ":" + number;
        if (wayland)
            psi.Environment["WAYLAND_DISPLAY"] = "tessaro-no-such-wayland-" + number;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the app did not end");
        p.WaitForExit();
        string message = await stderr;
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(message.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("Tessaro: no display", line);
        if (x)
            Assert.Contains(":" + number, line);
        if (wayland)
            Assert.Contains("tessaro-no-such-wayland", line);
        Assert.Equal("", await stdout);
    }
}
