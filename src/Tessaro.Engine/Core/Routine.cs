using System.Collections;

namespace Tessaro.Engine;

/// <summary>A running resumable routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }

    internal IEnumerator Steps { get; }

    internal object? Waiting { get; set; }

    internal float WakeAt { get; set; }

    internal long YieldedFrame { get; set; }

    /// <summary>True once the routine has run its last step or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}
