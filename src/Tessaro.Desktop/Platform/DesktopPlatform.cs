using System.Diagnostics;
using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Opens addresses with the system's opener, started with an argument list and never through a
/// shell, and only the app's own addresses: its site, the store pages and the maker's page, plus
/// mail addresses for sharing. When the opener is missing, or fails, the player reads in the
/// window what could not be opened and how to open it by hand (the address or the folder named),
/// besides the line on stderr.
/// </summary>
internal sealed class DesktopPlatform : IPlatform
{
    /// <summary>The system's opener of addresses and folders.</summary>
    public const string Opener = "xdg-open";

    private readonly AppConfig config;
    private readonly TextWriter errors;
    private readonly TextWriter log;
    private readonly NoticeBoard? notices;
    private readonly string opener;
    private readonly Func<string, string[], Task<int>?> start;

    /// <summary>
    /// A platform writing problems to <paramref name="errors"/> and showing them on <paramref name="notices"/>;
    /// <paramref name="start"/> starts a program with its arguments and gives its exit status, or null when it cannot be started.
    /// </summary>
    public DesktopPlatform(AppConfig config, TextWriter errors, TextWriter log, NoticeBoard? notices = null,
        Func<string, string[], Task<int>?>? start = null, string opener = Opener)
    {
        this.config = config;
        this.errors = errors;
        this.log = log;
        this.notices = notices;
        this.opener = opener;
        this.start = start ?? StartProcess;
    }

    public void OpenUrl(string url)
    {
        var target = Resolve(url);
        if (target == null)
        {
            errors.WriteLine($"Tessaro: refused to open {url}: it is not one of the app's own addresses.");
            return;
        }
        Open(target, What(target), target.StartsWith("mailto:", StringComparison.Ordinal)
            ? "copy the text from the share sheet instead and paste it into an e-mail"
            : $"open {target} in your web browser");
    }

    public void ShowFolder(string path)
    {
        // Handed over as one argument, never through a shell; the path is the app's own folder.
        string folder = Path.GetFullPath(path);
        Open(folder, $"the folder {folder}", "open it in your file manager");
    }

    public void Log(string line) => log.WriteLine(line);

    public void Report(string line) => errors.WriteLine("Tessaro: " + line);

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    /// <summary>The address to hand to the opener, or null when the app must not open it.</summary>
    internal string? Resolve(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return null;
        if (uri.Scheme == "mailto")
            return url;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            return null;
        foreach (var own in new[] { config.SiteUrl, config.StoreWebUrl, config.MakerPageUrl })
        {
            if (Uri.TryCreate(own, UriKind.Absolute, out var o) && o.Scheme == uri.Scheme && string.Equals(o.Host, uri.Host, StringComparison.OrdinalIgnoreCase) && o.Port == uri.Port)
                return uri.AbsoluteUri;
        }
        return null;
    }

    /// <summary>What an address is, in words for the player.</summary>
    internal string What(string target)
    {
        if (target.StartsWith("mailto:", StringComparison.Ordinal))
            return "the new e-mail";
        if (target == Normal(config.PrivacyUrl))
            return "the privacy policy";
        if (target == Normal(config.StoreAppWebUrl))
            return "the app's store page";
        if (target == Normal(config.MakerPageUrl))
            return "the maker's page";
        return target;
    }

    /// <summary>Why the opener did not open something, from its exit status (as xdg-open documents them).</summary>
    internal static string Failure(int status) => status switch
    {
        2 => $"{Opener} found nothing there",
        3 => $"{Opener} found no program to open it with",
        4 => $"the program {Opener} chose could not open it",
        _ => $"{Opener} failed (status {status})",
    };

    private void Open(string target, string what, string byHand)
    {
        var run = start(opener, new[] { target });
        if (run == null)
        {
            Tell(what, $"there is no {Opener} on this system (install xdg-utils)", byHand);
            return;
        }
        run.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result != 0)
                Tell(what, Failure(t.Result), byHand);
        }, TaskScheduler.Default);
    }

    // One line on stderr, and the same in the window with what the player can do instead.
    private void Tell(string what, string why, string byHand)
    {
        errors.WriteLine($"Tessaro: could not open {what}: {why}.");
        notices?.Post($"Could not open {what}: {why}. To see it, {byHand}.");
    }

    private static string Normal(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsoluteUri : url;

    private Task<int>? StartProcess(string program, string[] args)
    {
        // Its output goes to the debug log: only the app's own lines reach stderr.
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        var exited = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        p.OutputDataReceived += (_, e) => Forward(e.Data);
        p.ErrorDataReceived += (_, e) => Forward(e.Data);
        p.Exited += (_, _) => exited.TrySetResult(p.ExitCode);
        try
        {
            if (!p.Start())
                return null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            p.Dispose();
            return null;
        }
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return exited.Task.ContinueWith(t =>
        {
            p.Dispose();
            return t.Result;
        }, TaskScheduler.Default);
    }

    private void Forward(string? line)
    {
        if (!string.IsNullOrEmpty(line))
            log.WriteLine(opener + ": " + line);
    }
}
