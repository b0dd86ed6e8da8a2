using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.State;

/// <summary>
/// The coin balance's two rules, kept in one place: it never wraps past the largest 32-bit value,
/// and it is never negative. Key presses earn through <see cref="Earn"/>; every step that reloads
/// the balance from the store reads it through <see cref="Stored"/>.
/// </summary>
public static class Coins
{
    /// <summary>One coin for a key press; a balance at <see cref="int.MaxValue"/> stays there.</summary>
    public static void Earn()
    {
        if (Global.ClicksCount < int.MaxValue)
            Global.ClicksCount++;
    }

    /// <summary>
    /// The stored "Coin" balance. A negative value cannot have been earned (a damaged or edited
    /// file): it reads as 0, and the user is told in one line.
    /// </summary>
    public static int Stored()
    {
        int coins = Prefs.GetInt(PrefKeys.Coin);
        if (coins >= 0)
            return coins;
        Log.Problem($"the stored coin balance was negative ({coins}); it counts as 0.");
        return 0;
    }

    /// <summary>
    /// A coin amount as the player reads it, with thousands separators: 1234567 reads
    /// "1,234,567". The same in every locale, so a balance and a price always look alike.
    /// </summary>
    public static string Format(long amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The not-enough dialog's line for an item of <paramref name="price"/> coins with
    /// <paramref name="balance"/> coins in hand: how many more the player needs.
    /// </summary>
    public static string MissingText(int price, int balance)
    {
        long missing = Math.Max(1L, (long)price - Math.Max(0, balance));
        return missing == 1 ? "You need 1 more coin" : $"You need {Format(missing)} more coins";
    }
}
