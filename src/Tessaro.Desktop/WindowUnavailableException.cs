namespace Tessaro.Desktop;

/// <summary>
/// The window could not be opened although a display answered a moment before: the display went
/// away, or it cannot give the window what it needs (an OpenGL context). The message is a clause
/// naming what the windowing library said.
/// </summary>
public sealed class WindowUnavailableException : Exception
{
    /// <summary>Makes the exception with what went wrong.</summary>
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}
