namespace Tessaro.Learning;

/// <summary>What a struck key did in a run.</summary>
public enum StrikeOutcome
{
    /// <summary>Nothing: the run is paused, finished, in its lead-in, in listen mode, or the key was struck again for a note already counted.</summary>
    Ignored,

    /// <summary>No note of the player's was due on that key.</summary>
    Wrong,

    /// <summary>A due note, struck within 100 ms of its moment.</summary>
    OnTime,

    /// <summary>A due note, struck before its moment.</summary>
    Early,

    /// <summary>A due note, struck after its moment.</summary>
    Late,
}
