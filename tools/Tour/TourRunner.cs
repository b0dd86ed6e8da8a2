using System.Globalization;
using Tessaro.Ads.Local;
using Tessaro.Ads;
using Tessaro.Desktop;
using Tessaro.Engine.Storage;
using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tour;

/// <summary>
/// Takes the tour's pictures in real windows, one window per size: each shot starts a fresh run
/// (run state, one-instance statics, ad network, preference store), boots its scene, opens what
/// it shows and, after a few frames of steady time, hands the drawn frame to the caller.
/// </summary>
public static class TourRunner
{
    /// <summary>The window sizes the tour uses unless told otherwise.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> DefaultSizes = new[] { (1280, 720), (800, 600), (1920, 1080), (720, 1280) };

    /// <summary>Frames a shot runs before its picture (the scene's entrances have settled by then).</summary>
    public const int Frames = 24;

    /// <summary>
    /// Runs every shot at every size; <paramref name="drawn"/> is called with the game and shot on the
    /// last frame, after drawing and before the frame is shown, when the window's pixels can be read.
    /// </summary>
    public static void Run(IReadOnlyList<(int Width, int Height)> sizes, Func<IReadOnlyList<string>, IReadOnlyList<TourShot>> plan,
        Action<Game, TourShot, (int Width, int Height)> drawn, Func<TourShot, bool>? include = null)
    {
        foreach (var size in sizes)
        {
            using var window = new DesktopWindow(size.Width, size.Height, Engine.ReportWriter.Standard());
            var config = Config;
            var shots = plan(Scenes(config));
            foreach (var shot in shots)
            {
                if (include != null && !include(shot))
                    continue;
                using var ads = Install(config);
                var game = NewGame(shot, config, window.TextMeasurer);
                window.Run(game, new WindowRunOptions
                {
                    Frames = Frames,
                    BeforeFrame = f =>
                    {
                        if (f == 3)
                            shot.Open?.Invoke(game);
                    },
                    FrameDrawn = f =>
                    {
                        if (f == Frames)
                            drawn(game, shot, size);
                    },
                });
            }
        }
        TourPlan.EndTake();
    }

    /// <summary>
    /// Starts a fresh run for a shot, as a new process would: run state and one-instance statics
    /// cleared, the stored theme and finish (and the shot's own values) in a new preference store,
    /// the app's scenes registered and the shot's scene booted. The ad network must be installed
    /// first (<see cref="Install"/>).
    /// </summary>
    public static Game NewGame(TourShot shot, AppConfig config, ITextMeasurer text)
    {
        Global.ResetToProcessStart();
        TourPlan.EndTake();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Goldsilver, shot.Gold ? 0 : 1);
        prefs.SetInt(PrefKeys.Wood, shot.Wood);
        Global.Gold = shot.Gold;
        Global.ActiveExitModal = true;
        shot.Prepare?.Invoke(prefs);
        var game = new Game(new GameServices { Preferences = prefs, Text = text });
        TessaroApp.Register(game, config);
        game.Boot(shot.Scene);
        return game;
    }

    /// <summary>Installs a fresh local ad network for the next shot.</summary>
    public static LocalAdNetwork Install(AppConfig config) => LocalAdNetwork.Install(config);

    /// <summary>The settings the tour runs the app with (ads load at once, takes in a scratch folder).</summary>
    public static AppConfig Config => new() { AdLoadSeconds = 0.05f, TakesDir = TourPlan.TakesDir };

    /// <summary>Parses a size list such as "1280x720,800x600"; null when a size is not WIDTHxHEIGHT.</summary>
    public static IReadOnlyList<(int Width, int Height)>? ParseSizes(string text)
    {
        var sizes = new List<(int, int)>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split('x');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                || w < 320 || h < 180 || w > 16384 || h > 16384)
                return null;
            sizes.Add((w, h));
        }
        return sizes.Count == 0 ? null : sizes;
    }

    /// <summary>The names of the scenes the app registers.</summary>
    public static IReadOnlyList<string> Scenes(AppConfig config)
    {
        var probe = new Game(new GameServices());
        TessaroApp.Register(probe, config);
        return probe.SceneNames;
    }
}
