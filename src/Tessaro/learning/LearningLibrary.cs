using Tessaro.Learning.BuiltIn;
using Tessaro.Takes;

namespace Tessaro.Learning;

/// <summary>
/// What the learning view draws on: the results file (<see cref="LearningStore"/>), the built-in
/// pieces written as MIDI files on a worker at the start, the files opened before
/// (<see cref="RecentPieces"/>), and the list of pieces made of them and of the player's takes.
/// Nothing here waits on the disk on the caller's thread once it is open.
/// </summary>
public sealed class LearningLibrary : IDisposable
{
    private readonly Task<IReadOnlyList<string>> builtIns;

    private LearningLibrary(LearningStore store, RecentPieces recent, Task<IReadOnlyList<string>> builtIns)
    {
        Store = store;
        Recent = recent;
        this.builtIns = builtIns;
    }

    /// <summary>The results file.</summary>
    public LearningStore Store { get; }

    /// <summary>The files opened before.</summary>
    public RecentPieces Recent { get; }

    /// <summary>
    /// Opens the results and the list of files opened before in <paramref name="dataFolder"/>, and
    /// starts writing the built-in pieces into <paramref name="piecesFolder"/> on a worker.
    /// <paramref name="report"/> hears one line for each problem (a file that cannot be written).
    /// </summary>
    public static LearningLibrary Open(string dataFolder, string piecesFolder, Action<string> report)
    {
        var store = LearningStore.Open(dataFolder, report);
        if (store.Problem != null)
            report(store.Problem);
        var recent = RecentPieces.Open(dataFolder, report);
        var written = Task.Run<IReadOnlyList<string>>(() =>
        {
            try
            {
                return BuiltInLibrary.WriteAll(piecesFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                report($"the built-in pieces cannot be written to {piecesFolder} ({e.Message.TrimEnd('.')}); the list shows the others.");
                return Array.Empty<string>();
            }
        });
        return new LearningLibrary(store, recent, written);
    }

    /// <summary>
    /// The pieces to offer, read on a worker: the built-in ones (easiest first), the files opened
    /// before, then the takes of <paramref name="takes"/>, newest first.
    /// </summary>
    public Task<IReadOnlyList<PieceEntry>> ListAsync(TakeFolder takes) => Task.Run<IReadOnlyList<PieceEntry>>(async () =>
    {
        var list = new List<PieceEntry>();
        var written = await builtIns.ConfigureAwait(false);
        foreach (var path in written)
        {
            var piece = BuiltInPieces.All.FirstOrDefault(p => p.FileName == Path.GetFileName(path));
            list.Add(new PieceEntry(path, piece?.Title ?? Path.GetFileNameWithoutExtension(path), PieceKind.BuiltIn, piece?.Level ?? 0));
        }
        var takeFiles = takes.List();
        foreach (var path in Recent.Paths)
        {
            if (File.Exists(path) && !takeFiles.Any(t => t.FullName == path) && !written.Contains(path))
                list.Add(new PieceEntry(path, Path.GetFileNameWithoutExtension(path), PieceKind.Opened, 0));
        }
        foreach (var t in takeFiles)
            list.Add(new PieceEntry(t.FullName, Path.GetFileNameWithoutExtension(t.Name), PieceKind.Take, 0));
        return list;
    });

    /// <summary>Writes what is still to be written (results, the list of files) and stops the writers.</summary>
    public void Dispose()
    {
        Recent.Flush(TimeSpan.FromSeconds(5));
        Store.Dispose();
    }
}
