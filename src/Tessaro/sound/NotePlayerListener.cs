using Tessaro.Notes;

namespace Tessaro.Sound;

/// <summary>
/// Hands the note stream to the note player registered now (<see cref="AudioController.acInstance"/>),
/// as every caller of the note player goes through that field: while none is registered, notes are silent.
/// </summary>
public sealed class NotePlayerListener : INoteListener
{
    /// <inheritdoc />
    public void OnNote(in NoteEvent e) => AudioController.acInstance?.OnNote(e);
}
