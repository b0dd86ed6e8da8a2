using Tessaro.Engine;

namespace Tessaro.Share;

/// <summary>
/// The desktop's share step: the app's own share sheet opens over the scene with the title, the
/// subject and the text, and offers copying the text or sending it by e-mail.
/// </summary>
public sealed class SheetShare : IShareService
{
    /// <inheritdoc />
    public void ShareText(Game game, string title, string subject, string text) => ShareSheet.Open(game, title, subject, text);
}
