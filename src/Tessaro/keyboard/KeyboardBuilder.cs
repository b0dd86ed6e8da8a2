using System.Numerics;
using Tessaro.Engine;
using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>Builds the 88 keys under a keyboard object, with their looks, key controls and labels.</summary>
public static class KeyboardBuilder
{
    private static readonly Color LabelInk = Color.FromHex(0x857E70);
    private static readonly Color LetterOnWhite = Color.FromHex(0xA7A194);
    private static readonly Color LetterOnBlack = Color.FromHex(0x8E8E96);

    /// <summary>
    /// Builds the keyboard as children of <paramref name="keysContent"/>, the top edge of the keys at
    /// the object's y, and adds the <see cref="ComputerKeyboard"/> and the <see cref="KeyboardNotes"/> that draw the keys
    /// from the note stream to it. Call it from a scene
    /// builder: the key controls take their working copies when the scene's build ends.
    /// Drawing order, back to front: the dark bed that shows in the gaps, the white keys, the
    /// shadows along their right edges, the black keys (so that a black key alone takes the pointer
    /// where it covers white keys), then the note labels and the computer-key letters. All keys
    /// start raised, every shadow and every label hidden.
    /// </summary>
    public static KeyboardView Build(SceneObject keysContent)
    {
        var view = new KeyboardView(keysContent);
        Bed(keysContent);
        var whites = keysContent.CreateChild("WhiteKeys");
        var shadows = keysContent.CreateChild("Shadows");
        var blacks = keysContent.CreateChild("BlackKeys");

        foreach (var k in KeyTable.All)
        {
            if (k.IsBlack)
                BlackKey(view, blacks, k);
            else
                WhiteKey(view, whites, shadows, k);
        }

        SceneObject? previousShadow = null;
        foreach (var k in KeyTable.All)
        {
            KeyControls.Attach(k.Index, view.Keys[k.Index], view.Up[k.Index], view.Down[k.Index], view.Shadow[k.Index], k.IsBlack ? null : previousShadow);
            if (!k.IsBlack)
                previousShadow = view.Shadow[k.Index];
        }

        Labels(view, keysContent);
        var computer = keysContent.AddComponent<ComputerKeyboard>();
        computer.View = view;
        view.ComputerKeys = computer;
        keysContent.AddComponent<KeyboardNotes>().View = view;
        return view;
    }

    private static void Bed(SceneObject keysContent)
    {
        var bed = keysContent.CreateChild("KeyBed");
        float h = KeyboardLayout.WhiteDownHeight + 0.06f;
        bed.LocalPosition = new Vector3(0f, -h / 2f, 0f);
        bed.Size = new Vector2(KeyboardLayout.TotalWidth + 0.04f, h);
        var look = bed.AddComponent<Sprite>();
        look.Color = Color.FromHex(0x0B0A09);
        look.BottomColor = Color.FromHex(0x1A1714);
    }

    private static void WhiteKey(KeyboardView view, SceneObject whites, SceneObject shadows, KeyInfo k)
    {
        float h = KeyboardLayout.WhiteHeight;
        var key = whites.CreateChild(k.Name);
        key.LocalPosition = new Vector3(KeyboardLayout.CenterX(k), -h / 2f, 0f);
        // The hit area is the key's full share of the keyboard, gap included.
        key.Size = new Vector2(KeyboardLayout.WhiteWidth + KeyboardLayout.HitOverlap, h);
        key.HitTarget = true;

        var up = key.CreateChild("w" + k.Number + "up");
        up.Size = new Vector2(KeyboardLayout.WhiteDrawnWidth, h);
        up.AddComponent<Sprite>().Texture = KeyArt.WhiteUp;

        var down = key.CreateChild("w" + k.Number + "down");
        down.Size = new Vector2(KeyboardLayout.WhiteDrawnWidth, KeyboardLayout.WhiteDownHeight);
        down.LocalPosition = new Vector3(0f, -KeyboardLayout.PressDrop / 2f, 0f);
        down.AddComponent<Sprite>().Texture = KeyArt.WhiteDown;
        down.SetActive(false);

        // The shadow a raised right neighbour throws onto this key while it is down.
        var shadow = shadows.CreateChild("wshadow" + k.Number);
        float sw = 0.17f;
        float sh = KeyboardLayout.WhiteDownHeight - 0.05f;
        shadow.LocalPosition = new Vector3(key.LocalPosition.X + KeyboardLayout.WhiteDrawnWidth / 2f - sw / 2f, -sh / 2f, 0f);
        shadow.Size = new Vector2(sw, sh);
        shadow.AddComponent<Sprite>().Texture = KeyArt.EdgeShadow;
        shadow.SetActive(false);

        view.Keys[k.Index] = key;
        view.Up[k.Index] = up;
        view.Down[k.Index] = down;
        view.Shadow[k.Index] = shadow;
    }

    private static void BlackKey(KeyboardView view, SceneObject blacks, KeyInfo k)
    {
        float w = KeyboardLayout.BlackWidth;
        float h = KeyboardLayout.BlackHeight;
        var key = blacks.CreateChild(k.Name);
        key.LocalPosition = new Vector3(KeyboardLayout.CenterX(k), -h / 2f, 0f);
        key.Size = new Vector2(w, h);
        key.HitTarget = true;

        // A raised key stands high and throws a wide shadow to the front right; a pressed one
        // sits closer to the white keys and throws a smaller one.
        var up = key.CreateChild("b" + k.Number + "up");
        Face(up, KeyArt.BlackUp, 0f, shade: 0.5f, shadeOffset: new Vector2(0.06f, -0.09f), shadeGrow: 0.2f);
        var down = key.CreateChild("b" + k.Number + "down");
        Face(down, KeyArt.BlackDown, -KeyboardLayout.PressDrop, shade: 0.32f, shadeOffset: new Vector2(0.025f, -0.035f), shadeGrow: 0.12f);
        down.SetActive(false);

        view.Keys[k.Index] = key;
        view.Up[k.Index] = up;
        view.Down[k.Index] = down;
    }

    private static void Face(SceneObject look, Texture face, float dropY, float shade, Vector2 shadeOffset, float shadeGrow)
    {
        // A pressed key's picture reaches lower at the front; its far end stays under the fallboard.
        var size = new Vector2(KeyboardLayout.BlackWidth, KeyboardLayout.BlackHeight - dropY);
        var s = look.CreateChild("Shade");
        s.LocalPosition = new Vector3(shadeOffset.X, shadeOffset.Y + dropY / 2f, 0f);
        s.Size = size + new Vector2(shadeGrow, shadeGrow * 0.6f);
        var shadeSprite = s.AddComponent<Sprite>();
        shadeSprite.Texture = KeyArt.CastShadow;
        shadeSprite.Color = new Color(0f, 0f, 0f, shade);
        var f = look.CreateChild("Face");
        f.LocalPosition = new Vector3(0f, dropY / 2f, 0f);
        f.Size = size;
        f.AddComponent<Sprite>().Texture = face;
    }

    private static void Labels(KeyboardView view, SceneObject keysContent)
    {
        var text = keysContent.CreateChild("SignatureText");
        var colour = keysContent.CreateChild("SignatureColor");
        var colourText = keysContent.CreateChild("SignatureTextColor");
        var letters = keysContent.CreateChild("KeyLetters");
        foreach (var k in KeyTable.All)
        {
            float x = KeyboardLayout.CenterX(k);
            float y = k.IsBlack ? KeyboardLayout.BlackLabelY : KeyboardLayout.WhiteLabelY;
            if (!k.IsBlack)
            {
                var t = text.CreateChild("Label" + k.Name);
                t.LocalPosition = new Vector3(x, y, 0f);
                t.Size = new Vector2(KeyboardLayout.WhiteDrawnWidth, 0.4f);
                var tt = t.AddComponent<Text>();
                tt.Value = k.PitchName;
                tt.FontSize = 0.27f;
                tt.Color = LabelInk;
            }

            var note = NoteColors.Of(k);
            float d = k.IsBlack ? 0.5f : 0.58f;
            var mark = colour.CreateChild("Mark" + k.Name);
            mark.LocalPosition = new Vector3(x, y, 0f);
            mark.Size = new Vector2(d, d);
            var ms = mark.AddComponent<Sprite>();
            ms.Texture = KeyArt.Disc;
            ms.Color = note;

            var name = colourText.CreateChild("MarkText" + k.Name);
            name.LocalPosition = new Vector3(x, y, 0f);
            name.Size = new Vector2(d, d);
            var nt = name.AddComponent<Text>();
            nt.Value = NoteColors.NoteName(k);
            nt.FontSize = k.IsBlack ? 0.2f : 0.28f;
            nt.Bold = true;
            nt.Color = NoteColors.TextOn(note);

            var letter = letters.CreateChild("Letter" + k.Name);
            letter.LocalPosition = new Vector3(x, k.IsBlack ? KeyboardLayout.BlackLetterY : KeyboardLayout.WhiteLetterY, 0f);
            letter.Size = new Vector2(k.IsBlack ? KeyboardLayout.BlackWidth : KeyboardLayout.WhiteDrawnWidth, 0.5f);
            var lt = letter.AddComponent<Text>();
            lt.FontSize = 0.2f;
            lt.Color = k.IsBlack ? LetterOnBlack : LetterOnWhite;
            view.Letter[k.Index] = lt;
        }
        text.SetActive(false);
        colour.SetActive(false);
        colourText.SetActive(false);
        letters.SetActive(false);
        view.SignatureText = text;
        view.SignatureColor = colour;
        view.SignatureTextColor = colourText;
        view.KeyLetters = letters;
    }
}
