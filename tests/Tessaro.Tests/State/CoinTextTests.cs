/*
 * Pins down the two coin texts shown to the player: an amount with comma separators, and the line
 * telling how many coins are missing for a price. Both are plain calls to Coins with no scene
 * behind them.
 */
using Tessaro.State;

namespace Tessaro.Tests.State;

public sealed class CoinTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1500, "1,500")]
    [InlineData(15000, "15,000")]
    [InlineData(999999, "999,999")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(-1200, "-1,200")]
    public void AmountsReadWithThousandsSeparators(int amount, string expected)
    {
        // The same whatever the machine's language: a German locale would otherwise write 1.234.567.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German groups digits with dots, so a format that followed the current culture would fail
        // from 1000 upwards.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, Coins.Format(amount));
        }
        finally
        {
            // A failed assertion throws, and without the finally the German culture could leak
            // into later tests.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The 1499 row covers the singular: 1500 - 1499 = 1 gives "coin", without an s.
    /// </summary>
    [Theory]
    [InlineData(1500, 300, "You need 1,200 more coins")]
    [InlineData(1500, 1499, "You need 1 more coin")]
    [InlineData(3000, 0, "You need 3,000 more coins")]
    [InlineData(4500, -20, "You need 4,500 more coins")] // a balance below zero counts as none
    [InlineData(15000, 2, "You need 14,998 more coins")]
    public void TheMissingLineSaysHowManyMoreCoinsTheItemCosts(int price, int balance, string expected) =>
        Assert.Equal(expected, Coins.MissingText(price, balance));
}
