using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using EColor = Tessaro.Engine.Graphics.Color;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Draws the shown objects of a game in drawing order: each object's <see cref="Sprite"/>, then its
/// <see cref="Text"/>. Positions go from world units to window pixels through the game's camera,
/// whose screen is the whole window; the scenes cover it themselves, black shows only where a
/// scene leaves the window bare. A frame is first collected as <see cref="DrawItem"/>s, each
/// with the pixels its drawing touches and those it paints opaque, so a frame can be drawn in
/// regions (the whole window being one): there each item that reaches the region is drawn again,
/// clipped to it, except where opaque items above hide it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // A region is split at most this many times, at a cover that takes a quarter of the part or
    // at least this many pixels: each part costs a pass over the items and a change of the clip.
    private const int MostSplits = 96;
    private const long SplitPixels = 8192;

    private readonly FontSet fonts;
    private readonly Dictionary<Engine.Graphics.Texture, (Texture2D Gpu, int Version, PixelRect Opaque)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> order = new();
    private readonly List<DrawItem> scratch = new();
    private readonly Stack<PixelRect> parts = new();
    private readonly List<int> covers = new();

    public SceneRenderer(TextWriter errors)
    {
        fonts = new FontSet(errors);
        TextMeasurer = new RaylibTextMeasurer(fonts);
    }

    /// <summary>Measures text as this renderer draws it.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>Draws the whole frame; with <paramref name="only"/>, only the components it picks (for the bench's profile).</summary>
    public void Draw(Game game, Func<SceneObject, Component, bool>? only = null)
    {
        Collect(game, scratch);
        Raylib.ClearBackground(RColor.Black);
        for (int i = 0; i < scratch.Count; i++)
            DrawItem(scratch[i], only);
        // Hand the batched shapes to the GPU now, so the frame can be read back before it is shown.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The frame's items in drawing order: every shown object that draws something.</summary>
    public void Collect(Game game, List<DrawItem> into)
    {
        into.Clear();
        order.Clear();
        game.CollectDrawOrder(order);
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o.Size.X <= 0f || o.Size.Y <= 0f)
                continue;
            var rect = WindowRect(game.Camera, o);
            float scale = o.DrawScale;
            var pressed = o.GetComponent<Button>() is { IsPressed: true };
            ulong h = 0xCBF29CE484222325UL;
            h = Mix(Mix(Mix(Mix(h, rect.X), rect.Y), rect.Width), rect.Height);
            h = Mix(Mix(h, scale), pressed ? 1UL : 2UL);
            var bounds = PixelRect.Empty;
            var cover = PixelRect.Empty;
            int drawn = 0;
            bool outlined = false;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsDestroyed)
                    continue;
                if (c is Sprite s)
                {
                    drawn++;
                    outlined |= s.OutlineColor != null;
                    h = MixSprite(h, s);
                    bounds = bounds.Union(SpriteBounds(s, rect, scale));
                    if (cover.IsEmpty)
                        cover = SpriteCover(s, rect, pressed, scale);
                }
                else if (c is Text t)
                {
                    drawn++;
                    h = MixText(h, t);
                    bounds = bounds.Union(TextBounds(t, rect, scale));
                }
            }
            if (!bounds.IsEmpty)
                into.Add(new DrawItem(o, rect, scale, pressed, h, bounds, cover, FillOnly: drawn == 1 && !outlined));
        }
    }

    /// <summary>Clears the window and draws every item, as they come (the picture every way of drawing must give).</summary>
    public void DrawEvery(IReadOnlyList<DrawItem> items)
    {
        Raylib.ClearBackground(RColor.Black);
        for (int i = 0; i < items.Count; i++)
            DrawItem(items[i], null);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the frame again inside <paramref name="region"/> only: the same pixels there as
    /// <see cref="DrawEvery"/>, the rest of the target left as it was. What lies under an item that
    /// paints opaque cannot show, so the region is drawn in parts: where an item's opaque cover
    /// takes a good share of it, that share is drawn from that item up, the rest likewise; and an
    /// item is left out wherever a later cover hides all it would draw.
    /// </summary>
    public void DrawRegion(IReadOnlyList<DrawItem> items, PixelRect region, int targetHeight)
    {
        covers.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Cover.Intersects(region))
                covers.Add(i);
        }
        parts.Clear();
        parts.Push(region);
        int splits = MostSplits;
        while (parts.Count > 0)
        {
            var r = parts.Pop();
            int from = -1;
            bool split = false;
            for (int c = covers.Count - 1; c >= 0; c--)
            {
                var cover = items[covers[c]].Cover;
                if (cover.Contains(r))
                {
                    from = covers[c];
                    break;
                }
                var inner = cover.Intersect(r);
                if (splits > 0 && (inner.Area * 4 >= r.Area || inner.Area >= SplitPixels))
                {
                    splits--;
                    split = true;
                    DrawPart(items, inner, covers[c], clear: false, targetHeight);
                    Push(new PixelRect(r.X, r.Y, r.Width, inner.Y - r.Y));
                    Push(new PixelRect(r.X, inner.Bottom, r.Width, r.Bottom - inner.Bottom));
                    Push(new PixelRect(r.X, inner.Y, inner.X - r.X, inner.Height));
                    Push(new PixelRect(inner.Right, inner.Y, r.Right - inner.Right, inner.Height));
                    break;
                }
            }
            if (!split)
                DrawPart(items, r, Math.Max(from, 0), clear: from < 0, targetHeight);
        }
    }

    private void Push(PixelRect r)
    {
        if (!r.IsEmpty)
            parts.Push(r);
    }

    // Draws the items from the first on that reach the part, clipped to it, each unless a later
    // cover hides all of it there; the part is cleared first when no cover paints it whole. An
    // item that paints all it reaches opaque is drawn without blending, which costs less and
    // gives the same pixels: an opaque colour blended over anything is that colour.
    private void DrawPart(IReadOnlyList<DrawItem> items, PixelRect part, int first, bool clear, int targetHeight)
    {
        // The clip is set here rather than by the library, which flips it by the size it has heard
        // of: in the frame a resize is first drawn in, that is still the old one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(part.X, targetHeight - part.Bottom, part.Width, part.Height);
        if (clear)
            Raylib.ClearBackground(RColor.Black);
        bool blending = true;
        for (int i = first; i < items.Count; i++)
        {
            var reach = items[i].Bounds.Intersect(part);
            if (reach.IsEmpty || HiddenAbove(items, i, reach))
                continue;
            bool opaque = items[i].FillOnly && items[i].Cover.Contains(reach);
            if (opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (opaque)
                    Rlgl.DisableColorBlend();
                else
                    Rlgl.EnableColorBlend();
                blending = !opaque;
            }
            DrawItem(items[i], null);
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private bool HiddenAbove(IReadOnlyList<DrawItem> items, int index, PixelRect reach)
    {
        for (int c = covers.Count - 1; c >= 0 && covers[c] > index; c--)
        {
            if (items[covers[c]].Cover.Contains(reach))
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in textures.Values)
            Raylib.UnloadTexture(gpu);
        textures.Clear();
        fonts.Dispose();
    }

    /// <summary>Draws one item as a frame would (for the bench's look at a region item by item).</summary>
    public void DrawOne(DrawItem item) => DrawItem(item, null);

    private void DrawItem(in DrawItem item, Func<SceneObject, Component, bool>? only)
    {
        var comps = item.Object.Components;
        for (int j = 0; j < comps.Count; j++)
        {
            var c = comps[j];
            if (c.IsDestroyed || (only != null && !only(item.Object, c)))
                continue;
            if (c is Sprite s)
                DrawSprite(s, item.Rect, item.Pressed, item.Scale);
            else if (c is Text t)
                DrawText(t, item.Rect, item.Scale);
        }
    }

    private ulong MixSprite(ulong h, Sprite s)
    {
        h = Mix(h, 0x5350UL);
        h = Mix(h, s.Color);
        h = Mix(h, s.BottomColor ?? new EColor(-1f, -1f, -1f, -1f));
        h = Mix(h, s.OutlineColor ?? new EColor(-1f, -1f, -1f, -1f));
        h = Mix(Mix(Mix(h, s.OutlineWidth), s.CornerRadius), (ulong)s.Shape);
        if (s.Texture is { } tex)
        {
            // The GPU's name for the picture is unique among the pictures loaded, which are kept.
            var gpu = Gpu(tex);
            h = Mix(Mix(h, gpu.Gpu.Id), (ulong)tex.Version);
        }
        return h;
    }

    private static ulong MixText(ulong h, Text t)
    {
        h = Mix(h, 0x5458UL);
        h = Mix(h, (ulong)string.GetHashCode(t.Value, StringComparison.Ordinal));
        h = Mix(h, (ulong)t.Value.Length);
        h = Mix(Mix(h, t.Color), t.FontSize);
        return Mix(h, (ulong)t.Align * 2 + (t.Bold ? 1UL : 0UL));
    }

    // The pixels a sprite's drawing can touch: its rectangle (a filled rectangle or picture no
    // more), an outline drawn outside it, a ring as wide as the ellipse's width, and a pixel more
    // for the rounding of an ellipse's centre or of a triangle's and an outline's edges.
    private static PixelRect SpriteBounds(Sprite s, Rectangle r, float scale)
    {
        float grow = s.Shape == Shape.Rectangle ? 0f : 1f;
        if (s.OutlineColor != null)
            grow = 1f + MathF.Max(1f, WorldToWindow(s.OutlineWidth * scale));
        float halfW = r.Width / 2f, halfH = r.Height / 2f;
        if (s.Shape == Shape.Ellipse)
            halfH = MathF.Max(halfH, halfW);
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        return PixelRect.Around(cx - halfW - grow, cy - halfH - grow, cx + halfW + grow, cy + halfH + grow);
    }

    // The pixels a sprite paints opaque whatever lay under them: a square-cornered rectangle of
    // opaque colours, or of an opaque picture under an opaque tint.
    private PixelRect SpriteCover(Sprite s, Rectangle r, bool pressed, float scale)
    {
        if (s.Shape != Shape.Rectangle)
            return PixelRect.Empty;
        var top = ToRaylib(pressed ? s.Color.Scaled(0.82f) : s.Color);
        if (s.Texture is { } tex)
        {
            var texels = Gpu(tex).Opaque;
            if (top.A != 255 || texels.IsEmpty)
                return PixelRect.Empty;
            float kx = r.Width / tex.Width, ky = r.Height / tex.Height;
            return PixelRect.Within(r.X + texels.X * kx, r.Y + texels.Y * ky, r.X + texels.Right * kx, r.Y + texels.Bottom * ky);
        }
        var bottom = s.BottomColor is { } b ? ToRaylib(pressed ? b.Scaled(0.82f) : b) : top;
        float radius = MathF.Min(WorldToWindow(s.CornerRadius * scale), MathF.Min(r.Width, r.Height) / 2f);
        if (top.A != 255 || bottom.A != 255 || radius > 0.5f)
            return PixelRect.Empty;
        return PixelRect.Within(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
    }

    // The pixels a text's glyph quads cover, laid out exactly as DrawText and the library lay them out.
    private unsafe PixelRect TextBounds(Text t, Rectangle r, float scale)
    {
        if (string.IsNullOrEmpty(t.Value) || t.Color.A <= 0f)
            return PixelRect.Empty;
        var font = t.Bold ? fonts.Bold : fonts.Regular;
        float size = WorldToWindow(t.FontSize * scale);
        if (size < 1f)
            return PixelRect.Empty;
        float spacing = size * TextMetrics.Spacing;
        float k = size / font.BaseSize;
        float pad = font.GlyphPadding;
        var lines = t.Value.Split('\n');
        float lineHeight = size * TextMetrics.LineHeight;
        float y = r.Y + (r.Height - lineHeight * lines.Length) / 2f + (lineHeight - size) / 2f;
        var bounds = PixelRect.Empty;
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(font, line, size, spacing);
            float x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - m.X,
                _ => r.X + (r.Width - m.X) / 2f,
            };
            float px = MathF.Round(x), py = MathF.Round(y);
            float offset = 0f;
            foreach (var rune in line.EnumerateRunes())
            {
                int index = Raylib.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    float gx = px + offset + glyph.OffsetX * k - pad * k;
                    float gy = py + glyph.OffsetY * k - pad * k;
                    bounds = bounds.Union(PixelRect.Around(gx - 1f, gy - 1f, gx + (rec.Width + 2f * pad) * k + 1f, gy + (rec.Height + 2f * pad) * k + 1f));
                }
                offset += (glyph.AdvanceX == 0 ? rec.Width * k : glyph.AdvanceX * k) + spacing;
            }
            y += lineHeight;
        }
        return bounds;
    }

    // One multiply and shift per word: every value mixed changes the whole fingerprint.
    private static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 31);
    }

    private static ulong Mix(ulong h, float v) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, EColor c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);

    private Rectangle WindowRect(Camera camera, SceneObject o)
    {
        var r = o.WorldRect;
        // World y grows upwards, the screen's downwards: the rectangle's top-left is (x, top).
        var topLeft = camera.WorldToScreen(new Vector2(r.X, r.Top));
        var size = new Vector2(r.Width, r.Height) * camera.PixelsPerUnit;
        return new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private static float WorldToWindow(float units) => units * Game.Current.Camera.PixelsPerUnit;

    private void DrawSprite(Sprite s, Rectangle r, bool pressed, float scale)
    {
        var top = pressed ? s.Color.Scaled(0.82f) : s.Color;
        var bottom = s.BottomColor is { } b ? (pressed ? b.Scaled(0.82f) : b) : top;
        if (top.A <= 0f && bottom.A <= 0f && s.Texture == null && s.OutlineColor == null)
            return;
        float radius = MathF.Min(WorldToWindow(s.CornerRadius * scale), MathF.Min(r.Width, r.Height) / 2f);
        switch (s.Shape)
        {
            case Shape.Rectangle when s.Texture != null:
                DrawTexture(s.Texture, r, top);
                break;
            case Shape.Rectangle:
                FillRectangle(r, top, bottom, radius);
                break;
            case Shape.Ellipse:
                Raylib.DrawEllipse((int)MathF.Round(r.X + r.Width / 2f), (int)MathF.Round(r.Y + r.Height / 2f), r.Width / 2f, r.Height / 2f, ToRaylib(top));
                break;
            default:
                FillTriangle(s.Shape, r, ToRaylib(top));
                break;
        }
        if (s.OutlineColor is { } oc)
        {
            float w = MathF.Max(1f, WorldToWindow(s.OutlineWidth * scale));
            var col = ToRaylib(pressed ? oc.Scaled(0.82f) : oc);
            if (s.Shape == Shape.Ellipse)
            {
                var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                Raylib.DrawRing(c, MathF.Max(0f, r.Width / 2f - w), r.Width / 2f, 0f, 360f, 48, col);
            }
            else
            {
                float roundness = radius <= 0f ? 0f : Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, w, col);
            }
        }
    }

    private static void FillRectangle(Rectangle r, EColor top, EColor bottom, float radius)
    {
        if (radius <= 0.5f)
        {
            if (top == bottom)
                Raylib.DrawRectangleRec(r, ToRaylib(top));
            else
                Raylib.DrawRectangleGradientEx(r, ToRaylib(top), ToRaylib(bottom), ToRaylib(bottom), ToRaylib(top));
            return;
        }
        float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        if (top == bottom)
        {
            Raylib.DrawRectangleRounded(r, roundness, 12, ToRaylib(top));
            return;
        }
        // Rounded gradient without overlaps (which would show with translucent colours): a strip of
        // each end colour with quarter circles at its corners, the gradient between the strips.
        float rr = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        var topCol = ToRaylib(top);
        var bottomCol = ToRaylib(bottom);
        Raylib.DrawCircleSector(new Vector2(r.X + rr, r.Y + rr), rr, 180f, 270f, 8, topCol);
        Raylib.DrawCircleSector(new Vector2(r.X + r.Width - rr, r.Y + rr), rr, 270f, 360f, 8, topCol);
        Raylib.DrawRectangleRec(new Rectangle(r.X + rr, r.Y, r.Width - 2f * rr, rr), topCol);
        Raylib.DrawCircleSector(new Vector2(r.X + rr, r.Y + r.Height - rr), rr, 90f, 180f, 8, bottomCol);
        Raylib.DrawCircleSector(new Vector2(r.X + r.Width - rr, r.Y + r.Height - rr), rr, 0f, 90f, 8, bottomCol);
        Raylib.DrawRectangleRec(new Rectangle(r.X + rr, r.Y + r.Height - rr, r.Width - 2f * rr, rr), bottomCol);
        var mid = new Rectangle(r.X, r.Y + rr, r.Width, r.Height - 2f * rr);
        if (mid.Height > 0f)
            Raylib.DrawRectangleGradientEx(mid, topCol, bottomCol, bottomCol, topCol);
    }

    private static void FillTriangle(Shape shape, Rectangle r, RColor c)
    {
        var tl = new Vector2(r.X, r.Y);
        var tr = new Vector2(r.X + r.Width, r.Y);
        var bl = new Vector2(r.X, r.Y + r.Height);
        var br = new Vector2(r.X + r.Width, r.Y + r.Height);
        var midLeft = new Vector2(r.X, r.Y + r.Height / 2f);
        var midRight = new Vector2(r.X + r.Width, r.Y + r.Height / 2f);
        var midTop = new Vector2(r.X + r.Width / 2f, r.Y);
        var midBottom = new Vector2(r.X + r.Width / 2f, r.Y + r.Height);
        // Vertices counter-clockwise on screen, as the library expects.
        switch (shape)
        {
            case Shape.TriangleLeft:
                Raylib.DrawTriangle(midLeft, br, tr, c);
                break;
            case Shape.TriangleRight:
                Raylib.DrawTriangle(tl, bl, midRight, c);
                break;
            case Shape.TriangleUp:
                Raylib.DrawTriangle(midTop, bl, br, c);
                break;
            case Shape.TriangleDown:
                Raylib.DrawTriangle(tl, midBottom, tr, c);
                break;
        }
    }

    private void DrawTexture(Engine.Graphics.Texture t, Rectangle r, EColor tint)
    {
        var gpu = Gpu(t).Gpu;
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, ToRaylib(tint));
    }

    // The picture on the GPU, uploaded the first time and again when its pixels changed, with the
    // texels where drawing it certainly paints opaque.
    private unsafe (Texture2D Gpu, int Version, PixelRect Opaque) Gpu(Engine.Graphics.Texture t)
    {
        if (!textures.TryGetValue(t, out var entry))
        {
            fixed (byte* p = t.Pixels)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                entry = (gpu, t.Version, OpaqueTexels(t));
            }
            textures[t] = entry;
        }
        else if (entry.Version != t.Version)
        {
            fixed (byte* p = t.Pixels)
                Raylib.UpdateTexture(entry.Gpu, p);
            entry = (entry.Gpu, t.Version, OpaqueTexels(t));
            textures[t] = entry;
        }
        return entry;
    }

    // A rectangle of texels where the picture, sampled smoothly, is opaque: all of it when every
    // texel is; else the longest opaque run across its middle row grown up and down while whole
    // rows of it stay opaque, less a texel all round (a smooth sample reaches half a texel out, and
    // past an edge to the other side, as pictures repeat).
    private static PixelRect OpaqueTexels(Engine.Graphics.Texture t)
    {
        var px = t.Pixels;
        int w = t.Width, h = t.Height;
        bool all = true;
        for (int i = 3; i < px.Length && all; i += 4)
            all = px[i] == 255;
        if (all)
            return new PixelRect(0, 0, w, h);
        int mid = h / 2, bestX = 0, bestLength = 0;
        for (int x = 0; x < w;)
        {
            int start = x;
            while (x < w && px[(mid * w + x) * 4 + 3] == 255)
                x++;
            if (x - start > bestLength)
            {
                bestX = start;
                bestLength = x - start;
            }
            x = Math.Max(x, start + 1);
        }
        if (bestLength == 0)
            return PixelRect.Empty;
        bool RowOpaque(int y)
        {
            for (int x = bestX; x < bestX + bestLength; x++)
            {
                if (px[(y * w + x) * 4 + 3] != 255)
                    return false;
            }
            return true;
        }
        int top = mid, bottom = mid + 1;
        while (top > 0 && RowOpaque(top - 1))
            top--;
        while (bottom < h && RowOpaque(bottom))
            bottom++;
        var inner = new PixelRect(bestX + 1, top + 1, bestLength - 2, bottom - top - 2);
        return inner.IsEmpty ? PixelRect.Empty : inner;
    }

    private void DrawText(Text t, Rectangle r, float scale)
    {
        if (string.IsNullOrEmpty(t.Value) || t.Color.A <= 0f)
            return;
        var font = t.Bold ? fonts.Bold : fonts.Regular;
        float size = WorldToWindow(t.FontSize * scale);
        if (size < 1f)
            return;
        float spacing = size * TextMetrics.Spacing;
        var lines = t.Value.Split('\n');
        float lineHeight = size * TextMetrics.LineHeight;
        float y = r.Y + (r.Height - lineHeight * lines.Length) / 2f + (lineHeight - size) / 2f;
        var col = ToRaylib(t.Color);
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(font, line, size, spacing);
            float x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - m.X,
                _ => r.X + (r.Width - m.X) / 2f,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, col);
            y += lineHeight;
        }
    }

    private static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
