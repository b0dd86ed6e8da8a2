using System.Numerics;
using Tessaro.Desktop;
using Tessaro.Tour;
using Tessaro.Engine;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Look;

[Collection(WindowCollection.Name)]
public sealed class ContrastWindowTests
{
    [Fact]
    public void RatiosFollowTheDefinition()
    {
        Assert.Equal(21.0, Contrast.Ratio(0x000000, 0xFFFFFF), 3);
        Assert.Equal(1.0, Contrast.Ratio(0x777777, 0x777777), 3);
        // Mid grey on white sits just under the 4.5 line; a step darker passes it.
        Assert.InRange(Contrast.Ratio(0x777777, 0xFFFFFF), 4.4, 4.5);
        Assert.InRange(Contrast.Ratio(0x757575, 0xFFFFFF), 4.5, 4.7);
        Assert.Equal(0x808080u, Contrast.Over(Color.White.WithAlpha(0.5f), 0x010101) & 0xFEFEFE);
    }

    // Texts that only some screens show, each of which the tour must bring into view to be measured:
    // the computer letters and the names on the keys, on raised and pressed keys, the coloured
    // notes' names, the line of what happened, the takes list and the shortcuts.
    private static readonly string[] MustBeMeasured =
    {
        "/KeyLetters/", "/SignatureText/", "/SignatureTextColor/", "NoticeLine/", "TakesList/", "ShortcutsOverlay/", "PedalLamp", "RecordingLamp",
    };

    /// <summary>
    /// Every screen of the tour in both themes, drawn in a real window: each text that nothing
    /// covers is measured against the pixels just around its box, and must reach 4.5:1 (3:1 from
    /// 18 px up) against nearly all of them. Every kind of text that only some screens show is
    /// among those measured.
    /// </summary>
    [WindowFact]
    public void EveryTextStandsOutFromWhatIsBehindIt() => WindowThread.Run(() =>
    {
        var faults = new List<string>();
        var seen = new HashSet<string>();
        TourRunner.Run(new[] { (1280, 720) }, TourPlan.For, (game, shot, size) =>
        {
            var pixels = Screenshots.ReadFrame(out int width, out int height);
            var order = new List<SceneObject>();
            game.CollectDrawOrder(order);
            var measure = game.Services.Text;
            int measured = 0;
            // Where every text's glyphs lie, so that a text's surroundings leave out a neighbour's glyphs.
            var inks = new List<(SceneObject O, RectF Box)>();
            foreach (var o in order)
            {
                if (o.GetComponent<Text>() is { IsDestroyed: false } t && !string.IsNullOrEmpty(t.Value) && o.Size.X > 0f)
                    inks.Add((o, InkBox(game.Camera, o, t, measure)));
            }
            for (int i = 0; i < order.Count; i++)
            {
                var o = order[i];
                foreach (var c in o.Components)
                {
                    if (c is not Text { IsDestroyed: false } t || string.IsNullOrEmpty(t.Value) || t.Color.A <= 0.05f || o.Size.X <= 0f)
                        continue;
                    // A drop shadow is part of the text it follows, which is measured in its place.
                    if (o.GetComponent<Tessaro.UiKit.MirrorText>() != null)
                        continue;
                    var box = InkBox(game.Camera, o, t, measure);
                    if (box.Width < 2f || Covered(game.Camera, order, i, box) || !Inside(box, width, height))
                        continue;
                    var ring = Ring(pixels, width, box, inks.Where(k => k.O != o && k.O.GetComponent<Tessaro.UiKit.MirrorText>() == null).Select(k => k.Box).ToList());
                    if (ring.Count == 0)
                        continue;
                    double ratio = Worst(ring, t.Color);
                    float px = t.FontSize * o.DrawScale * game.Camera.PixelsPerUnit;
                    double need = px >= 18f ? 3.0 : 4.5;
                    measured++;
                    string path = TourStage.PathOf(o);
                    foreach (var kind in MustBeMeasured)
                    {
                        if (path.Contains(kind, StringComparison.Ordinal))
                            seen.Add(kind);
                    }
                    if (ratio < need)
                        faults.Add($"{shot.Name}: {TourStage.PathOf(o)} \"{t.Value.Replace("\n", "\\n")}\" ({px:F0} px) is {ratio:F2}:1, needs {need}:1");
                }
            }
            if (measured == 0)
                faults.Add($"{shot.Name}: no text could be measured");
        });
        foreach (var kind in MustBeMeasured)
        {
            if (!seen.Contains(kind))
                faults.Add($"no text of {kind} was measured on any screen");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    });

    // The rectangle the text's lines take in the window, as the renderer places them (a text in a
    // scaled object, such as a name on a key, drawn at that scale).
    private static RectF InkBox(Camera camera, SceneObject o, Text t, ITextMeasurer measure)
    {
        var r = o.WorldRect;
        var topLeft = camera.WorldToScreen(new Vector2(r.X, r.Top));
        float ppu = camera.PixelsPerUnit;
        float scale = ppu * o.DrawScale;
        float w = measure.Width(t.Value, t.FontSize, t.Bold) * scale;
        float h = TextMetrics.Height(t.Value, t.FontSize) * scale;
        float boxW = r.Width * ppu, boxH = r.Height * ppu;
        float x = t.Align switch
        {
            TextAlign.Left => topLeft.X,
            TextAlign.Right => topLeft.X + boxW - w,
            _ => topLeft.X + (boxW - w) / 2f,
        };
        return new RectF(x, topLeft.Y + (boxH - h) / 2f, w, h);
    }

    private static bool Inside(RectF b, int width, int height) => b.X >= 4 && b.Y >= 4 && b.X + b.Width <= width - 4 && b.Y + b.Height <= height - 4;

    // Something drawn later over the text's box (a dialog's dimming, a panel) hides it: it is not what the player reads.
    private static bool Covered(Camera camera, List<SceneObject> order, int index, RectF box)
    {
        for (int j = index + 1; j < order.Count; j++)
        {
            var o = order[j];
            var s = o.GetComponent<Sprite>();
            if (s == null || s.IsDestroyed || (s.Color.A < 0.3f && s.Texture == null) || o.Size.X <= 0f)
                continue;
            var r = o.WorldRect;
            var tl = camera.WorldToScreen(new Vector2(r.X, r.Top));
            float w = r.Width * camera.PixelsPerUnit, h = r.Height * camera.PixelsPerUnit;
            bool overlaps = tl.X < box.X + box.Width && tl.X + w > box.X && tl.Y < box.Y + box.Height && tl.Y + h > box.Y;
            // Pictures a text sits on or beside are drawn after it only when they are its own children.
            if (overlaps && w * h > box.Width * box.Height * 0.25f)
                return true;
        }
        return false;
    }

    // The pixels from one to three pixels outside the box, but for those on other texts' glyphs.
    private static List<uint> Ring(uint[] pixels, int width, RectF b, List<RectF> others)
    {
        var ring = new List<uint>();
        int x0 = (int)MathF.Floor(b.X) - 3, x1 = (int)MathF.Ceiling(b.X + b.Width) + 3;
        int y0 = (int)MathF.Floor(b.Y) - 3, y1 = (int)MathF.Ceiling(b.Y + b.Height) + 3;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                bool inner = x > x0 + 1 && x < x1 - 1 && y > y0 + 1 && y < y1 - 1;
                if (!inner && !others.Any(o => x >= o.X && x < o.X + o.Width && y >= o.Y && y < o.Y + o.Height))
                    ring.Add(pixels[y * width + x]);
            }
        }
        return ring;
    }

    // The ratio that all but the worst tenth of the surrounding pixels reach.
    private static double Worst(List<uint> ring, Color text)
    {
        var ratios = ring.Select(bg => Contrast.Ratio(Contrast.Over(text, bg), bg)).OrderBy(r => r).ToList();
        return ratios[ratios.Count / 10];
    }
}
