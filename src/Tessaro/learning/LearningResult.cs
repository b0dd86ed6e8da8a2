namespace Tessaro.Learning;

/// <summary>What a run through a piece scored, for the result card, the results file and the star bonus.</summary>
/// <param name="Right">Notes struck right (on time, early or late).</param>
/// <param name="Wrong">Keys struck that were not due.</param>
/// <param name="Missed">Notes not struck in time (play along).</param>
/// <param name="OnTime">Right notes struck within 100 ms of their moment.</param>
/// <param name="LongestRun">The most right notes in a row, with no wrong key or miss between them.</param>
/// <param name="SpeedPercent">The lowest speed the run was played at, in percent.</param>
/// <param name="Whole">The run went from the piece's start to its end with no loop and no seek.</param>
/// <param name="Mode">The mode it was played in.</param>
/// <param name="Hands">The hands the player played.</param>
public sealed record LearningResult(int Right, int Wrong, int Missed, int OnTime, int LongestRun, int SpeedPercent, bool Whole, LearningMode Mode, Hands Hands)
{
    /// <summary>Right notes over right + wrong + missed, in whole percent rounded down.</summary>
    public int Accuracy => StarRating.Accuracy(Right, Wrong, Missed);

    /// <summary>The stars, 0 to 3, by <see cref="Accuracy"/>.</summary>
    public int Stars => StarRating.Stars(Accuracy);

    /// <summary>True when the run may be kept as a best result: whole, with notes of the player's to judge.</summary>
    public bool Counts => Whole && Mode != LearningMode.Listen && Right + Missed > 0;
}
