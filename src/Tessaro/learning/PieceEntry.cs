namespace Tessaro.Learning;

/// <summary>A piece the list offers: its file, the title shown, where it comes from and, for a built-in one, its level.</summary>
/// <param name="Path">The MIDI file.</param>
/// <param name="Title">The title shown.</param>
/// <param name="Kind">Where it comes from.</param>
/// <param name="Level">How hard it is, 1 to 4, for a built-in piece; 0 otherwise.</param>
public sealed record PieceEntry(string Path, string Title, PieceKind Kind, int Level)
{
    /// <summary>The key its results are kept under: the file's name.</summary>
    public string Name => System.IO.Path.GetFileName(Path);
}
