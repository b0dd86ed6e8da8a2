using Tessaro.Learning;
using static Tessaro.Tests.Learning.TestPieces;

namespace Tessaro.Tests.Learning;

/// <summary>Wait mode's stops and play-along's windows, and what they count.</summary>
public sealed class TimelineScoringTests
{
    private const double T0 = 100.0;

    [Fact]
    public void WaitModeStopsAtEachMomentUntilAllItsKeysAreStruckAndWrongKeysDoNotMoveIt()
    {
        var tl = new LearningTimeline(March(), LearningMode.Wait, Hands.Right);
        tl.Restart(T0);
        Assert.Equal(StrikeOutcome.Ignored, tl.Strike(Key(G4), 80, T0 + 1)); // the lead-in is for finding the keys

        tl.Advance(T0 + 4);
        Assert.True(tl.IsWaiting);
        Assert.Equal(0.0, tl.Position, 9);
        Assert.True(tl.Due[Key(C4)]);
        Assert.Equal(StrikeOutcome.Wrong, tl.Strike(Key(E4), 80, T0 + 4.1));
        tl.Advance(T0 + 4.2);
        Assert.Equal((true, 0.0), (tl.IsWaiting, tl.Position));

        // The clock goes on from the strike, not from when it stopped, nor from when the strike
        // reached it (a frame later here).
        tl.Advance(T0 + 4.3);
        Assert.Equal(StrikeOutcome.Late, tl.Strike(Key(C4), 80, T0 + 4.2));
        Assert.False(tl.Due[Key(C4)]);
        tl.Advance(T0 + 4.45);
        Assert.Equal((false, 0.25), (tl.IsWaiting, Math.Round(tl.Position, 9)));

        // Struck within the window before its moment: early, and the clock does not stop there.
        Assert.Equal(StrikeOutcome.Early, tl.Strike(Key(C4), 80, T0 + 4.5));
        Assert.Equal(StrikeOutcome.Wrong, tl.Strike(Key(C4), 80, T0 + 4.51)); // the next C4 is not due yet
        tl.Advance(T0 + 4.9);
        Assert.Equal((false, 0.7), (tl.IsWaiting, Math.Round(tl.Position, 9)));
        Assert.Equal(StrikeOutcome.OnTime, tl.Strike(Key(C4), 80, T0 + 5.2));
        Assert.Equal(StrikeOutcome.OnTime, tl.Strike(Key(C4), 80, T0 + 5.7));

        // A chord waits for both its keys; a key struck again counts nothing.
        tl.Advance(T0 + 6.5);
        Assert.Equal((true, 2.0), (tl.IsWaiting, tl.Position));
        Assert.True(tl.Due[Key(E4)] && tl.Due[Key(G4)]);
        Assert.Equal(StrikeOutcome.Late, tl.Strike(Key(G4), 80, T0 + 6.6));
        Assert.Equal(StrikeOutcome.Ignored, tl.Strike(Key(G4), 80, T0 + 6.7));
        tl.Advance(T0 + 7);
        Assert.Equal((true, 2.0), (tl.IsWaiting, tl.Position));
        Assert.Equal(StrikeOutcome.Late, tl.Strike(Key(E4), 80, T0 + 7));
        tl.Advance(T0 + 7.5);
        Assert.Equal((false, 2.5), (tl.IsWaiting, Math.Round(tl.Position, 9)));

        var r = tl.Result;
        Assert.Equal((6, 2, 0, 2), (r.Right, r.Wrong, r.Missed, r.OnTime));
    }

    [Fact]
    public void StrikingEveryKeyInOrderWithWrongKeysBetweenFinishesAWholeRun()
    {
        var tl = new LearningTimeline(March(), LearningMode.Wait, Hands.Both);
        tl.Restart(T0);
        var order = new[] { C4, C3, C4, C4, G3, C4, E4, G4, C3, C5 };
        foreach (var midi in order.Concat(order))
        {
            TimelineClockTests.WaitForMoment(tl);
            if (midi == E4)
                tl.Strike(Key(E4 + 1), 80, tl.Now); // a wrong key between
            tl.Strike(Key(midi), 80, tl.Now);
        }
        tl.Advance(tl.Now + 10);

        var r = tl.Result;
        Assert.True(tl.IsFinished);
        Assert.Equal((20, 2, 0, 20, 10), (r.Right, r.Wrong, r.Missed, r.OnTime, r.LongestRun));
        Assert.Equal((90, 3, true, 100), (r.Accuracy, r.Stars, r.Whole, r.SpeedPercent));
    }

    [Theory]
    [InlineData(100, -300, StrikeOutcome.Wrong, 0, 1, 1)]
    [InlineData(100, -240, StrikeOutcome.Early, 1, 0, 0)]
    [InlineData(100, -150, StrikeOutcome.Early, 1, 0, 0)]
    [InlineData(100, -90, StrikeOutcome.OnTime, 1, 0, 0)]
    [InlineData(100, 0, StrikeOutcome.OnTime, 1, 0, 0)]
    [InlineData(100, 90, StrikeOutcome.OnTime, 1, 0, 0)]
    [InlineData(100, 150, StrikeOutcome.Late, 1, 0, 0)]
    [InlineData(100, 240, StrikeOutcome.Late, 1, 0, 0)]
    [InlineData(100, 300, StrikeOutcome.Wrong, 0, 1, 1)]
    [InlineData(50, -240, StrikeOutcome.Early, 1, 0, 0)]
    [InlineData(50, 90, StrikeOutcome.OnTime, 1, 0, 0)]
    [InlineData(50, 150, StrikeOutcome.Late, 1, 0, 0)]
    [InlineData(50, 300, StrikeOutcome.Wrong, 0, 1, 1)]
    [InlineData(200, -150, StrikeOutcome.Early, 1, 0, 0)]
    [InlineData(200, 240, StrikeOutcome.Late, 1, 0, 0)]
    public void PlayAlongJudgesEachNoteByItsDistanceFromItsMomentInTheHostsTime(int speed, int offsetMs, StrikeOutcome outcome, int right, int wrong, int missed)
    {
        // The right hand's one note at 2 s of the piece, after the left hand's at the start; the
        // windows are the same in the host's time at every speed.
        var b = new MidiBuilder().Tempo(0, 120);
        int upper = b.Track("Right hand"), lower = b.Track("Left hand");
        var piece = Piece.Read(b.Note(upper, 4, 1, C4).Note(lower, 0, 1, C3).Bytes(), "one.mid");
        var tl = new LearningTimeline(piece, LearningMode.PlayAlong, Hands.Right);
        tl.SetSpeed(speed, T0);
        tl.Restart(T0);
        double moment = tl.RealTimeOf(2.0);

        Assert.Equal(outcome, tl.Strike(Key(C4), 80, moment + offsetMs / 1000.0));
        tl.Advance(moment + 1);

        var r = tl.Result;
        Assert.Equal((right, wrong, missed), (r.Right, r.Wrong, r.Missed));
        Assert.Equal(outcome == StrikeOutcome.OnTime ? 1 : 0, r.OnTime);
        var judged = outcome switch
        {
            StrikeOutcome.OnTime => NoteJudgement.OnTime,
            StrikeOutcome.Early => NoteJudgement.Early,
            StrikeOutcome.Late => NoteJudgement.Late,
            _ => NoteJudgement.Missed,
        };
        Assert.Equal(judged, tl.JudgementOf(1));
    }

    [Fact]
    public void PlayAlongKeepsTimeAndMissesWhatIsNotStruck()
    {
        var tl = new LearningTimeline(March(), LearningMode.PlayAlong, Hands.Right);
        tl.Restart(T0);
        // The first pass of the right hand right on time, bar the chord's G4; nothing in the second.
        foreach (var (at, midi) in new[] { (0.0, C4), (0.5, C4), (1.0, C4), (1.5, C4), (2.0, E4), (3.0, C5) })
        {
            tl.Advance(tl.RealTimeOf(at) - 0.2);
            Assert.False(tl.IsWaiting);
            Assert.Equal(StrikeOutcome.OnTime, tl.Strike(Key(midi), 80, tl.RealTimeOf(at) + 0.01));
        }
        tl.Advance(T0 + 60);

        var r = tl.Result;
        Assert.True(tl.IsFinished);
        Assert.Equal((6, 0, 8, 6, 5), (r.Right, r.Wrong, r.Missed, r.OnTime, r.LongestRun));
        Assert.Equal((42, 0), (r.Accuracy, r.Stars));
        Assert.Equal(8.0, tl.Position, 9);
    }
}
