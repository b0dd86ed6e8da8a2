/*
 * Drives the desktop program's command line inside the test process, from raw arguments to exit
 * status, text on each stream and resulting settings. Whole runs go through DesktopApp.Run with a
 * StringWriter for each stream; the finer rules are put to Options.Parse, DataPaths.DataDir and
 * the helpers of DesktopApp directly. Environment variables reach the code through a lookup
 * function passed in, so a test sets them without touching the process's own.
 */
using Tessaro.Desktop;

namespace Tessaro.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void HelpPrintsTheUsageAndSucceeds()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The lookup answers null for every name, so the run sees no variable set, whatever the
        // machine running the test has.
        Assert.Equal(0, DesktopApp.Run(new[] { "--help" }, stdout, stderr, _ => null));
        Assert.Contains("Usage: tessaro", stdout.ToString());
        Assert.Contains("--data-dir DIR", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAndSucceeds()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, DesktopApp.Run(new[] { "--version", "--offline" }, stdout, stderr, _ => null));
        // The one place the version is set; the package takes it from this output.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Single throws when the props file holds no Version element or more than one, so adding a
        // second one fails here.
        string version = props.Descendants("Version").Single().Value;
        Assert.Equal($"Tessaro {version}{Environment.NewLine}", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Theory]
    [InlineData(new string[0], 256)]
    [InlineData(new[] { "--icon-size", "48" }, 48)]
    public void IconWritesAPngOfTheSizeAsked(string[] size, int side)
    {
        string dir = Directory.CreateTempSubdirectory("tessaro-icon-").FullName;
        try
        {
            string file = Path.Combine(dir, "tessaro.png");
            var stderr = new StringWriter();
            // The two Prepend calls put --icon and its file ahead of the size flags: the second
            // row runs as --icon FILE --icon-size 48, the first as --icon FILE alone, which pins
            // the default side of 256.
            Assert.Equal(0, DesktopApp.Run(size.Prepend(file).Prepend("--icon").ToArray(), new StringWriter(), stderr, _ => null));
            byte[] png = File.ReadAllBytes(file);
            // The PNG signature, then the IHDR chunk's width and height (big-endian) at bytes 16 and 20.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.Equal(side, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(side, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            Assert.Equal("", stderr.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root (Tessaro.slnx) is not above the test's folder");
    }

    /// <summary>
    /// Rows cover a value out of range, one of the wrong form, an unknown flag, a missing value and
    /// a stray word. Where --offline follows --data-dir or --midi-in it must not be swallowed as
    /// the value: the flag before it counts as having none.
    /// </summary>
    [Theory]
    [InlineData("--icon-size", "8")]
    [InlineData("--icon-size", "big")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--offline")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "1280")]
    [InlineData("stray")]
    [InlineData("--midi-in")]
    [InlineData("--midi-in", "--offline")]
    public void ABadFlagOrValuePrintsTheUsageAndExitsWithTwo(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, DesktopApp.Run(args, stdout, stderr, _ => null));
        Assert.Contains("Usage: tessaro", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Theory]
    [InlineData("30", 30, false)]
    [InlineData("300", 300, false)]
    [InlineData("29", 120, true)]   // out of range: the default, and one line
    [InlineData("301", 120, true)]
    [InlineData("fast", 120, true)]
    [InlineData("-90", 120, true)]
    [InlineData(null, 120, true)]   // no value: the flag that follows is read as a flag
    public void TheMetronomeFlagTicksAtItsTempoOrAtTheDefaultWithOneLine(string? value, int tempo, bool told)
    {
        // --offline comes last in both forms, so the check on o.Offline below shows that a missing
        // tempo does not eat the flag after it.
        var args = value == null ? new[] { "--metronome", "--offline" } : new[] { "--metronome", value, "--offline" };
        var o = Options.Parse(args, out var error);
        // A bad tempo is only a warning: Parse still returns options and no error, unlike a bad
        // --size or --frames, which ends the run with status 2. That holds for -90 too, which is
        // not refused as an unknown flag.
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(tempo, o.Metronome);
        Assert.True(o.Offline);
        Assert.Equal(told ? 1 : 0, o.Warnings.Count);
        if (told)
            Assert.Equal("--metronome needs a tempo, a whole number of clicks a minute from 30 to 300; it ticks at 120.", o.Warnings[0]);
    }

    [Fact]
    public void FlagsAreRead()
    {
        var o = Options.Parse(new[] { "--data-dir", "/tmp/x", "--offline", "--size", "800x600", "--soundfont", "a.sf2" }, out var error);
        Assert.Null(error);
        // The two are separate instances, so Options has to compare by value for this to pass.
        // SizeGiven is expected beside 800 and 600, as --size sets it along with them.
        Assert.Equal(new Options { DataDir = "/tmp/x", Offline = true, Width = 800, Height = 600, SizeGiven = true, SoundFont = "a.sf2" }, o);
    }

    /// <summary>
    /// Rows go up from the weakest source to the strongest: HOME, XDG_DATA_HOME, TESSARO_DATA_DIR,
    /// the flag. The last two name the folder itself, while /xdg gets tessaro added; a relative
    /// XDG_DATA_HOME is passed over for HOME.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/p/.local/share/tessaro")]
    [InlineData(null, null, "/xdg", "/xdg/tessaro")]
    [InlineData(null, "/own", "/xdg", "/own")]
    [InlineData("/flag", "/own", "/xdg", "/flag")]
    [InlineData(null, null, "relative", "/home/p/.local/share/tessaro")]
    public void TheDataFolderComesFromTheFlagThenTheVariablesThenHome(string? flag, string? own, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["TESSARO_DATA_DIR"] = own, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataPaths.DataDir(flag, k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData(null, "https://default.test", "")]
    [InlineData("https://mine.test/", "https://mine.test", "")]
    [InlineData("ftp://mine.test", "https://default.test", "not a web address")]
    [InlineData("https://mine.test/?x=1", "https://default.test", "not a web address")]
    [InlineData("mine.test", "https://default.test", "not a web address")]
    public void WebAddressSettingsMustBeWebAddresses(string? value, string expected, string message)
    {
        var stderr = new StringWriter();
        // An accepted address loses its trailing slash; one with another scheme, with a query or
        // with no scheme gives way to the default, and a message on stderr says so.
        Assert.Equal(expected, DesktopApp.WebAddress(_ => value, "TESSARO_SITE_URL", "https://default.test", stderr));
        Assert.Contains(message, stderr.ToString());
    }

    // Flags, TESSARO_DEBUG, whether the debug log (the scroll position lines) reaches stderr.
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--verbose" }, null, true)]
    [InlineData(new string[0], "1", true)]
    [InlineData(new string[0], "0", false)]
    public void TheDebugLogGoesToStderrOnlyInAVerboseRun(string[] args, string? debug, bool shown)
    {
        var options = Options.Parse(args, out var error)!;
        Assert.Null(error);
        var stderr = new StringWriter();
        Func<string, string?> env = v => v == "TESSARO_DEBUG" ? debug : null;
        // The same writer serves as the platform's error stream and as the one DebugLog may hand
        // back, so the logged line shows up in stderr only if DebugLog chose it.
        var platform = new Tessaro.Desktop.Platform.DesktopPlatform(new AppConfig(), stderr, DesktopApp.DebugLog(options, env, stderr));

        platform.Log("-1.28");

        Assert.Equal(shown ? "-1.28" + Environment.NewLine : "", stderr.ToString());
    }

    [Fact]
    public void TheMoreAppsAddressFollowsTheStoreSetting()
    {
        var stderr = new StringWriter();
        var options = Options.Parse(Array.Empty<string>(), out _)!;
        var config = DesktopApp.Configure(options, v => v == "TESSARO_STORE_URL" ? "https://shop.example.test/" : null, stderr);

        // The setting's trailing slash is dropped before the path is joined on; otherwise the
        // address would hold a double slash.
        Assert.Equal("https://shop.example.test/store/apps/developer?id=Korvane", config.MakerPageUrl);
        var platform = new Tessaro.Desktop.Platform.DesktopPlatform(config, stderr, TextWriter.Null);
        Assert.Equal(config.MakerPageUrl, platform.Resolve(config.MakerPageUrl));
        Assert.Equal("", stderr.ToString());
    }
}
