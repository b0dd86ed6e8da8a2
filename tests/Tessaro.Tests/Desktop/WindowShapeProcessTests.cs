using Tessaro.Engine.Storage;
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The real app's window driven by real X input: F11 to fullscreen and back, the window's size
/// remembered for the next start (and a --size run that leaves it alone), Ctrl with the wheel
/// changing the keys in view, the plain wheel stepping the keyboard when scroll arrows are chosen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowShapeProcessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-shape-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public WindowShapeProcessTests(ITestOutputHelper output)
    {
        this.output = output;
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
        string window = app.Window();
        app.WaitFor(() => Geometry(window) == (1000, 600), "the window did not open at 1000x600");
        var screen = ScreenSize();
        AppDriver.Xdotool("windowfocus", "--sync", window);
        AppDriver.Xdotool("key", "F11");
        app.WaitFor(() => Geometry(window) == screen, $"F11 did not take the window to {screen}");
        AppDriver.Xdotool("key", "F11");
        app.WaitFor(() => Geometry(window) == (1000, 600), "a second F11 did not bring the window back to 1000x600");
        app.Quit();
    }

    [WindowFact]
    public void TheWindowsSizeComesBackAtTheNextStartAndASizedRunLeavesItAlone()
    {
        using (var first = Start("--scene", "Scenes/GamePiano"))
        {
            string window = first.Window();
            first.WaitFor(() => Geometry(window) == (1280, 720), "the first start is not at the default size");
            AppDriver.Xdotool("windowsize", "--sync", window, "1040", "660");
            first.WaitFor(() => Stored("Windowwidth") == 1040 && Stored("Windowheight") == 660, "the new size was not stored");
            first.Quit();
        }
        using (var second = Start("--scene", "Scenes/GamePiano", "--size", "800x600"))
        {
            string window = second.Window();
            second.WaitFor(() => Geometry(window) == (800, 600), "--size was not obeyed");
            second.Quit();
        }
        Assert.Equal((1040, 660), (Stored("Windowwidth"), Stored("Windowheight")));
        using (var third = Start("--scene", "Scenes/GamePiano"))
        {
            string window = third.Window();
            third.WaitFor(() => Geometry(window) == (1040, 660), "the remembered size did not come back");
            third.Quit();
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
        string window = app.Window();
        app.WaitFor(() => Geometry(window) == (1280, 720), "the window did not open");
        Thread.Sleep(500);
        AppDriver.Xdotool("mousemove", "--window", window, "640", "500");
        AppDriver.Xdotool("windowfocus", "--sync", window);
        AppDriver.Xdotool("keydown", "ctrl");
        for (int i = 0; i < turns; i++)
            AppDriver.Xdotool("click", button, "sleep", "0.15");
        AppDriver.Xdotool("keyup", "ctrl");
        app.WaitFor(() => Stored("Keysinview") == expected, $"the keys in view did not become {expected} (stored {Stored("Keysinview")})");
        // Without Ctrl the wheel leaves the keys in view alone.
        AppDriver.Xdotool("click", button, "sleep", "0.3");
        app.Quit();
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
        string window = app.Window();
        app.WaitFor(() => Geometry(window) == (1280, 720), "the window did not open at 1280x720");
        Thread.Sleep(700);
        AppDriver.Xdotool("windowfocus", "--sync", window);
        AppDriver.Xdotool("mousemove", "--window", window, "617", "270", "click", "1");
        Thread.Sleep(300);
        AppDriver.Xdotool("mousemove", "--window", window, "68", "40", "click", "1");
        // The main scene has started once it has counted this start towards the rate prompt.
        app.WaitFor(() => Stored("Pianoratecount") == 1, "the back button did not reach the piano");
        Thread.Sleep(500);
        AppDriver.Xdotool("mousemove", "--window", window, "640", "450");
        for (int i = 0; i < 2; i++)
            AppDriver.Xdotool("click", "5", "sleep", "0.3");
        app.WaitFor(() => Positions(app).Count >= 2, "two turns of the wheel did not step the keyboard twice");
        var steps = Positions(app);
        Assert.Equal(1.28f, MathF.Abs(steps[0]), 3);
        Assert.Equal(1.28f, MathF.Abs(steps[1] - steps[0]), 3);
        Assert.Equal(MathF.Sign(steps[0]), MathF.Sign(steps[1] - steps[0]));
        app.Quit();
    }

    // The keyboard positions the note steps logged, in order.
    private static List<float> Positions(AppProcess app) => app.Errors
        .Select(l => float.TryParse(l, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? (float?)v : null)
        .Where(v => v != null)
        .Select(v => v!.Value)
        .ToList();

    private AppProcess Start(params string[] extra) => AppProcess.Start(output, new[] { "--data-dir", dir }.Concat(extra));

    private static (int, int) Geometry(string window) => AppDriver.Geometry(window) is { } g ? (g.Width, g.Height) : (0, 0);

    private static (int, int) ScreenSize()
    {
        var parts = AppDriver.Xdotool("getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }


    private int? Stored(string key) => AppDriver.Stored(dir, key);
}
