using Tessaro.Engine;
using Tessaro.Learning;
using Tessaro.Learning.BuiltIn;
using Tessaro.Scenes.Learn;
using Tessaro.State;

namespace Tessaro.Tests.Learning;

/// <summary>
/// What a new player does with the learning view, headless, through its buttons: the list of pieces
/// from the header, a built-in piece for both hands learnt with the right hand while the app plays
/// the left, a passage looped and slowed down, then a whole run to the result card and its stars,
/// whose bonus is paid the first time only.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NewPlayerPathTests
{
    private const string PieceFile = "contrary-motion.mid";

    [Fact]
    public void ABuiltInPieceLearntWithTheRightHandEndsInStarsAndItsBonusIsPaidOnce()
    {
        using var rig = new LearningViewRig(library: true);
        var host = rig.Rig.Host;
        var view = rig.View;
        host.Click(host.Find("LearnButton"));
        Assert.True(view.Pieces.IsOpen);
        Assert.True(view.Pieces.WaitListed(TimeSpan.FromSeconds(20)));
        host.Step();
        int index = view.Pieces.Entries.Select(e => Path.GetFileName(e.Path)).ToList().IndexOf(PieceFile);
        Assert.True(index >= 0, "the built-in piece is not in the list");
        view.Pieces.Turn(index / PiecesPanel.RowsPerPage);
        host.Step();
        host.Click(view.Pieces.Rows[index % PiecesPanel.RowsPerPage].Root.FindChild("Learn")!);
        host.StepUntil(() => view.IsOpen, maxFrames: 600);
        Assert.False(view.Pieces.IsOpen);
        Assert.Equal(LearningMode.Wait, rig.Run.Mode);
        Click(rig, "Hands1"); // the right hand
        Assert.Equal(Hands.Right, rig.Run.PlayerHands);
        var notes = rig.Run.Piece.Notes;
        Assert.Contains(notes.ToArray(), n => n.Hand == Hand.Left);

        // The first two bars looped at 80 %: twice round, the player striking, the app playing.
        Click(rig, "Loop");
        rig.Wait(LearningTimeline.LeadIn + 0.1);
        PlayUntil(rig, () => rig.Run.Piece.BarAt(Math.Max(0, rig.Run.Position)) >= 1);
        Click(rig, "Loop");
        Assert.True(rig.Run.IsLooping);
        for (int i = 0; i < 4; i++)
            Click(rig, "Slower");
        Assert.Equal(80, rig.Run.SpeedPercent);
        var audio = host.Audio;
        audio.Clear();
        double loopEnd = rig.Run.Piece.Bars[1].End;
        int passes = 0;
        double was = rig.Run.Position;
        PlayUntil(rig, () =>
        {
            passes += rig.Run.Position < was ? 1 : 0;
            was = rig.Run.Position;
            return passes == 2;
        });
        Assert.True(rig.Run.Position < loopEnd);
        // The left hand's notes were the app's, scheduled in the audio clock.
        var leftKeys = notes.ToArray().Where(n => n.Hand == Hand.Left).Select(n => n.Key).ToHashSet();
        Assert.Contains(audio.Scheduled, s => s.Clip != null && leftKeys.Contains(s.Tag));
        Assert.Equal(0, rig.Run.Result.Wrong);

        // Loop off, full speed, from the top: a whole run to the result card.
        Click(rig, "Loop");
        for (int i = 0; i < 4; i++)
            Click(rig, "Faster");
        Click(rig, "Restart");
        int balance = Global.ClicksCount;
        var right = notes.ToArray().Count(n => n.Hand == Hand.Right);
        PlayUntil(rig, () => view.Card.IsOpen);
        var result = rig.Run.Result;
        Assert.Equal((right, 0, 0), (result.Right, result.Wrong, result.Missed));
        Assert.Equal("★★★", view.Card.Stars.Value);
        // Each strike earned its coin, and the three levels' bonus came with the stars.
        Assert.Equal(balance + right + 100 + 200 + 300, Global.ClicksCount);
        Assert.Contains("+600 coins", view.Card.Bonus.Value, StringComparison.Ordinal);
        var best = view.Library!.Store.Best(PieceFile)!;
        Assert.Equal((100, 3), (best.Accuracy, best.Stars));

        // Again: the same stars pay no more.
        host.Click(host.Find("Again"));
        balance = Global.ClicksCount;
        PlayUntil(rig, () => view.Card.IsOpen);
        Assert.Equal(balance + right, Global.ClicksCount);
        Assert.Equal("Star bonus already paid for these stars.", view.Card.Bonus.Value);
    }

    // Clicks a button of the band of controls (a group may share its button's name).
    private static void Click(LearningViewRig rig, string name)
    {
        var button = Find(rig.View.Bar.Owner, name);
        Assert.True(button != null, "no button " + name);
        rig.Rig.Host.Click(button!);
    }

    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name && root.GetComponent<Button>() != null)
            return root;
        foreach (var c in root.Children)
        {
            if (Find(c, name) is { } found)
                return found;
        }
        return null;
    }

    // Frames of a sixtieth of a second, the player clicking each key due as the run waits for it, until the condition holds.
    private static void PlayUntil(LearningViewRig rig, Func<bool> done)
    {
        var host = rig.Rig.Host;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            if (done())
                return;
            var due = rig.Run.Due;
            for (int k = 0; k < due.Length; k++)
            {
                if (due[k] && rig.Run.IsWaiting)
                {
                    host.Press(1, rig.Keys.Keys[k]);
                    host.Release(1);
                    due = rig.Run.Due;
                }
            }
            rig.Wait(1.0 / 60);
        }
        Assert.Fail("two minutes of frames went by");
    }
}
