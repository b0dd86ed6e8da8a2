namespace Tessaro.Engine.Input;

/// <summary>
/// A component that hears physical keys as they go down and up, at the moment the host reports
/// them (not at the next frame). Only shown, started components hear keys, and none while the
/// keyboard is captured (<see cref="Game.CaptureKeyboard"/>).
/// </summary>
public interface IKeyHandler
{
    /// <summary>A key went down.</summary>
    void OnKeyDown(Key key);

    /// <summary>A key went up (or was let go because the keyboard was captured or the focus lost).</summary>
    void OnKeyUp(Key key);
}
