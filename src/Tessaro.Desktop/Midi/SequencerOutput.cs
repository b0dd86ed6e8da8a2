using System.Collections.Concurrent;
using Tessaro.Midi;

namespace Tessaro.Desktop.Midi;

/// <summary>
/// MIDI out's way into the sequencer's output port: the main thread queues each message and wakes
/// the sequencer's thread, which sends it to every port connected to the output.
/// </summary>
internal sealed class SequencerOutput : IMidiSink
{
    private readonly ConcurrentQueue<MidiMessage> queue = new();
    private readonly Action wake;
    private volatile bool live;

    /// <summary>An output whose messages are taken on the thread <paramref name="wake"/> wakes.</summary>
    public SequencerOutput(Action wake) => this.wake = wake;

    /// <inheritdoc />
    public bool Live => live;

    /// <summary>True while messages wait to be sent.</summary>
    public bool Waiting => !queue.IsEmpty;

    /// <inheritdoc />
    public void Send(MidiMessage message)
    {
        queue.Enqueue(message);
        wake();
    }

    /// <summary>Takes the next message to send. The sequencer's thread.</summary>
    public bool TryTake(out MidiMessage message) => queue.TryDequeue(out message);

    /// <summary>Sets whether any port is connected to the output. The sequencer's thread.</summary>
    public void SetLive(bool connected) => live = connected;
}
