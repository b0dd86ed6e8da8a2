using Tessaro.Engine;

namespace Tessaro.Share;

/// <summary>The system's step of sharing a text with another app or person, as the desktop offers it.</summary>
public interface IShareService
{
    /// <summary>
    /// Offers <paramref name="text"/> (plain text) with its <paramref name="subject"/> to whatever
    /// the player chooses, under the title <paramref name="title"/>, over <paramref name="game"/>.
    /// Main thread.
    /// </summary>
    void ShareText(Game game, string title, string subject, string text);
}
