using Tessaro.Learning;
using Tessaro.Takes;
using static Tessaro.Tests.Learning.TestPieces;

namespace Tessaro.Tests.Learning;

/// <summary>The app's notes for the other hand, handed to the host ahead of time with their times in the host's clock.</summary>
public sealed class TimelineCueTests
{
    private const double T0 = 100.0;

    [Theory]
    [InlineData(100)]
    [InlineData(50)]
    [InlineData(135)]
    public void ListeningCuesEveryNoteAtItsTimeScaledByTheSpeedEachOnce(int speed)
    {
        var piece = March();
        var tl = new LearningTimeline(piece, LearningMode.Listen);
        tl.SetSpeed(speed, T0);
        tl.Restart(T0);
        var cues = new List<LearningCue>();
        // Frame by frame, each asking 20 ms ahead, into a small buffer.
        for (double t = T0; !tl.IsFinished || t < T0 + 30; t += 1.0 / 60)
        {
            tl.Advance(t);
            cues.AddRange(Take(tl, t + 0.02, 3));
        }

        var notes = piece.Notes.ToArray();
        double s = speed / 100.0;
        var expected = Enumerable.Range(0, notes.Length)
            .SelectMany(i => new[] { (Time: notes[i].Start, Key: notes[i].Key, On: true), (Time: notes[i].End, Key: notes[i].Key, On: false) })
            .OrderBy(e => e.Time).ThenBy(e => e.On).ThenBy(e => e.Key)
            .Select(e => (e.Key, e.On, Math.Round(T0 + 3 + e.Time / s, 9)));
        Assert.Equal(expected, cues.Select(c => (c.Key, c.On, Math.Round(c.RealTime, 9))));
        Assert.All(cues, c => Assert.Equal(c.RealTime, tl.RealTimeOf(c.PieceTime), 9));
    }

    [Fact]
    public void InWaitModeTheOtherHandIsCuedUpToTheMomentThePlayerHasToStrikeAndGoesOnFromTheStrike()
    {
        var tl = new LearningTimeline(March(), LearningMode.Wait, Hands.Right);
        tl.Restart(T0);
        // The left hand's first C3 falls with the right hand's first C4: it waits with it.
        Assert.Empty(Take(tl, T0 + 60));

        tl.Advance(T0 + 3.5);
        Assert.True(tl.IsWaiting);
        tl.Strike(Key(C4), 80, T0 + 3.5);
        Assert.Equal(new[] { (Key(C3), true, T0 + 3.5) }, Take(tl, T0 + 60).Select(c => (c.Key, c.On, c.RealTime)));

        tl.Advance(T0 + 4.2);
        tl.Strike(Key(C4), 80, T0 + 4.2);
        tl.Advance(T0 + 4.9);
        tl.Strike(Key(C4), 80, T0 + 4.9);
        // C3 ends and G3 starts at 1 s of the piece, with the third C4 the player strikes at 4.9.
        Assert.Equal(new[] { (Key(C3), false, T0 + 4.9), (Key(G3), true, T0 + 4.9) }, Take(tl, T0 + 60).Select(c => (c.Key, c.On, Math.Round(c.RealTime, 9))));
    }

    [Fact]
    public void APauseReleasesTheAppsKeysInANewEpochAndTheRestFollowsTheResume()
    {
        var tl = new LearningTimeline(March(), LearningMode.Listen);
        tl.Restart(T0);
        tl.Advance(T0 + 3.8);
        var before = Take(tl, T0 + 3.82);
        Assert.Equal(new[] { (Key(C3), true), (Key(C4), true), (Key(C4), false), (Key(C4), true) }, before.Select(c => (c.Key, c.On)));

        tl.Pause(T0 + 3.8);
        var released = Take(tl, T0 + 60);
        Assert.Equal(new[] { Key(C3), Key(C4) }, released.Select(c => c.Key).Order());
        Assert.All(released, c => Assert.Equal((false, T0 + 3.8, -1, before[0].Epoch + 1), (c.On, c.RealTime, c.Note, c.Epoch)));

        tl.Resume(T0 + 10);
        tl.Advance(T0 + 10);
        var after = Take(tl, T0 + 10.25);
        // The released notes do not come up again; the next strikes fall 0.2 s after the resume.
        Assert.Equal(new[] { (Key(G3), true, T0 + 10.2), (Key(C4), true, T0 + 10.2) }, after.Select(c => (c.Key, c.On, Math.Round(c.RealTime, 9))));
    }

    [Fact]
    public void ASpeedChangeKeepsTheAppsKeysDownAndGivesTheirReleasesAtTheNewTimes()
    {
        var tl = new LearningTimeline(March(), LearningMode.Listen);
        tl.Restart(T0);
        tl.Advance(T0 + 3.1);
        var ahead = Take(tl, T0 + 3.6); // gives C4's release and the next C4 at 3.5 ahead
        Assert.Contains(ahead, c => c.Key == Key(C4) && !c.On && c.RealTime == T0 + 3.5);

        tl.SetSpeed(50, T0 + 3.1);
        var next = Take(tl, T0 + 5);

        Assert.Equal(new[] { (Key(C4), false, T0 + 3.9), (Key(C4), true, T0 + 3.9), (Key(C3), false, T0 + 4.9), (Key(C4), false, T0 + 4.9), (Key(G3), true, T0 + 4.9), (Key(C4), true, T0 + 4.9) },
            next.Select(c => (c.Key, c.On, Math.Round(c.RealTime, 9))));
        Assert.All(next, c => Assert.Equal(ahead[0].Epoch + 1, c.Epoch));
    }

    [Fact]
    public void ALoopsNextPassIsCuedAheadSoItsFirstNotesAreOnTime()
    {
        // Bar 0 of the march, looped: 0 to 2 s, where G3 is still held at the end.
        var tl = new LearningTimeline(March(), LearningMode.Listen);
        tl.SetLoop(0, 0, T0);
        tl.Restart(T0);
        tl.Advance(T0 + 1.98);
        Take(tl, T0 + 1.99);

        var atTheTurn = Take(tl, T0 + 2.01);
        tl.Advance(T0 + 2.01);
        var after = Take(tl, T0 + 2.6);

        Assert.Equal(new[] { (Key(G3), false, T0 + 2.0), (Key(C4), false, T0 + 2.0), (Key(C3), true, T0 + 2.0), (Key(C4), true, T0 + 2.0) },
            atTheTurn.Select(c => (c.Key, c.On, Math.Round(c.RealTime, 9))));
        Assert.Equal(new[] { (Key(C4), false, T0 + 2.5), (Key(C4), true, T0 + 2.5) }, after.Select(c => (c.Key, c.On, Math.Round(c.RealTime, 9))));
    }

    [Fact]
    public void ChangingTheHandsMidRunReleasesTheAppsNotesAndHandsTheOthersOver()
    {
        var tl = new LearningTimeline(March(), LearningMode.Wait, Hands.Left);
        tl.Restart(T0);
        tl.Advance(T0 + 3);
        tl.Strike(Key(C3), 80, T0 + 3);
        var first = Take(tl, T0 + 3.1);
        Assert.Equal(new[] { (Key(C4), true) }, first.Select(c => (c.Key, c.On)));

        tl.SetHands(Hands.Right, T0 + 3.1);
        var handover = Take(tl, T0 + 60);

        // The app lets go of its C4; the left hand's C3 under way is the player's already, and the
        // app's next note (G3) waits behind the right hand's next C4.
        Assert.Equal(new[] { (Key(C4), false, -1, T0 + 3.1) }, handover.Select(c => (c.Key, c.On, c.Note, c.RealTime)));
        Assert.True(tl.IsPlayerNote(1) && !tl.IsPlayerNote(0));
        tl.Advance(T0 + 3.5);
        Assert.True(tl.IsWaiting);
        Assert.Equal(0.5, tl.Position, 9);
        Assert.False(tl.Result.Whole);
        tl.Strike(Key(C4), 80, T0 + 3.6);
        Assert.Empty(Take(tl, T0 + 60));
        tl.Advance(T0 + 4.1);
        tl.Strike(Key(C4), 80, T0 + 4.1);
        Assert.Equal(new[] { (Key(G3), true, T0 + 4.1) }, Take(tl, T0 + 60).Select(c => (c.Key, c.On, c.RealTime)));
    }

    private static List<LearningCue> Take(LearningTimeline tl, double until, int buffer = 16)
    {
        var into = new LearningCue[buffer];
        var all = new List<LearningCue>();
        int n;
        while ((n = tl.TakeCues(until, into)) > 0)
            all.AddRange(into.AsSpan(0, n).ToArray());
        return all;
    }
}
