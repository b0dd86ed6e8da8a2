using Tessaro.Engine;
using Tessaro.Notes;
using Tessaro.Sound;

namespace Tessaro.Keyboard;

/// <summary>
/// Colours a pressed key by how hard it was struck: a soft strike leaves the key light, a hard one
/// deepens it (a white key towards a warm tan, a black key towards black), so that strikes at
/// velocity 32, 96 and 127 look plainly different. The velocity is the one the note stream last
/// put the key down at, whatever struck it (a pointer, the computer keys, MIDI, a take playing).
/// </summary>
public sealed class KeyShades : Component, INoteListener
{
    /// <summary>The keyboard whose pressed keys are coloured.</summary>
    public KeyboardView View = null!;

    // The tint of a white key at the hardest strike; a soft one keeps the picture's own colours.
    private static readonly Color HardWhite = new(0.84f, 0.75f, 0.62f);
    private static readonly Color HardBlack = new(0.3f, 0.3f, 0.31f);

    private readonly Sprite?[] faces = new Sprite?[KeyTable.Count];
    private readonly int[] shown = new int[KeyTable.Count];
    private readonly int[] struck = new int[KeyTable.Count];
    private NoteStream notes = null!;

    /// <summary>
    /// How far towards the hardest look a strike at <paramref name="velocity"/> (1 to 127) goes, 0
    /// to 1: the square of its share of full velocity, so the loud end of the range, where a player
    /// hears most of the difference, is spread as widely as the soft end.
    /// </summary>
    public static float Depth(int velocity)
    {
        float share = Math.Clamp(velocity, 1, NoteShaping.FullVelocity) / (float)NoteShaping.FullVelocity;
        return share * share;
    }

    /// <summary>The tint laid on a pressed key's picture for a strike at <paramref name="velocity"/>.</summary>
    public static Color Tint(bool black, int velocity) => Color.Lerp(Color.White, black ? HardBlack : HardWhite, Depth(velocity));

    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        if (e.Kind == NoteEventKind.KeyDown && (uint)e.Key < KeyTable.Count)
            struck[e.Key] = e.Velocity;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Array.Fill(struck, NoteShaping.FullVelocity);
        notes = Game.Services.Resolve<NoteStream>();
        notes.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => notes.Remove(this);

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var k in KeyTable.All)
        {
            // A black key's pressed look carries its face beside its cast shadow; a white key's is the face.
            var down = View.Down[k.Index];
            faces[k.Index] = k.IsBlack ? down.FindChild("Face")?.GetComponent<Sprite>() : down.GetComponent<Sprite>();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        for (int k = 0; k < faces.Length; k++)
        {
            if (faces[k] is not { } face || !View.Down[k].ActiveSelf)
                continue;
            int v = struck[k];
            if (v == shown[k])
                continue;
            shown[k] = v;
            face.Color = Tint(KeyTable.All[k].IsBlack, v);
        }
    }
}
