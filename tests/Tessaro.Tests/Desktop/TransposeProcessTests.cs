using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tessaro.Engine.Storage;
using Tessaro.State;
using Tessaro.Tests.Sound;
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The real app played from its MIDI input (a FIFO, as another program writes to it) with the
/// keys transposed or split, each note heard in the sound it records at the pitch it should sound.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TransposeProcessTests : IDisposable
{
    private const int Rate = 48000;

    // Each note is held this long, and the next struck this long after it began: with the dampers
    // on, a note has died away before the next begins.
    private const double Hold = 0.4, Every = 1.2;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-transpose-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public TransposeProcessTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowAndSoundTheory]
    // Up a fourth; 105 (A7) sounds D8, past C8, by its clip played faster.
    [InlineData("Transpose=5", new[] { 60, 69, 105 }, new[] { 65, 74, 110 })]
    // Down an octave.
    [InlineData("Transpose=-12", new[] { 69, 84, 40 }, new[] { 57, 72, 28 })]
    // Split at C4, the electric piano below, both sides up a tone.
    [InlineData("Splitmode=1 Splitpoint=60 Splitinstrument=1 Instrument1=1 Transpose=2", new[] { 55, 59, 60, 64 }, new[] { 57, 61, 62, 66 })]
    public void EachNoteIsHeardAtItsTransposedPitch(string stored, int[] struck, int[] heard)
    {
        using (var file = PreferenceFile.Open(dir))
        {
            file.SetInt(PrefKeys.Privacyfirst, 1);
            file.SetInt(PrefKeys.Dampers, 1);
            foreach (var pair in stored.Split(' '))
            {
                var kv = pair.Split('=');
                file.SetInt(kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture));
            }
        }
        string fifo = Path.Combine(dir, "midi");
        Assert.Equal(0, mkfifo(fifo, 0x180));
        string heardPath = Path.Combine(dir, "heard.wav");
        int from, probes = 0;
        using (var app = AppProcess.Start(output, new[] { "--data-dir", dir, "--offline", "--scene", "Scenes/GamePiano", "--midi-in", fifo, "--record", heardPath }))
        {
            // The reader waits for a writer; opening the writer waits for the reader.
            var opening = Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
            app.WaitFor(() => opening.IsCompleted, "the app did not open its MIDI input");
            using var midi = opening.Result;
            app.WaitFor(() => AppDriver.Stored(dir, PrefKeys.Pianoratecount) == 1, "the main scene did not start");
            // Sounds still loading are silent (a split's second instrument loads as the keyboard
            // comes up): the lowest key is struck until it is heard in the recording, then the
            // notes are played after it has died away.
            app.WaitFor(() =>
            {
                midi.Write(new byte[] { 0x90, (byte)struck[0], 110 });
                midi.Flush();
                probes++;
                Thread.Sleep(300);
                midi.Write(new byte[] { 0x80, (byte)struck[0], 0 });
                midi.Flush();
                Thread.Sleep(700);
                return Recorded(heardPath).Any(v => Math.Abs(v) > 0.02f);
            }, "the first key was never heard");
            Thread.Sleep(1500);
            from = Recorded(heardPath).Length;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < struck.Length; i++)
            {
                Until(clock, i * Every);
                midi.Write(new byte[] { 0x90, (byte)struck[i], 110 });
                midi.Flush();
                Until(clock, i * Every + Hold);
                midi.Write(new byte[] { 0x80, (byte)struck[i], 0 });
                midi.Flush();
            }
            // Room for the last note to be heard, however late a busy machine takes it.
            Thread.Sleep(2000);
            app.Quit();
        }
        // The keys drawn and the coins are the keys struck: one coin each.
        Assert.Equal(probes + struck.Length, AppDriver.Stored(dir, PrefKeys.Coin));

        var (samples, rate) = WavFile.ReadMono(heardPath);
        Assert.Equal(Rate, rate);
        int first = MidiSession.Onset(samples, 0.02f, from);
        Assert.True(first >= 0, "nothing was heard");
        var found = new List<int>();
        for (int i = 0; i < struck.Length; i++)
        {
            int onset = i == 0 ? first : MidiSession.Onset(samples, 0.02f, first + (int)((i * Every - 0.25) * Rate));
            Assert.True(onset > 0, $"note {i} ({struck[i]}) was not heard");
            Assert.True(onset + 2400 + 9600 < samples.Length, $"the recording ends {(samples.Length - onset) / (double)Rate:F2} s after note {i} ({struck[i]}) began");
            double expected = 440 * Math.Pow(2, (heard[i] - 69) / 12.0);
            double hz = Pitch.Detect(samples.AsSpan(onset + 2400, 9600), Rate, expected);
            found.Add(Pitch.NearestNote(hz));
            output.WriteLine($"struck {struck[i]}, heard {hz:F1} Hz: note {found[^1]} ({Pitch.Cents(hz, found[^1]):+0;-0} cents)");
        }
        Assert.Equal(heard, found);
    }

    // What the app has recorded so far (its file is whole at every header update), or nothing yet.
    private static float[] Recorded(string path)
    {
        try
        {
            return WavFile.ReadMono(path).Mono;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            return Array.Empty<float>();
        }
    }

    private static void Until(Stopwatch clock, double seconds)
    {
        double left;
        while ((left = seconds - clock.Elapsed.TotalSeconds) > 0)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.005)));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
