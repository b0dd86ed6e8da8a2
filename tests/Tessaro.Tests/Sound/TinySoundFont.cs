/*
 * Builds the file in memory from the inside out: Chunk buffers a body to learn its size, List puts
 * a type name in front, and Build joins the INFO, sdta and pdta lists into one RIFF chunk, which
 * Write saves to disk. The pdta tables point at each other by record number, from preset to bag to
 * generator to instrument and on to the sample. Each ends in a terminal record that marks where
 * the last real one stops, so adding a record means moving the indices that point past it.
 */
using System.Text;

namespace Tessaro.Tests.Sound;

/// <summary>
/// Writes a minimal valid SoundFont 2 file: one looped sine sample (440 Hz at its root key A4) in
/// one instrument with a two-second decay, and one preset per requested General MIDI program.
/// </summary>
internal static class TinySoundFont
{
    private const int SampleRate = 44000; // 440 Hz is then exactly 100 samples a cycle
    /// <summary>
    /// Twenty whole cycles, so the loop set in shdr, 100 to 1900, spans 18 of them and joins
    /// without a jump in phase.
    /// </summary>
    private const int Frames = 2000;

    public static byte[] Build(params int[] programs)
    {
        var info = Chunk("ifil", W => { W.Write((ushort)2); W.Write((ushort)1); })
            .Concat(Chunk("isng", W => W.Write(Z("EMU8000", 8))))
            .Concat(Chunk("INAM", W => W.Write(Z("Tiny test font", 16))))
            .ToArray();

        var sdta = Chunk("smpl", W =>
        {
            for (int i = 0; i < Frames; i++)
                W.Write((short)Math.Round(12000 * Math.Sin(2 * Math.PI * i / 100.0)));
            for (int i = 0; i < 46; i++)
                W.Write((short)0); // the zero guard that follows every sample
        });

        int n = programs.Length;
        var pdta = Chunk("phdr", W =>
        {
            for (int p = 0; p < n; p++)
                PresetHeader(W, "Preset " + programs[p], programs[p], 0, p);
            PresetHeader(W, "EOP", 0, 0, n);
        })
        .Concat(Chunk("pbag", W =>
        {
            // One bag more than there are presets: two programs give entries 0, 1 and 2, and the
            // last, which EOP points at, closes the second preset's generators.
            for (int p = 0; p <= n; p++)
            {
                W.Write((ushort)p); // generator index
                W.Write((ushort)0); // modulator index
            }
        }))
        .Concat(Chunk("pmod", W => W.Write(new byte[10])))
        .Concat(Chunk("pgen", W =>
        {
            for (int p = 0; p < n; p++)
                Gen(W, 41, 0); // instrument 0
            Gen(W, 0, 0);
        }))
        .Concat(Chunk("inst", W =>
        {
            W.Write(Z("Sine", 20));
            W.Write((ushort)0);
            W.Write(Z("EOI", 20));
            W.Write((ushort)1);
        }))
        .Concat(Chunk("ibag", W =>
        {
            W.Write((ushort)0);
            W.Write((ushort)0);
            // Five generators stand before the terminal one in igen; one added there must raise
            // this number too, or the last falls outside the zone.
            W.Write((ushort)5);
            W.Write((ushort)0);
        }))
        .Concat(Chunk("imod", W => W.Write(new byte[10])))
        .Concat(Chunk("igen", W =>
        {
            // Timecents are 1200 times the base-2 logarithm of the seconds: 1200 gives 2 s, -2400
            // gives 0.25 s.
            Gen(W, 36, 1200);  // decay: 2 s (timecents)
            Gen(W, 37, 1000);  // sustain: 100 dB down (centibels), so the note dies away
            Gen(W, 38, -2400); // release: a quarter second
            Gen(W, 54, 1);     // loop continuously
            Gen(W, 53, 0);     // sample 0, last as the format asks
            Gen(W, 0, 0);
        }))
        .Concat(Chunk("shdr", W =>
        {
            W.Write(Z("Sine", 20));
            W.Write(0u);
            W.Write((uint)Frames);
            W.Write(100u);
            W.Write(1900u);
            W.Write((uint)SampleRate);
            W.Write((byte)69);
            W.Write((sbyte)0);
            W.Write((ushort)0);
            W.Write((ushort)1); // mono
            W.Write(Z("EOS", 20));
            // A sample record takes 46 bytes and the name has used 20.
            W.Write(new byte[26]);
        }))
        .ToArray();

        var body = Encoding.ASCII.GetBytes("sfbk").Concat(List("INFO", info)).Concat(List("sdta", sdta)).Concat(List("pdta", pdta)).ToArray();
        return Chunk("RIFF", W => W.Write(body));
    }

    public static string Write(string dir, string name, params int[] programs)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, Build(programs));
        return path;
    }

    private static void PresetHeader(BinaryWriter w, string name, int preset, int bank, int bagIndex)
    {
        w.Write(Z(name, 20));
        w.Write((ushort)preset);
        w.Write((ushort)bank);
        w.Write((ushort)bagIndex);
        w.Write(0u);
        w.Write(0u);
        w.Write(0u);
    }

    private static void Gen(BinaryWriter w, ushort oper, short amount)
    {
        w.Write(oper);
        w.Write(amount);
    }

    private static byte[] Z(string s, int length)
    {
        var b = new byte[length];
        // At most length - 1 characters are copied, so a closing zero remains even when the name
        // is cut.
        Encoding.ASCII.GetBytes(s, 0, Math.Min(s.Length, length - 1), b, 0);
        return b;
    }

    private static byte[] List(string type, byte[] content) =>
        Chunk("LIST", w =>
        {
            w.Write(Encoding.ASCII.GetBytes(type));
            w.Write(content);
        });

    private static byte[] Chunk(string id, Action<BinaryWriter> write)
    {
        // The body is buffered first because its size has to be written ahead of it.
        var content = new MemoryStream();
        using (var w = new BinaryWriter(content, Encoding.ASCII, leaveOpen: true))
            write(w);
        var result = new MemoryStream();
        using (var w = new BinaryWriter(result))
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write((uint)content.Length);
            w.Write(content.ToArray());
            // An odd body gets a pad byte to keep the next chunk on an even offset; the size field
            // leaves it out.
            if (content.Length % 2 == 1)
                w.Write((byte)0);
        }
        return result.ToArray();
    }
}
