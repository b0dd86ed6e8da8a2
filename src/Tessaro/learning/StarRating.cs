namespace Tessaro.Learning;

/// <summary>
/// The scoring rules. Accuracy is right notes over right + wrong + missed, as a whole percent
/// rounded down, so 100 % means no mistake at all; a run with nothing judged scores 0. Stars by
/// accuracy: one from 50 %, two from 75 %, three from 90 %. Below 50 % a run earns no star, so a
/// run of striking every key (which makes most strikes wrong) earns nothing.
/// </summary>
public static class StarRating
{
    /// <summary>The least accuracy for one star.</summary>
    public const int OneStar = 50;

    /// <summary>The least accuracy for two stars.</summary>
    public const int TwoStars = 75;

    /// <summary>The least accuracy for three stars.</summary>
    public const int ThreeStars = 90;

    /// <summary>The accuracy in whole percent, rounded down; 0 when nothing was judged.</summary>
    public static int Accuracy(int right, int wrong, int missed)
    {
        if (right < 0 || wrong < 0 || missed < 0)
            throw new ArgumentOutOfRangeException(nameof(right), "Counts of notes are never negative.");
        long judged = (long)right + wrong + missed;
        return judged == 0 ? 0 : (int)(100L * right / judged);
    }

    /// <summary>The stars, 0 to 3, for an accuracy in percent.</summary>
    public static int Stars(int accuracy) => accuracy switch
    {
        >= ThreeStars => 3,
        >= TwoStars => 2,
        >= OneStar => 1,
        _ => 0,
    };
}
