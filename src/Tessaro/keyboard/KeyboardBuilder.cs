using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Keyboard;

/// <summary>Builds the 88 keys under a keyboard object, with their looks and key controls.</summary>
public static class KeyboardBuilder
{
    /// <summary>
    /// Builds the keys as children of <paramref name="keysContent"/> (top edge of the keys at the
    /// object's y): white keys first, then the shadows along their right edges, then the black
    /// keys on top, so that a black key alone takes the pointer where it covers a white key. All
    /// keys start raised and every shadow hidden.
    /// </summary>
    public static KeyboardView Build(SceneObject keysContent)
    {
        var view = new KeyboardView(keysContent);
        var whites = keysContent.CreateChild("WhiteKeys");
        var shadows = keysContent.CreateChild("Shadows");
        var blacks = keysContent.CreateChild("BlackKeys");

        foreach (var k in KeyTable.All)
        {
            var parent = k.IsBlack ? blacks : whites;
            float w = k.IsBlack ? KeyboardLayout.BlackWidth : KeyboardLayout.WhiteWidth;
            float h = k.IsBlack ? KeyboardLayout.BlackHeight : KeyboardLayout.WhiteHeight;
            var key = parent.CreateChild(k.Name);
            key.LocalPosition = new Vector3(KeyboardLayout.CenterX(k), -h / 2f, 0f);
            key.Size = new Vector2(w, h);
            key.HitTarget = true;

            var up = key.CreateChild(k.Name + "Up");
            up.Size = new Vector2(w - (k.IsBlack ? 0f : 0.04f), h);
            var upLook = up.AddComponent<Sprite>();
            upLook.CornerRadius = 0.06f;
            var down = key.CreateChild(k.Name + "Down");
            down.Size = up.Size;
            var downLook = down.AddComponent<Sprite>();
            downLook.CornerRadius = 0.06f;
            if (k.IsBlack)
            {
                upLook.Color = Color.FromHex(0x3A3A3E);
                upLook.BottomColor = Color.FromHex(0x0E0E10);
                downLook.Color = Color.FromHex(0x222225);
                downLook.BottomColor = Color.FromHex(0x050506);
            }
            else
            {
                upLook.Color = Color.FromHex(0xFBFBF8);
                upLook.BottomColor = Color.FromHex(0xE4E2DC);
                downLook.Color = Color.FromHex(0xD9D7D0);
                downLook.BottomColor = Color.FromHex(0xC4C1B8);
            }
            down.SetActive(false);

            view.Keys[k.Index] = key;
            view.Up[k.Index] = up;
            view.Down[k.Index] = down;
            if (!k.IsBlack)
            {
                var shadow = shadows.CreateChild("Shadow" + k.Number);
                shadow.LocalPosition = new Vector3(key.LocalPosition.X + KeyboardLayout.WhiteWidth / 2f - 0.05f, key.LocalPosition.Y, 0f);
                shadow.Size = new Vector2(0.1f, h);
                var s = shadow.AddComponent<Sprite>();
                s.Color = new Color(0f, 0f, 0f, 0.28f);
                shadow.SetActive(false);
                view.Shadow[k.Index] = shadow;
            }
        }

        SceneObject? previousShadow = null;
        foreach (var k in KeyTable.All)
        {
            KeyControls.Attach(k.Index, view.Keys[k.Index], view.Up[k.Index], view.Down[k.Index], view.Shadow[k.Index], k.IsBlack ? null : previousShadow);
            if (!k.IsBlack)
                previousShadow = view.Shadow[k.Index];
        }
        return view;
    }
}
