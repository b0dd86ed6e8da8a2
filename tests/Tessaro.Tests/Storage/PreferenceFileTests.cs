using System.Diagnostics;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Storage;

public sealed class PreferenceFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveReopeningAndAbsentKeysReadZero()
    {
        using (var s = PreferenceFile.Open(dir))
        {
            Assert.Equal(0, s.GetInt("Coin"));
            s.SetInt("Coin", 1234);
            s.SetInt("Goldsilver", 1);
            s.SetInt("Coin", -5);
        }
        using var again = PreferenceFile.Open(dir);
        Assert.Equal(-5, again.GetInt("Coin"));
        Assert.Equal(1, again.GetInt("Goldsilver"));
        Assert.Equal(0, again.GetInt("Wood"));
        Assert.Null(again.Problem);
        Assert.False(File.Exists(Path.Combine(dir, PreferenceFile.FileName + ".tmp")));
    }

    [Fact]
    public void EveryWriteIsOnDiskWhenItReturnsSoAKilledProcessLosesNothing()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "PrefsProbe.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add("40");
        using var p = Process.Start(psi)!;
        try
        {
            string? line;
            while ((line = p.StdOut()) != null && line != "stored 40")
            {
            }
            Assert.Equal("stored 40", line);

            // While the probe lives, its folder is locked against a second instance.
            var locked = Assert.Throws<PreferenceLockedException>(() => PreferenceFile.Open(dir));
            Assert.Contains(dir, locked.Message);
        }
        finally
        {
            p.Kill(); // SIGKILL: no chance to flush anything
            p.WaitForExit();
        }
        using var after = PreferenceFile.Open(dir);
        Assert.Equal(40, after.GetInt("Coin"));
        Assert.Equal(1, after.GetInt("Colorstyle3"));
    }

    [Theory]
    [InlineData("{\"Coin\": 12")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Coin\": 1.5}")]
    [InlineData("{\"Coin\": \"12\"}")]
    [InlineData("{\"Coin\": 99999999999}")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PreferenceFile.FileName);
        File.WriteAllText(file, content);
        // An earlier bad file already kept aside must not be overwritten.
        using (var first = PreferenceFile.Open(dir))
            Assert.NotNull(first.Problem);
        File.WriteAllText(file, content);
        using var s = PreferenceFile.Open(dir);
        Assert.NotNull(s.Problem);
        Assert.Contains(file, s.Problem);
        Assert.Equal(0, s.GetInt("Coin"));
        var aside = Directory.GetFiles(dir, PreferenceFile.FileName + ".corrupt-*");
        Assert.Equal(2, aside.Length);
        Assert.All(aside, a => Assert.Equal(content, File.ReadAllText(a)));
        s.SetInt("Coin", 7);
        Assert.Equal("{\n  \"Coin\": 7\n}\n", File.ReadAllText(file));
    }

    [Fact]
    public void ALeftoverHalfWriteIsIgnored()
    {
        using (var s = PreferenceFile.Open(dir))
            s.SetInt("Coin", 10);
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName + ".tmp"), "{\"Coin\": 9");
        using var again = PreferenceFile.Open(dir);
        Assert.Equal(10, again.GetInt("Coin"));
        Assert.Null(again.Problem);
    }
}

internal static class ProcessExtensions
{
    public static string? StdOut(this Process p) => p.StandardOutput.ReadLine();
}
