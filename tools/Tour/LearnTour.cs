using Tessaro.Engine;
using Tessaro.Learning;
using Tessaro.Learning.BuiltIn;
using Tessaro.Scenes;
using Tessaro.Scenes.Learn;
using Tessaro.State;

namespace Tessaro.Tour;

/// <summary>
/// The tour's pictures of the learning view: a built-in piece waiting for a chord with its keys lit,
/// a piece played along with the right hand while the app plays the left (note names on the bars),
/// a loop at a slower speed, the result card, and the list of pieces. Each run stands still on a
/// clock of the tour's own, so the pictures are the same every time.
/// </summary>
public static class LearnTour
{
    // The tour's clock: the runs stand at the moments the shots put them at.
    private const double Start = 100.0;

    /// <summary>The learning view's shots in one theme.</summary>
    public static IEnumerable<TourShot> Shots(string theme, bool gold)
    {
        string piano = SceneNames.GamePiano;
        static void Seen(Engine.Storage.IPreferenceStore p) => p.SetInt(PrefKeys.Privacyfirst, 1);
        yield return new TourShot($"Learn-Wait-{theme}", piano, gold, 1, Seen, g =>
        {
            // The first moments of the minuet struck; the run waits for the next chord.
            var (view, piece) = Begin("minuet-in-g.mid", LearningMode.Wait, Hands.Both, out var clock);
            var run = view.Run!;
            clock.Now = Start + LearningTimeline.LeadIn;
            for (int i = 0; i < 3; i++)
            {
                run.Advance(clock.Now);
                StrikeDue(run, clock.Now);
                clock.Now += 0.45;
            }
            run.Advance(clock.Now + 5.0);
            clock.Now += 5.0;
        });
        yield return new TourShot($"Learn-Along-{theme}", piano, gold, 0, p =>
        {
            Seen(p);
            Global.SignatureGlobalCountTemp = 1;
        }, g =>
        {
            var (view, piece) = Begin("twinkle-twinkle.mid", LearningMode.PlayAlong, Hands.Right, out var clock);
            clock.Now = view.Run!.RealTimeOf(piece.Bars[2].Start + 0.12);
        });
        yield return new TourShot($"Learn-Loop-{theme}", piano, gold, 2, Seen, g =>
        {
            var (view, piece) = Begin("old-hundredth.mid", LearningMode.Wait, Hands.Left, out var clock);
            var run = view.Run!;
            run.SetSpeed(75, clock.Now);
            run.SetLoop(1, 2, clock.Now);
            run.SetMode(LearningMode.PlayAlong, clock.Now);
            clock.Now = run.RealTimeOf(piece.Bars[1].Start + 1.1);
        });
        yield return new TourShot($"Learn-Result-{theme}", piano, gold, 1, Seen, g =>
        {
            // Every note of the right-hand scale struck, one of them a little late and one key wrong.
            var (view, piece) = Begin("c-major-scale-right-hand.mid", LearningMode.Wait, Hands.Both, out var clock);
            var run = view.Run!;
            clock.Now = Start + LearningTimeline.LeadIn;
            int moments = 0;
            while (!run.IsFinished && moments < 100)
            {
                run.Advance(clock.Now);
                if (moments == 5)
                    run.Strike(0, 80, clock.Now);
                StrikeDue(run, clock.Now + (moments == 9 ? 0.2 : 0.0));
                clock.Now += 0.5;
                moments++;
            }
        });
        yield return new TourShot($"Learn-Pieces-{theme}", piano, gold, 1, Seen, g =>
        {
            Library(g);
            var view = LearningView.Active!;
            view.Pieces.Open();
            view.Pieces.WaitListed(TimeSpan.FromSeconds(10));
        });
    }

    // A clock the tour moves by hand.
    private sealed class TourClock
    {
        public double Now = Start;
    }

    private static (LearningView View, Piece Piece) Begin(string file, LearningMode mode, Hands hands, out TourClock clock)
    {
        var built = BuiltInPieces.All.First(p => p.FileName == file);
        var piece = Piece.Read(BuiltInMidi.Write(built), file);
        var view = LearningView.Active!;
        var c = new TourClock();
        view.Clock = () => c.Now;
        view.Begin(piece, file, mode, hands);
        clock = c;
        return (view, piece);
    }

    private static void StrikeDue(LearningTimeline run, double now)
    {
        var due = run.Due;
        for (int k = 0; k < due.Length; k++)
        {
            if (due[k])
                run.Strike(k, 80, now);
        }
    }

    // A library of the built-in pieces with a result kept for two of them, in a scratch folder,
    // made once for the tour and given to each game that shows the list.
    private static LearningLibrary? shared;

    private static void Library(Game g)
    {
        if (shared == null)
        {
            string folder = Path.Combine(Path.GetTempPath(), $"tessaro-tour-learn-{Environment.ProcessId}");
            shared = LearningLibrary.Open(folder, Path.Combine(folder, "pieces"), _ => { });
            var right = new LearningResult(14, 1, 0, 12, 9, 100, true, LearningMode.Wait, Hands.Right);
            shared.Store.Record("c-major-scale-right-hand.mid", right);
            shared.Store.Record("ode-to-joy.mid", new LearningResult(20, 4, 1, 15, 11, 80, true, LearningMode.PlayAlong, Hands.Right));
        }
        if (!g.Services.Has<LearningLibrary>())
            g.Services.Provide(shared);
    }
}
