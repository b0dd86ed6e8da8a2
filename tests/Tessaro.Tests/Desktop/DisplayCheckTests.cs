using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>The built app started where no display answers.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-nodisplay-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public DisplayCheckTests(ITestOutputHelper output) => this.output = output;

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
    public void ADisplayThatDoesNotAnswerEndsWithOneLineAndStatusOne(bool x, bool wayland)
    {
        int number = Enumerable.Range(57, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = x ? ":" + number : null,
            ["WAYLAND_DISPLAY"] = wayland ? "tessaro-no-such-wayland-" + number : null,
        };
        using var app = AppProcess.Start(output, new[] { "--data-dir", dir }, environment);
        app.WaitForExit();
        Assert.Equal(1, app.ExitCode);
        var line = Assert.Single(app.Errors);
        Assert.StartsWith("Tessaro: no display", line);
        if (x)
            Assert.Contains(":" + number, line);
        if (wayland)
            Assert.Contains("tessaro-no-such-wayland", line);
        Assert.Equal("", app.Output);
    }
}
