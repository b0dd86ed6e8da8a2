using System.Runtime.InteropServices;
using NAudio.Midi;
using Tessaro.Desktop;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Tour;
using Tessaro.Engine;
using Tessaro.Learning;
using Tessaro.Scenes.Learn;

namespace Tessaro.Bench;

/// <summary>
/// The learning view's frame at 1920x1080 in a real window on the bench's own display, in the
/// bench's process: a dense piece keeps about 200 note bars on the field, the run's clock moves a
/// display period a frame, and each frame is measured as the window makes it: the game's update
/// (main thread CPU of the whole game step, the view's work included) and the drawing (CPU of every
/// thread, the software GL's included, from the items to the frame on screen, the GL work finished).
/// Once with the player's hands playing nothing (the notes fall, no key moves), once listening (the
/// app plays every note, so its keys go down and up as well).
/// </summary>
internal static partial class LearnViewBench
{
    private const int Width = 1920, Height = 1080, Frames = 600;

    public static void Run()
    {
        Console.WriteLine($"== learnview: the falling notes at {Width}x{Height}, per frame, {Frames} frames a run");
        using var display = VirtualDisplay.TryStart(out var why);
        if (display == null)
        {
            Console.WriteLine("learnview: skipped, " + why);
            return;
        }
        setenv("DISPLAY", display.Name, 1);
        using var window = new DesktopWindow(Width, Height, Console.Error, hidden: false, FrameMode.Regions);
        var shot = new TourShot("learn", Tessaro.Scenes.SceneNames.GamePiano, true, 1, p => p.SetInt(Tessaro.State.PrefKeys.Privacyfirst, 1));
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        // The window's own loop would quit the game at its end: the frames are run here instead.
        game.Resize(new System.Numerics.Vector2(Width, Height));
        for (int f = 0; f < 30; f++)
        {
            game.Frame(1f / 60f);
            window.Frames.Draw(game, Width, Height, exposed: false, always: true, drawn: null);
        }
        var piece = Dense();
        foreach (var (mode, hands, what) in new[]
        {
            (LearningMode.PlayAlong, Hands.Both, "notes falling, no key moving (play along, nothing struck)"),
            (LearningMode.Listen, Hands.Both, "listening: the app plays every note on the keys"),
        })
        {
            Measure(window, game, piece, mode, hands, what);
        }
        game.Quit();
    }

    private static void Measure(DesktopWindow window, Game game, Piece piece, LearningMode mode, Hands hands, string what)
    {
        var view = LearningView.Active!;
        double now = 1000.0;
        view.Clock = () => now;
        view.Begin(piece, piece.Name, mode, hands);
        view.Run!.Seek(5.0, now);
        var update = new double[Frames];
        var draw = new double[Frames];
        var drawMain = new double[Frames];
        var bars = new int[Frames];
        long pixels = 0, pieces = 0;
        for (int f = -30; f < Frames; f++)
        {
            now += 1.0 / 60;
            double t0 = ThreadCpu();
            game.Frame(1f / 60f);
            double t1 = ThreadCpu();
            glFinish();
            double p0 = Cpu(), m0 = ThreadCpu();
            window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
            double m1 = ThreadCpu();
            glFinish();
            double p1 = Cpu();
            if (f < 0)
                continue;
            update[f] = (t1 - t0) * 1000;
            draw[f] = (p1 - p0) * 1000;
            drawMain[f] = (m1 - m0) * 1000;
            bars[f] = view.Canvas.Boxes.Count;
            pixels += window.Frames.LastPixels;
            pieces += window.Renderer.Canvases.PlannedPieces;
        }
        view.Close();
        game.Frame(1f / 60f);
        window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
        Console.WriteLine($"  {what}:");
        Console.WriteLine($"    note bars on the field: mean {bars.Average():F0}, least {bars.Min()}");
        Console.WriteLine($"    game update (main thread):  {Line(update)}");
        Console.WriteLine($"    drawing (every thread):     {Line(draw)}   ({pixels / Frames} px and {pieces / Frames} pieces a frame)");
        Console.WriteLine($"    of it the main thread:      {Line(drawMain)}");
        Console.WriteLine($"    CPU at 60 frames a second:  {(update.Average() + draw.Average()) * 60 / 1000:F3} cores (update and drawing; goal for the whole app: 0.3)");
    }

    private static string Line(double[] ms)
    {
        var s = ms.Order().ToArray();
        return $"median {s[s.Length / 2],5:F2} ms   p99 {s[(int)(s.Length * 0.99)],5:F2} ms   max {s[^1],5:F2} ms   mean {ms.Average():F2} ms";
    }

    // A minute of sixteenths at 120 a minute, four notes at a time in each hand within two octaves:
    // 64 notes a second, so the field's three seconds hold about 200 bars.
    internal static Piece Dense()
    {
        var events = new MidiEventCollection(1, 480);
        events.AddTrack().Add(new TempoEvent(500_000, 0));
        var rng = new Random(7);
        foreach (var (name, low) in new[] { ("Right hand", 60), ("Left hand", 36) })
        {
            var track = events.AddTrack();
            track.Add(new TextEvent(name, MetaEventType.SequenceTrackName, 0));
            for (int s = 0; s < 60 * 8; s++)
            {
                foreach (int n in Enumerable.Range(0, 24).OrderBy(_ => rng.Next()).Take(4))
                {
                    track.Add(new NoteEvent(s * 120, 1, MidiCommandCode.NoteOn, low + n, 80));
                    track.Add(new NoteEvent(s * 120 + 100, 1, MidiCommandCode.NoteOff, low + n, 0));
                }
            }
        }
        for (int t = 0; t < events.Tracks; t++)
            events[t].Add(new MetaEvent(MetaEventType.EndTrack, 0, 60 * 8 * 120));
        events.PrepareForExport();
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        return Piece.Read(stream.ToArray(), "dense.mid");
    }

    private static double Cpu() => Clock(2);

    private static double ThreadCpu() => Clock(3);

    private static double Clock(int id)
    {
        clock_gettime(id, out var ts);
        return ts.Sec + ts.Nsec * 1e-9;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Sec;
        public long Nsec;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out Timespec ts);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
