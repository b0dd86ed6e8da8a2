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
}
