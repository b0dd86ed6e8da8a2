namespace Tessaro.Tests;

/// <summary>
/// Tests that make a game (a headless host, a rig, a stage): the newest game is the process's
/// <c>Game.Current</c>, behind the engine's helper classes (time, preferences, log, scenes), and
/// its scenes set the one-instance fields (<c>Global</c>, the note player, the ad manager, the
/// learning view, the share sheet). They run one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Game";
}
