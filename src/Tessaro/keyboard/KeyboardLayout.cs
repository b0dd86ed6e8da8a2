namespace Tessaro.Keyboard;

/// <summary>
/// Where the keys lie, in world units relative to the keyboard object. White keys are 1.28 apart
/// (the scroll steps depend on it) and centred on x 0, so that at keyboard x 0 the view of 12.8
/// units shows the middle ten white keys and at x ±26.88 the first or last key meets the edge.
/// </summary>
public static class KeyboardLayout
{
    /// <summary>Distance between white keys.</summary>
    public const float WhiteWidth = 1.28f;

    /// <summary>Height of a white key.</summary>
    public const float WhiteHeight = 4.3f;

    /// <summary>Width of a black key.</summary>
    public const float BlackWidth = 0.74f;

    /// <summary>Height of a black key.</summary>
    public const float BlackHeight = 2.7f;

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
}
