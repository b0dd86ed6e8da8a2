using Tessaro.Notes;

namespace Tessaro.State;

/// <summary>
/// Earns the coin of every key press, from the note stream: a pointer pressing a key (not sliding
/// onto it), a computer key, a MIDI note. Keys a take plays back earn none.
/// </summary>
public sealed class CoinRule : INoteListener
{
    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        if (e.Kind == NoteEventKind.KeyDown && !e.Slide && e.Source != NoteSource.Take)
            Coins.Earn();
    }
}
