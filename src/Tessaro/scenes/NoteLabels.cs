using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Scenes.Ui;
using Kit = Tessaro.Scenes.Ui.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The note labels on the white keys, in three containers under the keyboard that the main scene
/// switches: text labels (the note name, with the octave on every C), and the coloured labels (a
/// chip in the note's colour, and its letter on top).
/// </summary>
internal static class NoteLabels
{
    // One colour per note letter, C to B, running round the colour wheel.
    private static readonly Color[] NoteColors =
    {
        Color.FromHex(0xE53935), Color.FromHex(0xFB8C00), Color.FromHex(0xFDD835), Color.FromHex(0x43A047),
        Color.FromHex(0x1E88E5), Color.FromHex(0x3949AB), Color.FromHex(0x8E24AA),
    };

    /// <summary>Creates the three containers, each with one label per white key, all hidden.</summary>
    public static (SceneObject Text, SceneObject Color, SceneObject TextColor) Build(SceneObject keysContent)
    {
        var text = keysContent.CreateChild("SignatureText");
        var color = keysContent.CreateChild("SignatureColor");
        var textColor = keysContent.CreateChild("SignatureTextColor");
        float y = -KeyboardLayout.WhiteHeight + 0.42f;
        foreach (var k in KeyTable.White)
        {
            float x = KeyboardLayout.WhiteCenterX(k.WhiteIndex);
            string letter = k.PitchName.Substring(0, 1);
            bool isC = letter == "C";
            Kit.Label(text, "Label" + k.Name, x, y, KeyboardLayout.WhiteWidth, 0.4f, isC ? k.PitchName : letter, 0.26f,
                isC ? Color.FromHex(0x2A2724) : Color.FromHex(0x6E6963), bold: isC);

            int note = "CDEFGAB".IndexOf(letter[0]);
            var chip = Kit.Rect(color, "Chip" + k.Name, x, y, 0.84f, 0.5f, NoteColors[note].Scaled(1.08f), NoteColors[note].Scaled(0.82f), 0.14f);
            Kit.Rect(chip, "Sheen", 0f, 0.12f, 0.7f, 0.16f, Color.White.WithAlpha(0.22f), radius: 0.08f);
            Kit.Label(textColor, "Letter" + k.Name, x, y, 0.84f, 0.5f, isC ? k.PitchName : letter, 0.26f,
                note == 2 ? Color.FromHex(0x3A3000) : Color.White, bold: true);
        }
        text.SetActive(false);
        color.SetActive(false);
        textColor.SetActive(false);
        return (text, color, textColor);
    }
}
