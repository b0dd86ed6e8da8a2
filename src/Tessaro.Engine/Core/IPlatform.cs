namespace Tessaro.Engine;

/// <summary>What the host does for the game beyond drawing: opening addresses and writing the debug log.</summary>
public interface IPlatform
{
    /// <summary>Opens a web or mail address with the system's handler.</summary>
    void OpenUrl(string url);

    /// <summary>Writes a line to the debug log.</summary>
    void Log(string line);
}
