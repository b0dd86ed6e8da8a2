using Tessaro.Engine;

namespace Tessaro.Ads.Local;

/// <summary>
/// One load of an ad: it finishes a fixed span of game time after it began, or never when the
/// network is offline. Game time keeps loads deterministic under the headless host.
/// </summary>
internal sealed class AdLoad
{
    private readonly Game game;
    private readonly float readyAt;

    public AdLoad(Game game, float seconds, bool offline)
    {
        this.game = game;
        readyAt = game.Time + Math.Max(0f, seconds);
        Failed = offline;
    }

    /// <summary>The load cannot succeed (no network).</summary>
    public bool Failed { get; }

    /// <summary>Loading has finished successfully.</summary>
    public bool IsReady => !Failed && game.Time >= readyAt;

    /// <summary>Still on its way: neither finished nor failed.</summary>
    public bool IsPending => !Failed && !IsReady;
}
