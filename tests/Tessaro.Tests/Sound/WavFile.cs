/*
 * Walks the chunks of a RIFF file held wholly in memory and returns at the first data chunk. The
 * format fields are remembered on the way, so the format chunk has to come first: otherwise bits
 * is still 0 and the data chunk is refused. Chunks with other ids are skipped.
 */
using System.Buffers.Binary;

namespace Tessaro.Tests.Sound;

/// <summary>Reads a 16-bit PCM WAV file (as the app records the sound it plays) into mono floats.</summary>
internal static class WavFile
{
    /// <summary>The file's samples, its channels averaged, and its frame rate.</summary>
    public static (float[] Mono, int Rate) ReadMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != 0x52494646 || BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8)) != 0x57415645)
            throw new InvalidDataException($"{path} is not a WAV file.");
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            uint id = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            // A declared size beyond the end of the file is cut to the bytes left. The minimum is
            // taken unsigned, so 0xFFFFFFFF cannot turn negative in the cast.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4)), (uint)(bytes.Length - at - 8));
            var body = bytes.AsSpan(at + 8, size);
            if (id == 0x666D7420) // "fmt "
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == 0x64617461) // "data"
            {
                if (bits != 16 || channels < 1)
                    throw new InvalidDataException($"{path} is not 16-bit PCM ({bits} bits, {channels} channels).");
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 10 / 4
                // = 2 frames.
                int frames = size / (2 * channels);
                var mono = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(body[(2 * (f * channels + c))..]);
                    // Stereo samples 32767 and 0 give 0.5; -32768 on every channel lands just
                    // below -1.
                    mono[f] = sum / (32767f * channels);
                }
                return (mono, rate);
            }
            // Chunks are padded to an even length, so a body of 5 bytes moves on by 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk.");
    }
}
