namespace Tessaro.Learning;

/// <summary>
/// A file that cannot be opened as a piece. <see cref="Exception.Message"/> is one sentence that
/// names the file and says what was wrong, fit to be shown in the window and on standard error.
/// </summary>
public sealed class PieceFileException : IOException
{
    /// <summary>Creates the exception for <paramref name="path"/>; <paramref name="reason"/> completes "… cannot be opened as a piece: ".</summary>
    public PieceFileException(string path, PieceProblem problem, string reason, Exception? inner = null)
        : base($"{path} cannot be opened as a piece: {reason.TrimEnd('.')}.", inner)
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>The file's path (or the name given for a stream).</summary>
    public string Path { get; }

    /// <summary>What was wrong.</summary>
    public PieceProblem Problem { get; }
}
