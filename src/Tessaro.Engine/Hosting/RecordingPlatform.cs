namespace Tessaro.Engine.Hosting;

/// <summary>A platform that records opened addresses and log lines instead of acting on them.</summary>
public sealed class RecordingPlatform : IPlatform
{
    /// <summary>Addresses opened, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Debug log lines, in order.</summary>
    public List<string> LogLines { get; } = new();

    /// <summary>Texts put on the clipboard, in order.</summary>
    public List<string> Clipboard { get; } = new();

    /// <inheritdoc />
    public void SetClipboard(string text) => Clipboard.Add(text);

    /// <inheritdoc />
    public void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <inheritdoc />
    public void Log(string line) => LogLines.Add(line);
}
