using Tessaro.Notes;

namespace Tessaro.State;

/// <summary>
/// Earns the coin of every key press, from the note stream: a pointer pressing a key (not sliding
/// onto it), a computer key, a MIDI note. Keys a take plays back, and those the app plays for a
/// piece being learnt, earn none.
/// </summary>
public sealed class CoinRule : INoteListener
{
    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        if (e.Kind == NoteEventKind.KeyDown && !e.Slide && e.Source is not (NoteSource.Take or NoteSource.Learning))
            Coins.Earn();
    }
}
