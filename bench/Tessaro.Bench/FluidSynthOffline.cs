using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// FluidSynth rendering a score offline (its fast-render mode) with a SoundFont, dry (no reverb
/// or chorus), at 48 kHz in 32-bit float: the reference the app's SoundFont bank is set beside.
/// The score is written as a standard MIDI file of one track, 960 ticks a second.
/// </summary>
internal static class FluidSynthOffline
{
    /// <summary>Frames per second of every render.</summary>
    public const int Rate = 48000;

    private const int TicksPerSecond = 960;

    /// <summary>True when the fluidsynth program answers.</summary>
    public static bool Installed => Lazy.Value;

    private static readonly Lazy<bool> Lazy = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fluidsynth", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p == null)
                return false;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit(10000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>
    /// Renders <paramref name="events"/> (seconds, MIDI bytes) with <paramref name="soundFont"/> at
    /// master gain <paramref name="gain"/>, for <paramref name="seconds"/> in all; the left and right channels.
    /// </summary>
    public static (float[] Left, float[] Right) Render(string soundFont, IEnumerable<(double Seconds, byte[] Bytes)> events, double seconds, double gain = 0.5)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tessaro-fluid-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string mid = Path.Combine(dir, "score.mid"), wav = Path.Combine(dir, "out.wav");
            // A last controller event holds the file open to the wanted length.
            var all = events.Append((seconds, new byte[] { 0xB0, 0x50, 0 })).OrderBy(e => e.Item1).ToList();
            File.WriteAllBytes(mid, Smf(all));
            var info = new ProcessStartInfo("fluidsynth")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { "-ni", "-q", "-R", "0", "-C", "0", "-r", Rate.ToString(), "-g", gain.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-O", "float", "-T", "wav", "-F", wav, soundFont, mid })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info) ?? throw new InvalidOperationException("fluidsynth did not start");
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(300_000))
            {
                p.Kill();
                throw new TimeoutException("fluidsynth took over five minutes");
            }
            if (p.ExitCode != 0 || !File.Exists(wav))
                throw new InvalidOperationException("fluidsynth failed: " + errors.Result);
            return ReadFloatWav(wav);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A note-on of channel 0.</summary>
    public static byte[] NoteOn(int key, int velocity, int channel = 0) => new[] { (byte)(0x90 | channel), (byte)key, (byte)velocity };

    /// <summary>A note-off of channel 0.</summary>
    public static byte[] NoteOff(int key, int channel = 0) => new[] { (byte)(0x80 | channel), (byte)key, (byte)0 };

    /// <summary>A program change.</summary>
    public static byte[] Program(int program, int channel = 0) => new[] { (byte)(0xC0 | channel), (byte)program };

    private static byte[] Smf(List<(double Seconds, byte[] Bytes)> events)
    {
        var track = new List<byte>();
        // Tempo: 500000 microseconds a quarter note at 480 ticks a quarter note is 960 ticks a second.
        track.AddRange(new byte[] { 0x00, 0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20 });
        long last = 0;
        foreach (var (s, bytes) in events)
        {
            long tick = (long)Math.Round(s * TicksPerSecond);
            VarLen(track, tick - last);
            last = tick;
            track.AddRange(bytes);
        }
        track.AddRange(new byte[] { 0x00, 0xFF, 0x2F, 0x00 });
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange(new byte[] { 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0 });
        file.AddRange("MTrk"u8.ToArray());
        int n = track.Count;
        file.AddRange(new[] { (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n });
        file.AddRange(track);
        return file.ToArray();
    }

    private static void VarLen(List<byte> to, long value)
    {
        var bytes = new Stack<byte>();
        bytes.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0)
            bytes.Push((byte)(0x80 | (value & 0x7F)));
        to.AddRange(bytes);
    }

    // A RIFF/WAVE file of 32-bit float stereo frames: its 'data' chunk, whatever chunks come before.
    private static (float[] Left, float[] Right) ReadFloatWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int pos = 12, channels = 2;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, pos + 10);
                if (BitConverter.ToInt16(bytes, pos + 22) != 32)
                    throw new InvalidDataException("fluidsynth did not write 32-bit float samples");
            }
            else if (id == "data")
            {
                size = Math.Min(size, bytes.Length - pos - 8);
                int frames = size / 4 / channels;
                var l = new float[frames];
                var r = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    l[i] = BitConverter.ToSingle(bytes, pos + 8 + 4 * (i * channels));
                    r[i] = BitConverter.ToSingle(bytes, pos + 8 + 4 * (i * channels + channels - 1));
                }
                return (l, r);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("fluidsynth's file has no samples");
    }
}
