namespace Tessaro.Sound;

/// <summary>
/// Hears every key struck and released by the player at the note player, where every input meets
/// (a finger or the mouse, the computer keys, a MIDI keyboard, a take played back); the notes the
/// app sounds itself for a piece's other hand (while <see cref="AudioController.SoundedAhead"/> is set) are not
/// heard. Called on the main thread as the note is played.
/// </summary>
public interface INoteListener
{
    /// <summary>Key <paramref name="key"/> (0 to 87) was struck at <paramref name="velocity"/> (1 to 127).</summary>
    void Struck(int key, int velocity);

    /// <summary>Key <paramref name="key"/> came up.</summary>
    void Released(int key);
}
