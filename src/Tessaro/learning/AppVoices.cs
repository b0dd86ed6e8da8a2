using Tessaro.Notes;

namespace Tessaro.Learning;

/// <summary>
/// The app's side of a run: the cursor over the app's strikes and releases that hands them out as
/// cues ahead of time. Which of the app's notes sound follows from the cursor: a note sounds at a
/// point of the piece when its strike was given in the present pass and the point lies between
/// its start and its end. So a break in the clock's course knows what to release and what to give
/// again without a record of its own. Fixed arrays only: nothing is allocated.
/// </summary>
internal sealed class AppVoices
{
    private readonly (int Key, double Real, double Piece)[] releases = new (int, double, double)[Tessaro.Notes.KeyTable.Count];
    private int releaseHead;
    private int releaseCount;
    private int cursor;          // the next event to give
    private int passFirst;       // the first event given in the clock's pass: strikes before it do not sound
    private bool ahead;          // the cursor is in the loop's next pass, ahead of the clock
    private int aheadFirst;      // the first event of that next pass
    private double anchorReal;
    private double anchorPiece;
    private double speed = 1.0;

    public int Epoch { get; private set; }

    /// <summary>The cursor's course follows the clock's from here.</summary>
    public void Follow(double real, double piece, double newSpeed)
    {
        anchorReal = real;
        anchorPiece = piece;
        speed = newSpeed;
    }

    /// <summary>
    /// The clock's course breaks at <paramref name="real"/>, where the piece stands at
    /// <paramref name="position"/>: what was given for later is void. A hard break releases every
    /// note still sounding (the next course starts with <see cref="Begin"/>); a soft one (a new
    /// speed or loop) keeps them, and gives their releases again on the new course.
    /// </summary>
    public void Break(Piece piece, NotePlan plan, double real, double position, bool hard)
    {
        if (hard)
        {
            int given = ahead ? int.MaxValue : cursor;
            ReleaseSounding(piece, plan, position, real, passFirst, given, given);
        }
        else
        {
            int after = NotePlan.FirstAfter(plan.EventTime, position);
            cursor = ahead ? after : Math.Min(cursor, after);
        }
        ahead = false;
        Epoch++;
    }

    /// <summary>A fresh course of <paramref name="plan"/> from <paramref name="at"/>: nothing before it sounds.</summary>
    public void Begin(NotePlan plan, double at)
    {
        passFirst = cursor = NotePlan.FirstAtOrAfter(plan.EventTime, at);
        ahead = false;
    }

    /// <summary>The clock went back from the loop's end to its start at <paramref name="real"/>.</summary>
    public void Wrapped(Piece piece, NotePlan plan, double real, double loopStart, double loopEnd)
    {
        if (ahead)
        {
            ahead = false; // the cursor took the same turn already
            passFirst = aheadFirst;
            return;
        }
        ReleaseSounding(piece, plan, loopEnd, real, passFirst, cursor, cursor);
        passFirst = cursor = NotePlan.FirstAtOrAfter(plan.EventTime, loopStart);
        anchorReal = real;
        anchorPiece = loopStart;
    }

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
                ReleaseSounding(piece, plan, loopEnd, wrap, passFirst, cursor, cursor);
                ahead = true;
                anchorReal = wrap;
                anchorPiece = loopStart;
                aheadFirst = cursor = NotePlan.FirstAtOrAfter(plan.EventTime, loopStart);
                continue;
            }
            double real = anchorReal + (t - anchorPiece) / speed;
            if (real > until)
                break;
            int note = plan.EventNote[cursor];
            bool on = plan.EventOn[cursor];
            int strike = plan.OnEvent[note];
            bool struck = strike >= (ahead ? aheadFirst : passFirst) && strike < cursor;
            cursor++;
            if (on)
                into[n++] = new LearningCue(notes[note].Key, notes[note].Velocity, true, t, real, note, Epoch);
            else if (struck)
                into[n++] = new LearningCue(notes[note].Key, 0, false, t, real, note, Epoch);
        }
        return n;
    }

    // Queues a release at "real" for every note of the app's whose strike is among events
    // [first, last) and that still sounds at the point "at" of the piece: its release not given
    // yet (at or after event "given"), or given for later than "at" (now void).
    private void ReleaseSounding(Piece piece, NotePlan plan, double at, double real, int first, int last, int given)
    {
        var notes = piece.Notes;
        double from = given < plan.EventTime.Length ? Math.Min(at, plan.EventTime[given]) : at;
        var (start, count) = piece.NoteIndicesIn(from, Math.BitIncrement(at));
        for (int i = start; i < start + count; i++)
        {
            int strike = plan.OnEvent[i];
            if (strike < first || strike >= last || notes[i].Start > at)
                continue;
            if (plan.OffEvent[i] >= given || notes[i].End > at)
                Queue(notes[i].Key, real, at);
        }
    }

    private void Queue(int key, double real, double piece)
    {
        if (releaseCount == releases.Length)
        {
            releaseHead = (releaseHead + 1) % releases.Length; // cannot happen: a key's notes never overlap, and each call drains the queue first
            releaseCount--;
        }
        releases[(releaseHead + releaseCount) % releases.Length] = (key, real, piece);
        releaseCount++;
    }
}
