using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The steps that the settings pages share: theme pairs, the click, the page tabs, the back key
/// and a purchase. Every caller passes the objects of its own page.
/// </summary>
internal static class PageSteps
{
    /// <summary>Shows the half of a theme pair that matches <see cref="Global.Gold"/> and hides the other.</summary>
    public static void Pair(SceneObject? gold, SceneObject? silver)
    {
        if (Global.Gold)
        {
            gold?.SetActive(true);
            silver?.SetActive(false);
        }
        else
        {
            gold?.SetActive(false);
            silver?.SetActive(true);
        }
    }

    /// <summary>Colours the coin counter's number for the current theme.</summary>
    public static void CoinColour(Text? clicksText, Color goldColor, Color silverColor)
    {
        if (clicksText != null)
            clicksText.Color = Global.Gold ? goldColor : silverColor;
    }

    /// <summary>Plays the interface click on the note player, when one is running.</summary>
    public static void Click() => AudioController.acInstance?.PlayClick();

    /// <summary>A page tab: click, load the page, then remember it for the settings button.</summary>
    public static void OpenPage(string scene, int bookMark)
    {
        Click();
        SceneLoader.Load(scene);
        // The load takes effect at the end of the frame, so the new page already sees this value.
        Global.BookMarks = bookMark;
    }

    /// <summary>
    /// The Playing tab: click and load the Playing page. It leaves <see cref="Global.BookMarks"/>
    /// as it is, so the settings button goes on opening the shop page used last.
    /// </summary>
    public static void OpenPlaying()
    {
        Click();
        SceneLoader.Load(SceneNames.SettingsFive);
    }

    /// <summary>While the back key is held: click and return to the piano. Nothing is stored.</summary>
    public static void BackKey()
    {
        if (!Game.Current.Input.BackHeld)
            return;
        Click();
        SceneLoader.Load(SceneNames.GamePiano);
    }

    /// <summary>
    /// Buys one item: click; reload the balance from the store (coins earned elsewhere are
    /// already stored, a stale working copy is never spent); with too few coins show the
    /// not-enough dialog and stop; otherwise take the price, store the balance and the unlock key
    /// together as one change and uncover the item. Returns whether the item was bought.
    /// </summary>
    public static bool Buy(int price, string unlockKey, SceneObject? saleOverlay, SceneObject? notEnoughModal)
    {
        Click();
        Global.ClicksCount = Coins.Stored();
        if (Global.ClicksCount < price)
        {
            TellMissing(notEnoughModal, price, Global.ClicksCount);
            notEnoughModal?.SetActive(true);
            return false;
        }
        Global.ClicksCount -= price;
        // One change: the disk never holds the coins spent without the item bought.
        Prefs.SetInts((PrefKeys.Coin, Global.ClicksCount), (unlockKey, 1));
        saleOverlay?.SetActive(false);
        return true;
    }

    /// <summary>Name of the not-enough dialog's line that says how many coins are missing.</summary>
    public const string MissingName = "NotEnoughMissing";

    /// <summary>Writes into the not-enough dialog how many more coins the item costs than the balance holds.</summary>
    public static void TellMissing(SceneObject? notEnoughModal, int price, int balance)
    {
        if (notEnoughModal != null && FindText(notEnoughModal, MissingName) is { } line)
            line.Value = Coins.MissingText(price, balance);
    }

    private static Text? FindText(SceneObject o, string name)
    {
        if (o.Name == name)
            return o.GetComponent<Text>();
        foreach (var child in o.Children)
        {
            if (FindText(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Shows or hides a sale overlay from its unlock key as read at the page's start: 1 (bought)
    /// hides it, 0 shows it, any other value leaves it as the scene built it.
    /// </summary>
    public static void SaleOverlay(int unlockKey, SceneObject? overlay)
    {
        if (unlockKey == 1)
            overlay?.SetActive(false);
        else if (unlockKey == 0)
            overlay?.SetActive(true);
    }

    /// <summary>Shows <paramref name="markers"/>[<paramref name="chosen"/>] and hides the rest, in order.</summary>
    public static void Markers(int chosen, params SceneObject?[] markers)
    {
        for (int i = 0; i < markers.Length; i++)
            markers[i]?.SetActive(i == chosen);
    }
}
