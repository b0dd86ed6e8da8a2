using Tessaro.Engine;
using Tessaro.Midi;

namespace Tessaro.Tests.Look;

[Collection(GameCollection.Name)]
public sealed class TextFitTests
{
    // A glyph's antialiased edge may reach a little past its advance.
    private const float Slack = 0.02f;

    [Fact]
    public void EveryTextOfEveryScreenFitsItsBoxAndTheScreen()
    {
        var measure = FontMeasurer.Default;
        var faults = new List<string>();
        foreach (var (shot, game) in TourStage.Settled(measure))
        {
            var view = game.Camera;
            float halfW = view.ViewWidth / 2f, halfH = view.ViewHeight / 2f;
            foreach (var (o, t) in TourStage.DrawnTexts(game))
            {
                var r = o.WorldRect;
                // Measured as drawn: a text scaled to its key is drawn at its size times its scale.
                float w = measure.Width(t.Value, t.FontSize, t.Bold) * o.DrawScale;
                float h = TextMetrics.Height(t.Value, t.FontSize) * o.DrawScale;
                string where = $"{shot.Name}: {TourStage.PathOf(o)} \"{t.Value.Replace("\n", "\\n")}\"";
                if (w > r.Width + Slack)
                    faults.Add($"{where} is {w:F2} wide in a box of {r.Width:F2}");
                if (h > r.Height + t.FontSize * o.DrawScale * 0.5f)
                    faults.Add($"{where} is {h:F2} high in a box of {r.Height:F2}");
                // What is drawn on screen lies wholly on it; only the keyboard scrolls past the edges.
                float cx = r.X + r.Width / 2f - view.Center.X, cy = r.Y + r.Height / 2f - view.Center.Y;
                float left = cx - w / 2f, right = cx + w / 2f, top = cy + h / 2f, bottom = cy - h / 2f;
                bool onScreen = right > -halfW && left < halfW && top > -halfH && bottom < halfH;
                bool inside = left >= -halfW - Slack && right <= halfW + Slack && bottom >= -halfH - Slack && top <= halfH + Slack;
                if (onScreen && !inside && !TourStage.PathOf(o).StartsWith("Keyboard/", StringComparison.Ordinal))
                    faults.Add($"{where} runs past the screen's edge");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
