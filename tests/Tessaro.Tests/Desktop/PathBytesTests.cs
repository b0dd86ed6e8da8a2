using System.Diagnostics;
using System.Text;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// Paths whose bytes are not UTF-8, passed to the real app on its command line or in its
/// environment by a shell (the test's own strings would be encoded as UTF-8 on the way).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PathBytesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-bytes-" + Guid.NewGuid().ToString("N"));

    public PathBytesTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // How the path is given, its last part as printf writes it (\351 is é in Latin-1, not UTF-8;
    // \357\277\275 is U+FFFD written as UTF-8), and what the app does with it.
    [Theory]
    [InlineData("--icon", "caf\\351.png", 2, "Tessaro: the path given with --icon is not valid UTF-8 text")]
    [InlineData("--icon", "caf\\357\\277\\275.png", 0, null)]
    [InlineData("XDG_DATA_HOME", "caf\\351", 1, "Tessaro: XDG_DATA_HOME is not valid UTF-8 text")]
    public void APathThatIsNotUtf8IsRefusedAndNamesNoOtherFile(string how, string name, int status, string? line)
    {
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(how.StartsWith("--", StringComparison.Ordinal)
            ? "exec dotnet \"$APP\" " + how + " \"$(printf \"%s/$NAME\" \"$DIR\")\""
            : "export " + how + "=\"$(printf \"%s/$NAME\" \"$DIR\")\"; exec dotnet \"$APP\"");
        psi.Environment["APP"] = Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll");
        psi.Environment["DIR"] = dir;
        psi.Environment["NAME"] = name;
        psi.Environment.Remove("TESSARO_DATA_DIR");
        using var app = Process.Start(psi)!;
        var stderr = new StringBuilder();
        app.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (stderr)
                    stderr.AppendLine(e.Data);
        };
        app.OutputDataReceived += (_, _) => { };
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
        string Errors()
        {
            lock (stderr)
                return stderr.ToString();
        }
        try
        {
            Assert.True(app.WaitForExit(60_000), "the app went on: " + string.Join(", ", Directory.GetFileSystemEntries(dir)) + "; stderr: " + Errors());
            app.WaitForExit();
            Assert.True(status == app.ExitCode, $"status {app.ExitCode}: {Errors()}");
            if (line == null)
            {
                // A path that really holds U+FFFD is used as it is.
                Assert.Equal(new[] { Path.Combine(dir, "caf\uFFFD.png") }, Directory.GetFileSystemEntries(dir));
                return;
            }
            Assert.StartsWith(line, Errors());
            Assert.Single(Errors().Split('\n'), l => l.StartsWith("Tessaro: ", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            if (!app.HasExited)
                app.Kill();
        }
    }
}
