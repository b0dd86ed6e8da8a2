using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;
using EColor = Tessaro.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Draws the shown objects of a game in drawing order: each object's <see cref="Sprite"/>, then its
/// <see cref="Text"/>. Positions go from world units to window pixels through the game's camera,
/// whose screen is the whole window; the scenes cover it themselves, black shows only where a
/// scene leaves the window bare.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly Dictionary<Engine.Texture, (Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> order = new();

    public SceneRenderer(TextWriter errors)
    {
        fonts = new FontSet(errors);
        TextMeasurer = new RaylibTextMeasurer(fonts);
    }

    /// <summary>Measures text as this renderer draws it.</summary>
    public ITextMeasurer TextMeasurer { get; }

    public void Draw(Game game, Func<SceneObject, Component, bool>? only = null)
    {
        Raylib.ClearBackground(RColor.Black);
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
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsDestroyed || (only != null && !only(o, c)))
                    continue;
                if (c is Sprite s)
                    DrawSprite(s, rect, pressed, scale);
                else if (c is Text t)
                    DrawText(t, rect, scale);
            }
        }
        // Hand the batched shapes to the GPU now, so the frame can be read back before it is shown.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
            Raylib.UnloadTexture(gpu);
        textures.Clear();
        fonts.Dispose();
    }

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

    private unsafe void DrawTexture(Engine.Texture t, Rectangle r, EColor tint)
    {
        if (!textures.TryGetValue(t, out var entry))
        {
            fixed (byte* p = t.Pixels)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                entry = (gpu, t.Version);
            }
            textures[t] = entry;
        }
        else if (entry.Version != t.Version)
        {
            fixed (byte* p = t.Pixels)
                Raylib.UpdateTexture(entry.Gpu, p);
            entry = (entry.Gpu, t.Version);
            textures[t] = entry;
        }
        Raylib.DrawTexturePro(entry.Gpu, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, ToRaylib(tint));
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
