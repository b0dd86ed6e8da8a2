using System.Numerics;
using Tessaro.Engine;
using Tessaro.Testing;
using Tessaro.Engine.Storage;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.Tests.Sound;
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The playing controls of the real app through real X input: the header's metronome button and
/// Ctrl+M, Ctrl+Up and Ctrl+Down, Page Up, and the split point chosen by clicking a key, each
/// stored and heard in the sound the app records.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayingControlsProcessTests : IDisposable
{
    private const int Rate = 48000;
    private const int Width = 1280, Height = 720;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-controls-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public PlayingControlsProcessTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowAndSoundFact]
    public void TheMetronomeButtonCtrlMTransposeKeysAndPageUpAreStoredAndHeard()
    {
        var button = ScreenPoint(SceneNames.GamePiano, "MetronomeButton");
        string heardPath = Path.Combine(dir, "heard.wav");
        using var app = Start(SceneNames.GamePiano, heardPath);
        var origin = app.SettledOrigin(app.Window());
        AppDriver.Xdotool("windowfocus", "--sync", app.Window());
        app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Pianoratecount) == 1, "the main scene did not start");
        using var x = new XInput();
        // Until the window takes keys a press may fall on nothing: Page Up until the octave is
        // stored, then Page Down back, before anything that sounds.
        app.WaitFor(() =>
        {
            Tap(x, "Prior");
            Thread.Sleep(500);
            return AppDriver.Stored(dir, PrefKeys.Keyoctave) >= 1;
        }, "no key reached the app");
        Thread.Sleep(1000); // every press taken is stored by now
        for (int i = AppDriver.Stored(dir, PrefKeys.Keyoctave) ?? 0; i > 0; i--)
            Tap(x, "Next");
        app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Keyoctave) == 0, "Page Down was not stored", 10);

        // Z as the keys start, then two semitones up (three up, one down) and an octave up: Z again.
        Tap(x, "z");
        for (int i = 0; i < 3; i++)
            Chord(x, "Control_L", "Up");
        Chord(x, "Control_L", "Down");
        // Page Down once and Page Up twice (X names them Next and Prior).
        Tap(x, "Next");
        Tap(x, "Prior");
        Tap(x, "Prior");
        app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Transpose) == 2 && AppDriver.Stored(dir, PrefKeys.Keyoctave) == 1, "the transposition and octave were not stored", 10);
        Tap(x, "z");
        Thread.Sleep(600);

        // The header's button starts the metronome, stored on; Ctrl+M stops it, stored off.
        x.MoveTo(origin.X + (int)button.X, origin.Y + (int)button.Y);
        Thread.Sleep(100);
        x.Tap(60);
        app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Metronome) == 1, "the metronome button did not store it on", 10);
        Thread.Sleep(2200);
        Chord(x, "Control_L", "m");
        app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Metronome) == 0, "Ctrl+M did not store it off", 10);
        Thread.Sleep(1500);
        app.Quit();

        var (samples, rate) = WavFile.ReadMono(heardPath);
        Assert.Equal(Rate, rate);
        // The two notes: the second two semitones and an octave above the first.
        int a = MidiSession.Onset(samples, 0.02f);
        Assert.True(a >= 0, "nothing was heard");
        int b = -1;
        for (int i = a + Rate / 2; i + Rate / 4 < samples.Length && b < 0; i += 240)
        {
            if (MidiSession.Rms(samples.AsSpan(i, 240)) > 3 * MidiSession.Rms(samples.AsSpan(i - 1200, 240)) + 0.005)
                b = i;
        }
        Assert.True(b > a, "the second note was not heard");
        int first = Pitch.NearestNote(Pitch.Detect(samples.AsSpan(a + 2400, 9600), Rate, Hz(KeyNote(Key.Z))));
        Assert.Equal(KeyNote(Key.Z), first);
        int second = Pitch.NearestNote(Pitch.Detect(samples.AsSpan(b + 2400, 9600), Rate, Hz(first + 14)));
        Assert.Equal(first + 14, second);

        // Clicks after the second note has died away, while it was on: at 120 a minute, 24000
        // frames apart, and none in the last second, after Ctrl+M.
        var clicks = new List<int>();
        int quiet = 0;
        for (int i = b + Rate; i < samples.Length; i++)
        {
            float level = Math.Abs(samples[i]);
            if (level > 0.02f && quiet >= Rate / 20)
                clicks.Add(i);
            quiet = level < 0.001f ? quiet + 1 : 0;
        }
        Assert.True(clicks.Count >= 4, $"{clicks.Count} clicks heard");
        Assert.All(clicks.Zip(clicks.Skip(1), (p, q) => q - p), step => Assert.Equal(24000, step));
        Assert.True(samples.Length - clicks[^1] > Rate, "the clicks went on to the end");
    }

    [WindowAndSoundFact]
    public void TheSplitPointIsTheKeyClickedAfterChooseOnTheKeys()
    {
        var chip = ScreenPoint(SceneNames.SettingsFive, "Sheet2");
        var choose = ScreenPoint(SceneNames.SettingsFive, "ChooseSplit");
        var key = ScreenPoint(SceneNames.GamePiano, "FourE", low: true);
        using var app = Start(SceneNames.SettingsFive, Path.Combine(dir, "heard.wav"));
        var origin = app.SettledOrigin(app.Window());
        using var x = new XInput();
        void Click(Vector2 p)
        {
            x.MoveTo(origin.X + (int)p.X, origin.Y + (int)p.Y);
            Thread.Sleep(150);
            x.Tap(60);
            Thread.Sleep(400);
        }
        Thread.Sleep(1500);
        Click(chip);
        Click(choose);
        app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Pianoratecount) == 1, "the main scene did not open");
        Thread.Sleep(800);
        Assert.Null(AppDriver.Stored(dir, PrefKeys.Splitpoint));
        Click(key);
        app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Splitpoint) == 64, "the key clicked was not stored as the split point", 10);
        Assert.Equal((int)SplitMode.Split, AppDriver.Stored(dir, PrefKeys.Splitmode));
        // The next click plays, and chooses nothing.
        var other = ScreenPoint(SceneNames.GamePiano, "FourA", low: true);
        Click(other);
        Thread.Sleep(700);
        app.Quit();
        Assert.Equal(64, AppDriver.Stored(dir, PrefKeys.Splitpoint));
        Assert.Equal(2, AppDriver.Stored(dir, PrefKeys.Coin)); // the key chosen sounded and earned its coin as any press
    }

    private AppProcess Start(string scene, string heard)
    {
        using (var file = PreferenceFile.Open(dir))
        {
            file.SetInt(PrefKeys.Privacyfirst, 1);
            file.SetInt(PrefKeys.Dampers, 1);
        }
        return AppProcess.Start(output, new[] { "--data-dir", dir, "--offline", "--size", $"{Width}x{Height}", "--scene", scene, "--record", heard });
    }

    /// <summary>Where an object of a scene lies in a window of the test's size: its centre, or low on a key (below the black keys).</summary>
    private static Vector2 ScreenPoint(string scene, string name, bool low = false)
    {
        var host = Headless(scene);
        var o = host.Find(name);
        var r = o.WorldRect;
        var world = low ? new Vector2(r.Center.X, r.Y + r.Height * 0.15f) : r.Center;
        var p = host.Game.Camera.WorldToScreen(world);
        Assert.InRange(p.X, 1f, Width - 1f);
        Assert.InRange(p.Y, 1f, Height - 1f);
        return p;
    }

    /// <summary>The note a computer key plays as the keyboard starts.</summary>
    private static int KeyNote(Key key)
    {
        var host = Headless(SceneNames.GamePiano);
        var computer = host.Find("Keys").GetComponent<Tessaro.Keyboard.ComputerKeyboard>()!;
        return KeyTable.All[Tessaro.Keyboard.ComputerKeyMap.KeyFor(key, computer.FirstWhite)].Midi;
    }

    private static HeadlessHost Headless(string scene)
    {
        Global.ResetToProcessStart();
        Tessaro.Sound.AudioController.acInstance = null;
        Tessaro.Ads.Admanager.instance = null;
        Tessaro.Ads.Sdk.MobileAds.Network = new Tessaro.Tests.Scenes.FakeAdNetwork();
        var host = new HeadlessHost(g => TessaroApp.Register(g, new AppConfig { Offline = true }));
        host.Game.Resize(new Vector2(Width, Height));
        host.Preferences.SetInt(PrefKeys.Privacyfirst, 1);
        host.Boot(scene);
        host.Step(3);
        return host;
    }

    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Tap(XInput x, string key)
    {
        x.Key(key, down: true);
        Thread.Sleep(120);
        x.Key(key, down: false);
        Thread.Sleep(250);
    }

    private static void Chord(XInput x, string modifier, string key)
    {
        x.Key(modifier, down: true);
        Thread.Sleep(40);
        Tap(x, key);
        x.Key(modifier, down: false);
        Thread.Sleep(150);
    }
}
