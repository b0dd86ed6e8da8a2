using System.Diagnostics;
using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Opens addresses with the system's opener, started with an argument list and never through a
/// shell, and only the app's own addresses: its site, the store pages and the maker's page, plus
/// mail addresses for sharing.
/// </summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly AppConfig config;
    private readonly TextWriter errors;
    private readonly TextWriter log;
    private readonly Func<string, string[], bool> start;

    public DesktopPlatform(AppConfig config, TextWriter errors, TextWriter log, Func<string, string[], bool>? start = null)
    {
        this.config = config;
        this.errors = errors;
        this.log = log;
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
        if (!start("xdg-open", new[] { target }))
            errors.WriteLine($"Tessaro: could not open {target}: no xdg-open on this system (install xdg-utils).");
    }

    public void ShowFolder(string path)
    {
        // Handed over as one argument, never through a shell; the path is the app's own folder.
        if (!start("xdg-open", new[] { Path.GetFullPath(path) }))
            errors.WriteLine($"Tessaro: could not show {path}: no xdg-open on this system (install xdg-utils).");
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

    private static bool StartProcess(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
