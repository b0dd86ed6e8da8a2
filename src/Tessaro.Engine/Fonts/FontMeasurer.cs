namespace Tessaro.Engine.Fonts;

/// <summary>
/// Measures text without a window from the advance widths in the same TrueType files the host
/// draws with, set the way the host sets them: whole-pixel advances at
/// <see cref="FontFiles.LoadedSize"/>, scaled to the size asked for, with
/// <see cref="TextMetrics.Spacing"/> between glyphs. Characters the host has no glyph for count as
/// a question mark, as they are drawn.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    private static readonly Lazy<ITextMeasurer> Installed = new(LoadInstalled);
    private readonly TrueTypeAdvances regular;
    private readonly TrueTypeAdvances bold;
    private readonly HashSet<int> drawable = new(FontFiles.Codepoints);

    /// <summary>A measurer for two faces (the same face twice when there is no bold one).</summary>
    public FontMeasurer(TrueTypeAdvances regular, TrueTypeAdvances bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>
    /// The measurer for the faces installed on this machine, found as the host finds them; when
    /// none is installed (the host then draws its bitmap font) a plain estimate of 0.6 of the size
    /// per character.
    /// </summary>
    public static ITextMeasurer Default => Installed.Value;

    /// <inheritdoc />
    public float LineWidth(string line, float fontSize, bool bold)
    {
        var face = bold ? this.bold : regular;
        int pixels = 0, glyphs = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n')
                continue;
            pixels += face.Advance(drawable.Contains(c) ? c : '?');
            glyphs++;
        }
        if (glyphs == 0)
            return 0f;
        return pixels * fontSize / face.LoadedSize + (glyphs - 1) * fontSize * TextMetrics.Spacing;
    }

    private static ITextMeasurer LoadInstalled()
    {
        var regularPath = FontFiles.Find(FontFiles.Regular);
        if (regularPath == null)
            return new Estimate();
        try
        {
            var r = TrueTypeAdvances.Load(regularPath, FontFiles.LoadedSize);
            var boldPath = FontFiles.Find(FontFiles.Bold);
            var b = boldPath == null ? r : TrueTypeAdvances.Load(boldPath, FontFiles.LoadedSize);
            return new FontMeasurer(r, b);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new Estimate();
        }
    }

    private sealed class Estimate : ITextMeasurer
    {
        public float LineWidth(string line, float fontSize, bool bold) =>
            line.EnumerateRunes().Count(r => r.Value != '\n') * fontSize * (bold ? 0.64f : 0.6f);
    }
}
