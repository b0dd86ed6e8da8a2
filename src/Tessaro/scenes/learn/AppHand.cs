using System.Diagnostics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Learning;
using Tessaro.Notes;
using Tessaro.Sound;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// Plays the hands the player does not: takes the run's cues a little ahead of their moments and
/// schedules their sound in the audio clock (so each note sounds on its own sample whatever the
/// frame loop does), and puts their keys on the note stream at their moments, from
/// <see cref="NoteSource.Learning"/> (the note player knows their sound is on its way; the keys
/// move and a take records them as any other). When the run's course breaks (a
/// pause, a seek, a new speed), what was scheduled and not yet heard is cancelled and the keys
/// move as the new course says. Fixed buffers: nothing is allocated per frame.
/// </summary>
public sealed class AppHand
{
    /// <summary>How far ahead of their moments the cues are scheduled, in seconds: more than a slow frame.</summary>
    public const double Ahead = 0.25;

    private const int MostWaiting = 1024;

    private readonly LearningCue[] cues = new LearningCue[64];
    private readonly (int Key, bool On, int Velocity, double At, int Epoch)[] waiting = new (int, bool, int, double, int)[MostWaiting];
    private readonly bool[] down = new bool[KeyTable.Count];
    private int head;
    private int count;
    private int epoch = -1;

    /// <summary>For each key, whether the app holds it down now.</summary>
    public ReadOnlySpan<bool> Down => down;

    /// <summary>Cues scheduled so far (for the bench's figures).</summary>
    public long Scheduled { get; private set; }

    /// <summary>Seconds of the host's clock (the Stopwatch's), as the run is given them.</summary>
    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>A moment of the host's clock as Stopwatch ticks, for the audio clock.</summary>
    public static long Ticks(double seconds) => (long)Math.Round(seconds * Stopwatch.Frequency);

    /// <summary>
    /// Takes what the run has for the app up to <paramref name="now"/> + <see cref="Ahead"/>:
    /// schedules the sound of each cue and keeps its key's move for its moment. A break in the
    /// run's course first cancels what the earlier course had scheduled.
    /// </summary>
    public void Take(LearningTimeline run, double now, NoteStream notes)
    {
        var player = AudioController.acInstance;
        if (run.Epoch != epoch)
        {
            // Moves due by now still happen; the rest of the old course goes, heard or not.
            Move(now, notes);
            if (epoch >= 0)
                player?.CancelScheduled();
            Drop(run.Epoch);
            epoch = run.Epoch;
        }
        while (true)
        {
            int n = run.TakeCues(now + Ahead, cues);
            for (int i = 0; i < n; i++)
            {
                var c = cues[i];
                long at = Ticks(c.RealTime);
                if (c.On)
                    player?.StrikeAt(c.Key, c.Velocity, at);
                else
                    player?.ReleaseAt(c.Key, at);
                Scheduled++;
                Keep(c);
            }
            if (n < cues.Length)
                break;
        }
    }

    /// <summary>Moves the keys whose moments have come by <paramref name="now"/>.</summary>
    public void Move(double now, NoteStream notes)
    {
        while (count > 0 && waiting[head].At <= now)
        {
            var (key, on, velocity, _, _) = waiting[head];
            head = (head + 1) % MostWaiting;
            count--;
            Press(notes, key, on, velocity);
        }
    }

    /// <summary>Lets every key the app holds go (the run ended or the view closed) and cancels what is scheduled.</summary>
    public void Stop(NoteStream notes)
    {
        var player = AudioController.acInstance;
        player?.CancelScheduled();
        count = 0;
        epoch = -1;
        long now = Stopwatch.GetTimestamp();
        for (int k = 0; k < down.Length; k++)
        {
            // The sound is let go as a lifted finger lets it go, whatever release was scheduled for it.
            if (!down[k])
                continue;
            player?.ReleaseAt(k, now);
            Press(notes, k, false, 0);
        }
    }

    private void Keep(in LearningCue c)
    {
        if (count == MostWaiting)
        {
            // Cannot happen with the cues of a quarter second; the oldest move is made at once.
            head = (head + 1) % MostWaiting;
            count--;
        }
        waiting[(head + count) % MostWaiting] = (c.Key, c.On, c.Velocity, c.RealTime, c.Epoch);
        count++;
    }

    // Drops the moves of earlier courses; the releases the new course gives bring their keys up.
    private void Drop(int current)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var w = waiting[(head + i) % MostWaiting];
            if (w.Epoch == current)
                waiting[(head + kept++) % MostWaiting] = w;
        }
        count = kept;
    }

    private void Press(NoteStream notes, int key, bool on, int velocity)
    {
        if (down[key] == on)
            return;
        down[key] = on;
        if (on)
            notes.KeyDown(key, velocity, NoteSource.Learning);
        else
            notes.KeyUp(key, NoteSource.Learning);
    }
}
