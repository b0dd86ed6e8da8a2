using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>Takes pictures of scenes in a real window (under Xvfb in tests) for looking at them.</summary>
public static class Screenshots
{
    /// <summary>
    /// Opens a window, boots <paramref name="scene"/> of a game that <paramref name="register"/> sets
    /// up, runs <paramref name="frames"/> frames (calling <paramref name="beforeFrame"/> with the game
    /// and frame number before each), saves the last frame to <paramref name="path"/> and closes.
    /// </summary>
    public static void Capture(Func<Game> makeGame, string scene, string path, int frames = 60, Action<Game, int>? beforeFrame = null, int width = 1280, int height = 720)
    {
        using var window = new DesktopWindow(width, height, Console.Error);
        var game = makeGame();
        game.Boot(scene);
        window.Run(game, frames, f => beforeFrame?.Invoke(game, f), f =>
        {
            if (f == frames && !DesktopWindow.SaveScreenshot(path))
                throw new IOException($"The screenshot could not be saved to {path}.");
        });
    }
}
