using System.Diagnostics;

namespace Tessaro.Notes;

/// <summary>
/// The one stream of notes: every input (a pointer on a key control, the computer keyboard, MIDI,
/// a take playing back) says here what its keys and pedal do, and every listener (the keys' looks,
/// the note player, the coins, the take recorder) hears each event in the order it came, in the
/// order the listeners were added. The pedal is held by each source on its own; listeners hear it
/// go down when the first source puts it down and up when the last one lifts it. A key is not
/// counted: each source's down and up are passed on as they come, so two inputs on one key raise it
/// when either lets go, as two fingers on one key do. Main thread only; nothing here allocates
/// once the listeners are in place.
/// </summary>
public sealed class NoteStream
{
    private static readonly int SourceCount = Enum.GetValues<NoteSource>().Length;

    private readonly bool[] pedals = new bool[SourceCount];
    private INoteListener[] listeners = Array.Empty<INoteListener>();
    // Inputs on other threads (MIDI readers, a take's clock) post to the main thread, which sends here.
    private readonly Tessaro.Engine.ThreadOwner thread = new(nameof(NoteStream));

    /// <summary>True while any source holds the pedal down.</summary>
    public bool PedalDown => Array.IndexOf(pedals, true) >= 0;

    /// <summary>True while <paramref name="source"/> holds the pedal down.</summary>
    public bool PedalHeldBy(NoteSource source) => pedals[(int)source];

    /// <summary>Adds a listener after those there; it hears every event from now on.</summary>
    public void Add(INoteListener listener)
    {
        if (Array.IndexOf(listeners, listener) >= 0)
            return;
        // A new array, so an event being handed out goes on over the listeners it started with.
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes a listener; it hears nothing more.</summary>
    public void Remove(INoteListener listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0)
            return;
        listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    /// <summary>Key <paramref name="key"/> (0 to 87) went down at <paramref name="velocity"/> (clamped to 1 to 127); other keys are ignored.</summary>
    public void KeyDown(int key, int velocity, NoteSource source, bool slide = false)
    {
        if ((uint)key >= KeyTable.Count)
            return;
        Send(new NoteEvent(NoteEventKind.KeyDown, key, Math.Clamp(velocity, 1, 127), source, Stopwatch.GetTimestamp(), slide));
    }

    /// <summary>Key <paramref name="key"/> (0 to 87) came up; other keys are ignored.</summary>
    public void KeyUp(int key, NoteSource source, bool slide = false)
    {
        if ((uint)key >= KeyTable.Count)
            return;
        Send(new NoteEvent(NoteEventKind.KeyUp, key, 0, source, Stopwatch.GetTimestamp(), slide));
    }

    /// <summary>
    /// <paramref name="source"/> puts the pedal down or lifts it; listeners hear the pedal only when
    /// this changes whether any source holds it.
    /// </summary>
    public void Pedal(NoteSource source, bool down)
    {
        bool was = PedalDown;
        pedals[(int)source] = down;
        if (PedalDown != was)
            Send(new NoteEvent(down ? NoteEventKind.PedalDown : NoteEventKind.PedalUp, -1, 0, source, Stopwatch.GetTimestamp(), false));
    }

    /// <summary>Every sounding note is to stop at once.</summary>
    public void SoundOff(NoteSource source) =>
        Send(new NoteEvent(NoteEventKind.SoundOff, -1, 0, source, Stopwatch.GetTimestamp(), false));

    private void Send(in NoteEvent e)
    {
        thread.Check(nameof(Send));
        var now = listeners;
        for (int i = 0; i < now.Length; i++)
            now[i].OnNote(e);
    }
}
