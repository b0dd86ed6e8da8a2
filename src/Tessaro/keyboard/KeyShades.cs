using Tessaro.Engine;
using Tessaro.Sound;

namespace Tessaro.Keyboard;

/// <summary>
/// Colours a pressed key by how hard it was struck: a soft strike leaves the key light, a hard one
/// deepens it (a white key towards a warm tan, a black key towards black), so that strikes at
/// velocity 32, 96 and 127 look plainly different. The velocity is the one the note player last
/// struck the key at, whatever struck it (a pointer, the computer keys, MIDI, a take playing).
/// </summary>
public sealed class KeyShades : Component
{
    /// <summary>The keyboard whose pressed keys are coloured.</summary>
    public KeyboardView View = null!;

    // The tint of a white key at the hardest strike; a soft one keeps the picture's own colours.
    private static readonly Color HardWhite = new(0.84f, 0.75f, 0.62f);
    private static readonly Color HardBlack = new(0.3f, 0.3f, 0.31f);

    private readonly Sprite?[] faces = new Sprite?[KeyTable.Count];
    private readonly int[] shown = new int[KeyTable.Count];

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
        var player = AudioController.acInstance;
        for (int k = 0; k < faces.Length; k++)
        {
            if (faces[k] is not { } face || !View.Down[k].ActiveSelf)
                continue;
            int v = player?.StruckVelocity(k) ?? NoteShaping.FullVelocity;
            if (v == shown[k])
                continue;
            shown[k] = v;
            face.Color = Tint(KeyTable.All[k].IsBlack, v);
        }
    }
}
