using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// The regular and bold faces. DejaVu Sans where installed, else another TrueType sans from the
/// usual places, else the library's built-in bitmap font (with a note on standard error).
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Loaded large and drawn scaled down with bilinear filtering, so text stays sharp at any window size.
    private const int BaseSize = FontFiles.LoadedSize;

    private readonly bool ownRegular;
    private readonly bool ownBold;

    public FontSet(TextWriter errors)
    {
        int[] codepoints = FontFiles.Codepoints.ToArray();
        (Regular, ownRegular) = Load(FontFiles.Regular, codepoints);
        (Bold, ownBold) = Load(FontFiles.Bold, codepoints);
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

    // Text is drawn from the atlas texture and measured from the glyphs' boxes and advances; the
    // per-glyph bitmaps the loader keeps beside them (about a megabyte a face) are never read again.
    private static unsafe void DropGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image.Data = null;
        }
    }

    private static (Font, bool) Load(IReadOnlyList<string> candidates, int[] codepoints)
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
            DropGlyphImages(f);
            return (f, true);
        }
        return (Raylib.GetFontDefault(), false);
    }
}
