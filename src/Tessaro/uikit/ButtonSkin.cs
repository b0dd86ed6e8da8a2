using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>How a button's face is drawn: a vertical gradient, an outline and the caption colour.</summary>
public sealed record ButtonSkin(Color Top, Color Bottom, Color Outline, Color Caption)
{
    /// <summary>A polished metal face in the theme's colours, dark caption: the main action of a dialog.</summary>
    public static ButtonSkin Metal(ThemeColors theme) => new(theme.Light, Color.Lerp(theme.Mid, theme.Deep, 0.35f), theme.Deep, theme.OnAccent);

    /// <summary>A dark face with a metal outline and a metal caption: the other actions.</summary>
    public static ButtonSkin Outlined(ThemeColors theme) => new(Color.FromHex(0x3A352F), Color.FromHex(0x24211D), theme.Mid, theme.Light);

    /// <summary>A quiet dark face with a light caption: dismissing actions.</summary>
    public static readonly ButtonSkin Quiet = new(Color.FromHex(0x34302B), Color.FromHex(0x26231F), Color.FromHex(0x4A443C), Palette.PanelText);
}
