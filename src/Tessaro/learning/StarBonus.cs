using Tessaro.Engine.Storage;
using Tessaro.State;

namespace Tessaro.Learning;

/// <summary>
/// The star bonus: the first time a piece reaches each star level in a whole run at 100 % speed
/// or more, 100 coins are paid for one star, 200 for two and 300 for three, each once; a run that
/// reaches three stars at once pays all three (600). The level paid is kept in the preference store
/// beside the balance, so the coins and the record that they were paid are one atomic write: the
/// disk never holds the coins without the record, nor the record without the coins.
/// </summary>
public static class StarBonus
{
    /// <summary>The preference holding the highest star level paid for a piece.</summary>
    public static string PrefKey(string pieceName) => "Learnstars:" + pieceName;

    /// <summary>The coins paid for reaching a star level (1 to 3).</summary>
    public static int CoinsFor(int level) => level is >= 1 and <= 3
        ? level * 100
        : throw new ArgumentOutOfRangeException(nameof(level), level, "Star levels run from 1 to 3.");

    /// <summary>
    /// The rule itself, with no side effects: with <paramref name="paidStars"/> levels paid before and
    /// <paramref name="balance"/> coins in hand, what <paramref name="result"/> pays and what is
    /// held after. The balance stops at the largest 32-bit value rather than wrap.
    /// </summary>
    public static StarBonusAward Settle(int balance, int paidStars, LearningResult result)
    {
        int paid = Math.Clamp(paidStars, 0, 3);
        int reached = result.Counts && result.SpeedPercent >= 100 ? result.Stars : 0;
        long coins = 0;
        for (int level = paid + 1; level <= reached; level++)
            coins += CoinsFor(level);
        int after = (int)Math.Min((long)Math.Max(0, balance) + coins, int.MaxValue);
        return new StarBonusAward((int)coins, coins == 0 ? balance : after, Math.Max(paid, reached));
    }

    /// <summary>
    /// Applies the rule to the store: reads the level paid for <paramref name="pieceName"/>, and when
    /// coins are due writes the new balance under "Coin" and the new level in one change. Returns
    /// the award; the caller takes <see cref="StarBonusAward.Balance"/> as its running balance.
    /// </summary>
    public static StarBonusAward Pay(IPreferenceStore store, string pieceName, int balance, LearningResult result)
    {
        string key = PrefKey(pieceName);
        var award = Settle(balance, store.GetInt(key), result);
        if (award.Coins > 0)
            store.SetInts((PrefKeys.Coin, award.Balance), (key, award.PaidStars));
        return award;
    }
}
