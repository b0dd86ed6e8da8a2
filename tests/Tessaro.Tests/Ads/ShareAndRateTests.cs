using Tessaro.Ads.Bridge;

namespace Tessaro.Tests.Ads;

public sealed class ShareAndRateTests
{
    private const string Tags = "#game #music #piano #linux #classic #grand";

    private static AdStage ShareStage() => AdStage.Create().Boot(AdStage.Share);

    private static ShareSheet? Sheet(AdStage stage) => ShareSheet.Find(stage.Host.Game);

    [Fact]
    public void SharingOpensTheSheetAtTheEndOfThePressFrameWithTheRecommendation()
    {
        var stage = ShareStage();
        var probe = stage.Host.Find("Probe").GetComponent<SheetProbe>()!;
        stage.Click("ShareButton");

        // The release frame ran the handler, then every frame step (the probe saw no sheet), then
        // the end of the frame, where the sheet opened.
        Assert.False(probe.OpenInFrameStep[^1]);
        var sheet = Sheet(stage);
        Assert.NotNull(sheet);
        Assert.True(sheet.IsOpen);
        Assert.Equal(1, sheet.TimesOpened);
        stage.Host.Step();
        Assert.True(probe.OpenInFrameStep[^1]);

        Assert.Equal("Share Via", sheet.Title);
        Assert.Equal("Tessaro", sheet.Subject);
        string tail = " " + TessaroApp.Config.StoreAppWebUrl + " " + Tags;
        Assert.EndsWith(tail, sheet.SharedText);
        string head = sheet.SharedText[..^tail.Length];
        Assert.EndsWith(" - Tessaro", head);
        // The app runs on the desktop: the text says so and names no other platform.
        Assert.Contains("Linux desktop", head);
        Assert.DoesNotContain("android", sheet.SharedText, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("/store/apps/details?id=" + TessaroApp.Config.PackageId, sheet.SharedText);
        Assert.Equal("Tessaro", stage.Host.TextOf("ShareSubject"));
        Assert.True(stage.Host.IsShown("ShareSheetPanel"));
        Assert.Empty(stage.Host.Audio.Played);
    }

    [Fact]
    public void TheSheetCopiesTheTextOrMailsItWithEveryPartEncoded()
    {
        var stage = ShareStage();
        stage.Click("ShareButton");
        string text = Sheet(stage)!.SharedText;

        stage.Click("ShareCopy");
        Assert.Equal(new[] { text }, stage.Host.Platform.Clipboard);
        Assert.False(Sheet(stage)!.IsOpen);
        Assert.True(stage.Host.IsShown("ShareToast"));
        stage.Host.Advance(ShareSheet.ToastSeconds + 0.1f);
        Assert.False(stage.Host.IsShown("ShareToast"));

        stage.Click("ShareButton");
        stage.Click("ShareEmail");
        var url = Assert.Single(stage.Host.Platform.OpenedUrls);
        Assert.StartsWith("mailto:?subject=Tessaro&body=", url);
        string encodedBody = url["mailto:?subject=Tessaro&body=".Length..];
        Assert.DoesNotContain(encodedBody, c => c is ' ' or '#' or '&' or '?' or '=');
        Assert.Equal(text, Uri.UnescapeDataString(encodedBody));
        Assert.False(Sheet(stage)!.IsOpen);
        Assert.Empty(stage.Host.Audio.Played);
    }

    [Fact]
    public void TheSheetClosesOnItsButtonOrBesideItWithoutSharing()
    {
        var stage = ShareStage();
        foreach (var dismiss in new[] { "ShareClose", "ShareBackdrop" })
        {
            stage.Click("ShareButton");
            Assert.True(Sheet(stage)!.IsOpen);
            stage.Click(dismiss);
            Assert.False(Sheet(stage)!.IsOpen);
        }
        Assert.Equal(2, Sheet(stage)!.TimesOpened);
        Assert.Empty(stage.Host.Platform.Clipboard);
        Assert.Empty(stage.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void RateOpensTheMarketLinkAndTheOtherShareDoesNothing()
    {
        var stage = ShareStage();
        stage.Click("IosButton");
        Assert.Empty(stage.Host.Platform.OpenedUrls);
        Assert.Null(Sheet(stage));

        stage.Click("RateButton");
        Assert.Equal(new[] { "market://details?id=" + TessaroApp.Config.PackageId }, stage.Host.Platform.OpenedUrls);
        Assert.Null(Sheet(stage));
        Assert.Empty(stage.Host.Audio.Played);
        Assert.Empty(stage.Host.Platform.Clipboard);
    }

    public static TheoryData<string, Action> BadCalls => new()
    {
        { "android.content.Intnet", () => _ = new JavaClass("android.content.Intnet") },
        { "ACTION_VIEW", () => new JavaClass("android.content.Intent").GetStatic<string>("ACTION_VIEW") },
        { "setData", () => new JavaObject("android.content.Intent").Call("setData", "x") },
        { "putExtra", () => new JavaObject("android.content.Intent").Call("putExtra", "a", 3) },
        { "android.app.Activity", () => _ = new JavaObject("android.app.Activity") },
        { "String", () => new JavaClass("android.content.Intent").GetStatic<int>("ACTION_SEND") },
        { "act=android.intent.action.SEND typ=image/png", () => StartSend("image/png") },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void TheBridgeRefusesUnknownNamesAndWrongArgumentsByName(string named, Action call)
    {
        _ = ShareStage();
        var e = Assert.Throws<JavaException>(call);
        Assert.Contains(named, e.Message);
    }

    private static void StartSend(string type)
    {
        var intent = new JavaObject("android.content.Intent");
        intent.Call("setAction", "android.intent.action.SEND");
        intent.Call("setType", type);
        new JavaClass("tessaro.player.PlayerActivity").GetStatic<JavaObject>("currentActivity").Call("startActivity", intent);
    }
}
