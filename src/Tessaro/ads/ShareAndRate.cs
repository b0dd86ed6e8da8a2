using System.Collections;
using Tessaro.Ads.Bridge;
using Tessaro.Engine;

namespace Tessaro.Ads;

/// <summary>
/// The two outward actions: sharing a short recommendation through the share sheet, and opening
/// the app's page in the store so that the user can rate it. Neither plays the click.
/// </summary>
public sealed class ShareAndRate : Component
{
    private readonly string subject = "Tessaro";

    private readonly string body =
        "My favourite piano for the Linux desktop: 88 keys, a concert grand, an electric piano and a guitar - Tessaro"
        + " " + TessaroApp.Config.StoreAppWebUrl
        + " " + "#game #music #piano #linux #classic #grand";

    /// <summary>Starts the share; the sheet opens at the end of this frame.</summary>
    public void OnAndroidTextSharingClick() => StartRoutine(ShareAndroidText());

    /// <summary>Nothing: there is no share of this kind on this platform.</summary>
    public void OniOSTextSharingClick()
    {
    }

    /// <summary>Opens the store's link to the app's page.</summary>
    public void RateUs() => App.OpenUrl(TessaroApp.Config.MarketUrl);

    private IEnumerator ShareAndroidText()
    {
        yield return new WaitForEndOfFrame();
        try
        {
            StartShareIntent();
        }
        catch (JavaException)
        {
            // A failed Java call ends the share there: the sheet does not open and nothing is reported.
        }
    }

    private void StartShareIntent()
    {
        using var intentClass = new JavaClass("android.content.Intent");
        using var intentObject = new JavaObject("android.content.Intent");
        intentObject.Call<JavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intentObject.Call<JavaObject>("setType", "text/plain");
        intentObject.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intentObject.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
        using var player = new JavaClass("tessaro.player.PlayerActivity");
        var currentActivity = player.GetStatic<JavaObject>("currentActivity");
        using var chooser = intentClass.CallStatic<JavaObject>("createChooser", intentObject, "Share Via");
        currentActivity.Call("startActivity", chooser);
    }
}
