/*
 * Clicks the share, rate and sheet buttons of the share scene and checks what reaches the desktop:
 * the clipboard, the opened addresses and the sheet's own state. Nothing leaves the test, because
 * the host's platform records these calls in lists. The expected addresses are built from the
 * registered AppConfig, so they follow its settings.
 */
using Tessaro.Share;

namespace Tessaro.Tests.Ads;

[Collection(GameCollection.Name)]
public sealed class ShareAndRateTests
{
    /// <summary>
    /// Has to equal the end of the shared text exactly, spaces and order included.
    /// </summary>
    private const string Tags = "#game #music #piano #linux #classic #grand";

    private static AdStage ShareStage() => AdStage.Create().Boot(AdStage.Share);

    /// <summary>
    /// Null until the sheet has been opened for the first time; after that the closed sheet is
    /// still found, with IsOpen false.
    /// </summary>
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
        var config = stage.Host.Game.Services.Resolve<AppConfig>();
        // The text is a sentence, the store address and the tags, joined by spaces. Cutting this
        // tail off leaves the sentence, so its ending can be checked by itself.
        string tail = " " + config.StoreAppWebUrl + " " + Tags;
        Assert.EndsWith(tail, sheet.SharedText);
        string head = sheet.SharedText[..^tail.Length];
        Assert.EndsWith(" - Tessaro", head);
        // The app runs on the desktop: the text says so and names no other platform.
        Assert.Contains("Linux desktop", head);
        Assert.DoesNotContain("android", sheet.SharedText, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("/store/apps/details?id=" + config.PackageId, sheet.SharedText);
        Assert.Equal("Tessaro", stage.Host.TextOf("ShareSubject"));
        Assert.True(stage.Host.IsShown("ShareSheetPanel"));
        Assert.Empty(stage.Host.Audio.Played);
    }

    [Fact]
    public void TheSheetCopiesTheTextOrMailsItWithEveryPartEncoded()
    {
        var stage = ShareStage();
        stage.Click("ShareButton");
        // Kept from the first opening, since both the copied text and the decoded mail body are
        // compared with it.
        string text = Sheet(stage)!.SharedText;

        stage.Click("ShareCopy");
        Assert.Equal(new[] { text }, stage.Host.Platform.Clipboard);
        Assert.False(Sheet(stage)!.IsOpen);
        Assert.True(stage.Host.IsShown("ShareToast"));
        stage.Host.Advance(ShareSheet.ToastSeconds + 0.1f);
        Assert.False(stage.Host.IsShown("ShareToast"));

        // Copying closed the sheet, so it has to be opened again before the mail button can be
        // clicked.
        stage.Click("ShareButton");
        stage.Click("ShareEmail");
        var url = Assert.Single(stage.Host.Platform.OpenedUrls);
        Assert.StartsWith("mailto:?subject=Tessaro&body=", url);
        string encodedBody = url["mailto:?subject=Tessaro&body=".Length..];
        // The shared text really contains spaces, # in the tags and ? and = in the store address.
        // Left raw in a mailto address, # would end the body and & would start another field.
        Assert.DoesNotContain(encodedBody, c => c is ' ' or '#' or '&' or '?' or '=');
        Assert.Equal(text, Uri.UnescapeDataString(encodedBody));
        Assert.False(Sheet(stage)!.IsOpen);
        Assert.Empty(stage.Host.Audio.Played);
    }

    [Fact]
    public void TheSheetClosesOnItsButtonOrBesideItWithoutSharing()
    {
        var stage = ShareStage();
        // The second round opens the same sheet again, which is why TimesOpened counts to 2 over
        // the loop.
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

    // The store's page of the app, as a web address the desktop's browser opens.
    [Fact]
    public void RateOpensTheStoresPageOfTheAppAndTheOtherShareDoesNothing()
    {
        var stage = ShareStage();
        // This button must have no effect: no address is opened and no sheet is created, so the
        // one address found later comes from RateButton.
        stage.Click("IosButton");
        Assert.Empty(stage.Host.Platform.OpenedUrls);
        Assert.Null(Sheet(stage));

        stage.Click("RateButton");
        var config = stage.Host.Game.Services.Resolve<AppConfig>();
        Assert.Equal(new[] { config.StoreWebUrl + "/store/apps/details?id=" + config.PackageId }, stage.Host.Platform.OpenedUrls);
        Assert.Null(Sheet(stage));
        Assert.Empty(stage.Host.Audio.Played);
        Assert.Empty(stage.Host.Platform.Clipboard);
    }
}
