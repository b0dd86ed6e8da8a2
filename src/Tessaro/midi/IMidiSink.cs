namespace Tessaro.Midi;

/// <summary>
/// Where MIDI out's messages go: a device, a FIFO, a sequencer port. <see cref="Send"/> is called
/// on the main thread and must never wait: a sink queues the message for a thread of its own.
/// </summary>
public interface IMidiSink
{
    /// <summary>True while something takes what is sent (a reader on the FIFO, a synthesizer on the port).</summary>
    bool Live { get; }

    /// <summary>Queues one message, in order after those before it.</summary>
    void Send(MidiMessage message);
}
