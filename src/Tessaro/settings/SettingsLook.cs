using Tessaro.Engine;
using Tessaro.UiKit;

namespace Tessaro.Settings;

/// <summary>
/// What the settings pages add to the app's shared look (<see cref="Palette"/>, <see cref="Icons"/>,
/// <see cref="WoodTextures"/>): the covers of locked items, the cream of selection marks and the
/// open tab, a neutral frame colour for dialogs, and a small keyboard picture for the tiles.
/// </summary>
internal static class SettingsLook
{
    /// <summary>Both themes, gold first, as theme pairs are built.</summary>
    public static readonly ThemeColors[] Themes = { Palette.Gold, Palette.Silver };

    /// <summary>Frame colours that belong to neither theme: dialogs, neutral panels.</summary>
    public static readonly ThemeColors Neutral = new()
    {
        Suffix = "",
        Light = Palette.PanelText,
        Mid = Color.FromHex(0x5E554B),
        Deep = Color.FromHex(0x3A342D),
        OnAccent = Color.FromHex(0x1E1A16),
        Counter = Palette.PanelText,
    };

    /// <summary>The dimming laid over a locked item; its colours still show through.</summary>
    public static readonly Color Cover = new(0.05f, 0.045f, 0.04f, 0.55f);

    /// <summary>The light veil over a locked colour style: its wood and line still read as what is sold.</summary>
    public static readonly Color LockedTint = new(0.05f, 0.045f, 0.04f, 0.22f);

    /// <summary>Selection marks, the open tab and help bubbles.</summary>
    public static readonly Color Cream = Color.FromHex(0xF3ECDD);

    /// <summary>Dark text on cream.</summary>
    public static readonly Color Ink = Color.FromHex(0x1E1A16);

    /// <summary>Secondary text on cream.</summary>
    public static readonly Color Muted = Color.FromHex(0x5A5043);

    /// <summary>The inside of a tile.</summary>
    public static readonly Color TileFill = Color.FromHex(0x0E0D0B);

    /// <summary>The tabs of the pages that are not open.</summary>
    public static readonly Color TabFill = Color.FromHex(0x25211D);

    /// <summary>Names of the wood finishes by "Wood".</summary>
    public static readonly string[] WoodNames = { "White", "Brown", "Dark", "Red" };


    /// <summary>Wood of finish 0 to 3 ("Wood") for a swatch of the given size in world units.</summary>
    public static Texture Wood(int finish, float w, float h) => WoodTextures.Get((WoodFinish)finish, w, h);

    /// <summary>One octave of keys (seven white, five black), for the tiles.</summary>
    public static Texture MiniKeys() => UiKit.MiniKeys.Octave();
}
