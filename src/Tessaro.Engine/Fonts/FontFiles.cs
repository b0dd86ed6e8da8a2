namespace Tessaro.Engine.Fonts;

/// <summary>
/// Where the app's faces are looked for: DejaVu Sans in the usual places, else another TrueType
/// sans. The host that draws and the headless measurer take the same first file found, so both
/// measure the same glyphs.
/// </summary>
public static class FontFiles
{
    /// <summary>Candidate files of the regular face, best first.</summary>
    public static readonly IReadOnlyList<string> Regular = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    };

    /// <summary>Candidate files of the bold face, best first.</summary>
    public static readonly IReadOnlyList<string> Bold = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    /// <summary>The pixel height the host loads its glyphs at (and so rounds their advances at).</summary>
    public const int LoadedSize = 96;

    /// <summary>
    /// The characters the host makes glyphs for: printable Latin-1 and the few symbols the app
    /// uses. Any other character is drawn (and so measured) as a question mark.
    /// </summary>
    public static readonly IReadOnlyList<int> Codepoints = MakeCodepoints();

    /// <summary>The first existing file of <paramref name="candidates"/>, or null.</summary>
    public static string? Find(IReadOnlyList<string> candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        foreach (var ch in "★☆♪♫♯♭•…–—←→↑↓·✓✕×€")
            list.Add(ch);
        return list.ToArray();
    }
}
