using System.Diagnostics;
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State.Takes;

namespace Tessaro.Keyboard;

/// <summary>
/// Plays a take back on the keys: each key goes down and up at its time, as a finger sliding onto
/// it and lifting off would move it, through the same key controls and note player as the
/// player's own presses, at the take's velocities, with its pedal. A key pressed this way earns
/// no coin. The player may play along; a key both hold comes up when either lets go. Time runs
/// by the wall clock from the start, so a slow frame delays a note by at most that frame.
/// When the keyboard goes with its scene, or the take is stopped, every key it holds comes up and
/// its pedal lifts.
/// </summary>
public sealed class TakePlayer : Component
{
    /// <summary>The pointer id the key controls see for keys a take plays.</summary>
    public const int PlaybackPointer = -3;

    /// <summary>The keyboard played.</summary>
    public KeyboardView View = null!;

    /// <summary>The clock in seconds; the wall clock unless a test sets it.</summary>
    public Func<double> Clock = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private readonly bool[] held = new bool[KeyTable.Count];
    private Take? take;
    private int next;
    private double startedAt;

    /// <summary>The player of the keyboard on screen, or null.</summary>
    public static TakePlayer? Active { get; private set; }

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
        AudioController.acInstance?.SetPedal(PedalSource.Take, false);
        Ended?.Invoke();
    }

    /// <inheritdoc />
    protected override void Awake() => Active = this;

    /// <inheritdoc />
    protected override void Update() => Advance();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Active == this)
            Active = null;
        if (take == null)
            return;
        take = null;
        // Raised without the string noise of a release, as a finger leaving with the scene would be.
        for (int k = 0; k < held.Length; k++)
        {
            if (!held[k])
                continue;
            held[k] = false;
            ((IPointerExitHandler)Control(k)).OnPointerExit(new PointerEvent(PlaybackPointer, Vector2.Zero));
        }
        AudioController.acInstance?.SetPedal(PedalSource.Take, false);
    }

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
                    AudioController.acInstance?.SetPedal(PedalSource.Take, e.Value >= 64);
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
        AudioController.acInstance?.SetVelocity(velocity);
        // Entering the key strikes it as a glide does: the same note, and no coin.
        ((IPointerEnterHandler)Control(k)).OnPointerEnter(new PointerEvent(PlaybackPointer, KeyPoint(k)));
    }

    private void Release(int k)
    {
        held[k] = false;
        ((IPointerUpHandler)Control(k)).OnPointerUp(new PointerEvent(PlaybackPointer, KeyPoint(k)));
    }

    private Component Control(int k) => (Component)View.Keys[k].GetComponent<IKeyControl>()!;

    private Vector2 KeyPoint(int k)
    {
        var r = View.Keys[k].WorldRect;
        return new Vector2(r.Center.X, r.Y + MathF.Min(0.3f, r.Height / 4f));
    }
}
