using Tessaro.Midi;

namespace Tessaro.Tests.Midi;

/// <summary>A MIDI out sink that keeps every message it is sent, as three bytes each.</summary>
internal sealed class RecordingSink : IMidiSink
{
    public List<byte> Bytes { get; } = new();

    public bool Live { get; set; } = true;

    public void Send(MidiMessage message) => Bytes.AddRange(new[] { message.Status, message.Data1, message.Data2 });
}
