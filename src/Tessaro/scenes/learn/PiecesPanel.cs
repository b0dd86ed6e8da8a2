using Tessaro.Engine;
using Tessaro.Learning;
using Tessaro.UiKit;
using Tessaro.State;
using Tessaro.Takes;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// The list of pieces to learn: the built-in ones (easiest first, with their level), the files
/// opened before and the player's takes, a page of rows at a time, each with its best result and
/// stars and a button that opens it in the learning view (wait mode, both hands; the band changes
/// both). The list is read on a worker, so the frame never waits on the disk.
/// </summary>
public sealed class PiecesPanel : Component
{
    /// <summary>Rows shown at once.</summary>
    public const int RowsPerPage = 6;

    /// <summary>The panel's root, shown while the list is open.</summary>
    public SceneObject Root = null!;

    /// <summary>The rows.</summary>
    public PieceRow[] Rows = Array.Empty<PieceRow>();

    /// <summary>The page line.</summary>
    public Text PageText = null!;

    /// <summary>The line under the list.</summary>
    public Text Status = null!;

    /// <summary>The view the pieces open in.</summary>
    public LearningView View = null!;

    private IReadOnlyList<PieceEntry> entries = Array.Empty<PieceEntry>();
    private Task<IReadOnlyList<PieceEntry>>? listing;
    private int page;
    private bool exitWas;
    private bool drawn;

    /// <summary>True while the list is open.</summary>
    public bool IsOpen => Root.ActiveSelf;

    /// <summary>The pieces listed now.</summary>
    public IReadOnlyList<PieceEntry> Entries => entries;

    /// <summary>Builds the hidden list.</summary>
    public static PiecesPanel Build(Scene scene, LearningView view, ThemeColors theme)
    {
        var d = Kit.Dialog(scene, "PiecesList", 105, 10.8f, 6.6f, "Learn a piece", null, theme);
        var panel = d.Root.AddComponent<PiecesPanel>();
        panel.Root = d.Root;
        panel.View = view;
        var skin = ButtonSkin.Metal(theme);
        var quiet = ButtonSkin.Outlined(theme);
        var rows = new PieceRow[RowsPerPage];
        for (int r = 0; r < rows.Length; r++)
        {
            int row = r;
            var o = Kit.Rect(d.Panel, "Row" + r, 0f, 1.78f - r * 0.62f, 10.1f, 0.56f, Color.Black.WithAlpha(0.28f), null, 0.12f, theme.Mid.WithAlpha(0.35f), 0.012f);
            var name = Kit.Label(o, "Name", -2.45f, 0.09f, 5f, 0.3f, "", 0.22f, Palette.PanelText, bold: true, align: TextAlign.Left);
            // Clear of the row's rim, in a muted colour light enough for its small size.
            var info = Kit.Label(o, "Info", -2.45f, -0.13f, 5f, 0.24f, "", 0.17f, Color.Lerp(Palette.PanelMuted, Palette.PanelText, 0.4f), align: TextAlign.Left);
            var best = Kit.Label(o, "Best", 2.4f, 0f, 2.3f, 0.3f, "", 0.2f, theme.Light, bold: true, align: TextAlign.Right);
            Kit.Button(o, "Learn", 4.3f, 0f, 1.2f, 0.42f, "Learn", skin, () => panel.LearnRow(row), 0.2f);
            rows[r] = new PieceRow(o, name.GetComponent<Text>()!, info.GetComponent<Text>()!, best.GetComponent<Text>()!);
            o.SetActive(false);
        }
        panel.Rows = rows;
        Kit.Button(d.Panel, "PagePrev", -1.9f, -2.05f, 0.5f, 0.42f, "<", quiet, () => panel.Turn(-1), 0.22f);
        Kit.Button(d.Panel, "PageNext", 1.9f, -2.05f, 0.5f, 0.42f, ">", quiet, () => panel.Turn(1), 0.22f);
        panel.PageText = Kit.Label(d.Panel, "Page", 0f, -2.05f, 3.2f, 0.36f, "", 0.2f, Palette.PanelMuted).GetComponent<Text>()!;
        panel.Status = Kit.Label(d.Panel, "Status", -1.2f, -2.72f, 7.2f, 0.32f, "Or open any MIDI file: drop it onto the window, or start with --learn FILE.", 0.17f, Palette.PanelMuted).GetComponent<Text>()!;
        Kit.Button(d.Panel, "Close", 3.85f, -2.72f, 2.4f, 0.52f, "Close", quiet, panel.Close, 0.24f);
        return panel;
    }

    /// <summary>A one-line description of where a piece comes from, as a row shows it.</summary>
    public static string Describe(PieceEntry e) => e.Kind switch
    {
        PieceKind.BuiltIn => $"Built in · level {e.Level} of 4",
        PieceKind.Take => "Your take",
        _ => "Opened before · " + e.Path,
    };

    /// <summary>The best result of a piece as a row shows it: its accuracy and stars, or nothing yet.</summary>
    public static string BestOf(LearningRecord? r) => r == null ? "" : $"{r.Accuracy} %  {ResultCard.StarText(r.Stars)}";

    /// <summary>Opens the list and reads it afresh.</summary>
    public void Open()
    {
        Sound.AudioController.acInstance?.PlayClick();
        if (!IsOpen)
        {
            exitWas = Global.ActiveExitModal;
            Global.ActiveExitModal = false;
            Root.SetActive(true);
        }
        Refresh();
    }

    /// <summary>Closes the list.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        Root.SetActive(false);
        Global.ActiveExitModal |= exitWas;
    }

    /// <summary>Reads the list again on a worker.</summary>
    public void Refresh()
    {
        if (View.Library is not { } library)
        {
            Status.Value = "No pieces: the app runs without its data folder.";
            return;
        }
        listing = library.ListAsync(Game.Services.Resolve<TakeLibrary>().Folder);
    }

    /// <summary>Waits for the list being read (for the tour's pictures); true when it is read.</summary>
    public bool WaitListed(TimeSpan timeout) => listing == null || listing.Wait(timeout);

    /// <summary>Opens the piece of row <paramref name="row"/> and closes the list.</summary>
    public void LearnRow(int row)
    {
        int i = page * RowsPerPage + row;
        if (i >= entries.Count)
            return;
        View.Open(entries[i].Path);
        Close();
    }

    /// <summary>Turns the page by <paramref name="by"/> (0 to show the page again).</summary>
    public void Turn(int by)
    {
        int pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page + by, 0, pages - 1);
        drawn = false;
    }

    /// <summary>Remembers <paramref name="path"/> among the files opened before, unless it is a built-in piece or a take.</summary>
    public void Remember(string path)
    {
        if (View.Library is not { } library)
            return;
        string full = System.IO.Path.GetFullPath(path);
        bool listed = entries.Any(e => e.Path == full && e.Kind != PieceKind.Opened)
            || string.Equals(System.IO.Path.GetDirectoryName(full), Game.Services.Resolve<TakeLibrary>().Folder.Path, StringComparison.Ordinal)
            || Learning.BuiltIn.BuiltInPieces.All.Any(p => p.FileName == System.IO.Path.GetFileName(full) && full.Contains(System.IO.Path.DirectorySeparatorChar + Learning.BuiltIn.BuiltInLibrary.FolderName + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal));
        if (!listed)
            library.Recent.Remember(full);
    }

    /// <summary>A run's result was kept: the rows show it the next time they are drawn.</summary>
    public void ResultsChanged() => drawn = false;

    /// <inheritdoc />
    protected override void Update()
    {
        if (listing is { IsCompleted: true } l)
        {
            listing = null;
            entries = l.IsFaulted ? Array.Empty<PieceEntry>() : l.Result;
            if (l.IsFaulted)
                Status.Value = "The pieces cannot be listed: " + l.Exception?.InnerException?.Message;
            Turn(0);
        }
        if (!IsOpen)
            return;
        if (listing != null)
            Game.RequestFrame();
        if (Game.WasKeyReleased(Key.Escape))
            Close();
        if (!drawn)
            Draw();
    }

    private void Draw()
    {
        drawn = true;
        var store = View.Library?.Store;
        for (int r = 0; r < Rows.Length; r++)
        {
            int i = page * RowsPerPage + r;
            var row = Rows[r];
            if (i >= entries.Count)
            {
                row.Root.SetActive(false);
                continue;
            }
            var e = entries[i];
            row.Root.SetActive(true);
            FitText.Set(row.Name, e.Title, 0.22f);
            FitText.Set(row.Info, Describe(e), 0.17f);
            row.Best.Value = BestOf(store?.Best(e.Name));
        }
        int pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        PageText.Value = listing != null && entries.Count == 0 ? "Reading the pieces…" : $"Page {page + 1} of {pages}";
    }
}
