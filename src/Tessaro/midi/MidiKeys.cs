using Tessaro.Notes;

namespace Tessaro.Midi;

/// <summary>
/// Plays the keys from MIDI. A note from 21 (A0) to 108 (C8) puts its key down and up on the note
/// stream exactly as a finger does (the note at its velocity, a coin, the pressed look, the
/// shadows, the string noise on release), whether the key is in view or not, while a keyboard is on
/// screen; other notes, and notes while no keyboard is shown, are ignored. The pedal (controller
/// 64) and all-sound-off reach the note player with or without a keyboard. When the keyboard goes,
/// every key MIDI still holds is let up, so nothing stays down. Main thread only.
/// </summary>
public sealed class MidiKeys
{
    private readonly NoteStream notes;
    private readonly MidiActivity? activity;
    private readonly bool[] held = new bool[KeyTable.Count];
    private int keyboards;

    /// <summary>Plays MIDI into <paramref name="notes"/>; every event handled flashes <paramref name="activity"/>.</summary>
    public MidiKeys(NoteStream notes, MidiActivity? activity = null)
    {
        this.notes = notes;
        this.activity = activity;
    }

    /// <summary>True while a keyboard is on screen to play.</summary>
    public bool KeyboardShown => keyboards > 0;

    /// <summary>True while MIDI holds the key (0 to 87).</summary>
    public bool IsHeld(int key) => (uint)key < KeyTable.Count && held[key];

    /// <summary>Acts on one MIDI event.</summary>
    public void Handle(MidiEvent e)
    {
        activity?.Tick();
        switch (e.Kind)
        {
            case MidiEventKind.NoteOn:
                Press(e.Note, e.Value);
                break;
            case MidiEventKind.NoteOff:
                Release(e.Note);
                break;
            case MidiEventKind.Sustain:
                notes.Pedal(NoteSource.Midi, e.Value >= 64);
                break;
            case MidiEventKind.AllNotesOff:
                ReleaseAll();
                break;
            case MidiEventKind.AllSoundOff:
                ReleaseAll();
                notes.Pedal(NoteSource.Midi, false);
                notes.SoundOff(NoteSource.Midi);
                break;
        }
    }

    /// <summary>A keyboard came on screen: notes play its keys from now on.</summary>
    public void KeyboardAppeared() => keyboards++;

    /// <summary>
    /// The keyboard went with its scene: every key MIDI holds is let up as a finger leaving with the
    /// scene would be (without the string noise of a release), and notes wait for the next keyboard.
    /// </summary>
    public void KeyboardGone()
    {
        if (keyboards > 0)
            keyboards--;
        if (keyboards > 0)
            return;
        for (int k = 0; k < held.Length; k++)
        {
            if (!held[k])
                continue;
            held[k] = false;
            notes.KeyUp(k, NoteSource.Midi, slide: true);
        }
    }

    /// <summary>Puts the key of MIDI note <paramref name="note"/> down at <paramref name="velocity"/> (1 to 127) while a keyboard is on screen.</summary>
    public void Press(int note, int velocity)
    {
        int k = note - MidiEvent.LowestNote;
        if ((uint)k >= KeyTable.Count || keyboards == 0)
            return;
        held[k] = true;
        notes.KeyDown(k, velocity, NoteSource.Midi);
    }

    /// <summary>Lets the key of MIDI note <paramref name="note"/> up if MIDI holds it.</summary>
    public void Release(int note)
    {
        int k = note - MidiEvent.LowestNote;
        if ((uint)k >= KeyTable.Count || !held[k])
            return;
        held[k] = false;
        notes.KeyUp(k, NoteSource.Midi);
    }

    private void ReleaseAll()
    {
        for (int k = 0; k < KeyTable.Count; k++)
            Release(k + MidiEvent.LowestNote);
    }
}
