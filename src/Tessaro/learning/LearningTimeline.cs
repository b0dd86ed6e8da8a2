using Tessaro.Notes;

namespace Tessaro.Learning;

/// <summary>
/// The clock of a run through a piece, and its rules. It holds no clock of its own: every call
/// takes the host's time in seconds (any steady clock; the audio clock is best), and the piece's
/// position follows from it. Positions are seconds of the piece at 100 % speed; the speed scales
/// tempo only. A run starts with a lead-in of <see cref="LeadIn"/> seconds before the first note.
/// <para>
/// <see cref="LearningMode.Wait"/> stops the clock at each moment (a note or chord) of the
/// player's hands until all its keys have been struck; <see cref="LearningMode.PlayAlong"/> keeps
/// time and judges each of the player's notes on time, early, late or missed;
/// <see cref="LearningMode.Listen"/> only plays. The notes of the other hands (every note, when
/// listening) are the app's: <see cref="TakeCues"/> hands them to the host ahead of time with
/// their times in the host's clock, for the host to schedule in its audio clock.
/// </para>
/// <para>
/// Anything that breaks the clock's course (a pause, a seek, a restart, a change of speed, loop,
/// mode or hands) raises <see cref="Epoch"/>: cues of an earlier epoch that have not sounded yet
/// must be dropped; the releases of the app's notes still sounding come as cues of the new epoch.
/// Nothing is allocated per call once the run is set up. One thread only (the main thread).
/// </para>
/// </summary>
public sealed class LearningTimeline
{
    /// <summary>The lead-in before the first note, in seconds of the host's clock (at any speed).</summary>
    public const double LeadIn = 3.0;

    /// <summary>How close to its moment a note counts as on time, in seconds of the host's clock.</summary>
    public const double OnTimeWindow = 0.100;

    /// <summary>How far from its moment a note still counts as early or late, in seconds of the host's clock.</summary>
    public const double Window = 0.250;

    /// <summary>Notes of the player's struck within this many seconds of the piece count as one chord.</summary>
    public const double ChordSpread = 0.050;

    /// <summary>The slowest speed, in percent.</summary>
    public const int SlowestSpeed = 25;

    /// <summary>The fastest speed, in percent.</summary>
    public const int FastestSpeed = 200;

    /// <summary>The step between speeds, in percent.</summary>
    public const int SpeedStep = 5;

    private readonly NoteJudgement[] judgements;
    private readonly bool[] due = new bool[KeyTable.Count];
    private readonly bool[] held = new bool[KeyTable.Count];
    private readonly LearningScore score = new();
    private readonly AppVoices voices = new();
    private NotePlan plan;

    private bool started;
    private bool paused = true;
    private bool finished;
    private bool waiting;
    private double now = double.NegativeInfinity;
    private double anchorReal;
    private double anchorPiece;
    private double waitSince;
    private int gate;
    private int missCursor;
    private bool whole;
    private int lowestSpeed;

    private bool looping;
    private double loopStart;
    private double loopEnd;

    /// <summary>Sets up a run of <paramref name="piece"/>, paused at the start of the lead-in; <see cref="Restart"/> or <see cref="Resume"/> starts it.</summary>
    public LearningTimeline(Piece piece, LearningMode mode = LearningMode.Wait, Hands hands = Hands.Both)
    {
        Piece = piece;
        Mode = mode;
        PlayerHands = hands;
        plan = new NotePlan(piece, mode, hands);
        judgements = new NoteJudgement[piece.Notes.Length];
        SpeedPercent = 100;
        Position = LeadInStart;
        lowestSpeed = SpeedPercent;
        anchorPiece = Position;
    }

    /// <summary>The piece.</summary>
    public Piece Piece { get; }

    /// <summary>The mode.</summary>
    public LearningMode Mode { get; private set; }

    /// <summary>The hands the player plays; the app plays the others (all of them when listening).</summary>
    public Hands PlayerHands { get; private set; }

    /// <summary>The speed in percent, <see cref="SlowestSpeed"/> to <see cref="FastestSpeed"/> in steps of <see cref="SpeedStep"/>.</summary>
    public int SpeedPercent { get; private set; }

    /// <summary>The speed as a factor: seconds of the piece per second of the host's clock.</summary>
    public double Speed => SpeedPercent / 100.0;

    /// <summary>Where the piece stands at the last time the timeline was given, in seconds of the piece.</summary>
    public double Position { get; private set; }

    /// <summary>The last time the timeline was given, in the host's clock.</summary>
    public double Now => now;

    /// <summary>Where a run starts: <see cref="LeadIn"/> seconds (at the current speed) before the first note.</summary>
    public double LeadInStart => Piece.FirstNote - LeadIn * Speed;

    /// <summary>Where a run ends: the last note's end, or later when a late strike of the last note is still allowed.</summary>
    public double FinishTime
    {
        get
        {
            double end = Piece.End;
            if (plan.Player.Length > 0 && Mode == LearningMode.PlayAlong)
                end = Math.Max(end, plan.PlayerStart[^1] + Window * Speed);
            return end;
        }
    }

    /// <summary>True once the run has been started.</summary>
    public bool IsStarted => started;

    /// <summary>True while paused (and before the start).</summary>
    public bool IsPaused => paused;

    /// <summary>True when the clock reached the end of the piece.</summary>
    public bool IsFinished => finished;

    /// <summary>True while the clock stands at a moment waiting for the player (wait mode).</summary>
    public bool IsWaiting => waiting && !paused && !finished;

    /// <summary>True while a loop is set.</summary>
    public bool IsLooping => looping;

    /// <summary>The loop's first and last bar (indices into <see cref="Piece.Bars"/>) while a loop is set.</summary>
    public (int First, int Last) LoopBars { get; private set; }

    /// <summary>Raised by every break in the clock's course; see the class summary.</summary>
    public int Epoch => voices.Epoch;

    /// <summary>For each key, whether one of the player's notes on it is due now (to light it).</summary>
    public ReadOnlySpan<bool> Due => due;

    /// <summary>For each key, whether the player holds it down.</summary>
    public ReadOnlySpan<bool> Held => held;

    /// <summary>The run's tally so far; final once <see cref="IsFinished"/>.</summary>
    public LearningResult Result => new(score.Right, score.Wrong, score.Missed, score.OnTime, score.LongestRun, lowestSpeed, whole && finished, Mode, PlayerHands);

    /// <summary>How the note at <paramref name="index"/> of <see cref="Piece.Notes"/> was played in this pass.</summary>
    public NoteJudgement JudgementOf(int index) => judgements[index];

    /// <summary>Whether the note at <paramref name="index"/> of <see cref="Piece.Notes"/> is the player's (else the app plays it).</summary>
    public bool IsPlayerNote(int index) => plan.PlayerIndex[index] >= 0;

    /// <summary>The host's time at which the clock reaches <paramref name="pieceTime"/> on its present course (no pause, wait or loop between).</summary>
    public double RealTimeOf(double pieceTime) => anchorReal + (pieceTime - anchorPiece) / Speed;

    /// <summary>Where the piece would stand at the host's time <paramref name="realTime"/> on its present course.</summary>
    public double PieceTimeAt(double realTime) => anchorPiece + (realTime - anchorReal) * Speed;

    /// <summary>Starts the run again from the lead-in (or from the loop's start while a loop is set), with a fresh tally.</summary>
    public void Restart(double time)
    {
        Touch(time);
        voices.Break(Piece, plan, now, Position, hard: true);
        score.Clear();
        Array.Clear(judgements);
        started = true;
        paused = false;
        lowestSpeed = SpeedPercent;
        whole = !looping;
        JumpTo(looping ? loopStart : LeadInStart);
        Advance(now);
    }

    /// <summary>Moves the clock on to <paramref name="time"/>: judges the notes passed, waits at a moment, loops and ends.</summary>
    public void Advance(double time)
    {
        Touch(time);
        if (!started || paused || finished)
            return;
        while (true)
        {
            double target = PieceTimeAt(now);
            bool gated = Mode == LearningMode.Wait && gate < plan.Moments && target >= plan.MomentTime[gate];
            if (gated)
            {
                target = plan.MomentTime[gate];
                if (!waiting)
                    waitSince = RealTimeOf(target);
            }
            waiting = gated;
            if (looping && target >= loopEnd)
            {
                Wrap();
                continue;
            }
            if (!looping && target >= FinishTime)
            {
                JudgeMisses(double.PositiveInfinity);
                Position = FinishTime;
                finished = true;
                break;
            }
            Position = target;
            JudgeMisses(Position);
            break;
        }
        UpdateDue();
    }

    /// <summary>Pauses the clock; the app's notes are released.</summary>
    public void Pause(double time)
    {
        Advance(time);
        if (paused)
            return;
        paused = true;
        voices.Break(Piece, plan, now, Position, hard: true);
        voices.Begin(plan, Position);
        UpdateDue();
    }

    /// <summary>Goes on from where the clock was paused; before the first start, starts the run.</summary>
    public void Resume(double time)
    {
        if (!started)
        {
            Restart(time);
            return;
        }
        Touch(time);
        if (!paused)
            return;
        paused = false;
        Anchor(now, Position);
        Advance(now);
    }

    /// <summary>
    /// Moves the clock to <paramref name="pieceTime"/> (kept between the lead-in and the end). The
    /// player's notes from there on are to be played again; a run with a seek no longer counts as whole.
    /// </summary>
    public void Seek(double pieceTime, double time)
    {
        Touch(time);
        voices.Break(Piece, plan, now, Position, hard: true);
        whole = false;
        finished = false;
        JumpTo(Math.Clamp(pieceTime, Math.Min(LeadInStart, 0.0), Piece.End));
        Advance(now);
    }

    /// <summary>Moves the clock to the start of bar <paramref name="bar"/>, as <see cref="Seek"/>.</summary>
    public void SeekToBar(int bar, double time) => Seek(Piece.Bars[Math.Clamp(bar, 0, Piece.Bars.Length - 1)].Start, time);

    /// <summary>
    /// Sets the speed, kept within <see cref="SlowestSpeed"/> to <see cref="FastestSpeed"/> and
    /// rounded to a step of <see cref="SpeedStep"/>; the piece goes on from where it stands. Returns the speed set.
    /// </summary>
    public int SetSpeed(int percent, double time)
    {
        int speed = Math.Clamp((int)Math.Round(percent / (double)SpeedStep) * SpeedStep, SlowestSpeed, FastestSpeed);
        Advance(time);
        if (speed == SpeedPercent)
            return speed;
        voices.Break(Piece, plan, now, Position, hard: false);
        SpeedPercent = speed;
        lowestSpeed = Math.Min(lowestSpeed, speed);
        double since = waitSince;
        Anchor(now, Position);
        Advance(now);
        if (waiting)
            waitSince = Math.Min(since, waitSince);
        return speed;
    }

    /// <summary>
    /// Loops bars <paramref name="firstBar"/> to <paramref name="lastBar"/> (indices into
    /// <see cref="Piece.Bars"/>, both played): on reaching the end of the last, the clock goes back
    /// to the start of the first. A clock outside them moves to the first. A run with a loop no longer counts as whole.
    /// </summary>
    public void SetLoop(int firstBar, int lastBar, double time)
    {
        var bars = Piece.Bars;
        if (firstBar < 0 || lastBar >= bars.Length || firstBar > lastBar)
            throw new ArgumentOutOfRangeException(nameof(firstBar), $"A loop runs from a bar to the same or a later one, among bars 0 to {bars.Length - 1}; {firstBar} to {lastBar} was asked.");
        Advance(time);
        looping = true;
        whole = false;
        LoopBars = (firstBar, lastBar);
        loopStart = bars[firstBar].Start;
        loopEnd = bars[lastBar].End;
        if (Position < loopStart || Position >= loopEnd || finished)
        {
            Seek(loopStart, now);
            return;
        }
        voices.Break(Piece, plan, now, Position, hard: false);
        Anchor(now, Position);
        Advance(now);
    }

    /// <summary>Ends the loop; the clock goes on from where it stands.</summary>
    public void ClearLoop(double time)
    {
        Advance(time);
        if (!looping)
            return;
        looping = false;
        voices.Break(Piece, plan, now, Position, hard: false);
        Anchor(now, Position);
        Advance(now);
    }

    /// <summary>Changes the mode; the clock goes on from where it stands, and the notes from there on are to be played again.</summary>
    public void SetMode(LearningMode mode, double time) => Replan(mode, PlayerHands, time);

    /// <summary>Changes the hands the player plays; the clock goes on from where it stands, and the notes from there on are to be played again.</summary>
    public void SetHands(Hands hands, double time) => Replan(Mode, hands, time);

    /// <summary>
    /// Takes a key struck by the player (from any input) at the host's time <paramref name="time"/>
    /// with its <paramref name="velocity"/>, 1 to 127 (the score counts the notes, not how hard they
    /// were struck). Every strike sounds through the host as usual; this only scores it and, in
    /// wait mode, lets the clock go on once the moment's last key is struck.
    /// </summary>
    public StrikeOutcome Strike(int key, int velocity, double time)
    {
        CheckKey(key);
        if (velocity is < 1 or > 127)
            throw new ArgumentOutOfRangeException(nameof(velocity), velocity, "A strike's velocity runs from 1 to 127; a release is Release.");
        Advance(Math.Max(time, now));
        held[key] = true;
        if (!started || paused || finished || Mode == LearningMode.Listen)
            return StrikeOutcome.Ignored;
        double at = Math.Min(Position, PieceTimeAt(time));
        if (at < Piece.FirstNote - Window * Speed)
            return StrikeOutcome.Ignored; // the lead-in is for finding the keys
        var outcome = Mode == LearningMode.Wait ? StrikeWaiting(key, time, at) : StrikePlaying(key, at);
        UpdateDue();
        return outcome;
    }

    /// <summary>Takes a key released by the player at the host's time <paramref name="time"/>.</summary>
    public void Release(int key, double time)
    {
        CheckKey(key);
        Advance(Math.Max(time, now));
        held[key] = false;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the app's strikes and releases due up to the host's time
    /// <paramref name="until"/> (call it every frame with the time a little past the next audio
    /// block), in time order, each given once; returns how many were written. Call again while it
    /// fills <paramref name="into"/>. In wait mode nothing is given past the moment the player has
    /// still to strike; a loop's next pass is given ahead, so its first notes are on time too.
    /// </summary>
    public int TakeCues(double until, Span<LearningCue> into)
    {
        if (!started || paused)
            return voices.DrainReleases(into);
        double gateTime = Mode == LearningMode.Wait && gate < plan.Moments ? plan.MomentTime[gate] : double.PositiveInfinity;
        double nextPassGate = double.PositiveInfinity;
        if (looping && Mode == LearningMode.Wait)
        {
            int m = NotePlan.FirstAtOrAfter(plan.MomentTime, loopStart);
            if (m < plan.Moments)
                nextPassGate = plan.MomentTime[m];
        }
        return voices.Cue(Piece, plan, until, into, gateTime, nextPassGate, looping ? loopStart : double.NaN, looping ? loopEnd : double.NaN);
    }

    private void Touch(double time)
    {
        if (double.IsNaN(time))
            throw new ArgumentOutOfRangeException(nameof(time), "A time is a number of seconds.");
        if (time > now)
            now = time;
    }

    private void Anchor(double real, double piece)
    {
        anchorReal = real;
        anchorPiece = piece;
        voices.Follow(real, piece, Speed);
    }

    // Puts the clock at "to" as a fresh start from there: the player's notes from there on are
    // pending again and the app's notes from there on are still to be cued.
    private void JumpTo(double to)
    {
        Position = to;
        waiting = false;
        finished = false;
        Anchor(now, to);
        ResetFrom(to, double.PositiveInfinity);
        voices.Begin(plan, to);
    }

    private void ResetFrom(double from, double to)
    {
        for (int p = NotePlan.FirstAtOrAfter(plan.PlayerStart, from); p < plan.Player.Length && plan.PlayerStart[p] < to; p++)
            judgements[plan.Player[p]] = NoteJudgement.Pending;
        gate = NotePlan.FirstAtOrAfter(plan.MomentTime, from);
        missCursor = NotePlan.FirstAtOrAfter(plan.PlayerStart, from);
    }

    // The clock passed the loop's end: what was left unplayed is missed, and the pass starts again.
    private void Wrap()
    {
        if (Mode == LearningMode.PlayAlong)
        {
            while (missCursor < plan.Player.Length && plan.PlayerStart[missCursor] < loopEnd)
                MissAt(missCursor++);
        }
        double wrapReal = RealTimeOf(loopEnd);
        anchorReal = wrapReal;
        anchorPiece = loopStart;
        waiting = false;
        ResetFrom(loopStart, loopEnd);
        voices.Wrapped(Piece, plan, wrapReal, loopStart, loopEnd);
    }

    private void JudgeMisses(double upTo)
    {
        if (Mode != LearningMode.PlayAlong)
            return;
        double late = Window * Speed;
        while (missCursor < plan.Player.Length && plan.PlayerStart[missCursor] + late < upTo)
            MissAt(missCursor++);
    }

    private void MissAt(int p)
    {
        int note = plan.Player[p];
        if (judgements[note] != NoteJudgement.Pending)
            return;
        judgements[note] = NoteJudgement.Missed;
        score.Miss();
    }

    private StrikeOutcome StrikeWaiting(int key, double time, double at)
    {
        if (gate >= plan.Moments)
            return Wrong();
        double momentTime = plan.MomentTime[gate];
        if (!waiting && at < momentTime - Window * Speed)
            return Wrong();
        int first = plan.MomentFirst[gate], end = plan.MomentFirst[gate + 1];
        int match = -1;
        bool struckBefore = false;
        for (int p = first; p < end; p++)
        {
            int note = plan.Player[p];
            if (Piece.Notes[note].Key != key)
                continue;
            if (judgements[note] == NoteJudgement.Pending)
            {
                match = note;
                break;
            }
            struckBefore = true;
        }
        if (match < 0)
            return struckBefore ? StrikeOutcome.Ignored : Wrong();
        double moment = waiting ? waitSince : RealTimeOf(momentTime);
        var outcome = Judge(match, time - moment);
        for (int p = first; p < end; p++)
        {
            if (judgements[plan.Player[p]] == NoteJudgement.Pending)
                return outcome;
        }
        // The moment is complete: the clock goes on from it, from the strike if it stood waiting.
        gate++;
        if (waiting)
        {
            waiting = false;
            Anchor(Math.Max(time, waitSince), momentTime);
            Advance(now);
        }
        return outcome;
    }

    private StrikeOutcome StrikePlaying(int key, double at)
    {
        double window = Window * Speed;
        int best = -1;
        double bestDistance = double.PositiveInfinity;
        for (int p = NotePlan.FirstAtOrAfter(plan.PlayerStart, at - window); p < plan.Player.Length && plan.PlayerStart[p] <= at + window; p++)
        {
            int note = plan.Player[p];
            double distance = Math.Abs(plan.PlayerStart[p] - at);
            if (Piece.Notes[note].Key == key && judgements[note] == NoteJudgement.Pending && distance < bestDistance)
            {
                best = note;
                bestDistance = distance;
            }
        }
        if (best < 0)
            return Wrong();
        return Judge(best, (at - Piece.Notes[best].Start) / Speed);
    }

    // Early or late by "offset" seconds of the host's clock (negative: early).
    private StrikeOutcome Judge(int note, double offset)
    {
        var (judgement, outcome) = Math.Abs(offset) <= OnTimeWindow ? (NoteJudgement.OnTime, StrikeOutcome.OnTime)
            : offset < 0 ? (NoteJudgement.Early, StrikeOutcome.Early)
            : (NoteJudgement.Late, StrikeOutcome.Late);
        judgements[note] = judgement;
        score.Hit(judgement == NoteJudgement.OnTime);
        return outcome;
    }

    private StrikeOutcome Wrong()
    {
        score.Error();
        return StrikeOutcome.Wrong;
    }

    private void Replan(LearningMode mode, Hands hands, double time)
    {
        Advance(time);
        if (mode == Mode && hands == PlayerHands)
            return;
        voices.Break(Piece, plan, now, Position, hard: true);
        Mode = mode;
        PlayerHands = hands;
        plan = new NotePlan(Piece, mode, hands);
        Array.Clear(judgements);
        whole = false;
        double at = Position;
        bool wasFinished = finished;
        JumpTo(at);
        finished = wasFinished;
        Advance(now);
    }

    private void UpdateDue()
    {
        Array.Clear(due);
        if (!started || paused || finished || Mode == LearningMode.Listen)
            return;
        double window = Window * Speed;
        var notes = Piece.Notes;
        if (Mode == LearningMode.Wait)
        {
            if (gate >= plan.Moments || (!waiting && Position < plan.MomentTime[gate] - window))
                return;
            for (int p = plan.MomentFirst[gate]; p < plan.MomentFirst[gate + 1]; p++)
            {
                if (judgements[plan.Player[p]] == NoteJudgement.Pending)
                    due[notes[plan.Player[p]].Key] = true;
            }
            return;
        }
        for (int p = missCursor; p < plan.Player.Length && plan.PlayerStart[p] <= Position + window; p++)
        {
            if (judgements[plan.Player[p]] == NoteJudgement.Pending && plan.PlayerStart[p] >= Position - window)
                due[notes[plan.Player[p]].Key] = true;
        }
    }

    private static void CheckKey(int key)
    {
        if ((uint)key >= KeyTable.Count)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Keys run from 0 (A0) to 87 (C8).");
    }
}
