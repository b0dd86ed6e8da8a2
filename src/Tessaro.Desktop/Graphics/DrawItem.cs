using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// One shown object as a frame draws it: its rectangle in window pixels, the factor its texts and
/// lines are drawn at, its pressed look, a fingerprint of everything the drawing reads, the pixels
/// its drawing can touch, the pixels it certainly paints opaque (what was under them no longer
/// shows), and whether that fill is all it draws (no outline or text over it, which need blending).
/// </summary>
internal readonly record struct DrawItem(SceneObject Object, Rectangle Rect, float Scale, bool Pressed, ulong Hash, PixelRect Bounds, PixelRect Cover, bool FillOnly = false);
