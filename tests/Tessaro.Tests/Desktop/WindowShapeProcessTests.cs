using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The real app's window driven by real X input: F11 to fullscreen and back, the window's size
/// remembered for the next start (and a --size run that leaves it alone), Ctrl with the wheel
/// changing the keys in view, the plain wheel stepping the keyboard when scroll arrows are chosen.
/// </summary>
[Collection("Window")]
public sealed class WindowShapeProcessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-shape-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();

    public WindowShapeProcessTests()
    {
        Directory.CreateDirectory(dir);
        // Past the privacy notice, so the keys take the input.
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1}");
    }

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void F11TakesTheWindowToTheScreensSizeAndBack()
    {
        using var app = Start("--scene", "Scenes/GamePiano", "--size", "1000x600");
        string window = WindowOf(app);
        WaitFor(() => Geometry(window) == (1000, 600), app, "the window did not open at 1000x600");
        var screen = ScreenSize();
        AppDriver.Xdotool("windowfocus", "--sync", window);
        AppDriver.Xdotool("key", "F11");
        WaitFor(() => Geometry(window) == screen, app, $"F11 did not take the window to {screen}");
        AppDriver.Xdotool("key", "F11");
        WaitFor(() => Geometry(window) == (1000, 600), app, "a second F11 did not bring the window back to 1000x600");
        Quit(app);
    }

    [WindowFact]
    public void TheWindowsSizeComesBackAtTheNextStartAndASizedRunLeavesItAlone()
    {
        using (var first = Start("--scene", "Scenes/GamePiano"))
        {
            string window = WindowOf(first);
            WaitFor(() => Geometry(window) == (1280, 720), first, "the first start is not at the default size");
            AppDriver.Xdotool("windowsize", "--sync", window, "1040", "660");
            WaitFor(() => Stored("Windowwidth") == 1040 && Stored("Windowheight") == 660, first, "the new size was not stored");
            Quit(first);
        }
        using (var second = Start("--scene", "Scenes/GamePiano", "--size", "800x600"))
        {
            string window = WindowOf(second);
            WaitFor(() => Geometry(window) == (800, 600), second, "--size was not obeyed");
            Quit(second);
        }
        Assert.Equal((1040, 660), (Stored("Windowwidth"), Stored("Windowheight")));
        using (var third = Start("--scene", "Scenes/GamePiano"))
        {
            string window = WindowOf(third);
            WaitFor(() => Geometry(window) == (1040, 660), third, "the remembered size did not come back");
            Quit(third);
        }
    }

    // Button 5 turns the wheel towards the user (more, smaller keys), button 4 away from them.
    [WindowTheory]
    [InlineData("5", 3, 15)]
    [InlineData("4", 2, 10)]
    public void CtrlWithTheWheelChangesTheKeysInView(string button, int turns, int expected)
    {
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Keysinview\": 12}");
        using var app = Start("--scene", "Scenes/GamePiano");
        string window = WindowOf(app);
        WaitFor(() => Geometry(window) == (1280, 720), app, "the window did not open");
        Thread.Sleep(500);
        AppDriver.Xdotool("mousemove", "--window", window, "640", "500");
        AppDriver.Xdotool("windowfocus", "--sync", window);
        AppDriver.Xdotool("keydown", "ctrl");
        for (int i = 0; i < turns; i++)
            AppDriver.Xdotool("click", button, "sleep", "0.15");
        AppDriver.Xdotool("keyup", "ctrl");
        WaitFor(() => Stored("Keysinview") == expected, app, $"the keys in view did not become {expected} (stored {Stored("Keysinview")})");
        // Without Ctrl the wheel leaves the keys in view alone.
        AppDriver.Xdotool("click", button, "sleep", "0.3");
        Quit(app);
        Assert.Equal(expected, Stored("Keysinview"));
    }

    // The scroll arrows are a choice of the run, made on the elements page: choose "Step by key"
    // there with the mouse, go back to the piano, and turn the wheel over the keys. Each note step
    // writes the keyboard's position to the debug log, which --verbose sends to stderr.
    [WindowFact]
    public void WithStepByKeyChosenTheWheelStepsTheKeyboardOneKeyAtATime()
    {
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Element1\": 1}");
        using var app = Start("--scene", "Scenes/SettingsTwo", "--size", "1280x720", "--verbose");
        string window = WindowOf(app);
        WaitFor(() => Geometry(window) == (1280, 720), app, "the window did not open at 1280x720");
        Thread.Sleep(700);
        AppDriver.Xdotool("windowfocus", "--sync", window);
        AppDriver.Xdotool("mousemove", "--window", window, "617", "270", "click", "1");
        Thread.Sleep(300);
        AppDriver.Xdotool("mousemove", "--window", window, "68", "40", "click", "1");
        // The main scene has started once it has counted this start towards the rate prompt.
        WaitFor(() => Stored("Pianoratecount") == 1, app, "the back button did not reach the piano");
        Thread.Sleep(500);
        AppDriver.Xdotool("mousemove", "--window", window, "640", "450");
        for (int i = 0; i < 2; i++)
            AppDriver.Xdotool("click", "5", "sleep", "0.3");
        WaitFor(() => Positions().Count >= 2, app, "two turns of the wheel did not step the keyboard twice: " + string.Join(" | ", Lines().Where(l => !l.Contains("raylib INFO"))));
        var steps = Positions();
        Assert.Equal(1.28f, MathF.Abs(steps[0]), 3);
        Assert.Equal(1.28f, MathF.Abs(steps[1] - steps[0]), 3);
        Assert.Equal(MathF.Sign(steps[0]), MathF.Sign(steps[1] - steps[0]));
        Quit(app);
    }

    private List<string> Lines()
    {
        lock (errors)
            return errors.ToList();
    }

    // The keyboard positions the note steps logged, in order.
    private List<float> Positions() => Lines()
        .Select(l => float.TryParse(l, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? (float?)v : null)
        .Where(v => v != null)
        .Select(v => v!.Value)
        .ToList();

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
            if (e.Data != null)
            {
                lock (errors)
                    errors.Add(e.Data);
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private static void Quit(Process app)
    {
        Assert.Equal(0, AppDriver.Signal(app.Id, 15));
        Assert.True(app.WaitForExit(20_000), "the app did not quit");
        Assert.Equal(0, app.ExitCode);
    }

    // The app's mapped window, found by its process id.
    private static string WindowOf(Process app)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(app.HasExited, "the app ended early");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), "the app's window did not appear");
            var (status, output) = Run("search", "--onlyvisible", "--pid", app.Id.ToString());
            if (status == 0 && output.Length > 0)
                return output.Split('\n')[^1].Trim();
            Thread.Sleep(200);
        }
    }

    private static (int, int) Geometry(string window)
    {
        var (status, output) = Run("getwindowgeometry", "--shell", window);
        if (status != 0)
            return (0, 0);
        int Value(string name) => int.Parse(output.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    private static (int, int) ScreenSize()
    {
        var parts = AppDriver.Xdotool("getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }


    private static (int Status, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        return (p.ExitCode, (output + error).Trim());
    }

    private int? Stored(string key) => AppDriver.Stored(dir, key);

    private static void WaitFor(Func<bool> condition, Process app, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(app.HasExited, "the app ended early");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), what);
            Thread.Sleep(100);
        }
    }

}
