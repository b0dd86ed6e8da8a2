using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop.Graphics;

/// <summary>Measures text with the library's own measure of the faces the renderer draws with.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontSet fonts;

    public RaylibTextMeasurer(FontSet fonts) => this.fonts = fonts;

    public float LineWidth(string line, float fontSize, bool bold)
    {
        if (line.Length == 0)
            return 0f;
        // Widths grow in proportion to the size, so one measure at the loaded size serves every size.
        float size = fonts.LoadedSize;
        var m = Raylib.MeasureTextEx(bold ? fonts.Bold : fonts.Regular, line, size, size * TextMetrics.Spacing);
        return m.X / size * fontSize;
    }
}
