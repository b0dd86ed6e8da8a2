namespace Tessaro.State;

/// <summary>How the keys share the instruments ("Splitmode").</summary>
public enum SplitMode
{
    /// <summary>Every key plays the chosen instrument.</summary>
    One,

    /// <summary>Keys below the split point play one instrument, the rest the chosen one.</summary>
    Split,

    /// <summary>Every key plays the chosen instrument and a second one together, at a balance.</summary>
    Layer,
}
