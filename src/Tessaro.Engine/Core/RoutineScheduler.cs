/*
 * Advances iterator-based routines in two passes, one for frame steps and one for the end of the
 * frame. Start runs a routine to its first yield; each pass then resumes those whose recorded wait
 * is over. Both passes swap the same two lists.
 */
using System.Collections;

namespace Tessaro.Engine;

/// <summary>Runs resumable routines: next-frame, end-of-frame and timed waits.</summary>
internal sealed class RoutineScheduler
{
    private readonly Game game;
    private List<Routine> running = new();
    private List<Routine> spare = new();

    public RoutineScheduler(Game game) => this.game = game;

    public Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        Advance(r);
        if (!r.IsFinished)
            running.Add(r);
        return r;
    }

    /// <summary>Resumes routines waiting for the next frame or for a time that has come.</summary>
    public void RunFrameStep() => Resume(r => r.YieldedFrame < game.FrameCount && (r.Waiting is null || (r.Waiting is WaitForSeconds && game.Time >= r.WakeAt)));

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Resume(r => r.Waiting is WaitForEndOfFrame);

    private void Resume(Func<Routine, bool> due)
    {
        (running, spare) = (spare, running);
        // Routines started during the pass land in this list, not the one being walked, so they
        // wait for a later pass.
        running.Clear();
        foreach (var r in spare)
        {
            // A destroyed owner ends its routine before another step can run.
            if (!r.IsFinished && r.Owner.IsDestroyed)
                r.IsFinished = true;
            if (!r.IsFinished && due(r))
                Advance(r);
            if (!r.IsFinished)
                running.Add(r);
        }
        spare.Clear();
    }

    private void Advance(Routine r)
    {
        if (!r.Steps.MoveNext())
        {
            r.IsFinished = true;
            return;
        }
        r.Waiting = r.Steps.Current;
        // Even a zero-second wait lasts until FrameCount grows; yielding 0.5 seconds at time 2
        // sets WakeAt to 2.5.
        r.YieldedFrame = game.FrameCount;
        if (r.Waiting is WaitForSeconds w)
            r.WakeAt = game.Time + w.Seconds;
    }
}
