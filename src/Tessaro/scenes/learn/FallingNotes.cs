using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.Keyboard;
using Tessaro.Learning;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// Fills the learning view's <see cref="Canvas"/> for a moment of a run: each note a bar in its
/// key's column whose bottom edge reaches the keys' top edge at the moment the note is struck and
/// whose length is how long it is held; a thin line at every beat and a stronger one at every bar,
/// the loop's first and last lines, and the keys' felt line along the bottom. The view shows
/// <see cref="SecondsShown"/> seconds of the host's clock above the keys, so at a slower speed the
/// notes come as slowly and stand as far apart as they sound. Bars are opaque and square, lines
/// whole pixels, so a frame redraws only the rows that moved; nothing is allocated per frame.
/// </summary>
public sealed class FallingNotes
{
    /// <summary>Seconds (of the host's clock) from the top of the field to the keys.</summary>
    public const float SecondsShown = 3f;

    /// <summary>Pixels left between two bars of a key struck one after the other.</summary>
    public const float GapPixels = 2f;

    private static readonly string[] Names = KeyTable.All.Select(k => k.PitchName).ToArray();

    /// <summary>The columns of the keys as the keyboard lies now.</summary>
    public KeyColumns Columns { get; } = new();

    /// <summary>The colours in use.</summary>
    public HandColors Colors { get; set; } = HandColors.Gold;

    /// <summary>The felt line's colour along the bottom (the highlight line of the colour style), or null for none.</summary>
    public Color? Felt { get; set; }

    /// <summary>The felt line's height, in world units.</summary>
    public float FeltHeight { get; set; } = 0.12f;

    /// <summary>Whether note names are written on the bars.</summary>
    public bool Labels { get; set; }

    /// <summary>The world y at which the piece stands at <paramref name="pieceTime"/>, for a field whose bottom is the keys' top edge.</summary>
    public static float YOf(double pieceTime, double position, double speed, float bottom, float top) =>
        bottom + (float)((pieceTime - position) / speed / SecondsShown) * (top - bottom);

    /// <summary>
    /// Fills <paramref name="canvas"/> for <paramref name="run"/> as it stands now: the field spans
    /// <paramref name="bottom"/> (the keys' top edge) to <paramref name="top"/>, drawn at
    /// <paramref name="pixelsPerUnit"/>. Returns the bars written.
    /// </summary>
    public int Fill(Canvas canvas, LearningTimeline run, float bottom, float top, float pixelsPerUnit)
    {
        canvas.Clear();
        canvas.Background = Colors.Field;
        var piece = run.Piece;
        double position = run.Position, speed = run.Speed;
        double until = position + SecondsShown * speed;
        float pixel = 1f / pixelsPerUnit;
        if (Felt is { } felt)
            canvas.Rules.Add(new CanvasRule(bottom + FeltHeight / 2f, FeltHeight, felt));
        foreach (double beat in piece.BeatsIn(position, until))
            canvas.Rules.Add(new CanvasRule(YOf(beat, position, speed, bottom, top), pixel, Colors.Beat));
        foreach (var bar in piece.BarsIn(position, until))
        {
            if (bar.Start >= position)
                canvas.Rules.Add(new CanvasRule(YOf(bar.Start, position, speed, bottom, top), 3f * pixel, Colors.BarLine));
        }
        if (run.IsLooping)
        {
            var (first, last) = run.LoopBars;
            foreach (double at in stackalloc double[] { piece.Bars[first].Start, piece.Bars[last].End })
            {
                if (at >= position && at < until)
                    canvas.Rules.Add(new CanvasRule(YOf(at, position, speed, bottom, top), 4f * pixel, Colors.Loop));
            }
        }
        var (from, count) = piece.NoteIndicesIn(position, until);
        var notes = piece.Notes;
        int written = 0;
        for (int i = from; i < from + count; i++)
        {
            var n = notes[i];
            if (n.End <= position)
                continue;
            var key = KeyTable.All[n.Key];
            var (l, r) = Columns.Bar(n.Key);
            float y0 = YOf(n.Start, position, speed, bottom, top);
            float y1 = MathF.Max(YOf(n.End, position, speed, bottom, top) - GapPixels * pixel, y0 + 2f * pixel);
            var color = Colors.Note(n.Hand, run.IsPlayerNote(i), key.IsBlack, run.JudgementOf(i));
            canvas.Boxes.Add(new CanvasBox(i, l, y0, r, y1, color, key.IsBlack));
            if (Labels)
                canvas.Labels.Add(new CanvasLabel(i, Names[n.Key], MathF.Min(0.2f, (r - l) * 0.42f), Colors.Ink(color), 3f * pixel));
            written++;
        }
        return written;
    }
}
