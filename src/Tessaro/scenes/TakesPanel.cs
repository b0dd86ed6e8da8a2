using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.Takes;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The takes list over the main scene: the takes in the folder, newest first, a page of rows at a
/// time, each with its length (or its size, until it has been read in this run) and buttons to play
/// it, rename it (type the name, Enter to keep, Escape to leave it), delete it (a second press
/// confirms) and export it as a WAV file beside it, with a bar while the export runs; a button shows
/// the folder in the file manager. The list is made from the files' names and sizes: a take is read
/// only when it is played or exported. Everything that touches the disk runs on a worker, and the
/// panel shows its result when it is done, or what went wrong. While a name is typed the list
/// holds the keyboard, so no letter plays a key or a shortcut.
/// </summary>
public sealed class TakesPanel : Component
{
    /// <summary>Rows shown at once.</summary>
    public const int RowsPerPage = 5;

    /// <summary>The panel's root, shown while the list is open.</summary>
    public SceneObject Root = null!;

    /// <summary>The rows, each with its name, length and buttons.</summary>
    public TakeRow[] Rows = Array.Empty<TakeRow>();

    /// <summary>The line under the list: what happened last, or a hint.</summary>
    public Text Status = null!;

    /// <summary>The page number.</summary>
    public Text PageText = null!;

    /// <summary>The export's progress bar (its fill is scaled along x) and its frame.</summary>
    public SceneObject ProgressFrame = null!, ProgressFill = null!;

    /// <summary>The controls that play the takes.</summary>
    public TakeControls Controls = null!;

    private TakeLibrary? takes;

    private IReadOnlyList<Entry> entries = Array.Empty<Entry>();
    private Task<IReadOnlyList<Entry>>? listing;
    private Task<string>? job;
    private int page;
    private int renaming = -1;
    private int deleting = -1;
    private string typed = "";
    private volatile float exportShare = -1f;
    private float fillWidth;
    private bool exitWas;

    /// <summary>One take of the list: its file, name, size and last write.</summary>
    public sealed record Entry(string Path, string Name, long Bytes, DateTime Written);

    /// <summary>True while the list is open.</summary>
    public bool IsOpen => Root.ActiveSelf;

    /// <summary>The takes listed now.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Opens the list and reads the folder afresh.</summary>
    public void Open()
    {
        if (IsOpen)
            return;
        // Escape belongs to the list while it is open: it closes the list, not the app.
        exitWas = State.Global.ActiveExitModal;
        State.Global.ActiveExitModal = false;
        Root.SetActive(true);
        Refresh();
    }

    /// <summary>Closes the list (a rename in progress is left).</summary>
    public void Close()
    {
        SetRenaming(-1);
        deleting = -1;
        if (!IsOpen)
            return;
        Root.SetActive(false);
        State.Global.ActiveExitModal |= exitWas;
    }

    /// <summary>Reads the folder again on a worker.</summary>
    public void Refresh()
    {
        if (Root == null)
            return;
        var folder = Takes.Folder;
        listing = Task.Run<IReadOnlyList<Entry>>(() => folder.List()
            .Select(f => new Entry(f.FullName, System.IO.Path.GetFileNameWithoutExtension(f.Name), f.Length, f.LastWriteTimeUtc))
            .ToArray());
    }

    /// <summary>Plays row <paramref name="row"/> of the page on the keys and closes the list.</summary>
    public void PlayRow(int row)
    {
        if (At(row) is not { } e)
            return;
        Controls.Play(e.Path);
        Close();
    }

    /// <summary>Starts or confirms renaming row <paramref name="row"/>.</summary>
    public void RenameRow(int row)
    {
        if (At(row) is not { } e)
            return;
        if (renaming == row)
        {
            Commit();
            return;
        }
        SetRenaming(row);
        deleting = -1;
        typed = e.Name;
        SetStatus("Type the new name, then Enter (Escape leaves it as it was).");
    }

    /// <summary>Deletes row <paramref name="row"/> on the second press.</summary>
    public void DeleteRow(int row)
    {
        if (At(row) is not { } e || job != null)
            return;
        if (deleting != row)
        {
            deleting = row;
            SetRenaming(-1);
            SetStatus($"Press Delete again to delete {e.Name}.");
            return;
        }
        deleting = -1;
        Run(() =>
        {
            File.Delete(e.Path);
            return $"{e.Name} is deleted.";
        });
    }

    /// <summary>Exports row <paramref name="row"/> as a WAV file beside its take.</summary>
    public void ExportRow(int row)
    {
        if (At(row) is not { } e || job != null || AudioController.acInstance is not { } player)
            return;
        var renderer = TakeRenderer.Of(player);
        var report = Game.Services.Platform;
        exportShare = 0f;
        Run(() => TakeExport.Run(e.Path, renderer, share => exportShare = (float)share, report.Report));
    }

    /// <summary>Shows the takes folder in the file manager.</summary>
    public void ShowFolder()
    {
        var folder = Takes.Folder.Path;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetStatus($"The folder {folder} cannot be made ({e.Message.TrimEnd('.')}).");
            return;
        }
        Game.Services.Platform.ShowFolder(folder);
    }

    /// <summary>Shows the previous or next page.</summary>
    public void Turn(int by)
    {
        int pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page + by, 0, pages - 1);
        SetRenaming(-1);
        deleting = -1;
    }

    /// <inheritdoc />
    protected override void Start() => fillWidth = ProgressFill.Size.X;

    private TakeLibrary Takes => takes ??= Game.Services.Resolve<TakeLibrary>();

    /// <inheritdoc />
    protected override void OnDestroy() => Game.ReleaseKeyboard(this);

    /// <inheritdoc />
    protected override void Update()
    {
        if (listing is { IsCompleted: true } l)
        {
            listing = null;
            entries = l.IsFaulted ? Array.Empty<Entry>() : l.Result;
            if (l.IsFaulted)
                SetStatus("The takes cannot be listed: " + Reason(l.Exception));
            Turn(0);
        }
        if (job is { IsCompleted: true } j)
        {
            job = null;
            exportShare = -1f;
            SetStatus(j.IsFaulted ? "That did not work: " + Reason(j.Exception) : j.Result);
            Refresh();
        }
        if (!IsOpen)
            return;
        if (renaming >= 0)
            Typing();
        else if (Game.WasKeyReleased(Key.Escape))
            Close();
        Draw();
    }

    private void Typing()
    {
        foreach (char c in Game.Input.Typed)
        {
            if (typed.Length < 120 && !char.IsControl(c))
                typed += c;
        }
        // The panel holds the keyboard while a name is typed: it reads the keys it needs itself.
        if (Game.WasHostKeyPressed(Key.Backspace) && typed.Length > 0)
            typed = typed[..^1];
        if (Game.WasHostKeyReleased(Key.Escape))
        {
            SetRenaming(-1);
            SetStatus("");
        }
        else if (Game.WasHostKeyPressed(Key.Enter))
        {
            Commit();
        }
    }

    private void Commit()
    {
        if (At(renaming) is not { } e)
            return;
        string name = typed;
        if (TakeFolder.NameProblem(name) is { } problem)
        {
            SetStatus(problem);
            return;
        }
        SetRenaming(-1);
        var folder = Takes.Folder;
        Run(() =>
        {
            string moved = folder.Rename(e.Path, name);
            if (Takes.Latest == e.Path)
                Takes.Latest = moved;
            return $"Renamed to {System.IO.Path.GetFileNameWithoutExtension(moved)}.";
        });
    }

    private void Run(Func<string> work) => job = Task.Run(work);

    // While a name is typed the panel holds the keyboard, so its letters play no keys, earn no
    // coins and trigger no shortcut or pedal.
    private void SetRenaming(int row)
    {
        renaming = row;
        if (row >= 0)
            Game.CaptureKeyboard(this);
        else
            Game.ReleaseKeyboard(this);
    }

    private static string Reason(AggregateException? e) => e?.InnerException switch
    {
        InvalidDataException bad => bad.Message,
        OutOfMemoryException => "there is not memory enough.",
        { } other => other.Message,
        null => "unknown error",
    };

    private Entry? At(int row)
    {
        int i = page * RowsPerPage + row;
        return row >= 0 && i < entries.Count ? entries[i] : null;
    }

    private void SetStatus(string line) => Status.Value = line;

    // Its length and notes once it has been read in this run, else its size.
    private static string Info(Entry e)
    {
        if (TakeFacts.Of(e.Path, e.Bytes, e.Written) is { } known)
            return known.Problem != null ? "not readable" : $"{TakeControls.Clock(known.Seconds)} · {known.Notes} notes";
        return e.Bytes < 1000 * 1024
            ? $"{Math.Max(1, (e.Bytes + 1023) / 1024)} KB"
            : (e.Bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
    }

    private void Draw()
    {
        for (int r = 0; r < Rows.Length; r++)
        {
            var e = At(r);
            var row = Rows[r];
            if (row.Root.ActiveSelf != (e != null))
                row.Root.SetActive(e != null);
            if (e == null)
                continue;
            string name = r == renaming ? typed + "|" : e.Name;
            if (row.Name.Value != name)
                row.Name.Value = name;
            string info = Info(e);
            if (row.Info.Value != info)
                row.Info.Value = info;
            string del = r == deleting ? "Sure?" : "Delete";
            if (row.DeleteCaption.Value != del)
                row.DeleteCaption.Value = del;
        }
        int pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        string pageLine = entries.Count == 0 ? "No takes yet: press the record button or Ctrl+R, and play." : $"Page {page + 1} of {pages}";
        if (PageText.Value != pageLine)
            PageText.Value = pageLine;
        float share = exportShare;
        bool busy = share >= 0f;
        if (ProgressFrame.ActiveSelf != busy)
            ProgressFrame.SetActive(busy);
        if (busy)
        {
            float w = fillWidth * Math.Clamp(share, 0.02f, 1f);
            ProgressFill.Size = new System.Numerics.Vector2(w, ProgressFill.Size.Y);
            ProgressFill.LocalPosition = new System.Numerics.Vector3(-fillWidth / 2f + w / 2f, 0f, 0f);
        }
    }
}
