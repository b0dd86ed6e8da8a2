using Tessaro.Midi;

namespace Tessaro.Tests.Midi;

/// <summary>Which ports are connected by themselves as they appear: the player's choices, ports that went while connected, and hardware keyboards.</summary>
public sealed class MidiAutoConnectTests
{
    // The port "Port" appearing: what the player chose before (null: never), whether a device has
    // it, and whether it went while connected earlier in the run.
    [Theory]
    [InlineData(MidiPortDirection.Input, null, true, false, true)] // a keyboard plugged in
    [InlineData(MidiPortDirection.Input, null, false, false, false)] // a program's port waits to be chosen
    [InlineData(MidiPortDirection.Output, null, true, false, false)] // nothing is played into unasked
    [InlineData(MidiPortDirection.Output, true, false, false, true)]
    [InlineData(MidiPortDirection.Input, false, true, false, false)] // a keyboard the player disconnected stays so
    [InlineData(MidiPortDirection.Input, null, false, true, true)] // connected by hand, unplugged, back
    [InlineData(MidiPortDirection.Output, null, false, true, true)]
    public void APortIsConnectedAsChosenAsItWasOrAsAKeyboard(MidiPortDirection direction, bool? chosen, bool hardware, bool went, bool wanted)
    {
        var memory = MidiPortMemory.ForRun();
        if (chosen is { } c)
            memory.Remember("Port", direction, c);
        var auto = new MidiAutoConnect(memory);
        if (went)
            auto.Went("Port", direction);
        Assert.Equal(wanted, auto.Wanted("Port", direction, hardware));
        // The other direction of a port of the same name is weighed apart.
        var other = direction == MidiPortDirection.Input ? MidiPortDirection.Output : MidiPortDirection.Input;
        Assert.Equal(other == MidiPortDirection.Input && hardware, auto.Wanted("Port", other, hardware));
    }

    [Fact]
    public void APortBackAndConnectedOrChosenSinceIsNoLongerOwedItsConnection()
    {
        var auto = new MidiAutoConnect(MidiPortMemory.ForRun());
        auto.Went("Synth", MidiPortDirection.Output);
        Assert.True(auto.Settled("Synth", MidiPortDirection.Output));
        Assert.False(auto.Settled("Synth", MidiPortDirection.Output));
        Assert.False(auto.Wanted("Synth", MidiPortDirection.Output, hardware: false));
    }
}
