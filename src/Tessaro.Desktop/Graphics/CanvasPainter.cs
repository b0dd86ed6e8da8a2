using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using EColor = Tessaro.Engine.Graphics.Color;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Draws the <see cref="Canvas"/> fields of a frame, and what changed on them since the frame
/// drawn last, pixel by pixel. Each field is taken in window pixels once a frame (every edge
/// rounded to a whole pixel, so both ways of drawing it fill the same pixels) and compared with
/// what was drawn last: a box that moved along its column changes only the rows it left (drawn
/// again from the background up) and the rows it reached (its own colour); a rule that moved, the
/// rows it left and reached. Those rows are drawn without a clip and in a few batches, where the
/// depth buffer keeps the planes apart: the background and rules lie deepest, the lower plane's
/// boxes above them and the upper plane's on top, so a rule's rows drawn again pass only where no
/// box lies, and a box's new rows never cover a box of the upper plane. Labels are drawn last, in
/// the rows drawn again whole around them. A field drawn whole (in a frame or a region of the
/// window drawn the usual way) writes the same depths, so the two ways meet.
/// </summary>
internal sealed class CanvasPainter
{
    // Depths of the three planes: the background with its rules, the lower boxes, the upper boxes.
    private const float GroundDepth = 0.9f, LowerDepth = 0.5f, UpperDepth = 0.3f;

    // Past this share of its area, or this many pieces, a field is drawn again whole.
    private const double WholeShare = 0.5;
    private const int MostPieces = 6000;

    // Rows drawn again in one row of pieces within this many pixels are one piece; a rule's rows within this many rows are one band.
    private const int RowJoin = 80, RuleJoin = 6;

    // Rows of the window merged into one rectangle shown on screen.
    private const int ShownBand = 64;

    private const int GlAlways = 0x0207, GlLequal = 0x0203;

    private readonly FontSet fonts;
    private readonly Dictionary<Canvas, Field> fields = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> gone = new();
    private readonly Dictionary<(string, float), Vector2> measured = new();
    private int frame;

    // The frame's pieces to draw: rows drawn again from the background up, the new rows of a box,
    // the rows of rules.
    private readonly List<(Field Field, PixelRect Rect)> again = new();
    private readonly List<(Field Field, PixelRect Rect, Box Box)> reached = new();
    private readonly List<(Field Field, PixelRect Rect)> ruled = new();

    public CanvasPainter(FontSet fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Pixels the pieces of the last frame planned covered.</summary>
    public long PlannedPixels { get; private set; }

    /// <summary>Pieces planned for the last frame.</summary>
    public int PlannedPieces => again.Count + reached.Count + ruled.Count;

    /// <summary>
    /// Takes the field of <paramref name="canvas"/> as it is now, in window pixels, inside
    /// <paramref name="area"/>; called as the frame's items are collected.
    /// </summary>
    public void Take(Canvas canvas, PixelRect area, Camera camera)
    {
        if (!fields.TryGetValue(canvas, out var f))
            fields[canvas] = f = new Field();
        f.Seen = frame;
        f.Next.Area = area;
        f.Next.Background = Pack(canvas.Background);
        f.Next.Fill(canvas, area, camera, this);
    }

    /// <summary>Starts a frame's collection: fields not taken again by the next <see cref="Plan"/> are forgotten.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// Plans what the fields of the frame need drawn, given the regions the frame draws the usual
    /// way: nothing where such a region holds the field whole; where the pieces are too many, or lie
    /// under something drawn over the field, the region they cover is added to
    /// <paramref name="regions"/> instead. Returns the pixels the pieces cover.
    /// </summary>
    public long Plan(IReadOnlyList<DrawItem> items, List<PixelRect> regions)
    {
        again.Clear();
        reached.Clear();
        ruled.Clear();
        gone.Clear();
        foreach (var (canvas, f) in fields)
        {
            if (f.Seen != frame)
                gone.Add(canvas);
        }
        foreach (var c in gone)
            fields.Remove(c);
        long pixels = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Object.GetComponent<Canvas>() is not { } canvas || !fields.TryGetValue(canvas, out var f))
                continue;
            var area = f.Next.Area;
            bool whole = !f.Known || f.Drawn.Area != area || f.Drawn.Background != f.Next.Background;
            foreach (var r in regions)
                whole |= r.Contains(area);
            if (whole)
                continue;
            int a0 = again.Count, r0 = reached.Count, u0 = ruled.Count;
            Compare(f);
            long share = 0;
            for (int k = a0; k < again.Count; k++)
                share += again[k].Rect.Area;
            for (int k = r0; k < reached.Count; k++)
                share += reached[k].Rect.Area;
            for (int k = u0; k < ruled.Count; k++)
                share += ruled[k].Rect.Area;
            int count = again.Count - a0 + reached.Count - r0 + ruled.Count - u0;
            if (share > WholeShare * area.Area || count > MostPieces)
            {
                again.RemoveRange(a0, again.Count - a0);
                reached.RemoveRange(r0, reached.Count - r0);
                ruled.RemoveRange(u0, ruled.Count - u0);
                regions.Add(area);
                continue;
            }
            // What is drawn over the field: a piece under it is drawn the usual way, in a region.
            for (int j = i + 1; j < items.Count; j++)
            {
                var above = items[j].Bounds.Intersect(area);
                if (above.IsEmpty)
                    continue;
                Lift(again, a0, above, regions);
                LiftReached(r0, above, regions);
                Lift(ruled, u0, above, regions);
            }
            pixels += share;
        }
        PlannedPixels = pixels;
        return pixels;
    }

    /// <summary>Draws the planned pieces (no clip); the frame's regions are drawn apart.</summary>
    public void DrawPlanned()
    {
        if (PlannedPieces == 0)
            return;
        Begin();
        Native.LibGL.DepthFunc(GlAlways);
        foreach (var (f, r) in again)
            FillFrom(f.Next, r);
        Rlgl.DrawRenderBatchActive();
        Native.LibGL.DepthFunc(GlLequal);
        foreach (var (_, r, box) in reached)
            Quad(r, box.Color, box.Raised ? UpperDepth : LowerDepth);
        foreach (var (f, r) in ruled)
            Ground(f.Next, r);
        End();
        // Each label once, however many of the rows drawn again hold it: twice would darken its edges.
        foreach (var (f, _) in again)
            f.Next.Marked.Clear();
        foreach (var (f, r) in again)
            Mark(f.Next, r);
        foreach (var (f, _) in again)
            DrawMarked(f.Next);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Adds to <paramref name="shown"/> the window rectangles the planned pieces changed, a few bands of rows.</summary>
    public void Shown(List<PixelRect> shown)
    {
        int first = shown.Count;
        void Add(PixelRect r)
        {
            for (int band = r.Y / ShownBand; band * ShownBand < r.Bottom; band++)
            {
                var part = r.Intersect(new PixelRect(r.X, band * ShownBand, r.Width, ShownBand));
                if (part.IsEmpty)
                    continue;
                int at = -1;
                for (int i = first; i < shown.Count; i++)
                {
                    if (shown[i].Y / ShownBand == band)
                    {
                        at = i;
                        break;
                    }
                }
                if (at < 0)
                    shown.Add(part);
                else
                    shown[at] = shown[at].Union(part);
            }
        }
        foreach (var (_, r) in again)
            Add(r);
        foreach (var (_, r, _) in reached)
            Add(r);
        foreach (var (_, r) in ruled)
            Add(r);
    }

    /// <summary>The frame is drawn: every field now shows what was taken of it.</summary>
    public void Commit()
    {
        foreach (var f in fields.Values)
        {
            if (f.Seen != frame)
                continue;
            (f.Drawn, f.Next) = (f.Next, f.Drawn);
            f.Known = true;
        }
    }

    /// <summary>
    /// Draws <paramref name="canvas"/>'s field as taken this frame inside <paramref name="clip"/>
    /// (the part of the window being drawn, whose clip the caller set), writing its depths; only
    /// what reaches the part is handed to the GL.
    /// </summary>
    public void DrawWhole(Canvas canvas, PixelRect clip)
    {
        if (!fields.TryGetValue(canvas, out var f))
            return;
        var r = f.Next.Area.Intersect(clip);
        if (r.IsEmpty)
            return;
        Begin();
        Native.LibGL.DepthFunc(GlAlways);
        FillFrom(f.Next, r);
        End();
        Labels(f.Next, r);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Native.LibGL.DepthFunc(GlLequal);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    // What changed between the field drawn last and the field now.
    private void Compare(Field f)
    {
        var was = f.Drawn;
        var now = f.Next;
        foreach (var b in now.Boxes)
        {
            if (!was.ById.TryGetValue(b.Id, out int at))
            {
                reached.Add((f, b.Rect, b));
                continue;
            }
            var old = was.Boxes[at];
            if (old.Color != b.Color || old.Raised != b.Raised || old.Rect.X != b.Rect.X || old.Rect.Width != b.Rect.Width)
            {
                again.Add((f, old.Rect));
                reached.Add((f, b.Rect, b));
                continue;
            }
            // Along its column: the rows it left are drawn again, the rows it reached take its colour.
            var (o, n) = (old.Rect, b.Rect);
            AddRows(again, f, o.X, o.Width, o.Y, Math.Min(o.Bottom, n.Y));
            AddRows(again, f, o.X, o.Width, Math.Max(n.Bottom, o.Y), o.Bottom);
            AddReached(f, b, n.Y, Math.Min(n.Bottom, o.Y));
            AddReached(f, b, Math.Max(o.Bottom, n.Y), n.Bottom);
        }
        foreach (var b in was.Boxes)
        {
            if (!now.ById.ContainsKey(b.Id))
                again.Add((f, b.Rect));
        }
        // Rules: the rows whose rule changed; a rule's old and new rows a few rows apart are one band.
        var area = now.Area;
        int ruledFrom = ruled.Count;
        for (int y = 0; y < area.Height;)
        {
            if (was.Rows[y] == now.Rows[y])
            {
                y++;
                continue;
            }
            int start = y;
            while (y < area.Height && was.Rows[y] != now.Rows[y])
                y++;
            var band = new PixelRect(area.X, area.Y + start, area.Width, y - start);
            if (ruled.Count > ruledFrom && band.Y - ruled[^1].Rect.Bottom <= RuleJoin)
                ruled[^1] = (f, ruled[^1].Rect.Union(band));
            else
                ruled.Add((f, band));
        }
        // Labels that moved or changed leave their old place and take a new one.
        foreach (var l in now.Labels)
        {
            if (!was.LabelByBox.TryGetValue(l.Box, out int at))
            {
                again.Add((f, l.Rect));
            }
            else if (was.Labels[at] != l)
            {
                again.Add((f, l.Rect));
                again.Add((f, was.Labels[at].Rect));
            }
        }
        foreach (var l in was.Labels)
        {
            if (!now.LabelByBox.ContainsKey(l.Box))
                again.Add((f, l.Rect));
        }
        JoinRows(f);
        // A label's pixels are drawn only with the whole of it: any piece that reaches one is drawn again from the ground up, grown to hold it.
        if (now.Labels.Count == 0)
            return;
        for (int k = reached.Count - 1; k >= 0; k--)
        {
            if (reached[k].Field == f && TouchesLabel(now, reached[k].Rect))
            {
                again.Add((f, reached[k].Rect));
                reached.RemoveAt(k);
            }
        }
        for (int k = ruled.Count - 1; k >= 0; k--)
        {
            if (ruled[k].Field == f && TouchesLabel(now, ruled[k].Rect))
            {
                again.Add((f, ruled[k].Rect));
                ruled.RemoveAt(k);
            }
        }
        for (int k = 0; k < again.Count; k++)
        {
            if (again[k].Field != f)
                continue;
            var r = again[k].Rect;
            bool grew = true;
            while (grew)
            {
                grew = false;
                foreach (var l in now.Labels)
                {
                    if (l.Rect.Intersects(r) && !r.Contains(l.Rect))
                    {
                        r = r.Union(l.Rect);
                        grew = true;
                    }
                }
            }
            again[k] = (f, r);
        }
    }

    // Rows drawn again side by side (the ends of a chord's bars) are drawn as one rectangle when the
    // gap between them is narrow: the background across the gap costs less than another piece.
    private void JoinRows(Field f)
    {
        int from = -1;
        for (int k = 0; k < again.Count; k++)
        {
            if (again[k].Field == f)
            {
                from = k;
                break;
            }
        }
        if (from < 0 || again.Count - from < 2)
            return;
        var rows = again.GetRange(from, again.Count - from);
        rows.Sort((a, b) => a.Rect.Y != b.Rect.Y ? a.Rect.Y.CompareTo(b.Rect.Y) : a.Rect.Height != b.Rect.Height ? a.Rect.Height.CompareTo(b.Rect.Height) : a.Rect.X.CompareTo(b.Rect.X));
        again.RemoveRange(from, again.Count - from);
        var run = rows[0].Rect;
        for (int i = 1; i < rows.Count; i++)
        {
            var r = rows[i].Rect;
            if (r.Y == run.Y && r.Height == run.Height && r.X - run.Right <= RowJoin)
            {
                run = run.Union(r);
                continue;
            }
            again.Add((f, run));
            run = r;
        }
        again.Add((f, run));
    }

    private static bool TouchesLabel(Snapshot s, PixelRect r)
    {
        foreach (var l in s.Labels)
        {
            if (l.Rect.Intersects(r))
                return true;
        }
        return false;
    }

    private static void AddRows(List<(Field, PixelRect)> into, Field f, int x, int width, int y0, int y1)
    {
        if (y1 > y0)
            into.Add((f, new PixelRect(x, y0, width, y1 - y0)));
    }

    private void AddReached(Field f, Box b, int y0, int y1)
    {
        if (y1 > y0)
            reached.Add((f, new PixelRect(b.Rect.X, y0, b.Rect.Width, y1 - y0), b));
    }

    private static void Lift(List<(Field Field, PixelRect Rect)> pieces, int from, PixelRect above, List<PixelRect> regions)
    {
        for (int k = pieces.Count - 1; k >= from; k--)
        {
            if (pieces[k].Rect.Intersects(above))
            {
                regions.Add(pieces[k].Rect);
                pieces.RemoveAt(k);
            }
        }
    }

    private void LiftReached(int from, PixelRect above, List<PixelRect> regions)
    {
        for (int k = reached.Count - 1; k >= from; k--)
        {
            if (reached[k].Rect.Intersects(above))
            {
                regions.Add(reached[k].Rect);
                reached.RemoveAt(k);
            }
        }
    }

    // The field inside r, from the ground up: background, rules, lower boxes, upper boxes.
    private static void FillFrom(Snapshot s, PixelRect r)
    {
        r = r.Intersect(s.Area);
        if (r.IsEmpty)
            return;
        Ground(s, r);
        for (int plane = 0; plane < 2; plane++)
        {
            float depth = plane == 0 ? LowerDepth : UpperDepth;
            foreach (var b in s.Boxes)
            {
                if (b.Raised == (plane == 1) && b.Rect.Intersects(r))
                    Quad(b.Rect.Intersect(r), b.Color, depth);
            }
        }
    }

    // The background and the rules inside r.
    private static void Ground(Snapshot s, PixelRect r)
    {
        Quad(r, s.Background, GroundDepth);
        int top = r.Y - s.Area.Y;
        for (int y = top; y < top + r.Height;)
        {
            uint c = s.Rows[y];
            if (c == 0)
            {
                y++;
                continue;
            }
            int start = y;
            while (y < top + r.Height && s.Rows[y] == c)
                y++;
            Quad(new PixelRect(r.X, s.Area.Y + start, r.Width, y - start), c, GroundDepth);
        }
    }

    private static void Mark(Snapshot s, PixelRect r)
    {
        if (s.IsMarked.Length < s.Labels.Count)
            s.IsMarked = new bool[s.Labels.Count * 2];
        for (int i = 0; i < s.Labels.Count; i++)
        {
            if (!s.IsMarked[i] && s.Labels[i].Rect.Intersects(r))
            {
                s.IsMarked[i] = true;
                s.Marked.Add(i);
            }
        }
    }

    private void DrawMarked(Snapshot s)
    {
        foreach (int i in s.Marked)
        {
            var l = s.Labels[i];
            Raylib.DrawTextEx(fonts.Bold, l.Value, l.At, l.Size, l.Size * TextMetrics.Spacing, Unpack(l.Color));
            s.IsMarked[i] = false;
        }
        s.Marked.Clear();
    }

    private void Labels(Snapshot s, PixelRect r)
    {
        foreach (var l in s.Labels)
        {
            if (!l.Rect.Intersects(r))
                continue;
            Raylib.DrawTextEx(fonts.Bold, l.Value, l.At, l.Size, l.Size * TextMetrics.Spacing, Unpack(l.Color));
        }
    }

    private static void Quad(PixelRect r, uint c, float depth)
    {
        // Counter-clockwise on screen, as the library draws; quads that follow one another with
        // the same state join one draw call.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)(c >> 16), (byte)(c >> 8), (byte)c, (byte)(c >> 24));
        Rlgl.Vertex3f(r.X, r.Y, -depth);
        Rlgl.Vertex3f(r.X, r.Bottom, -depth);
        Rlgl.Vertex3f(r.Right, r.Bottom, -depth);
        Rlgl.Vertex3f(r.Right, r.Y, -depth);
        Rlgl.End();
    }

    internal Vector2 Measure(string text, float size)
    {
        if (!measured.TryGetValue((text, size), out var m))
            measured[(text, size)] = m = Raylib.MeasureTextEx(fonts.Bold, text, size, size * TextMetrics.Spacing);
        return m;
    }

    private static RColor Unpack(uint c) => new((byte)(c >> 16), (byte)(c >> 8), (byte)c, (byte)(c >> 24));

    // A colour as 0xAARRGGBB, with its alpha kept (labels) or made opaque (everything else).
    private static uint Pack(EColor c, bool opaque = true)
    {
        static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return ((opaque ? 255u : Byte(c.A)) << 24) | (Byte(c.R) << 16) | (Byte(c.G) << 8) | Byte(c.B);
    }

    internal readonly record struct Box(int Id, PixelRect Rect, uint Color, bool Raised);

    internal readonly record struct Label(int Box, PixelRect Rect, string Value, float Size, uint Color, Vector2 At);

    // One field's content in pixels: boxes in drawing order (lower plane first), labels, and the
    // rule colour of every row (0 for none).
    private sealed class Snapshot
    {
        public PixelRect Area;
        public uint Background;
        public readonly List<Box> Boxes = new();
        public readonly Dictionary<int, int> ById = new();
        public readonly List<Label> Labels = new();
        public readonly Dictionary<int, int> LabelByBox = new();
        public readonly List<int> Marked = new();
        public bool[] IsMarked = Array.Empty<bool>();
        public uint[] Rows = Array.Empty<uint>();

        public void Fill(Canvas canvas, PixelRect area, Camera camera, CanvasPainter painter)
        {
            Boxes.Clear();
            ById.Clear();
            Labels.Clear();
            LabelByBox.Clear();
            if (Rows.Length != area.Height)
                Rows = new uint[Math.Max(0, area.Height)];
            else
                Array.Clear(Rows);
            float ppu = camera.PixelsPerUnit;
            int X(float x) => (int)MathF.Round((x - camera.Center.X) * ppu + camera.ScreenSize.X / 2f);
            int Y(float y) => (int)MathF.Round(camera.ScreenSize.Y / 2f - (y - camera.Center.Y) * ppu);
            foreach (var rule in canvas.Rules)
            {
                int thick = Math.Max(1, (int)MathF.Round(rule.Thickness * ppu));
                int y0 = (int)MathF.Round(camera.ScreenSize.Y / 2f - (rule.Y - camera.Center.Y) * ppu - thick / 2f);
                uint c = Pack(rule.Color);
                for (int y = Math.Max(y0, area.Y); y < Math.Min(y0 + thick, area.Bottom); y++)
                    Rows[y - area.Y] = c;
            }
            for (int plane = 0; plane < 2; plane++)
            {
                foreach (var b in canvas.Boxes)
                {
                    if (b.Raised != (plane == 1))
                        continue;
                    var r = new PixelRect(X(b.Left), Y(b.Top), X(b.Right) - X(b.Left), Y(b.Bottom) - Y(b.Top)).Intersect(area);
                    if (r.IsEmpty || ById.ContainsKey(b.Id))
                        continue;
                    ById[b.Id] = Boxes.Count;
                    Boxes.Add(new Box(b.Id, r, Pack(b.Color), b.Raised));
                }
            }
            foreach (var l in canvas.Labels)
            {
                if (!ById.TryGetValue(l.Box, out int at) || LabelByBox.ContainsKey(l.Box) || string.IsNullOrEmpty(l.Value))
                    continue;
                var box = Boxes[at];
                float size = l.FontSize * ppu;
                if (size < 1f)
                    continue;
                var m = painter.Measure(l.Value, size);
                float x = MathF.Round(box.Rect.X + (box.Rect.Width - m.X) / 2f);
                float y = MathF.Round(box.Rect.Bottom - l.Inset * ppu - m.Y);
                // A glyph's smooth edge reaches a pixel past its box.
                var rect = PixelRect.Around(x - 1f, y - 1f, x + m.X + 1f, y + m.Y + 1f);
                if (!box.Rect.Contains(rect))
                    continue;
                LabelByBox[l.Box] = Labels.Count;
                Labels.Add(new Label(l.Box, rect, l.Value, size, Pack(l.Color, opaque: false), new Vector2(x, y)));
            }
        }
    }

    private sealed class Field
    {
        public Snapshot Drawn = new();
        public Snapshot Next = new();
        public bool Known;
        public int Seen;
    }
}
