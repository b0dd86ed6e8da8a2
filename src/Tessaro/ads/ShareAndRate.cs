using System.Collections;
using Tessaro.Engine;
using Tessaro.Share;

namespace Tessaro.Ads;

/// <summary>
/// The two outward actions: sharing a short recommendation through the system's share step, and
/// opening the app's page on the store's web site so that the user can rate it. Neither plays the
/// click.
/// </summary>
public sealed class ShareAndRate : Component
{
    /// <summary>The title of the choice of where to share.</summary>
    public const string ChooserTitle = "Share Via";

    private readonly string subject = "Tessaro";
    private string body = "";
    private string storePage = "";

    /// <summary>Starts the share; the share step opens at the end of this frame.</summary>
    public void OnAndroidTextSharingClick() => StartRoutine(ShareAndroidText());

    /// <summary>Nothing: there is no share of this kind on this platform.</summary>
    public void OniOSTextSharingClick()
    {
    }

    /// <summary>Opens the app's page on the store's web site.</summary>
    public void RateUs() => App.OpenUrl(storePage);

    /// <inheritdoc />
    protected override void Awake()
    {
        // Fixed at creation from the run's settings: the store's address is a setting of the run.
        var config = Game.Services.Resolve<AppConfig>();
        storePage = config.StoreAppWebUrl;
        body = "My favourite piano for the Linux desktop: 88 keys, a concert grand, an electric piano and a guitar - Tessaro"
            + " " + config.StoreAppWebUrl
            + " " + "#game #music #piano #linux #classic #grand";
    }

    private IEnumerator ShareAndroidText()
    {
        yield return new WaitForEndOfFrame();
        // At the end of the press's frame: the plain text with its subject goes to the system's
        // share step, whose choice of where to send it is titled "Share Via".
        Game.Services.Resolve<IShareService>().ShareText(Game, ChooserTitle, subject, body);
    }
}
