using System.Diagnostics;
using Tessaro.Engine;
using Tessaro.Notes;

namespace Tessaro.Takes;

/// <summary>
/// Plays a take back on the keys: each key goes down and up on the note stream at its time, so the
/// same looks, note player and recorder hear it as the player's own presses, at the take's
/// velocities, with its pedal; a key a take plays earns no coin. The player may play along; a key
/// both hold comes up when either lets go. Time runs by the wall clock from the start, so a slow
/// frame delays a note by at most that frame. When the take is stopped, or the keyboard lets go as
/// it goes with its scene (<see cref="LetGo"/>), every key it holds comes up and its pedal lifts.
/// </summary>
public sealed class TakePlayer : Component, IKeyHolder
{
    /// <summary>The clock in seconds; the wall clock unless a test sets it.</summary>
    public Func<double> Clock = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private readonly bool[] held = new bool[KeyTable.Count];
    private NoteStream notes = null!;
    private Take? take;
    private int next;
    private double startedAt;

    /// <summary>The take playing, or null.</summary>
    public Take? Playing => take;

    /// <summary>True while a take plays.</summary>
    public bool IsPlaying => take != null;

    /// <summary>Seconds into the take playing (0 when none).</summary>
    public double Position => take == null ? 0.0 : Math.Min(Clock() - startedAt, take.Length);

    /// <summary>True while the take holds key <paramref name="key"/> (0 to 87) down.</summary>
    public bool IsHeld(int key) => (uint)key < KeyTable.Count && held[key];

    /// <summary>Raised on the main thread when a take ends, by itself or stopped.</summary>
    public event Action? Ended;

    /// <summary>
    /// Starts <paramref name="t"/> from its beginning, ending any take playing; a wait in it longer
    /// than <see cref="Take.LongestSilence"/> is shortened to that.
    /// </summary>
    public void Play(Take t)
    {
        Stop();
        take = t.WithSilencesShortened();
        next = 0;
        startedAt = Clock();
        Advance();
    }

    /// <summary>Ends the take playing: every key it holds comes up and its pedal lifts.</summary>
    public void Stop()
    {
        if (take == null)
            return;
        take = null;
        for (int k = 0; k < held.Length; k++)
        {
            if (held[k])
                Release(k);
        }
        notes.Pedal(NoteSource.Take, false);
        Ended?.Invoke();
    }

    /// <inheritdoc />
    /// <remarks>The take stops; its pedal lifts.</remarks>
    public void LetGo()
    {
        if (take == null)
            return;
        take = null;
        for (int k = 0; k < held.Length; k++)
        {
            if (!held[k])
                continue;
            held[k] = false;
            notes.KeyUp(k, NoteSource.Take, slide: true);
        }
        notes.Pedal(NoteSource.Take, false);
    }

    /// <inheritdoc />
    protected override void Awake() => notes = Game.Services.Resolve<NoteStream>();

    /// <inheritdoc />
    protected override void Update() => Advance();

    private void Advance()
    {
        if (take == null || IsDestroyed)
            return;
        double now = Clock() - startedAt;
        var events = take.Events;
        while (next < events.Count && events[next].Seconds <= now)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case TakeEventKind.Press:
                    Press(e.Key, e.Value);
                    break;
                case TakeEventKind.Release:
                    if (held[e.Key])
                        Release(e.Key);
                    break;
                case TakeEventKind.Pedal:
                    notes.Pedal(NoteSource.Take, e.Value >= 64);
                    break;
            }
            if (take == null)
                return;
        }
        if (next >= events.Count)
            Stop();
        else
            Game.RequestFrame();
    }

    private void Press(int k, int velocity)
    {
        if ((uint)k >= KeyTable.Count)
            return;
        held[k] = true;
        notes.KeyDown(k, velocity, NoteSource.Take);
    }

    private void Release(int k)
    {
        held[k] = false;
        notes.KeyUp(k, NoteSource.Take);
    }
}
