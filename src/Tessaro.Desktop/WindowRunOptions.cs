namespace Tessaro.Desktop;

/// <summary>
/// How a run of the window goes when it is not simply the app until the player quits: a fixed
/// number of frames (a screenshot, a tour, a test) and the calls made around each frame. Handed to
/// <see cref="DesktopWindow.Run(Engine.Game, WindowRunOptions)"/> once, for the whole run.
/// </summary>
public sealed record WindowRunOptions
{
    /// <summary>
    /// The number of frames to draw before the run stops; null runs until the game quits or the
    /// window closes. A run of fixed frames steps every frame by a steady 1/60 s and draws (and
    /// shows) every frame, so what it draws depends on the frame number, not on the machine's pace.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>Called with the frame's number (from 1) before each frame runs.</summary>
    public Action<int>? BeforeFrame { get; init; }

    /// <summary>
    /// Called with the frame's number once the frame is drawn and before it is shown, so the frame
    /// can be read back (<see cref="DesktopWindow.SaveScreenshot"/>, <see cref="DesktopWindow.ReadPixel"/>).
    /// </summary>
    public Action<int>? FrameDrawn { get; init; }

    /// <summary>
    /// Changes what the devices reported before the game sees it. With it set, the window polls the
    /// devices once per frame instead of handing over transitions as they come (tests use it to move
    /// pointers in the real window).
    /// </summary>
    public Action<InputSnapshot>? EditInput { get; init; }
}
