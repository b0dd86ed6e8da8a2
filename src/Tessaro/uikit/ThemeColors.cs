using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// The colours of one interface theme (gold or silver): a metallic accent in three tones for
/// gradients and outlines, the colour of text laid on the accent, and the coin counter's colour.
/// </summary>
public sealed record ThemeColors
{
    /// <summary>"Gold" or "Silver": the suffix of the theme pair objects drawn in this theme.</summary>
    public required string Suffix { get; init; }

    /// <summary>The bright top of a metallic gradient.</summary>
    public required Color Light { get; init; }

    /// <summary>The middle tone: icons, text on dark wood, outlines.</summary>
    public required Color Mid { get; init; }

    /// <summary>The deep tone at the bottom of a gradient; text on light wood.</summary>
    public required Color Deep { get; init; }

    /// <summary>Text and glyphs laid on the metallic face of a button.</summary>
    public required Color OnAccent { get; init; }

    /// <summary>The coin counter's text colour in this theme.</summary>
    public required Color Counter { get; init; }
}
