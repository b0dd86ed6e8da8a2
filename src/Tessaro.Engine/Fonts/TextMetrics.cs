namespace Tessaro.Engine.Fonts;

/// <summary>
/// How text is set, shared by the hosts that draw it and the layouts that size boxes for it: the
/// gap between glyphs and the distance between lines, both as fractions of the font size, and the
/// measuring helpers built on an <see cref="ITextMeasurer"/>.
/// </summary>
public static class TextMetrics
{
    /// <summary>Extra space after every glyph but the last, as a fraction of the font size.</summary>
    public const float Spacing = 1f / 48f;

    /// <summary>Distance from one line's top to the next line's, as a multiple of the font size.</summary>
    public const float LineHeight = 1.18f;

    /// <summary>The widest line of <paramref name="text"/> (lines split by '\n').</summary>
    public static float Width(this ITextMeasurer measurer, string text, float fontSize, bool bold)
    {
        float widest = 0f;
        foreach (var line in text.Split('\n'))
            widest = MathF.Max(widest, measurer.LineWidth(line, fontSize, bold));
        return widest;
    }

    /// <summary>The height the lines of <paramref name="text"/> take.</summary>
    public static float Height(string text, float fontSize) => text.Split('\n').Length * fontSize * LineHeight;

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> at its
    /// spaces, keeping the breaks it already has. A single word wider than the width gets a line
    /// of its own.
    /// </summary>
    public static string Wrap(this ITextMeasurer measurer, string text, float fontSize, bool bold, float maxWidth)
    {
        var output = new System.Text.StringBuilder();
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
                output.Append('\n');
            string line = "";
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.LineWidth(tried, fontSize, bold) > maxWidth)
                {
                    output.Append(line).Append('\n');
                    line = word;
                }
                else
                {
                    line = tried;
                }
            }
            output.Append(line);
        }
        return output.ToString();
    }
}
