namespace Tessaro.Tests.Midi;

/// <summary>Reads a raw MIDI byte stream of three-byte channel messages back, for checks.</summary>
internal static class MidiBytes
{
    /// <summary>The messages as (status, data1, data2), in order; a stream cut mid-message fails.</summary>
    public static List<(int Status, int Data1, int Data2)> Messages(IReadOnlyList<byte> bytes)
    {
        Assert.True(bytes.Count % 3 == 0, $"{bytes.Count} bytes is not a whole number of three-byte messages");
        var list = new List<(int, int, int)>();
        for (int i = 0; i < bytes.Count; i += 3)
        {
            Assert.True(bytes[i] >= 0x80, $"byte {i} ({bytes[i]:X2}) is not a status byte");
            list.Add((bytes[i], bytes[i + 1], bytes[i + 2]));
        }
        return list;
    }

    /// <summary>
    /// Fails unless every note-on is followed by exactly one note-off of its note and channel before
    /// that note goes on again, every note ends, and every pedal press is lifted.
    /// </summary>
    public static void AssertMatched(IReadOnlyList<byte> bytes)
    {
        var on = new HashSet<(int, int)>();
        var pedal = new HashSet<int>();
        foreach (var (status, d1, d2) in Messages(bytes))
        {
            int kind = status & 0xF0, ch = status & 15;
            if (kind == 0x90 && d2 > 0)
                Assert.True(on.Add((ch, d1)), $"note {d1} went on again on channel {ch + 1} before it went off");
            else if (kind == 0x80 || kind == 0x90)
                Assert.True(on.Remove((ch, d1)), $"note {d1} went off on channel {ch + 1} without going on");
            else if (kind == 0xB0 && d1 == 64 && d2 >= 64)
                pedal.Add(ch);
            else if (kind == 0xB0 && d1 == 64)
                pedal.Remove(ch);
        }
        Assert.True(on.Count == 0, "notes left sounding: " + string.Join(", ", on));
        Assert.True(pedal.Count == 0, "pedal left down on channels " + string.Join(", ", pedal.Select(c => c + 1)));
    }
}
