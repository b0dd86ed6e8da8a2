using Tessaro.Desktop.Midi;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Tests.Sound;

namespace Tessaro.Tests.Midi;

/// <summary>A fact that needs the ALSA sequencer's device node, skipped with the reason where it is missing.</summary>
public sealed class SequencerFactAttribute : FactAttribute
{
    public SequencerFactAttribute(bool absent = false)
    {
        if (!absent && !File.Exists(AlsaSequencer.DevicePath))
            Skip = $"No ALSA sequencer on this machine ({AlsaSequencer.DevicePath} does not exist); the FIFO input carries the MIDI tests.";
        if (absent && File.Exists(AlsaSequencer.DevicePath))
            Skip = $"This machine has an ALSA sequencer ({AlsaSequencer.DevicePath}); the test of its absence does not apply.";
    }
}

/// <summary>The ALSA sequencer client.</summary>
[Collection(WindowCollection.Name)]
public sealed class AlsaSequencerTests
{
    [SequencerFact(absent: true)]
    public void WithoutASequencerOpeningIsSilentAndGivesNothing()
    {
        var errors = new StringWriter();
        Assert.Null(AlsaSequencer.TryOpen(new MidiInbox(), null, errors));
        Assert.Equal("", errors.ToString());
    }

    [SequencerFact]
    public void TheClientIsListedByAconnectAndTakesEventsSentToIt()
    {
        var inbox = new MidiInbox();
        var posted = new SemaphoreSlim(0);
        inbox.Wake = () => posted.Release();
        using var seq = AlsaSequencer.TryOpen(inbox, null, TextWriter.Null);
        Assert.NotNull(seq);
        var list = new System.Diagnostics.ProcessStartInfo("aconnect", "-o") { RedirectStandardOutput = true };
        using var p = System.Diagnostics.Process.Start(list)!;
        string clients = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Contains("'" + AlsaSequencer.ClientName + "'", clients);
        // A virtual keyboard's port, connected by hand, plays into it.
        Assert.Equal(0, Tool.Run("aseqsend", $"-p {seq!.ClientId}:0 90 3C 64", 5000));
        Assert.True(posted.Wait(5000));
        var got = new List<MidiEvent>();
        inbox.Drain(got.Add);
        Assert.Contains(new MidiEvent(MidiEventKind.NoteOn, 0, 60, 100), got);
    }

    // Another client's ports, as a program's would be: listed as they come and go, connected from
    // the list (and remembered by name), played into by MIDI out, and sent the end of a note still
    // sounding when disconnected. A second Tessaro client stands for the program.
    [SequencerFact]
    public void AnotherClientsPortsAreListedAsTheyComeAndGoAndMidiOutPlaysIntoTheOneConnected()
    {
        string dir = Directory.CreateTempSubdirectory("tessaro-sequencer-").FullName;
        try
        {
            const string synth = AlsaSequencer.InputPortName; // the other client's input, as listed
            using var memory = MidiPortMemory.InFolder(dir, line => Assert.Fail(line));
            using var app = AlsaSequencer.TryOpen(new MidiInbox(), memory, TextWriter.Null);
            Assert.NotNull(app);
            var list = new MidiPortList(app, new MidiDevices(), memory);
            var heard = new MidiInbox();
            using var other = AlsaSequencer.TryOpen(heard, null, TextWriter.Null);
            Assert.NotNull(other);
            int Row() => list.Outputs.ToList().FindIndex(r => r.Name == synth);
            Assert.True(Until(() => list.Refresh(), () => Row() >= 0), "the other client's input port was not listed");
            Assert.Contains(list.Inputs, r => r.Name == AlsaSequencer.ClientName + ":" + AlsaSequencer.OutputPortName);
            Assert.False(list.Outputs[Row()].Connected);

            Assert.True(list.Toggle(MidiPortDirection.Output, Row()));
            Assert.True(Until(() => list.Refresh(), () => list.Outputs[Row()].Connected), "the port was not connected");
            var notes = new Tessaro.Notes.NoteStream();
            var midiOut = new MidiOut(channel: () => 1, transpose: () => 0);
            midiOut.Add(app!.Output);
            notes.Add(midiOut);
            notes.KeyDown(39, 100, Tessaro.Notes.NoteSource.Pointer);
            var got = new List<MidiEvent>();
            Assert.True(Until(() => heard.Drain(got.Add), () => got.Contains(new MidiEvent(MidiEventKind.NoteOn, 0, 60, 100))), "the note did not arrive");

            // Disconnected with the key still down: the note is ended there first.
            Assert.True(list.Toggle(MidiPortDirection.Output, Row()));
            Assert.True(Until(() => heard.Drain(got.Add), () => got.Exists(e => e.Kind == MidiEventKind.NoteOff && e.Note == 60)), "the note was left sounding");
            Assert.True(memory.Flush(TimeSpan.FromSeconds(10)));
            using (var next = MidiPortMemory.InFolder(dir, line => Assert.Fail(line)))
                Assert.False(next.Choice(synth, MidiPortDirection.Output));

            // The program quits: its ports go from the list.
            other!.Dispose();
            Assert.True(Until(() => list.Refresh(), () => Row() < 0), "the other client's port stayed listed");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Polls until the condition holds, for up to 10 s: the sequencer's thread does the work, and
    // each poll first takes in what it published.
    private static bool Until(Action poll, Func<bool> condition)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            poll();
            if (condition())
                return true;
            if (sw.Elapsed > TimeSpan.FromSeconds(10))
                return false;
            Thread.Sleep(5);
        }
    }
}
