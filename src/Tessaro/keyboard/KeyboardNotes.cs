using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>
/// The keyboard's end of the note stream: each key is drawn down and up (its look, pressed flag
/// and shadows) as the stream says, whichever input moved it, and MIDI plays these keys while they
/// are on screen; a white key's note name darkens while the key is down, to read on its darker
/// face. When the keyboard goes with its scene, every input on its object and MIDI let go
/// of the keys they hold while the keys still hear the stream, so no key is left drawn down and no
/// white key's pressed flag outlives the keyboard.
/// </summary>
public sealed class KeyboardNotes : Component, INoteListener
{
    /// <summary>The keyboard drawn.</summary>
    public KeyboardView View = null!;

    private readonly IKeyControl[] controls = new IKeyControl[KeyTable.Count];
    private readonly Text?[] labels = new Text?[KeyTable.Count];
    private NoteStream notes = null!;
    private MidiKeys midi = null!;

    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        if (e.Kind is not (NoteEventKind.KeyDown or NoteEventKind.KeyUp))
            return;
        bool down = e.Kind == NoteEventKind.KeyDown;
        controls[e.Key].Draw(down);
        if (labels[e.Key] is { } label)
            label.Color = down ? KeyboardBuilder.LabelInkDown : KeyboardBuilder.LabelInk;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        for (int k = 0; k < KeyTable.Count; k++)
            controls[k] = View.Keys[k].GetComponent<IKeyControl>()!;
        var names = View.KeysContent.FindChild("SignatureText");
        for (int k = 0; k < KeyTable.Count; k++)
            labels[k] = names?.FindChild("Label" + KeyTable.All[k].Name)?.GetComponent<Text>();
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
