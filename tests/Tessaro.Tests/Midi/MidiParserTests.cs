using Tessaro.Keyboard;
using Tessaro.Midi;

namespace Tessaro.Tests.Midi;

/// <summary>Raw MIDI byte streams and the keyboard events read from them.</summary>
public sealed class MidiParserTests
{
    // Events written as kind:channel:note:value, space-separated, in order.
    [Theory]
    [InlineData("90 3C 64", "NoteOn:0:60:100")]
    [InlineData("90 3C 64 80 3C 40", "NoteOn:0:60:100 NoteOff:0:60:64")]
    // Running status: one status byte, then several notes; velocity 0 is a note-off.
    [InlineData("90 3C 64 40 50 3C 00", "NoteOn:0:60:100 NoteOn:0:64:80 NoteOff:0:60:0")]
    [InlineData("9F 15 01 6C 7F", "NoteOn:15:21:1 NoteOn:15:108:127")]
    // Every channel.
    [InlineData("93 30 20 85 30 00", "NoteOn:3:48:32 NoteOff:5:48:0")]
    // Realtime bytes inside a message change nothing, and keep running status.
    [InlineData("90 F8 3C FE 64 FA 3E 70", "NoteOn:0:60:100 NoteOn:0:62:112")]
    [InlineData("F8 F8 FF", "")]
    // System exclusive is skipped whole and ends running status; what follows is read afresh.
    [InlineData("90 3C 64 F0 43 10 4C 00 F7 3E 50 90 3E 50", "NoteOn:0:60:100 NoteOn:0:62:80")]
    [InlineData("F0 01 02 90 3C 64", "NoteOn:0:60:100")]
    // System common messages carry their data bytes away and end running status.
    [InlineData("90 3C 64 F2 01 02 3E 50", "NoteOn:0:60:100")]
    [InlineData("F1 60 F3 05 F6 90 40 40", "NoteOn:0:64:64")]
    // Data with no status to belong to is dropped.
    [InlineData("3C 64 90 3C 64", "NoteOn:0:60:100")]
    // A status byte in the middle of a message abandons it.
    [InlineData("90 3C 80 3C 00", "NoteOff:0:60:0")]
    // Controllers: the pedal, all sound off, all notes off (and the mode messages that imply it).
    [InlineData("B0 40 7F B0 40 3F", "Sustain:0:0:127 Sustain:0:0:63")]
    [InlineData("B2 40 40 40 00", "Sustain:2:0:64 Sustain:2:0:0")]
    [InlineData("B0 78 00 B1 7B 00 B0 7C 00", "AllSoundOff:0:0:0 AllNotesOff:1:0:0 AllNotesOff:0:0:0")]
    [InlineData("B0 07 64 B0 01 20", "")]
    // One-byte messages (program change, channel pressure) keep the count right under running status.
    [InlineData("C0 05 06 90 3C 64", "NoteOn:0:60:100")]
    [InlineData("D0 40 41 42 B0 40 7F", "Sustain:0:0:127")]
    // Pitch bend and key pressure are read and dropped, and running status carries on after them.
    [InlineData("E0 00 40 90 3C 64 A0 3C 10 3C 20", "NoteOn:0:60:100")]
    public void AByteStreamGivesItsEvents(string hex, string expected)
    {
        var parser = new MidiParser();
        var got = new List<string>();
        parser.Feed(Bytes(hex), e => got.Add($"{e.Kind}:{e.Channel}:{e.Note}:{e.Value}"));
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void AMessageSplitAcrossReadsIsReadOnce()
    {
        // Byte by byte, as a slow device delivers them: the same events as in one read.
        var stream = Bytes("90 3C 64 F8 40 50 B0 40 7F 80 3C 00");
        var whole = new List<MidiEvent>();
        new MidiParser().Feed(stream, whole.Add);
        var parser = new MidiParser();
        var piecewise = new List<MidiEvent>();
        foreach (byte b in stream)
            parser.Feed(new[] { b }, piecewise.Add);
        Assert.Equal(whole, piecewise);
        Assert.Equal(4, whole.Count);
    }

    private static byte[] Bytes(string hex) =>
        hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToByte(h, 16)).ToArray();
}
