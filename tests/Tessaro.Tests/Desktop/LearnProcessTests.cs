using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessaro.Engine.Storage;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Learning;
using Tessaro.Takes;
using Tessaro.Tests.Learning;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The real app opening a piece with <c>--learn</c>: its keys struck in order with real X input on
/// the computer keys and the mouse and with MIDI bytes through a FIFO, a wrong key among them, and
/// the result read back from the results file; the run recorded as a take meanwhile.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LearnProcessTests : IDisposable
{
    // The bottom letter row as xdotool names its keys: white keys from the first one in view.
    private static readonly string[] BottomRow = { "z", "x", "c", "v", "b", "n", "m", "comma", "period", "slash" };

    // Each strike comes once the piece has reached its note and waits (the notes are half a second apart).
    private const int Pace = 900;

    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-learn-app-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void KeysStruckInOrderFromEveryInputFinishThePieceAndItsResultIsStored()
    {
        // C4 D4 E4, A3 (left of middle C: the left hand), F4 G4, a quarter each at 120 a minute.
        int[] midi = { 60, 62, 64, 57, 65, 67 };
        var b = new MidiBuilder().Tempo(0, 120);
        int track = b.Track();
        for (int i = 0; i < midi.Length; i++)
            b.Note(track, i, 1, midi[i]);
        string piece = Path.Combine(dir, "six notes.mid");
        File.WriteAllBytes(piece, b.Bytes());
        string take = Path.Combine(dir, "run.mid");
        string fifo = Path.Combine(dir, "midi-in");
        Assert.Equal(0, Sound.Tool.Run("mkfifo", fifo, 5000));
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Coin\": 100}");

        using var app = ShellApp.Start("", new[] { "--data-dir", dir, "--scene", "Scenes/GamePiano", "--learn", piece, "--record", take, "--midi-in", fifo });
        try
        {
            // The app opens the FIFO for reading; opening it to write waits for that.
            var opening = Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
            app.WaitFor(() => opening.IsCompleted, "the MIDI input to be opened");
            using var midiIn = opening.Result;
            app.WaitFor(app.HasWindow, "a window");
            string window = AppDriver.Xdotool("search", "--pid", app.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Tessaro$").Split('\n')[0];
            AppDriver.Xdotool("windowfocus", "--sync", window);

            // Which key Z plays depends on the keys the view brought into view. Once the piece is open
            // and waits at its first note (its key lit), Z until the take holds a press of it.
            app.WaitFor(() => LitKey(window) != null, "the piece open and its first key lit");
            int first = -1, warm = 0;
            app.WaitFor(() =>
            {
                AppDriver.Xdotool("key", "--window", window, "z");
                Thread.Sleep(1200);
                var presses = Presses(take);
                warm = presses.Length;
                first = warm > 0 ? presses[^1] : -1;
                return first >= 0;
            }, "a press of Z in the take");
            int firstWhite = KeyTable.All[first].WhiteIndex;
            string Letter(int m)
            {
                int offset = KeyTable.All[m - 21].WhiteIndex - firstWhite;
                Assert.InRange(offset, 0, BottomRow.Length - 1);
                return BottomRow[offset];
            }
            int[] pieceKeys = midi.Select(m => m - 21).ToArray();
            string wrong = BottomRow.First(l => !pieceKeys.Contains(KeyTable.White.ElementAt(firstWhite + Array.IndexOf(BottomRow, l)).Index));

            // From the top: the lead-in, then the piece waits at its first note. The key goes dark
            // when the app has taken the restart and is lit again once the first note is due; a
            // busy machine may take a while over either, so both are watched for, not timed.
            AppDriver.Xdotool("key", "--window", window, "BackSpace");
            app.WaitFor(() => LitKey(window) == null, "the restart taken (the first key dark in the lead-in)");
            app.WaitFor(() => LitKey(window) != null, "the lead-in over and the first key lit");
            Thread.Sleep(600);
            AppDriver.Xdotool("key", "--window", window, Letter(60));
            Thread.Sleep(Pace);
            AppDriver.Xdotool("key", "--window", window, wrong);
            Thread.Sleep(Pace);
            AppDriver.Xdotool("key", "--window", window, Letter(62));
            Thread.Sleep(Pace);
            foreach (int m in new[] { 64, 57 })
            {
                midiIn.Write(new byte[] { 0x90, (byte)m, 100 });
                Thread.Sleep(80);
                midiIn.Write(new byte[] { 0x80, (byte)m, 0 });
                Thread.Sleep(Pace);
            }
            AppDriver.Xdotool("key", "--window", window, Letter(65));
            Thread.Sleep(Pace);
            // The last with the mouse, on the key the view has lit.
            (int X, int Y)? lit = null;
            app.WaitFor(() => (lit = LitKey(window)) != null, "the last note's key lit");
            var (x, y) = lit!.Value;
            AppDriver.Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

            string results = Path.Combine(dir, LearningStore.FileName);
            JsonElement entry = default;
            try
            {
                app.WaitFor(() => Entry(results, Path.GetFileName(piece), out entry), "the result in " + LearningStore.FileName);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                // Which strikes the app took: the take records every key it played.
                throw new Xunit.Sdk.XunitException($"{e.Message}; the take holds presses of keys {string.Join(", ", Presses(take))} (the piece's are {string.Join(", ", pieceKeys)})");
            }
            // Six right and one wrong: 85 % rounded down, two stars.
            Assert.Equal(85, entry.GetProperty("accuracy").GetInt32());
            Assert.Equal(2, entry.GetProperty("stars").GetInt32());

            // The run is in the take as played: the piece's keys in order, the wrong one where it was struck.
            app.WaitFor(() => Presses(take).Length >= warm + 7, "the run's presses in the take");
            var all = Presses(take);
            var run = all[^7..];
            Assert.All(all[..^7], k => Assert.Equal(first, k)); // the presses of Z that found the keys
            int wrongKey = KeyTable.White.ElementAt(firstWhite + Array.IndexOf(BottomRow, wrong)).Index;
            Assert.Equal(new[] { 60 - 21, wrongKey, 62 - 21, 64 - 21, 57 - 21, 65 - 21, 67 - 21 }, run);
            Assert.Equal(0, app.Terminate());
        }
        catch
        {
            Console.Error.WriteLine("the app's output:\n" + app.Output);
            throw;
        }
    }

    // The keys pressed in the take so far, in order (a take being written may not be readable yet).
    private static int[] Presses(string take)
    {
        try
        {
            return TakeMidi.Read(take, out _).Events.Where(e => e.Kind == TakeEventKind.Press).Select(e => e.Key).ToArray();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            return Array.Empty<int>();
        }
    }

    private static bool Entry(string file, string name, out JsonElement entry)
    {
        entry = default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (!doc.RootElement.TryGetProperty(name, out var e))
                return false;
            entry = e.Clone();
            return true;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return false;
        }
    }

    // The middle of the lit white key (null while none is lit), found across a row of the window just under the black keys:
    // the only run of coloured pixels there away from the keyboard's wooden ends.
    private static (int X, int Y)? LitKey(string window)
    {
        string geometry = AppDriver.Xdotool("getwindowgeometry", window);
        var size = geometry.Split('\n').First(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        int width = int.Parse(size[0], CultureInfo.InvariantCulture), height = int.Parse(size[1], CultureInfo.InvariantCulture);
        int y = (int)(height * 0.85);
        string shot = Path.Combine(Path.GetTempPath(), $"tessaro-learn-{Guid.NewGuid():N}.rgb");
        try
        {
            if (Sound.Tool.Run("import", $"-window {window} -crop {width}x1+0+{y} -depth 8 rgb:{shot}", 30_000) != 0)
                return null;
            var row = File.ReadAllBytes(shot);
            if (row.Length < 3 * width)
                return null;
            int best = -1, bestLength = 0;
            for (int x = width / 20; x < width - width / 20;)
            {
                if (!Coloured(row, x))
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < width - width / 20 && Coloured(row, x))
                    x++;
                if (x - start > bestLength)
                    (best, bestLength) = (start, x - start);
            }
            return bestLength >= 10 ? (best + bestLength / 2, y) : null;
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static bool Coloured(byte[] rgb, int x)
    {
        int r = rgb[3 * x], g = rgb[3 * x + 1], b = rgb[3 * x + 2];
        return Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 40;
    }
}
