using Tessaro.Keyboard;

namespace Tessaro.Learning;

/// <summary>
/// The app's side of a run: the cursor over the app's strikes and releases that hands them out
/// as cues ahead of time, and which of its keys sound, so that a break in the clock's course
/// releases them and voids what was given for later. Fixed arrays only: nothing is allocated.
/// </summary>
internal sealed class AppVoices
{
    private readonly int[] onNote = new int[KeyTable.Count];
    private readonly double[] onReal = new double[KeyTable.Count];
    private readonly double[] offReal = new double[KeyTable.Count];
    // A key is queued only while it sounds, and is then silent until a later cue strikes it, and
    // every call for cues drains the queue first: so at most one entry a key waits at a time.
    private readonly (int Key, double Real, double Piece)[] releases = new (int, double, double)[KeyTable.Count];
    private int releaseHead;
    private int releaseCount;
    private int cursor;
    private bool ahead;          // the cursor is in the loop's next pass, ahead of the clock
    private double anchorReal;
    private double anchorPiece;
    private double speed = 1.0;

    public AppVoices()
    {
        Array.Fill(onNote, -1);
        Array.Fill(offReal, double.PositiveInfinity);
    }

    public int Epoch { get; private set; }

    /// <summary>The cursor's course follows the clock's from here.</summary>
    public void Follow(double real, double piece, double newSpeed)
    {
        anchorReal = real;
        anchorPiece = piece;
        speed = newSpeed;
        ahead = false;
    }

    /// <summary>
    /// The clock's course breaks at <paramref name="real"/>: what was given for later is void. A
    /// hard break releases every key still sounding; a soft one (a new speed or loop) keeps them
    /// and gives their releases again on the new course.
    /// </summary>
    public void Break(double real, double piece, bool hard)
    {
        for (int key = 0; key < onNote.Length; key++)
        {
            if (onNote[key] < 0)
                continue;
            if (onReal[key] > real || offReal[key] <= real)
            {
                onNote[key] = -1; // not sounded yet (void), or over
                offReal[key] = double.PositiveInfinity;
            }
            else if (hard)
            {
                Queue(key, real, piece);
            }
            else
            {
                offReal[key] = double.PositiveInfinity; // its release is given again
            }
        }
        Epoch++;
    }

    /// <summary>
    /// Puts the cursor back at <paramref name="position"/>: at the first event after it when
    /// <paramref name="exclusive"/> (what was given up to it stands), else at the first at it.
    /// </summary>
    public void Rewind(NotePlan plan, double position, bool exclusive)
    {
        int at = exclusive ? NotePlan.FirstAfter(plan.EventTime, position) : NotePlan.FirstAtOrAfter(plan.EventTime, position);
        cursor = exclusive && !ahead ? Math.Min(cursor, at) : at;
    }

    /// <summary>The clock went back to the loop's start at <paramref name="real"/>.</summary>
    public void Wrapped(NotePlan plan, double real, double loopStart, double loopEnd)
    {
        if (ahead)
        {
            ahead = false; // the cursor took the same turn already
            return;
        }
        ReleaseSounding(real, loopEnd);
        cursor = NotePlan.FirstAtOrAfter(plan.EventTime, loopStart);
        anchorReal = real;
        anchorPiece = loopStart;
    }

    /// <summary>The run ended at <paramref name="real"/>: whatever still sounds is released.</summary>
    public void ReleaseAll(double real, double piece) => ReleaseSounding(real, piece);

    public int DrainReleases(Span<LearningCue> into)
    {
        int n = 0;
        while (n < into.Length && releaseCount > 0)
        {
            var (key, real, piece) = releases[releaseHead];
            releaseHead = (releaseHead + 1) % releases.Length;
            releaseCount--;
            into[n++] = new LearningCue(key, 0, false, piece, real, -1, Epoch);
        }
        return n;
    }

    public int Cue(Piece piece, NotePlan plan, double until, Span<LearningCue> into, double gateTime, double nextPassGate, double loopStart, double loopEnd)
    {
        var notes = piece.Notes;
        bool looping = !double.IsNaN(loopEnd);
        int n = 0;
        while (true)
        {
            n += DrainReleases(into[n..]);
            if (n >= into.Length || cursor >= plan.EventTime.Length)
                break;
            double t = plan.EventTime[cursor];
            if (t >= (ahead ? nextPassGate : gateTime))
                break; // the player has a moment to strike first
            if (looping && t >= loopEnd)
            {
                double wrap = anchorReal + (loopEnd - anchorPiece) / speed;
                if (ahead || wrap > until)
                    break;
                ReleaseSounding(wrap, loopEnd);
                ahead = true;
                anchorReal = wrap;
                anchorPiece = loopStart;
                cursor = NotePlan.FirstAtOrAfter(plan.EventTime, loopStart);
                continue;
            }
            double real = anchorReal + (t - anchorPiece) / speed;
            if (real > until)
                break;
            int note = plan.EventNote[cursor];
            int key = notes[note].Key;
            cursor++;
            if (plan.EventOn[cursor - 1])
            {
                onNote[key] = note;
                onReal[key] = real;
                offReal[key] = double.PositiveInfinity;
                into[n++] = new LearningCue(key, notes[note].Velocity, true, t, real, note, Epoch);
            }
            else if (onNote[key] == note && double.IsPositiveInfinity(offReal[key]))
            {
                offReal[key] = real;
                into[n++] = new LearningCue(key, 0, false, t, real, note, Epoch);
            }
        }
        return n;
    }

    private void ReleaseSounding(double real, double piece)
    {
        for (int key = 0; key < onNote.Length; key++)
        {
            if (onNote[key] >= 0 && double.IsPositiveInfinity(offReal[key]))
                Queue(key, real, piece);
        }
    }

    private void Queue(int key, double real, double piece)
    {
        offReal[key] = real;
        onNote[key] = -1;
        if (releaseCount == releases.Length)
        {
            releaseHead = (releaseHead + 1) % releases.Length; // cannot happen (see above); never overrun the ring
            releaseCount--;
        }
        releases[(releaseHead + releaseCount) % releases.Length] = (key, real, piece);
        releaseCount++;
    }
}
