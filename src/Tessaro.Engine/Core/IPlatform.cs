namespace Tessaro.Engine;

/// <summary>What the host does for the game beyond drawing: opening addresses, the clipboard, the debug log and problem reports.</summary>
public interface IPlatform
{
    /// <summary>Opens a web or mail address with the system's handler.</summary>
    void OpenUrl(string url);

    /// <summary>Writes a line to the debug log.</summary>
    void Log(string line);

    /// <summary>Tells the user of a problem the app has worked round, in one line (on the desktop, on stderr).</summary>
    void Report(string line);

    /// <summary>Puts text on the system clipboard.</summary>
    void SetClipboard(string text);

    /// <summary>Shows a folder of the app's own in the system's file manager.</summary>
    void ShowFolder(string path)
    {
    }
}
