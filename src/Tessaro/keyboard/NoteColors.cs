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
        Color.FromHex(0xE53935), // C
        Color.FromHex(0xF4511E), // C sharp
        Color.FromHex(0xFB8C00), // D
        Color.FromHex(0xFFB300), // D sharp
        Color.FromHex(0xFDD835), // E
        Color.FromHex(0x43A047), // F
        Color.FromHex(0x00897B), // F sharp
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

    /// <summary>Dark or white text, whichever reads better on the label colour.</summary>
    public static Color TextOn(Color background)
    {
        float luminance = 0.2126f * background.R + 0.7152f * background.G + 0.0722f * background.B;
        return luminance > 0.55f ? Color.FromHex(0x2A2418) : Color.White;
    }
}
