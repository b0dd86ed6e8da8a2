namespace Tessaro.Engine;

/// <summary>What the host does for the game beyond drawing: opening addresses, the clipboard and the debug log.</summary>
public interface IPlatform
{
    /// <summary>Opens a web or mail address with the system's handler.</summary>
    void OpenUrl(string url);

    /// <summary>Writes a line to the debug log.</summary>
    void Log(string line);

    /// <summary>Puts text on the system clipboard.</summary>
    void SetClipboard(string text);
}
