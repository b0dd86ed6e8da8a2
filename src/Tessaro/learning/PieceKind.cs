namespace Tessaro.Learning;

/// <summary>Where a piece in the list comes from.</summary>
public enum PieceKind
{
    /// <summary>One of the pieces that come with the app.</summary>
    BuiltIn,

    /// <summary>One of the player's takes.</summary>
    Take,

    /// <summary>A file the player opened before (from the command line or dropped onto the window).</summary>
    Opened,
}
