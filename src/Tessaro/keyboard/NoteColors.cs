using Tessaro.Engine;
using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>
/// The colours of the coloured note labels, one per note name: the white notes run through the
/// rainbow from C (red) to B (violet), and each sharp takes the hue between its two neighbours.
/// </summary>
public static class NoteColors
{
    private static readonly Color[] ByPitchClass =
    {
        Color.FromHex(0xD32F2F), // C
        Color.FromHex(0xF6683A), // C sharp
        Color.FromHex(0xFB8C00), // D
        Color.FromHex(0xFFB300), // D sharp
        Color.FromHex(0xFDD835), // E
        Color.FromHex(0x4CAF50), // F
        Color.FromHex(0x007A6E), // F sharp
        Color.FromHex(0x039BE5), // G
        Color.FromHex(0x1E6FD9), // G sharp
        Color.FromHex(0x3949AB), // A
        Color.FromHex(0x5E35B1), // A sharp
        Color.FromHex(0x8E24AA), // B
    };

    private static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>The label colour of a key's note.</summary>
    public static Color Of(KeyInfo key) => ByPitchClass[key.Midi % 12];

    /// <summary>The note's name without octave, e.g. "C" or "F#".</summary>
    public static string NoteName(KeyInfo key) => Names[key.Midi % 12];

    private static readonly Color DarkInk = Color.FromHex(0x2A2418);

    /// <summary>
    /// Dark or white text, whichever stands out more from the label colour (by the colours'
    /// relative luminance); with the colours above, either reaches 4.5 to 1.
    /// </summary>
    public static Color TextOn(Color background)
    {
        double bg = Luminance(background);
        double onWhite = 1.05 / (bg + 0.05);
        double onDark = (bg + 0.05) / (Luminance(DarkInk) + 0.05);
        return onWhite >= onDark ? Color.White : DarkInk;
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) => channel <= 0.04045f ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
