namespace Tessaro.Engine.Fonts;

/// <summary>
/// Measures text as the host draws it: the width of one line in the same units as the font size
/// given, so layouts in world units can size their boxes to their texts.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The drawn width of one line (no line breaks) at <paramref name="fontSize"/>, in the units of the font size.</summary>
    float LineWidth(string line, float fontSize, bool bold);
}
