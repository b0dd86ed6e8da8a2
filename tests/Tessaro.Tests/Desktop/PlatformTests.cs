/*
 * Checks which addresses DesktopPlatform hands to the system's opener, and what it reports when
 * the opener fails. The first test swaps the process start for a delegate that records each call,
 * so nothing is launched. The second runs a small shell script as the opener, whose exit status
 * selects the expected message, and polls the notice board because the result arrives after the
 * call returns.
 */
using Tessaro.Desktop.Platform;
using Tessaro.Engine;

namespace Tessaro.Tests.Desktop;

[Collection(ProcessStateCollection.Name)]
public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// The test cases repeat these values in their addresses, so a change here must be carried into
    /// them.
    /// </summary>
    private static readonly AppConfig Config = new()
    {
        SiteUrl = "https://site.test",
        StoreWebUrl = "https://store.test",
        MakerId = "Maker",
        PackageId = "app.test.piano",
    };

    /// <summary>
    /// xUnit builds a new instance for each case, so a script written for one case is not there for
    /// the "missing" one.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-opener-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A null second value means refused. The site.test.elsewhere.test case starts with the
    /// configured site's text but names another host, so a bare prefix comparison would let it
    /// through; --help would reach the opener as an option.
    /// </summary>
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
        // The completed task stands for an opener that exited with status 0. The list is read
        // straight after OpenUrl, so the start has to happen within that call.
        var platform = new DesktopPlatform(Config, errors, TextWriter.Null, start: (p, a) =>
        {
            started.Add((p, a));
            return Task.FromResult(0);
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
            // The whole address must be one argument, with its ? and & unchanged.
            Assert.Equal(new[] { opened }, args);
        }
    }

    // A real opener that is missing, or that runs and fails: the window names what could not be
    // opened and how to open it by hand; stderr has one line. One that succeeds says nothing.
    [Theory]
    [InlineData("missing", "https://store.test/store/apps/details?id=app.test.piano", "Could not open the app's store page: there is no xdg-open on this system (install xdg-utils). To see it, open https://store.test/store/apps/details?id=app.test.piano in your web browser.")]
    [InlineData("exit 3", "https://site.test/privacy-policy/", "Could not open the privacy policy: xdg-open found no program to open it with. To see it, open https://site.test/privacy-policy/ in your web browser.")]
    [InlineData("exit 4", "mailto:?subject=Tessaro&body=Play", "Could not open the new e-mail: the program xdg-open chose could not open it. To see it, copy the text from the share sheet instead and paste it into an e-mail.")]
    [InlineData("exit 1", "folder", "Could not open the folder {folder}: xdg-open failed (status 1). To see it, open it in your file manager.")]
    [InlineData("exit 0", "https://site.test/privacy-policy/", null)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void WhatTheOpenerCouldNotOpenIsToldInTheWindow(string opener, string target, string? told)
    {
        // In the "missing" case no file is created at this path, so starting it fails; the
        // expected message still speaks of xdg-open.
        string program = Path.Combine(dir, "opener");
        if (opener != "missing")
        {
            // The case's text is the script's body: "exit 3" gives an opener that ends at once
            // with status 3. Without the execute bit it could not be started at all.
            File.WriteAllText(program, $"#!/bin/sh\n{opener}\n");
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var errors = new StringWriter();
        var notices = new NoticeBoard();
        var platform = new DesktopPlatform(Config, errors, TextWriter.Null, notices, opener: program);
        // The folder is never created, as only its path matters to the message. That path is
        // random, so the case holds {folder} and it is filled in before comparing.
        string folder = Path.Combine(dir, "Takes");
        if (target == "folder")
            platform.ShowFolder(folder);
        else
            platform.OpenUrl(target);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Only cases that expect a notice wait here, for up to 20 seconds; if none comes, the
        // comparison below fails against null.
        while (notices.Newest.Line == null && told != null && clock.Elapsed < TimeSpan.FromSeconds(20))
            Thread.Sleep(20);
        if (told == null)
        {
            // The opener has had time to end; a success is silent.
            Thread.Sleep(500);
            Assert.Null(notices.Newest.Line);
            Assert.Equal("", errors.ToString());
            return;
        }
        Assert.Equal(told.Replace("{folder}", folder), notices.Newest.Line);
        // Dropping empty entries removes the piece after the final newline, so a second real line
        // would fail the check.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tessaro: could not open ", line);
    }
}
