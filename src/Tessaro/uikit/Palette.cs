using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>The colours every scene of the app shares.</summary>
public static class Palette
{
    /// <summary>The gold theme.</summary>
    public static readonly ThemeColors Gold = new()
    {
        Suffix = "Gold",
        Light = Color.FromHex(0xF7DC8A),
        Mid = Color.FromHex(0xD4A73C),
        Deep = Color.FromHex(0x8E6514),
        OnAccent = Color.FromHex(0x3A2605),
        Counter = Color.FromHex(0xD9A83A),
    };

    /// <summary>The silver theme.</summary>
    public static readonly ThemeColors Silver = new()
    {
        Suffix = "Silver",
        Light = Color.FromHex(0xF4F6F8),
        Mid = Color.FromHex(0xB9C0C8),
        Deep = Color.FromHex(0x626B75),
        OnAccent = Color.FromHex(0x1F252B),
        Counter = Color.FromHex(0xA9B2BC),
    };

    /// <summary>The theme for <c>Global.Gold</c>-style flags: true gold, false silver.</summary>
    public static ThemeColors Theme(bool gold) => gold ? Gold : Silver;

    /// <summary>Opaque black: the label variant used on the brown finish.</summary>
    public static readonly Color Ink = Color.Black;

    /// <summary>Dialog panels: deep warm charcoal, top of the gradient.</summary>
    public static readonly Color PanelTop = Color.FromHex(0x2C2824);

    /// <summary>Dialog panels: bottom of the gradient.</summary>
    public static readonly Color PanelBottom = Color.FromHex(0x171513);

    /// <summary>Body text on a dialog panel.</summary>
    public static readonly Color PanelText = Color.FromHex(0xEDE6DA);

    /// <summary>Secondary text on a dialog panel.</summary>
    public static readonly Color PanelMuted = Color.FromHex(0xA59C8F);

    /// <summary>The dimming laid over a scene behind a dialog.</summary>
    public static readonly Color Dim = new(0.02f, 0.02f, 0.03f, 0.62f);

    /// <summary>Backdrop of full-screen scenes (splash, settings pages): top of the gradient.</summary>
    public static readonly Color BackdropTop = Color.FromHex(0x24201C);

    /// <summary>Backdrop of full-screen scenes: bottom of the gradient.</summary>
    public static readonly Color BackdropBottom = Color.FromHex(0x0C0B0A);

    /// <summary>The five highlight-line colours of the colour styles, by "Colorstyleselect": red, blue, green, yellow, dark grey.</summary>
    public static readonly Color[] Lines =
    {
        Color.FromHex(0xC62828),
        Color.FromHex(0x1E63C4),
        Color.FromHex(0x2E9A48),
        Color.FromHex(0xF2C21B),
        Color.FromHex(0x4A4D52),
    };

    /// <summary>The names of the five line colours, as the scene objects carry them.</summary>
    public static readonly string[] LineNames = { "Red", "Blue", "Green", "Yellow", "Darkgray" };
}
