namespace Tessaro.Desktop.Graphics;

/// <summary>How the window keeps and shows its frames (<c>TESSARO_DRAW</c>: "full", "texture"; else the first that works).</summary>
internal enum FrameMode
{
    /// <summary>Only what changed is drawn, in the window's drawing buffer, which is never swapped: the changed regions are copied to the screen.</summary>
    Regions,

    /// <summary>Only what changed is drawn, in a texture that holds the frame; the whole texture is copied to the drawing buffer, which is swapped.</summary>
    Texture,

    /// <summary>Every frame is drawn whole and swapped.</summary>
    Whole,
}
