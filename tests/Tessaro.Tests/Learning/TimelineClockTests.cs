/*
 * Drives LearningTimeline with times passed in by hand, so no test waits on a real clock. A
 * timeline begins paused; Restart or Resume sets it going, and each Advance carries the position
 * to the time given at the current speed. The tests compare that position, in seconds of the
 * piece, after speed changes, loops, pauses and seeks. They rely on the march from TestPieces:
 * four bars of 2 s each, with its first note at 0.
 */
using Tessaro.Learning;
using static Tessaro.Tests.Learning.TestPieces;

namespace Tessaro.Tests.Learning;

/// <summary>The learning clock on explicit times: the lead-in, speed, loops, seeks and pauses.</summary>
public sealed class TimelineClockTests
{
    /// <summary>
    /// Not zero, so a timeline that took a clock time for an elapsed time would fail.
    /// </summary>
    private const double T0 = 100.0;

    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(200)]
    public void TheFirstNoteComesThreeSecondsAfterTheStartAtEverySpeed(int speed)
    {
        var tl = new LearningTimeline(March(), LearningMode.Listen);
        tl.SetSpeed(speed, T0);
        tl.Restart(T0);

        // The lead-in is 3 s of real time, so its length in the piece scales with speed: at 50 %
        // the position starts at -1.5.
        Assert.Equal(-3.0 * speed / 100, tl.Position, 9);
        Assert.Equal(T0 + 3.0, tl.RealTimeOf(tl.Piece.FirstNote), 9);
        tl.Advance(T0 + 2.0);
        Assert.Equal(-1.0 * speed / 100, tl.Position, 9);
        tl.Advance(T0 + 3.0);
        Assert.Equal(0.0, tl.Position, 9);
    }

    [Theory]
    [InlineData(100, 50)]
    [InlineData(50, 200)]
    [InlineData(25, 25)]
    [InlineData(200, 75)]
    public void ASpeedChangeGoesOnFromWhereThePieceStands(int first, int second)
    {
        var tl = new LearningTimeline(March(), LearningMode.Listen);
        tl.SetSpeed(first, T0);
        tl.Restart(T0);
        tl.Advance(T0 + 4.0);
        double at = tl.Position;
        tl.SetSpeed(second, T0 + 4.0);
        tl.Advance(T0 + 5.5);

        // After 4 s, 3 of them lead-in, one second has been played at the first speed. From 100 to
        // 50 % the position goes from 1.0 to 1.0 + 1.5 × 0.5 = 1.75, with no jump at the change.
        Assert.Equal(first / 100.0, at, 9);
        Assert.Equal(at + 1.5 * second / 100, tl.Position, 9);
        // The result keeps the slowest speed used in the run, not the last one.
        Assert.Equal(Math.Min(first, second), tl.Result.SpeedPercent);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(23, 25)]
    [InlineData(0, 25)]
    [InlineData(-40, 25)]
    [InlineData(27, 25)]
    [InlineData(28, 30)]
    [InlineData(97, 95)]
    [InlineData(98, 100)]
    [InlineData(199, 200)]
    [InlineData(350, 200)]
    public void SpeedsRunFrom25To200PercentInStepsOf5(int asked, int set)
    {
        var tl = new LearningTimeline(March());

        // The speed is rounded to the nearest 5 and held between 25 and 200, and the call returns
        // what was really set: 27 gives 25, 28 gives 30.
        Assert.Equal(set, tl.SetSpeed(asked, T0));
        Assert.Equal(set, tl.SpeedPercent);
    }

    [Theory]
    [InlineData(100, 0.0, 2.0)]
    [InlineData(100, 3.5, 5.5)]
    [InlineData(100, 4.0, 2.0)]
    [InlineData(100, 4.5, 2.5)]
    [InlineData(100, 12.25, 2.25)]
    [InlineData(50, 7.0, 5.5)]
    [InlineData(50, 9.0, 2.5)]
    [InlineData(200, 3.0, 4.0)]
    public void ALoopOfBarsGoesBackToItsStartAtTheEndOfItsLastBar(int speed, double after, double position)
    {
        // Bars 1 and 2 of the march: from 2 s to 6 s of the piece.
        var tl = new LearningTimeline(March(), LearningMode.Listen);
        tl.SetSpeed(speed, T0);
        tl.SetLoop(1, 2, T0);
        // With a loop set, the restart goes straight to the loop's start at 2 s, without a
        // lead-in.
        tl.Restart(T0);
        // One step may cover several passes: 12.25 s at full speed is three rounds of 4 s and 0.25
        // s more, which gives 2.25.
        tl.Advance(T0 + after);

        Assert.Equal(position, tl.Position, 9);
        Assert.True(tl.IsLooping);
        Assert.False(tl.IsFinished);
    }

    [Fact]
    public void ALoopIsPlayedAgainOnEveryPassAndTheRunIsNoLongerWhole()
    {
        var piece = March();
        var tl = new LearningTimeline(piece, LearningMode.Wait, Hands.Right);
        tl.SetLoop(0, 1, T0);
        tl.Restart(T0);
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var key in new[] { C4, C4, C4, C4, E4, G4, C5 })
            {
                // E4 and G4 are one chord, so after the first of them the timeline may still be
                // waiting and this returns at once.
                WaitForMoment(tl);
                Assert.Equal(StrikeOutcome.Late, tl.Strike(Key(key), 80, tl.Now + 0.2));
            }
        }

        // Seven right-hand notes on each of two passes; a late strike still counts as right.
        Assert.Equal(14, tl.Result.Right);
        Assert.False(tl.Result.Whole);
    }

    [Fact]
    public void PauseHoldsTheClockAndSeekMovesItAndSpoilsTheWholeRun()
    {
        var tl = new LearningTimeline(March(), LearningMode.Listen);
        Assert.True(tl.IsPaused);
        tl.Advance(T0);
        Assert.False(tl.IsStarted);
        // Time given before the first Resume is not counted, so the whole lead-in is still ahead.
        Assert.Equal(-3.0, tl.Position, 9);

        tl.Resume(T0 + 5);
        tl.Advance(T0 + 9);
        tl.Pause(T0 + 9);
        tl.Advance(T0 + 60);
        // The clock ran 4 s before the pause, 3 of them lead-in; the 51 s spent paused add
        // nothing.
        Assert.Equal(1.0, tl.Position, 9);
        tl.Resume(T0 + 60);
        tl.Advance(T0 + 61);
        Assert.Equal(2.0, tl.Position, 9);

        tl.SeekToBar(3, T0 + 61);
        // Bars count from 0, so bar 3 is the last and starts at 3 × 2 s.
        Assert.Equal(6.0, tl.Position, 9);
        tl.Advance(T0 + 70);
        Assert.True(tl.IsFinished);
        Assert.False(tl.Result.Whole);
        tl.Restart(T0 + 70);
        Assert.Equal(-3.0, tl.Position, 9);
        tl.Advance(T0 + 90);
        Assert.True(tl.IsFinished);
        // The position stops at the end of the piece, though 17 s have passed since the lead-in.
        Assert.Equal(8.0, tl.Position, 9);
    }

    /// <summary>Moves the clock on a frame at a time until it waits for the player (at most 5 s).</summary>
    internal static void WaitForMoment(LearningTimeline tl)
    {
        for (double until = tl.Now + 5; !tl.IsWaiting && tl.Now < until;)
            tl.Advance(tl.Now + 1.0 / 60);
        // The loop also ends when its 5 s run out, so this tells a timeline that waits from one
        // that never did.
        Assert.True(tl.IsWaiting);
    }
}
