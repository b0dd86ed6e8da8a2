using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>
/// Where the keys lie, in world units relative to the keyboard object (whose y is the top edge of
/// the keys). White keys are 1.28 apart (the scroll steps depend on it) and centred on x 0, so that
/// at keyboard x 0 the view of 12.8 units shows the middle ten white keys and at x ±26.88 the first
/// or last key meets the edge. Black keys are narrower and shorter, as on a real piano.
/// </summary>
public static class KeyboardLayout
{
    /// <summary>Distance between white keys, and the width of a white key's hit area.</summary>
    public const float WhiteWidth = 1.28f;

    /// <summary>Height of a white key.</summary>
    public const float WhiteHeight = 4.3f;

    /// <summary>Width of a black key.</summary>
    public const float BlackWidth = 0.74f;

    /// <summary>Height of a black key.</summary>
    public const float BlackHeight = 2.7f;

    /// <summary>Width a white key is drawn with; the rest of <see cref="WhiteWidth"/> is the dark gap between keys.</summary>
    public const float WhiteDrawnWidth = 1.24f;

    /// <summary>How far the front of a pressed key is drawn below the front of a raised one.</summary>
    public const float PressDrop = 0.025f;

    /// <summary>Height of a pressed white key's picture (it reaches <see cref="PressDrop"/> lower).</summary>
    public const float WhiteDownHeight = WhiteHeight + PressDrop;

    /// <summary>Height of a pressed black key's picture.</summary>
    public const float BlackDownHeight = BlackHeight + PressDrop;

    /// <summary>
    /// White hit areas overlap their right neighbour by this much, so that no rounding of the
    /// keyboard's position can open a hairline between two keys where a pointer would hit nothing.
    /// </summary>
    public const float HitOverlap = 0.002f;

    /// <summary>The y (below the top edge) of the note labels on white keys.</summary>
    public const float WhiteLabelY = -3.42f;

    /// <summary>The y of the coloured marks on black keys.</summary>
    public const float BlackLabelY = -1.78f;

    /// <summary>The y of the computer-key letters on white keys: near the front, above the front edge.</summary>
    public const float WhiteLetterY = -3.93f;

    /// <summary>The y of the computer-key letters on black keys.</summary>
    public const float BlackLetterY = -2.25f;

    /// <summary>The centre x of white key <paramref name="whiteIndex"/> (0 to 51).</summary>
    public static float WhiteCenterX(int whiteIndex) => (whiteIndex - (KeyTable.WhiteCount - 1) / 2f) * WhiteWidth;

    /// <summary>
    /// The centre x of a black key: on the border of its two white neighbours, shifted as on a real
    /// piano so that the groups of two and three sit apart.
    /// </summary>
    public static float BlackCenterX(KeyInfo key)
    {
        var lowerWhite = KeyTable.All[key.Index - 1];
        float border = WhiteCenterX(lowerWhite.WhiteIndex) + WhiteWidth / 2f;
        float shift = (key.Midi % 12) switch
        {
            1 => -0.12f,  // C sharp leans towards C
            3 => 0.12f,   // D sharp leans towards E
            6 => -0.16f,  // F sharp
            8 => 0f,      // G sharp sits in the middle
            _ => 0.16f,   // A sharp
        };
        return border + shift * WhiteWidth;
    }

    /// <summary>The centre x of any key.</summary>
    public static float CenterX(KeyInfo key) => key.IsBlack ? BlackCenterX(key) : WhiteCenterX(key.WhiteIndex);

    /// <summary>The x of the left edge of white key <paramref name="whiteIndex"/>.</summary>
    public static float WhiteLeftX(int whiteIndex) => WhiteCenterX(whiteIndex) - WhiteWidth / 2f;

    /// <summary>Width of the whole keyboard.</summary>
    public static float TotalWidth => KeyTable.WhiteCount * WhiteWidth;
}
