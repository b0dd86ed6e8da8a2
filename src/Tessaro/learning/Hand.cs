namespace Tessaro.Learning;

/// <summary>The hand a note of a piece is played with.</summary>
public enum Hand
{
    /// <summary>The left hand (the lower part).</summary>
    Left,

    /// <summary>The right hand (the upper part).</summary>
    Right,
}
