using Raylib_cs;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// The regular and bold faces. DejaVu Sans where installed, else another TrueType sans from the
/// usual places, else the library's built-in bitmap font (with a note on standard error).
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Loaded large and drawn scaled down with bilinear filtering, so text stays sharp at any window size.
    private const int BaseSize = 96;

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    private readonly bool ownRegular;
    private readonly bool ownBold;

    public FontSet(TextWriter errors)
    {
        int[] codepoints = Codepoints();
        (Regular, ownRegular) = Load(RegularCandidates, codepoints);
        (Bold, ownBold) = Load(BoldCandidates, codepoints);
        if (!ownBold && ownRegular)
            Bold = Regular;
        if (!ownRegular)
            errors.WriteLine("Tessaro: no TrueType font found (install fonts-dejavu-core); text uses the built-in bitmap font.");
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public int LoadedSize => BaseSize;

    public void Dispose()
    {
        if (ownRegular)
            Raylib.UnloadFont(Regular);
        if (ownBold)
            Raylib.UnloadFont(Bold);
    }

    private static (Font, bool) Load(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
                continue;
            var f = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (f.Texture.Id == 0)
                continue;
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return (f, true);
        }
        return (Raylib.GetFontDefault(), false);
    }

    private static int[] Codepoints()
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
