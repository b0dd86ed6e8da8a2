/*
 * Pins down the scoring rules in three steps: counts give an accuracy, accuracy gives stars, and
 * stars give a coin bonus. StarBonus.Pay is run against a memory store, which keeps the balance
 * and the level already paid for each piece, so later runs depend on earlier ones.
 * StarBonus.Settle is tried without a store, for balances and levels at or beyond their limits.
 */
using Tessaro.Engine.Storage;
using Tessaro.Learning;
using Tessaro.State;

namespace Tessaro.Tests.Learning;

/// <summary>Accuracy, stars and the star bonus, as tables.</summary>
public sealed class ScoringRuleTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(10, 0, 0, 100, 3)]
    [InlineData(199, 1, 0, 99, 3)]
    [InlineData(9, 1, 0, 90, 3)]
    [InlineData(89, 0, 11, 89, 2)]
    [InlineData(3, 1, 0, 75, 2)]
    [InlineData(74, 13, 13, 74, 1)]
    [InlineData(1, 0, 1, 50, 1)]
    [InlineData(49, 50, 1, 49, 0)]
    [InlineData(0, 30, 0, 0, 0)]
    [InlineData(0, 0, 12, 0, 0)]
    [InlineData(2_000_000_000, 1, 0, 99, 3)]
    public void AccuracyIsRightOverAllJudgedRoundedDownAndStarsFollowIt(int right, int wrong, int missed, int accuracy, int stars)
    {
        // Accuracy is 100 × right / judged, rounded down: 199 of 200 is 99.5 and gives 99. Nothing
        // judged gives 0 rather than a division by zero, and two billion right would overflow an
        // int if multiplied by 100. Stars begin at 50, 75 and 90.
        Assert.Equal(accuracy, StarRating.Accuracy(right, wrong, missed));
        Assert.Equal(stars, StarRating.Stars(accuracy));
        var result = new LearningResult(right, wrong, missed, 0, 0, 100, true, LearningMode.PlayAlong, Hands.Both);
        Assert.Equal((accuracy, stars), (result.Accuracy, result.Stars));
    }

    [Theory]
    // Runs of one piece in order as stars@speed, "p" for a run that is not whole; the coins each paid.
    [InlineData("1@100", "100")]
    [InlineData("1@100 1@100 1@150", "100 0 0")]
    [InlineData("3@100 3@100", "600 0")]
    [InlineData("1@100 2@100 3@100", "100 200 300")]
    [InlineData("2@95 2@100", "0 300")]
    [InlineData("3@25 3@200", "0 600")]
    [InlineData("2@100 1@100 3@100", "300 0 300")]
    [InlineData("0@100 1@100", "0 100")]
    [InlineData("3p@100 2@100", "0 300")]
    public void EachStarLevelPaysItsBonusOnceAtFullSpeedOrMore(string runs, string paid)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Coin, 1000);
        int balance = 1000;
        var coins = new List<int>();
        foreach (var run in runs.Split(' '))
        {
            bool whole = !run.Contains('p');
            var parts = run.Replace("p", "").Split('@').Select(int.Parse).ToArray();
            // Only levels above the one paid earn coins (100, 200, 300). In "2@100 1@100 3@100"
            // the first run pays 100 + 200, the weaker one pays nothing and leaves the level at 2,
            // and the last pays 300.
            var award = StarBonus.Pay(prefs, "minuet.mid", balance, Result(parts[0], parts[1], whole));
            coins.Add(award.Coins);
            Assert.Equal(balance + award.Coins, award.Balance);
            balance = award.Balance;
            // The balance and the level paid are on the store together.
            Assert.Equal((balance, award.PaidStars), (prefs.GetInt(PrefKeys.Coin), prefs.GetInt(StarBonus.PrefKey("minuet.mid"))));
        }

        Assert.Equal(paid, string.Join(' ', coins));
        // The level paid is kept by file name, so another piece still has its whole bonus to earn.
        Assert.Equal(0, prefs.GetInt(StarBonus.PrefKey("other.mid")));
    }

    [Fact]
    public void TheBonusIsOneWriteOfTheBalanceAndTheLevelAndNoneWhenNothingIsDue()
    {
        var prefs = new MemoryPreferenceStore();

        StarBonus.Pay(prefs, "scale.mid", 40, Result(2, 100, true));
        StarBonus.Pay(prefs, "scale.mid", 340, Result(2, 100, true));

        // The first call pays 300 on 40 and the second finds level 2 already paid. A single change
        // holding both keys means the coins are never stored without the level that stops them
        // being paid again.
        var write = Assert.Single(prefs.Changes);
        Assert.Equal(new[] { (PrefKeys.Coin, 340), (StarBonus.PrefKey("scale.mid"), 2) }, write);
    }

    [Theory]
    [InlineData(int.MaxValue - 50, 0, 3, int.MaxValue)]
    [InlineData(-20, 0, 1, 100)]
    [InlineData(500, 7, 3, 500)]
    [InlineData(500, -3, 1, 600)]
    public void TheRuleHoldsTheBalanceWithinItsRangeAndTakesAnOddStoredLevelAsItsNearest(int balance, int paidBefore, int stars, int after)
    {
        // A bonus past int.MaxValue stops there, and a balance of -20 counts as 0. A stored level
        // of 7 is taken as 3, so nothing is due; -3 is taken as 0, so one star pays its 100.
        var award = StarBonus.Settle(balance, paidBefore, Result(stars, 100, true));

        Assert.Equal(after, award.Balance);
        Assert.InRange(award.PaidStars, 0, 3);
    }

    // A whole run with the accuracy that gives the stars.
    private static LearningResult Result(int stars, int speed, bool whole)
    {
        // Right and wrong add up to 100, so the accuracy equals the number right.
        int right = stars switch { 3 => 95, 2 => 80, 1 => 60, _ => 10 };
        return new LearningResult(right, 100 - right, 0, right, right, speed, whole, LearningMode.Wait, Hands.Right);
    }
}
