using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Shows a string that must stay whole inside its text's box, such as a coin balance that may grow
/// to ten digits: at its design size where it fits, else drawn smaller, just enough to fit the
/// box's width, so no digit runs out of the box or is cut.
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
}
