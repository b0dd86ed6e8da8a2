using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessaro.Engine;

/// <summary>
/// A 64-bit fingerprint of everything a renderer draws: the camera, and for each shown object in
/// drawing order its identity, place, size, pressed look and the fields of its sprites and texts
/// (a texture by identity and version). Two frames with the same fingerprint draw the same
/// picture, so a host need not draw the second. Whatever the renderer reads must be mixed in here.
/// </summary>
internal static class DrawSignature
{
    public static ulong Of(Game game, List<SceneObject> scratch)
    {
        ulong h = 0xCBF29CE484222325UL;
        var cam = game.Camera;
        h = Mix(h, cam.ScreenSize);
        h = Mix(h, cam.Center);
        h = Mix(h, cam.PixelsPerUnit);
        scratch.Clear();
        game.CollectDrawOrder(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var o = scratch[i];
            h = Mix(h, (ulong)RuntimeHelpers.GetHashCode(o));
            var p = o.Position;
            h = Mix(h, new Vector2(p.X, p.Y));
            h = Mix(h, o.Size * o.WorldScale);
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsDestroyed)
                    continue;
                switch (c)
                {
                    case Sprite s:
                        h = Mix(h, s.Color);
                        h = Mix(h, s.BottomColor ?? new Color(-1f, -1f, -1f, -1f));
                        h = Mix(h, s.OutlineColor ?? new Color(-1f, -1f, -1f, -1f));
                        h = Mix(h, s.OutlineWidth);
                        h = Mix(h, s.CornerRadius);
                        h = Mix(h, (ulong)s.Shape);
                        if (s.Texture is { } tex)
                        {
                            h = Mix(h, (ulong)RuntimeHelpers.GetHashCode(tex));
                            h = Mix(h, (ulong)tex.Version);
                        }
                        break;
                    case Text t:
                        h = Mix(h, (ulong)string.GetHashCode(t.Value, StringComparison.Ordinal));
                        h = Mix(h, (ulong)t.Value.Length);
                        h = Mix(h, t.Color);
                        h = Mix(h, t.FontSize);
                        h = Mix(h, (ulong)t.Align * 2 + (t.Bold ? 1UL : 0UL));
                        break;
                    case Button b:
                        h = Mix(h, b.IsPressed ? 0x9E3779B97F4A7C15UL : 0x7F4A7C159E3779B9UL);
                        break;
                }
            }
            // Where the object's children end matters too: a child moved to another parent is another picture.
            h = Mix(h, (ulong)o.Children.Count);
        }
        return h;
    }

    // One multiply and shift per word: every value mixed changes the whole fingerprint.
    private static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 31);
    }

    private static ulong Mix(ulong h, float v) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, v.X), v.Y);

    private static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);
}
