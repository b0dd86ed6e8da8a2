using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Shows a string that must stay whole inside its text's box, such as a coin balance that may grow
/// to ten digits: at its design size where it fits, else drawn smaller, just enough to fit the
/// box's width, so no digit runs out of the box or is cut. A name that may be long but need not be
/// whole (a device's) is cut instead, at its size, with an ellipsis.
/// </summary>
public static class FitText
{
    // A glyph's antialiased edge reaches a little past its advance.
    private const float Room = 0.97f;

    /// <summary>Shows <paramref name="value"/> in <paramref name="text"/>, whose design glyph height is <paramref name="designSize"/>.</summary>
    public static void Set(Text text, string value, float designSize)
    {
        if (text.Value == value && text.FontSize <= designSize)
            return;
        text.Value = value;
        float width = text.Game.Services.Text.Width(value, designSize, text.Bold);
        float box = text.Owner.Size.X * Room;
        text.FontSize = width > box && width > 0f ? designSize * box / width : designSize;
    }

    /// <summary>
    /// Shows each line of <paramref name="value"/> in <paramref name="text"/> at its size, a line
    /// too wide for the box cut short with an ellipsis; returns what is shown.
    /// </summary>
    public static string Cut(Text text, string value)
    {
        var measure = text.Game.Services.Text;
        float box = text.Owner.Size.X * Room;
        var lines = value.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (measure.LineWidth(lines[i], text.FontSize, text.Bold) <= box)
                continue;
            string line = lines[i];
            while (line.Length > 0 && measure.LineWidth(line + "…", text.FontSize, text.Bold) > box)
                line = line[..^(line.Length > 1 && char.IsLowSurrogate(line[^1]) ? 2 : 1)];
            lines[i] = line.TrimEnd() + "…";
        }
        text.Value = string.Join("\n", lines);
        return text.Value;
    }
}
