namespace Tessaro.State;

/// <summary>
/// What the player asked for on the Playing page that outlasts the page, for this run: the sheet
/// it shows when it opens again, and whether the split point is to be chosen on the keys (the main
/// scene then waits for a key to be clicked).
/// </summary>
public sealed class PlayingChoices
{
    /// <summary>The Playing page's sheet: 0 the keyboard's, 1 the metronome's, 2 the transposition and split's.</summary>
    public int Sheet { get; set; }

    /// <summary>True from the request until a key is clicked or the choice is cancelled.</summary>
    public bool ChoosingSplit { get; set; }
}
