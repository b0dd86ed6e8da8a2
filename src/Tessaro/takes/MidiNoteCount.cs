namespace Tessaro.Takes;

/// <summary>
/// Counts the notes of a standard MIDI file by walking its tracks without keeping any event, so a
/// file with more notes than the app plays is refused before the reader builds an object for each.
/// The walk stops quietly where the file stops making sense; the reader then says what is wrong.
/// </summary>
internal static class MidiNoteCount
{
    /// <summary>The note-ons (of velocity above 0) in every track of <paramref name="file"/>.</summary>
    public static int Of(ReadOnlySpan<byte> file)
    {
        int notes = 0;
        int at = 0;
        while (at + 8 <= file.Length)
        {
            bool track = file.Slice(at, 4).SequenceEqual("MTrk"u8);
            long length = (uint)(file[at + 4] << 24 | file[at + 5] << 16 | file[at + 6] << 8 | file[at + 7]);
            at += 8;
            int end = (int)Math.Min(file.Length, at + length);
            if (track)
                notes += InTrack(file[at..end]);
            if (at + length > file.Length)
                break;
            at = end;
        }
        return notes;
    }

    private static int InTrack(ReadOnlySpan<byte> track)
    {
        int notes = 0;
        int at = 0;
        int status = 0;
        while (at < track.Length)
        {
            if (!ReadQuantity(track, ref at, out _))
                return notes; // the delta time runs past the end
            if (at >= track.Length)
                return notes;
            if (track[at] >= 0x80)
                status = track[at++];
            else if (status == 0)
                return notes; // data with no running status to belong to
            switch (status)
            {
                case 0xFF:
                    at++; // the meta event's type
                    if (!ReadQuantity(track, ref at, out long metaLength))
                        return notes;
                    at = (int)Math.Min(track.Length, at + metaLength);
                    status = 0; // meta events cancel running status
                    break;
                case 0xF0 or 0xF7:
                    if (!ReadQuantity(track, ref at, out long sysexLength))
                        return notes;
                    at = (int)Math.Min(track.Length, at + sysexLength);
                    status = 0;
                    break;
                case >= 0xF0:
                    return notes; // not valid in a file
                default:
                    int data = (status & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
                    if (at + data > track.Length)
                        return notes;
                    if ((status & 0xF0) == 0x90 && track[at + 1] > 0)
                        notes++;
                    at += data;
                    break;
            }
        }
        return notes;
    }

    // Reads a variable-length quantity (at most four bytes); false when the track ends inside it.
    private static bool ReadQuantity(ReadOnlySpan<byte> track, ref int at, out long value)
    {
        value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (at >= track.Length)
                return false;
            byte b = track[at++];
            value = value << 7 | (uint)(b & 0x7F);
            if (b < 0x80)
                return true;
        }
        return true;
    }
}
