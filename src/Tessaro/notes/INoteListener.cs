namespace Tessaro.Notes;

/// <summary>Something that takes the note stream: the key looks, the note player, the coins, the take recorder.</summary>
public interface INoteListener
{
    /// <summary>Hears one event, on the main thread, in the order the events happened.</summary>
    void OnNote(in NoteEvent e);
}
