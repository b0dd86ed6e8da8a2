using System.Globalization;

namespace Tessaro.Tests.Desktop;

/// <summary>The .NET runtime's diagnostic socket and debugger FIFOs, which it makes in the temporary folder of the real app.</summary>
[Collection(WindowCollection.Name)]
public sealed class RuntimeDiagnosticsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-diag-" + Guid.NewGuid().ToString("N"));

    public RuntimeDiagnosticsTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "tmp"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Only a verbose run keeps them; a run that is killed then leaves none behind.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyAVerboseRunKeepsTheRuntimesDiagnosticEndpoints(bool verbose)
    {
        string data = Path.Combine(dir, "data");
        var args = new List<string> { "--data-dir", data, "--scene", "Scenes/GamePiano", "--offline" };
        if (verbose)
            args.Add("--verbose");
        using var app = ShellApp.Start("2>/dev/null", args, new Dictionary<string, string> { ["TMPDIR"] = Path.Combine(dir, "tmp") });
        app.WaitFor(() => AppDriver.Stored(data, "Pianoratecount") == 1, "the main scene started");

        Assert.Equal(verbose ? new[] { "clr-debug-pipe-in", "clr-debug-pipe-out", "dotnet-diagnostic-socket" } : Array.Empty<string>(), Endpoints(app.Id));
        Assert.Equal(0, AppDriver.Signal(app.Id, 9));
        app.WaitForExit();
        if (!verbose)
            Assert.Empty(Endpoints(app.Id));
    }

    // The runtime's files of a process in the private temporary folder, without their numbers.
    private string[] Endpoints(int pid)
    {
        string id = "-" + pid.ToString(CultureInfo.InvariantCulture) + "-";
        return Directory.GetFileSystemEntries(Path.Combine(dir, "tmp"))
            .Select(Path.GetFileName)
            .Where(n => n!.Contains(id, StringComparison.Ordinal))
            .Select(n => System.Text.RegularExpressions.Regex.Replace(n!, @"-\d+-\d+-", "-"))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
    }
}
