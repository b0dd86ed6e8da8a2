namespace Tessaro.Midi;

/// <summary>
/// Which of the sequencer's ports the app connects by itself as each appears (when it starts, when
/// a device is plugged in): a port the player chose on the Playing page is connected or left as
/// chosen, in this run or an earlier one; one that went while connected comes back connected in the
/// same run (however it was connected, by the page or by hand); otherwise only a hardware keyboard
/// is, and nothing is ever played into unasked. The sequencer's thread.
/// </summary>
public sealed class MidiAutoConnect
{
    private readonly MidiPortMemory memory;
    private readonly HashSet<string>[] comeBack = { new(), new() };

    /// <summary>Weighs each port against the choices in <paramref name="memory"/>.</summary>
    public MidiAutoConnect(MidiPortMemory memory) => this.memory = memory;

    /// <summary>Whether to connect the port named <paramref name="name"/> that just appeared; <paramref name="hardware"/> when a device, not a program, has it.</summary>
    public bool Wanted(string name, MidiPortDirection direction, bool hardware) =>
        comeBack[(int)direction].Contains(name) || (memory.Choice(name, direction) ?? (direction == MidiPortDirection.Input && hardware));

    /// <summary>The port went while connected: it is connected again when it comes back.</summary>
    public void Went(string name, MidiPortDirection direction) => comeBack[(int)direction].Add(name);

    /// <summary>The port is connected, or the player connected or disconnected it; returns whether it had gone while connected.</summary>
    public bool Settled(string name, MidiPortDirection direction) => comeBack[(int)direction].Remove(name);
}
