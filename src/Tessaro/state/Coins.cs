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
}
