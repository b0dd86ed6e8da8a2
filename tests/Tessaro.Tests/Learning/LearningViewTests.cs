using System.Diagnostics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Learning;
using Tessaro.Scenes.Learn;
using Tessaro.State;

namespace Tessaro.Tests.Learning;

/// <summary>
/// The learning view in the main scene, headless: the keys the player strikes from every input
/// move a waiting piece on, the app plays the other hand in the audio clock and moves its keys at
/// their moments, the keys to strike are lit, the shortcuts act, and a bad file gets its line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LearningViewTests
{
    private static readonly int C4 = TestPieces.Key(TestPieces.C4), C3 = TestPieces.Key(TestPieces.C3);

    public static TheoryData<string> Inputs => new() { "mouse", "computer key", "midi" };

    // Strikes key C4 (the key the computer keyboard's first letter plays is found from the view).
    private static void Strike(LearningViewRig rig, string input)
    {
        var host = rig.Rig.Host;
        switch (input)
        {
            case "mouse":
                host.Press(1, rig.Keys.Keys[C4]);
                host.Release(1);
                break;
            case "computer key":
            {
                int first = rig.Keys.ComputerKeys.FirstWhite;
                int white = KeyTable.All[C4].WhiteIndex - first;
                host.SetKey(ComputerKeyMap.LowerWhites[white], true);
                host.SetKey(ComputerKeyMap.LowerWhites[white], false);
                break;
            }
            default:
                rig.Midi.Press(TestPieces.C4, 90);
                rig.Midi.Release(TestPieces.C4);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AStruckKeyFromEveryInputMovesAWaitingPieceOnAndEarnsItsCoin(string input)
    {
        using var rig = new LearningViewRig();
        rig.Begin(TestPieces.March(), LearningMode.Wait, Hands.Right);
        // The lead-in brings the first C4 to the keys, where the run waits for it, lit.
        rig.Wait(LearningTimeline.LeadIn + 0.5);
        Assert.True(rig.Run.IsWaiting);
        Assert.Equal(0.0, rig.Run.Position, 9);
        Assert.True(rig.View.Lights.IsLit(C4));
        Assert.Equal(rig.Layout.KeysTop, rig.Box(1)!.Value.Bottom, 3);
        int coins = Global.ClicksCount;
        // A wrong key sounds and earns, but the piece still waits.
        rig.Midi.Press(TestPieces.E4, 90);
        rig.Midi.Release(TestPieces.E4);
        rig.Wait(0.1);
        Assert.True(rig.Run.IsWaiting);
        Strike(rig, input);
        Assert.False(rig.Run.IsWaiting);
        Assert.Equal(coins + 2, Global.ClicksCount);
        // The next frame already shows the piece going on from the strike.
        rig.Wait(0.1);
        Assert.Equal(0.1, rig.Run.Position, 6);
        Assert.False(rig.View.Lights.IsLit(C4));
        // C4 comes after C3 (the app's) among the notes struck at 0.
        Assert.Equal(C4, rig.Run.Piece.Notes[1].Key);
        Assert.Equal(NoteJudgement.Late, rig.Run.JudgementOf(1));
    }

    [Fact]
    public void TheAppPlaysTheOtherHandScheduledInTheAudioClockAndMovesItsKeysAtTheirMoments()
    {
        using var rig = new LearningViewRig();
        rig.Begin(TestPieces.March(), LearningMode.PlayAlong, Hands.Right);
        var audio = rig.Rig.Host.Audio;
        audio.Clear();
        // Before the first left-hand note's moment, its sound is already scheduled for it.
        rig.To(-0.1);
        long firstAt = (long)Math.Round(rig.Run.RealTimeOf(0.0) * Stopwatch.Frequency);
        Assert.Contains(audio.Scheduled, s => s.Clip != null && s.Tag == C3 && s.At == firstAt && s.Group == Tessaro.Sound.AudioController.ScheduledGroup);
        Assert.False(rig.View.AppHand.Down[C3]);
        Assert.True(rig.Keys.Up[C3].ActiveSelf);
        // At its moment its key goes down, as a finger's would, earning nothing.
        int coins = Global.ClicksCount;
        rig.To(0.02);
        Assert.True(rig.View.AppHand.Down[C3]);
        Assert.True(rig.Keys.Down[C3].ActiveSelf);
        Assert.Equal(coins, Global.ClicksCount);
        // Its key comes up at its end (a half at 120 a minute: one second).
        rig.To(0.98);
        Assert.True(rig.Keys.Down[C3].ActiveSelf);
        rig.To(1.01);
        Assert.True(rig.Keys.Up[C3].ActiveSelf);
        // No key the app moved counted as the player's.
        Assert.Equal(0, rig.Run.Result.Wrong);
    }

    [Fact]
    public void APauseCancelsWhatWasScheduledAndLetsTheAppsKeysGo()
    {
        using var rig = new LearningViewRig();
        rig.Begin(TestPieces.March(), LearningMode.Listen);
        rig.To(0.5);
        Assert.True(rig.View.AppHand.Down[C4]);
        var audio = rig.Rig.Host.Audio;
        audio.Clear();
        rig.View.PauseResume();
        rig.Wait(0.02);
        Assert.Contains(Tessaro.Sound.AudioController.ScheduledGroup, audio.Cancelled);
        Assert.DoesNotContain(rig.View.AppHand.Down.ToArray(), d => d);
        Assert.True(rig.Keys.Up[C4].ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Enter, false, "paused")]
    [InlineData(Key.Backspace, false, "restarted")]
    [InlineData(Key.Up, true, "speed 105")]
    [InlineData(Key.Down, true, "speed 95")]
    [InlineData(Key.Right, true, "bar 2")]
    [InlineData(Key.M, true, "play along")]
    [InlineData(Key.H, true, "right hand")]
    [InlineData(Key.L, true, "loop marked")]
    public void EachShortcutActsOnTheRunAtOnce(Key key, bool ctrl, string expected)
    {
        using var rig = new LearningViewRig();
        rig.Begin(TestPieces.March(), LearningMode.Wait);
        rig.Wait(LearningTimeline.LeadIn + 0.5);
        var host = rig.Rig.Host;
        if (ctrl)
            host.SetKey(Key.LeftControl, true);
        host.SetKey(key, true);
        host.SetKey(key, false);
        if (ctrl)
            host.SetKey(Key.LeftControl, false);
        var run = rig.Run;
        switch (expected)
        {
            case "paused":
                Assert.True(run.IsPaused);
                break;
            case "restarted":
                Assert.Equal(run.LeadInStart, run.Position, 6);
                break;
            case "speed 105":
                Assert.Equal(105, run.SpeedPercent);
                break;
            case "speed 95":
                Assert.Equal(95, run.SpeedPercent);
                break;
            case "bar 2":
                Assert.Equal(run.Piece.Bars[1].Start, run.Position, 6);
                break;
            case "play along":
                Assert.Equal(LearningMode.PlayAlong, run.Mode);
                break;
            case "right hand":
                Assert.Equal(Hands.Right, run.PlayerHands);
                break;
            default:
                Assert.Equal(0, rig.View.LoopMark);
                break;
        }
        Assert.Contains(LearningShortcuts.Shown, s => s.Keys == (ctrl ? "Ctrl+" : "") + key switch { Key.Up => "Up", Key.Down => "Down", Key.Right => "Right", _ => key.ToString() });
    }

    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "text.mid", "these are not notes"u8.ToArray(), "it is not a MIDI file" },
        { "cut.mid", "MThd\0\0\0\u0006\0\u0001\0\u0001\u0001\u00e0MTrk\0\0\u0001\0\u0090"u8.ToArray(), "it is damaged" },
        { "silent.mid", new MidiBuilder().Tempo(0, 120).Bytes(), "it holds no notes" },
        { "missing.mid", Array.Empty<byte>(), "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatCannotBeAPieceGetsOneLineInTheWindowAndOnStandardErrorAndTheAppGoesOn(string name, byte[] bytes, string why)
    {
        using var rig = new LearningViewRig();
        string path = Path.Combine(rig.Folder, name);
        if (bytes.Length > 0)
            File.WriteAllBytes(path, bytes);
        rig.View.OnFileDropped(path);
        rig.Rig.Host.StepUntil(() => rig.View.Notice.IsShown, maxFrames: 600);
        string line = $"{path} cannot be opened as a piece: {why}";
        Assert.StartsWith(line, rig.View.Notice.Line.Value, StringComparison.Ordinal);
        Assert.Single(rig.Rig.Host.Platform.Reports, r => r.StartsWith(line, StringComparison.Ordinal));
        Assert.False(rig.View.IsOpen);
        // The keyboard still plays.
        int coins = Global.ClicksCount;
        rig.Midi.Press(TestPieces.C4, 90);
        Assert.Equal(coins + 1, Global.ClicksCount);
    }
}
