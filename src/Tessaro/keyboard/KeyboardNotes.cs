using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>
/// The keyboard's end of the note stream: each key is drawn down and up (its look, pressed flag
/// and shadows) as the stream says, whichever input moved it, and MIDI plays these keys while they
/// are on screen. When the keyboard goes with its scene, every input on its object and MIDI let go
/// of the keys they hold while the keys still hear the stream, so no key is left drawn down and no
/// white key's pressed flag outlives the keyboard.
/// </summary>
public sealed class KeyboardNotes : Component, INoteListener
{
    /// <summary>The keyboard drawn.</summary>
    public KeyboardView View = null!;

    private readonly IKeyControl[] controls = new IKeyControl[KeyTable.Count];
    private NoteStream notes = null!;
    private MidiKeys midi = null!;

    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        if (e.Kind == NoteEventKind.KeyDown)
            controls[e.Key].Draw(true);
        else if (e.Kind == NoteEventKind.KeyUp)
            controls[e.Key].Draw(false);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        for (int k = 0; k < KeyTable.Count; k++)
            controls[k] = View.Keys[k].GetComponent<IKeyControl>()!;
        notes = Game.Services.Resolve<NoteStream>();
        midi = Game.Services.Resolve<MidiKeys>();
        notes.Add(this);
        midi.KeyboardAppeared();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The key controls are destroyed first, with the keys; they still draw their key when asked.
        foreach (var c in Owner.Components)
        {
            if (c is IKeyHolder holder)
                holder.LetGo();
        }
        midi.KeyboardGone();
        notes.Remove(this);
    }
}
