using Tessaro.Engine.Audio;
using Tessaro.Engine;

namespace Tessaro.Testing;

/// <summary>A platform that records opened addresses, log lines and problem reports instead of acting on them.</summary>
public sealed class RecordingPlatform : IPlatform
{
    /// <summary>Addresses opened, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Debug log lines, in order.</summary>
    public List<string> LogLines { get; } = new();

    /// <summary>Problem reports, in order.</summary>
    public List<string> Reports { get; } = new();

    /// <summary>Texts put on the clipboard, in order.</summary>
    public List<string> Clipboard { get; } = new();

    /// <inheritdoc />
    public void SetClipboard(string text) => Clipboard.Add(text);

    /// <inheritdoc />
    public void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <inheritdoc />
    public void Log(string line) => LogLines.Add(line);

    /// <inheritdoc />
    public void Report(string line) => Reports.Add(line);
}
