namespace Tessaro.Learning;

/// <summary>
/// A piece's best whole run, as kept in the results file: the run with the highest accuracy (at
/// equal accuracy the faster, then the one with the longer run), and how many whole runs were made.
/// </summary>
/// <param name="Accuracy">The best accuracy, in whole percent.</param>
/// <param name="Stars">The stars of that run, 0 to 3.</param>
/// <param name="OnTime">Notes on time in that run.</param>
/// <param name="LongestRun">The longest run of right notes in that run.</param>
/// <param name="Notes">The player's notes in that run (right and missed).</param>
/// <param name="Speed">Its speed in percent.</param>
/// <param name="Plays">Whole runs made of the piece.</param>
public sealed record LearningRecord(int Accuracy, int Stars, int OnTime, int LongestRun, int Notes, int Speed, int Plays)
{
    /// <summary>The record after <paramref name="result"/>, a whole run, on top of <paramref name="best"/> (null for the first).</summary>
    public static LearningRecord After(LearningRecord? best, LearningResult result)
    {
        int plays = (best?.Plays ?? 0) < int.MaxValue ? (best?.Plays ?? 0) + 1 : int.MaxValue;
        var run = new LearningRecord(result.Accuracy, result.Stars, result.OnTime, result.LongestRun, result.Right + result.Missed, result.SpeedPercent, plays);
        return best == null || IsBetter(run, best) ? run : best with { Plays = plays };
    }

    private static bool IsBetter(LearningRecord run, LearningRecord best) =>
        (run.Accuracy, run.Speed, run.LongestRun).CompareTo((best.Accuracy, best.Speed, best.LongestRun)) > 0;
}
