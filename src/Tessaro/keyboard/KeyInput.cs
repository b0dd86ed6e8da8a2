using System.Numerics;
using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.Sound;

namespace Tessaro.Keyboard;

/// <summary>
/// Plays the keyboard from a MIDI keyboard. A note from 21 (A0) to 108 (C8) presses and releases
/// its key control exactly as a finger does (the note at its velocity, a coin, the pressed look,
/// the shadows, the string noise on release), whether the key is in view or not; other notes are
/// ignored. The pedal (controller 64) holds notes through the note player. When the keyboard goes
/// with its scene, every key still held is raised, so nothing stays down.
/// </summary>
public sealed class KeyInput : Component
{
    /// <summary>The pointer id the key controls see for MIDI presses.</summary>
    public const int MidiPointer = -2;

    /// <summary>The keyboard played.</summary>
    public KeyboardView View = null!;

    private readonly bool[] held = new bool[KeyTable.Count];
    private readonly Component[] controls = new Component[KeyTable.Count];

    /// <summary>The keyboard MIDI plays now, or null when no keyboard is on screen.</summary>
    public static KeyInput? Active { get; private set; }

    /// <summary>True while MIDI holds the key (0 to 87).</summary>
    public bool IsHeld(int key) => (uint)key < KeyTable.Count && held[key];

    /// <summary>
    /// Acts on one MIDI event on the main thread: notes go to the keyboard on screen (dropped when
    /// there is none), the pedal and the all-off messages to the note player as well.
    /// </summary>
    public static void Handle(MidiEvent e)
    {
        var player = AudioController.acInstance;
        switch (e.Kind)
        {
            case MidiEventKind.NoteOn:
                Active?.Press(e.Note, e.Value);
                break;
            case MidiEventKind.NoteOff:
                Active?.Release(e.Note);
                break;
            case MidiEventKind.Sustain:
                player?.SetPedal(PedalSource.Midi, e.Value >= 64);
                break;
            case MidiEventKind.AllNotesOff:
                Active?.ReleaseAll();
                break;
            case MidiEventKind.AllSoundOff:
                Active?.ReleaseAll();
                player?.SetPedal(PedalSource.Midi, false);
                player?.SoundOff();
                break;
        }
    }

    /// <summary>Presses the key of MIDI note <paramref name="note"/> at <paramref name="velocity"/> (1 to 127).</summary>
    public void Press(int note, int velocity)
    {
        int k = note - MidiEvent.LowestNote;
        if ((uint)k >= KeyTable.Count || IsDestroyed)
            return;
        held[k] = true;
        AudioController.acInstance?.SetVelocity(velocity);
        ((IPointerDownHandler)Control(k)).OnPointerDown(new PointerEvent(MidiPointer, KeyPoint(k)));
    }

    /// <summary>Releases the key of MIDI note <paramref name="note"/> if MIDI holds it.</summary>
    public void Release(int note)
    {
        int k = note - MidiEvent.LowestNote;
        if ((uint)k >= KeyTable.Count || !held[k] || IsDestroyed)
            return;
        held[k] = false;
        ((IPointerUpHandler)Control(k)).OnPointerUp(new PointerEvent(MidiPointer, KeyPoint(k)));
    }

    /// <summary>Releases every key MIDI holds.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyTable.Count; k++)
            Release(k + MidiEvent.LowestNote);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // The key controls are made before this component, and stay reachable through teardown.
        for (int k = 0; k < KeyTable.Count; k++)
            controls[k] = (Component)View.Keys[k].GetComponent<IKeyControl>()!;
        Active = this;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Active == this)
            Active = null;
        // Raised without the string noise of a release, as a finger leaving with the scene would be.
        for (int k = 0; k < held.Length; k++)
        {
            if (!held[k])
                continue;
            held[k] = false;
            ((IPointerExitHandler)Control(k)).OnPointerExit(new PointerEvent(MidiPointer, Vector2.Zero));
        }
    }

    private Component Control(int k) => controls[k];

    private Vector2 KeyPoint(int k)
    {
        var r = View.Keys[k].WorldRect;
        return new Vector2(r.Center.X, r.Y + MathF.Min(0.3f, r.Height / 4f));
    }
}
