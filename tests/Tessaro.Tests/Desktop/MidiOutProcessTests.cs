using System.Runtime.InteropServices;
using Tessaro.Engine.Storage;
using Tessaro.Tests.Midi;
using Xunit.Abstractions;
using Tessaro.Desktop.Native;

namespace Tessaro.Tests.Desktop;

/// <summary>The real app playing MIDI in from one FIFO out to another: what another synthesizer reading it gets, up to the app's end.</summary>
[Collection(WindowCollection.Name)]
public sealed class MidiOutProcessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-midi-out-app-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public MidiOutProcessTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Notes and the pedal held when the app ends: each is ended on the output before the app goes,
    // on the stored channel (3) and shifted by the stored transpose (+2), at each note's velocity.
    [WindowTheory]
    [InlineData("SIGTERM")]
    [InlineData("the exit dialog")]
    public void NotesHeldWhenTheAppEndsAreEndedOnTheOutput(string how)
    {
        string into = Fifo("in"), from = Fifo("out");
        using var synth = new FifoReader(from);
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Midichannel\": 3, \"Transpose\": 2}");
        // From the splash, as a player starts it: the exit dialog is armed there.
        using var app = AppProcess.Start(output, new[] { "--data-dir", dir, "--midi-in", into, "--midi-out", from });
        using var keyboard = OpenForWriting(into, app);
        var got = new List<byte>();
        // Until the keyboard is on screen MIDI in plays nothing: a short note now and then until one comes out.
        app.WaitFor(() =>
        {
            keyboard.Write(new byte[] { 0x90, 100, 1, 0x80, 100, 0 });
            keyboard.Flush();
            got.AddRange(synth.Available());
            Thread.Sleep(400);
            got.AddRange(synth.Available());
            return got.Count >= 6;
        }, "no note came out");
        Thread.Sleep(300);
        got.AddRange(synth.Available());
        Assert.Equal(new byte[] { 0x92, 102, 1, 0x82, 102, 0 }, got.Take(6).ToArray());

        keyboard.Write(new byte[] { 0x90, 60, 100, 0x91, 64, 80, 0xB0, 64, 127 });
        keyboard.Flush();
        Assert.Equal(new byte[] { 0x92, 62, 100, 0x92, 66, 80, 0xB2, 64, 127 }, synth.Take(9));
        got.AddRange(new byte[] { 0x92, 62, 100, 0x92, 66, 80, 0xB2, 64, 127 });

        if (how == "SIGTERM")
        {
            app.Quit(15);
        }
        else
        {
            string window = app.Window();
            AppDriver.Xdotool("windowfocus", "--sync", window);
            var (x, y) = app.SettledOrigin(window);
            using var input = new XInput();
            input.Key("Escape", true);
            Thread.Sleep(300);
            input.Key("Escape", false);
            Thread.Sleep(1000);
            // The dialog's Yes button, at (1.3, -0.9) of the design's 12.8 by 7.2 in a 1280x720 window.
            input.MoveTo(x + 640 + 130, y + 360 + 90);
            input.Tap(60);
            app.WaitForExit(30);
            Assert.Equal(0, app.ExitCode);
        }
        var rest = synth.ReadToEnd();
        got.AddRange(rest);

        MidiBytes.AssertMatched(got);
        Assert.Contains((0x82, 62, 0), MidiBytes.Messages(rest));
        Assert.Contains((0x82, 66, 0), MidiBytes.Messages(rest));
        Assert.Contains((0xB2, 64, 0), MidiBytes.Messages(rest));
    }

    // The input's writer: opening it waits until the app opens the FIFO to read it.
    private static FileStream OpenForWriting(string path, AppProcess app)
    {
        var opening = Task.Run(() => new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
        app.WaitFor(() => opening.IsCompleted, "the app did not open its MIDI input");
        return opening.Result;
    }

    private string Fifo(string name)
    {
        string path = Path.Combine(dir, name);
        Assert.Equal(0, Libc.MkFifo(path, 0x180));
        return path;
    }
}
