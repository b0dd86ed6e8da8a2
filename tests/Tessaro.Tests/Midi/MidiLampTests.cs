using Tessaro.Testing;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Midi;

/// <summary>The header's MIDI lamp: lit by MIDI coming in and going out, dark again once it stops.</summary>
[Collection(GameCollection.Name)]
public sealed class MidiLampTests
{
    // The lamp's clock, in milliseconds, moved by the test.
    private long now = 1_000;

    // What happened, and whether the lamp lights for it: a MIDI message in (any kind), a note out
    // to a device that takes it, a note out while nothing takes it, a key with no MIDI out at all.
    [Theory]
    [InlineData("note in", true)]
    [InlineData("pedal in", true)]
    [InlineData("note out", true)]
    [InlineData("note out, no reader", false)]
    [InlineData("no MIDI out", false)]
    public void TheLampFlashesOnMidiInAndOutAndGoesOutAfterTheFlash(string what, bool lights)
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        MidiLamp lamp = null!;
        var host = new HeadlessHost(g =>
        {
            g.Services.Provide(new MidiActivity(() => Volatile.Read(ref now), 1000));
            TessaroApp.Compose(g.Services, new AppConfig());
            g.RegisterScene("Test/Lamp", s => lamp = MidiLamp.Build(s.Create("Header"), 0f, 0f));
        });
        host.Boot("Test/Lamp");
        var services = host.Game.Services;
        var midiKeys = services.Resolve<MidiKeys>();
        midiKeys.KeyboardAppeared();
        var sink = new RecordingSink { Live = what != "note out, no reader" };
        if (what.StartsWith("note out", StringComparison.Ordinal))
            services.Resolve<MidiOut>().Add(sink);
        host.Step();
        Assert.False(lamp.Lit);
        Assert.False(host.Game.FrameWanted);

        switch (what)
        {
            case "note in":
                midiKeys.Handle(new MidiEvent(MidiEventKind.NoteOn, 0, 60, 90));
                break;
            case "pedal in":
                midiKeys.Handle(new MidiEvent(MidiEventKind.Sustain, 0, 0, 127));
                break;
            default:
                services.Resolve<NoteStream>().KeyDown(39, 100, NoteSource.ComputerKeyboard);
                break;
        }
        host.Step();
        Assert.Equal(lights, lamp.Lit);
        // While lit the loop keeps the display's pace, so the light goes out on time.
        Assert.Equal(lights, host.Game.FrameWanted);

        now += (long)(MidiActivity.FlashSeconds * 1000) - 1;
        host.Step();
        Assert.Equal(lights, lamp.Lit);
        now += 2;
        host.Step();
        Assert.False(lamp.Lit);
        host.Step();
        Assert.False(host.Game.FrameWanted);
    }
}
