using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Learning;
using Tessaro.Scenes.Learn;

namespace Tessaro.Tests.Learning;

/// <summary>
/// Where the falling notes are drawn, headless: each bar in its key's column, its bottom edge on
/// the keys' top edge at its moment and its length the time it is held, at several window shapes,
/// keys in view and scroll positions.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FallingNotesTests
{
    // Every key of the keyboard struck together one second in, held half a second, and C4 again
    // a second later for a whole second.
    private static Piece AllKeys()
    {
        var b = new MidiBuilder().Tempo(0, 60).Meter(0, 4, 4);
        int t = b.Track("Notes");
        for (int midi = Piece.LowestMidi; midi <= Piece.HighestMidi; midi++)
            b.Note(t, 1, 0.5, midi);
        b.Note(t, 2, 1, TestPieces.C4);
        return Piece.Read(b.Bytes(), "all-keys.mid");
    }

    [Theory]
    [InlineData(1280, 720, 10, 0f)]
    [InlineData(1280, 720, 10, 20f)]
    [InlineData(1280, 720, 23, -9f)]
    [InlineData(1920, 1080, 52, 0f)]
    [InlineData(1920, 1080, 17, 30f)]
    [InlineData(720, 1280, 10, -30f)]
    [InlineData(800, 600, 31, 5f)]
    [InlineData(2560, 1080, 14, -12f)]
    public void EveryColumnLiesOnItsKeyAndEveryBarMeetsTheKeysAtItsMoment(int width, int height, int keysInView, float scroll)
    {
        using var rig = new LearningViewRig(width, height);
        rig.Layout.SetKeysInView(keysInView);
        var piece = AllKeys();
        rig.Begin(piece, LearningMode.Listen);
        rig.To(1.0);
        // The keyboard where the test puts it, and the notes drawn for it.
        rig.View.Scroll.ScrollTo(scroll);
        rig.View.Notes.Columns.Take(rig.Keys);
        rig.View.Notes.Fill(rig.Canvas, rig.Run, rig.Layout.KeysTop, rig.Layout.BandBottom, rig.Rig.Game.Camera.PixelsPerUnit);

        Assert.True(rig.Layout.BandBottom > rig.Layout.KeysTop + 1f, "no room for the notes above the keys");
        Assert.Equal(KeyTable.Count + 1, rig.Canvas.Boxes.Count);
        float ppu = rig.Rig.Game.Camera.PixelsPerUnit;
        for (int i = 0; i < KeyTable.Count; i++)
        {
            var box = rig.Box(i)!.Value;
            int key = piece.Notes[i].Key;
            // The key's picture as drawn: a white key's raised face, a black key's face.
            var face = (KeyTable.All[key].IsBlack ? rig.Keys.Up[key].FindChild("Face")! : rig.Keys.Up[key]).WorldRect;
            // Centred on its key to a hundredth of a pixel, and inside it.
            Assert.InRange(((box.Left + box.Right) / 2f - face.Center.X) * ppu, -0.01f, 0.01f);
            Assert.True(box.Left > face.X && box.Right < face.X + face.Width, $"key {key}: the bar {box.Left}..{box.Right} leaves its key {face.X}..{face.X + face.Width}");
            Assert.True(box.Right - box.Left > face.Width * 0.8f, $"key {key}: the bar is far narrower than its key");
            // Struck now: its bottom edge on the keys' top edge, half a second long.
            Assert.Equal(rig.Layout.KeysTop, box.Bottom, 3);
            Assert.Equal(KeyTable.All[key].IsBlack, box.Raised);
        }
        float perSecond = (rig.Layout.BandBottom - rig.Layout.KeysTop) / FallingNotes.SecondsShown;
        var first = rig.Box(0)!.Value;
        Assert.Equal(0.5f * perSecond - FallingNotes.GapPixels / ppu, first.Top - first.Bottom, 3);
        // The C4 of a second later stands a second's height above the keys.
        var later = rig.Box(KeyTable.Count)!.Value;
        Assert.Equal(rig.Layout.KeysTop + perSecond, later.Bottom, 3);
    }

    [Theory]
    [InlineData(100, 1.0)]
    [InlineData(50, 2.0)]
    [InlineData(200, 0.5)]
    public void AtAnotherSpeedANoteFallsAsSlowlyAsItSounds(int percent, double realSecondsPerPieceSecond)
    {
        using var rig = new LearningViewRig();
        var piece = AllKeys();
        rig.Begin(piece, LearningMode.Listen);
        rig.Run.SetSpeed(percent, rig.Now);
        rig.To(1.0);
        float perSecond = (rig.Layout.BandBottom - rig.Layout.KeysTop) / FallingNotes.SecondsShown;
        var later = rig.Box(KeyTable.Count)!.Value;
        // C4 comes a second of the piece later: that many seconds of the clock above the keys.
        Assert.Equal(rig.Layout.KeysTop + (float)(perSecond * realSecondsPerPieceSecond), later.Bottom, 3);
        rig.Wait(0.25 * realSecondsPerPieceSecond);
        Assert.Equal(rig.Layout.KeysTop + (float)(perSecond * 0.75 * realSecondsPerPieceSecond), rig.Box(KeyTable.Count)!.Value.Bottom, 3);
    }

    [Fact]
    public void BeatsAndBarsAreLinesAcrossTheFieldAndTheLoopIsMarked()
    {
        using var rig = new LearningViewRig();
        rig.Begin(TestPieces.March(), LearningMode.Listen);
        rig.To(0.0);
        float ppu = rig.Rig.Game.Camera.PixelsPerUnit;
        float perSecond = (rig.Layout.BandBottom - rig.Layout.KeysTop) / FallingNotes.SecondsShown;
        // Beats every half second; a bar every two, drawn three pixels thick.
        var rules = rig.Canvas.Rules.Where(r => r.Thickness < 0.5f).ToList();
        Assert.Contains(rules, r => MathF.Abs(r.Y - (rig.Layout.KeysTop + 0.5f * perSecond)) < 1e-3f && MathF.Abs(r.Thickness * ppu - 1f) < 1e-3f);
        Assert.Contains(rules, r => MathF.Abs(r.Y - (rig.Layout.KeysTop + 2f * perSecond)) < 1e-3f && MathF.Abs(r.Thickness * ppu - 3f) < 1e-3f);
        // A loop of the second bar takes the run to its start; its end (at 4 s) is marked four pixels thick.
        rig.Run.SetLoop(1, 1, rig.Now);
        rig.Wait(0.25);
        Assert.Equal(2.25, rig.Run.Position, 6);
        Assert.Contains(rig.Canvas.Rules, r => MathF.Abs(r.Y - (rig.Layout.KeysTop + 1.75f * perSecond)) < 1e-3f && MathF.Abs(r.Thickness * ppu - 4f) < 1e-3f);
    }
}
