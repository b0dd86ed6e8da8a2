namespace Tessaro.Engine;

/// <summary>A component that hears files dropped onto the window. Only shown, started components hear them.</summary>
public interface IFileDropHandler
{
    /// <summary>A file was dropped onto the window; <paramref name="path"/> is its full path.</summary>
    void OnFileDropped(string path);
}
