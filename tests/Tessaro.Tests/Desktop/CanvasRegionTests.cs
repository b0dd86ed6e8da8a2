using Tessaro.Desktop;
using Tessaro.Desktop.Graphics;
using Tessaro.Tour;
using Tessaro.Engine;
using Tessaro.Learning;
using Tessaro.Learning.BuiltIn;
using Tessaro.Scenes.Learn;
using Tessaro.State;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The falling notes drawn piece by piece (only the rows each bar and line moved over) must show
/// exactly what a whole redraw of the same frame shows: in a real window, a run of the learning
/// view is stepped frame by frame on a clock the test moves, and after each frame the drawn frame
/// is read back, drawn whole over it and read again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasRegionTests
{
    private const int Settle = 10, Frames = 36;

    public static TheoryData<string, string, bool> Runs => new()
    {
        { "listen, both hands falling and played", "buffer", true },
        { "play along, the left hand the app's, note names on the bars", "buffer", false },
        { "wait, a chord struck and the piece going on", "buffer", true },
        { "the result card over the field", "buffer", false },
        { "a jump back and a loop", "buffer", true },
        { "listen, both hands falling and played", "texture", false },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void NotesDrawnWhereTheyMovedEqualTheWholeFrame(string run, string kept, bool gold) => WindowThread.Run(() =>
    {
        var mode = kept == "texture" ? FrameMode.Texture : FrameMode.Regions;
        using var window = new DesktopWindow(1280, 720, Console.Error, hidden: false, mode);
        var shot = new TourShot("canvas", Tessaro.Scenes.SceneNames.GamePiano, gold, 1, p =>
        {
            p.SetInt(PrefKeys.Privacyfirst, 1);
            Global.SignatureGlobalCountTemp = run.Contains("names", StringComparison.Ordinal) ? 1 : 0;
        });
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        double now = 50.0;
        var compared = new List<string>();
        long pieces = 0;
        window.Run(game, new WindowRunOptions
        {
            Frames = Settle + Frames,
            BeforeFrame = f =>
            {
                var view = LearningView.Active!;
                if (f == Settle)
                    Begin(view, run, () => now);
                else if (f > Settle)
                    Step(view, run, f - Settle, ref now);
            },
            FrameDrawn = f =>
            {
                if (f <= Settle + 1)
                    return;
                pieces += window.Renderer.Canvases.PlannedPieces;
                var drawn = Screenshots.ReadFrame(out int w, out int h);
                window.RedrawWhole(game);
                var whole = Screenshots.ReadFrame(out _, out _);
                compared.Add($"frame {f}: {window.Frames.LastKind}, {window.Frames.LastPixels} px, " + FrameRegionTests.Differences(drawn, whole, w, h));
            },
        });
        // The notes moved in pieces, not by redrawing the field whole.
        Assert.True(pieces > 0, "no frame drew the field piece by piece");
        Assert.All(compared, c => Assert.EndsWith("no pixel differs", c));
    });

    private static void Begin(LearningView view, string run, Func<double> clock)
    {
        string file = run.StartsWith("play along", StringComparison.Ordinal) ? "twinkle-twinkle.mid" : "minuet-in-g.mid";
        var piece = Piece.Read(BuiltInMidi.Write(BuiltInPieces.All.First(p => p.FileName == file)), file);
        view.Clock = clock;
        var (m, hands) = run.Split(',')[0] switch
        {
            "play along" => (LearningMode.PlayAlong, Hands.Right),
            "wait" => (LearningMode.Wait, Hands.Both),
            _ => (LearningMode.Listen, Hands.Both),
        };
        view.Begin(piece, file, m, hands);
        // Straight to where the notes are thick on the field.
        view.Run!.Seek(piece.Bars[1].Start, clock());
    }

    // One frame of each run: the clock a display period on, and what the run does at its frames.
    private static void Step(LearningView view, string run, int frame, ref double now)
    {
        now += 1.0 / 60;
        var r = view.Run!;
        if (run.StartsWith("wait", StringComparison.Ordinal) && r.IsWaiting)
        {
            var due = r.Due;
            for (int k = 0; k < due.Length; k++)
            {
                if (due[k])
                    r.Strike(k, 90, now);
            }
        }
        if (run.StartsWith("the result", StringComparison.Ordinal) && frame == 12)
            view.Card.Show("A piece", r.Result, null, default, stopped: true);
        if (run.StartsWith("a jump", StringComparison.Ordinal))
        {
            if (frame == 12)
                r.SeekToBar(0, now);
            if (frame == 20)
                r.SetLoop(0, 1, now);
        }
    }
}
