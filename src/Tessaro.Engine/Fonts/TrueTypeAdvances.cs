/*
 * Turns the bytes of a TrueType face into two lookups, character to glyph and glyph to advance,
 * which Advance chains and scales to pixels. The constructor does all the parsing in a fixed
 * order: the table directory comes first because the other tables are found through it, then hhea,
 * whose metric count says how long hmtx must be, then cmap. One of two format readers fills the
 * character dictionary, and nothing changes it afterwards, so Has and Advance only read. Load adds
 * the file's path to a parsing error.
 */
using System.Buffers.Binary;

namespace Tessaro.Engine.Fonts;

/// <summary>
/// The horizontal advance of every character of a TrueType face, read from its character map
/// (cmap), horizontal header (hhea) and horizontal metrics (hmtx). Advances are kept as whole
/// pixels at the size the host loads its glyphs at, with the face's pixel height taken from
/// ascender to descender, because that is how the drawing host sets them.
/// </summary>
public sealed class TrueTypeAdvances
{
    private readonly Dictionary<int, int> glyphOfChar = new();
    /// <summary>
    /// In font units, indexed by glyph; it may be shorter than the face's glyph count, which
    /// Advance allows for.
    /// </summary>
    private readonly ushort[] advances;
    /// <summary>
    /// Pixels per font unit: a loaded size of 32 with ascender 1500 and descender -500 gives 32 /
    /// 2000 = 0.016.
    /// </summary>
    private readonly float unitScale;

    /// <summary>Reads the face in <paramref name="data"/>; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public TrueTypeAdvances(ReadOnlySpan<byte> data, int loadedSize)
    {
        var tables = ReadDirectory(data);
        var hhea = Table(data, tables, "hhea", 36);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // The descender is signed and usually negative, so subtracting it adds its depth. A zero
        // height would divide by zero below, and zero metrics would leave Advance no entry to fall
        // back on.
        if (ascender - descender <= 0 || metricCount == 0)
            throw new InvalidDataException("The font's hhea table has no height or no metrics.");
        unitScale = loadedSize / (float)(ascender - descender);

        // Each record is four bytes, the advance and then a side bearing, which is skipped.
        var hmtx = Table(data, tables, "hmtx", metricCount * 4);
        advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++)
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);

        ReadCharacterMap(Table(data, tables, "cmap", 4));
        LoadedSize = loadedSize;
    }

    /// <summary>The pixel height the advances are rounded at.</summary>
    public int LoadedSize { get; }

    /// <summary>Reads a font file.</summary>
    public static TrueTypeAdvances Load(string path, int loadedSize)
    {
        try
        {
            return new TrueTypeAdvances(File.ReadAllBytes(path), loadedSize);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Whether the face maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool Has(int codepoint) => glyphOfChar.ContainsKey(codepoint);

    /// <summary>The advance of <paramref name="codepoint"/> in whole pixels at <see cref="LoadedSize"/> (the missing-glyph box's when unmapped).</summary>
    public int Advance(int codepoint)
    {
        // An unmapped character yields 0, the missing glyph's index.
        int glyph = glyphOfChar.GetValueOrDefault(codepoint);
        // Glyphs past the last metric share its advance, as in fixed-width faces: with 3 metrics,
        // glyph 10 reads entry 2.
        int units = advances[Math.Min(glyph, advances.Length - 1)];
        // The cast drops the fraction: 1180 units at 0.016 is 18.88, which gives 18.
        return (int)(units * unitScale);
    }

    private static Dictionary<string, (int Offset, int Length)> ReadDirectory(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            throw new InvalidDataException("The file is too short for a TrueType font.");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565)
            throw new InvalidDataException("The file is not a TrueType font (its first four bytes are not a TrueType version).");
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (data.Length < 12 + count * 16)
            throw new InvalidDataException("The font's table directory is cut short.");
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < count; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // The sum is made in 64 bits because two large 32-bit values could wrap round and
            // pass. Passing also proves that both fit the int casts below.
            if (offset + (ulong)length > (ulong)data.Length)
                throw new InvalidDataException($"The font's {tag} table runs past the end of the file.");
            tables[tag] = ((int)offset, (int)length);
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag, int atLeast)
    {
        if (!tables.TryGetValue(tag, out var t))
            throw new InvalidDataException($"The font has no {tag} table.");
        if (t.Length < atLeast)
            throw new InvalidDataException($"The font's {tag} table is {t.Length} bytes, expected at least {atLeast}.");
        return data.Slice(t.Offset, t.Length);
    }

    // The Unicode subtables: format 12 (all planes) is preferred to format 4 (the basic plane).
    private void ReadCharacterMap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestFormat = 0;
        // A record that would run past the table ends the search, and those before it still count.
        for (int i = 0; i < count && 4 + i * 8 + 8 <= cmap.Length; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset + 2 > cmap.Length)
                continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // The first format 12 subtable wins wherever it stands, replacing a format 4 found
            // earlier; format 4 is taken only while nothing has been chosen.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0)
            throw new InvalidDataException("The font has no Unicode character map of format 4 or 12.");
        if (bestFormat == 12)
            ReadFormat12(cmap[best..]);
        else
            ReadFormat4(cmap[best..]);
    }

    private void ReadFormat4(ReadOnlySpan<byte> t)
    {
        // The field holds twice the segment count.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        // Four parallel arrays, with two padding bytes after the first. For 3 segments they start
        // at 14, 22, 28 and 34, and the table needs 40 bytes.
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        if (ranges + segments * 2 > t.Length)
            throw new InvalidDataException("The font's format 4 character map is cut short.");
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
            // 0xFFFF is left out because it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum is taken modulo 65536: character 65 with delta -29 is glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the table: at 36, with
                    // offset 8, the segment's third character is read at 36 + 8 + 4 = 48.
                    int at = rangeAt + rangeOffset + (c - start) * 2;
                    if (at + 2 > t.Length)
                        continue;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    // Zero means no glyph, so the delta must not turn it into a real one.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    glyphOfChar[c] = glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> t)
    {
        // Held as a long so that the size check below cannot overflow.
        long groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        if (16 + groups * 12 > t.Length)
            throw new InvalidDataException("The font's format 12 character map is cut short.");
        for (int g = 0; g < groups; g++)
        {
            // A group maps a run of characters to consecutive glyphs: start 65, end 67 and glyph
            // 36 give 36, 37 and 38.
            var rec = t.Slice(16 + g * 12, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // Only the characters the app could draw are kept; a face maps tens of thousands.
            for (uint c = start; c <= end && c < 0x20000; c++)
                glyphOfChar[(int)c] = (int)(glyph + (c - start));
        }
    }
}
