using Tessaro.Desktop.Platform;

namespace Tessaro.Tests.Desktop;

public sealed class PlatformTests
{
    private static readonly AppConfig Config = new()
    {
        SiteUrl = "https://site.test",
        StoreWebUrl = "https://store.test",
        MakerId = "Maker",
        PackageId = "app.test.piano",
    };

    [Theory]
    [InlineData("https://site.test/privacy-policy/", "https://site.test/privacy-policy/")]
    [InlineData("https://store.test/store/apps/details?id=app.test.piano", "https://store.test/store/apps/details?id=app.test.piano")]
    [InlineData("market://details?id=app.test.piano", null)]  // a phone store's link is no address of the desktop's
    [InlineData("mailto:?subject=Tessaro&body=Play", "mailto:?subject=Tessaro&body=Play")]
    [InlineData("https://elsewhere.test/", null)]
    [InlineData("https://site.test.elsewhere.test/", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("market://details?id=other.app", null)]
    [InlineData("--help", null)]
    [InlineData("not a url", null)]
    public void OnlyTheAppsOwnAddressesAreOpened(string url, string? opened)
    {
        var errors = new StringWriter();
        var started = new List<(string, string[])>();
        var platform = new DesktopPlatform(Config, errors, TextWriter.Null, (p, a) =>
        {
            started.Add((p, a));
            return true;
        });
        platform.OpenUrl(url);
        if (opened == null)
        {
            Assert.Empty(started);
            Assert.Contains("refused", errors.ToString());
        }
        else
        {
            var (program, args) = Assert.Single(started);
            Assert.Equal("xdg-open", program);
            Assert.Equal(new[] { opened }, args);
        }
    }
}
