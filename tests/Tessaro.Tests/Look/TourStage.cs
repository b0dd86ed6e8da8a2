using Tessaro.Tour;
using Tessaro.Engine;

namespace Tessaro.Tests.Look;

/// <summary>
/// Every screen of the tour, run headless: each shot's scene booted with its stored values, what it
/// shows opened on the third frame, and the frames run until the entrances have settled.
/// </summary>
internal static class TourStage
{
    /// <summary>Every tour shot's settled game, one after another (a shot's game is valid until the next is made).</summary>
    public static IEnumerable<(TourShot Shot, Game Game)> Settled(ITextMeasurer text) => Settled(text, null, null);

    /// <summary>
    /// The same in a window of <paramref name="window"/> pixels (the design size when null), only
    /// for the shots <paramref name="include"/> takes (all when null).
    /// </summary>
    public static IEnumerable<(TourShot Shot, Game Game)> Settled(ITextMeasurer text, System.Numerics.Vector2? window, Func<TourShot, bool>? include)
    {
        var config = TourRunner.Config;
        var shots = TourPlan.For(TourRunner.Scenes(config));
        var input = new InputSnapshot();
        try
        {
            foreach (var shot in shots)
            {
                if (include != null && !include(shot))
                    continue;
                using var ads = TourRunner.Install(config);
                var game = TourRunner.NewGame(shot, config, text);
                if (window is { } size)
                    game.Resize(size);
                for (int f = 1; f <= TourRunner.Frames; f++)
                {
                    if (f == 3)
                        shot.Open?.Invoke(game);
                    game.Frame(1f / 60f, input);
                }
                yield return (shot, game);
            }
        }
        finally
        {
            // A shot that records leaves no take running into the tests after it.
            TourPlan.EndTake();
        }
    }

    /// <summary>The texts drawn in a game's current frame, with their objects, in drawing order.</summary>
    public static IEnumerable<(SceneObject Owner, Text Text)> DrawnTexts(Game game)
    {
        var order = new List<SceneObject>();
        game.CollectDrawOrder(order);
        foreach (var o in order)
        {
            if (o.Size.X <= 0f || o.Size.Y <= 0f)
                continue;
            foreach (var c in o.Components)
            {
                if (c is Text { IsDestroyed: false } t && !string.IsNullOrEmpty(t.Value) && t.Color.A > 0f)
                    yield return (o, t);
            }
        }
    }

    /// <summary>The object's path from its root, for messages.</summary>
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent)
            names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
