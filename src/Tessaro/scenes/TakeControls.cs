using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Scenes;

/// <summary>
/// The main scene's recording controls: the record button (Ctrl+R) starts a take in the takes
/// folder and stops it; the play button (Ctrl+P) plays the latest take on the keys, or stops what
/// plays; while a take records, a lamp shows the time since it began, and once a stopped take is on
/// disk a line says where it was saved (or that it is kept until its folder can be written).
/// Recording and playing back exclude each other: starting one ends the other. Takes are read from disk on a worker, so the
/// frame never waits; a file that cannot be read is reported in one line.
/// </summary>
public sealed class TakeControls : Component
{
    /// <summary>The record button's dot, shown while nothing records.</summary>
    public SceneObject RecordDot = null!;

    /// <summary>The record button's stop square, shown while a take records.</summary>
    public SceneObject RecordStop = null!;

    /// <summary>The play button's triangle, shown while nothing plays.</summary>
    public SceneObject PlayTriangle = null!;

    /// <summary>The play button's stop square, shown while a take plays.</summary>
    public SceneObject PlayStop = null!;

    /// <summary>The recording lamp with the elapsed time.</summary>
    public SceneObject Lamp = null!;

    /// <summary>The elapsed time on the lamp.</summary>
    public Text LampText = null!;

    /// <summary>The button that opens the takes list.</summary>
    public SceneObject ListButton = null!;

    /// <summary>The takes list.</summary>
    public TakesPanel Panel = null!;

    /// <summary>The gold and silver looks of the buttons, in pairs.</summary>
    public List<(SceneObject Gold, SceneObject Silver)> Looks = new();

    /// <summary>Plays takes on the scene's keyboard.</summary>
    public TakePlayer Player = null!;

    private TakeLibrary takes = null!;
    private Task<Loaded>? loading;
    private TakeRecorder? stopped;
    private bool toldKept;
    private string? playWhenReady;
    private int shownSeconds = -1;

    /// <summary>The result of reading a take on a worker.</summary>
    public sealed record Loaded(string Path, Take? Take, string? Problem, int Dropped);

    /// <summary>Starts a take, or stops the one recording.</summary>
    public void ToggleRecord()
    {
        if (takes.StopRecording() is { } r)
        {
            Stopped(r);
            return;
        }
        Player.Stop();
        takes.StartRecording(takes.Folder.NewTakePath(DateTime.Now), Game.Services.Platform.Report);
    }

    // A take recording ended: the list shows it, and the line saying where it went comes once its
    // writer is done.
    private void Stopped(TakeRecorder r)
    {
        Panel.Refresh();
        stopped = r;
        toldKept = false;
    }

    // Tells where a stopped take went, once it is there: saved, or kept until its folder can be written.
    private void TellSaved()
    {
        if (stopped is not { } r)
            return;
        string name = System.IO.Path.GetFileNameWithoutExtension(r.Path);
        string folder = System.IO.Path.GetDirectoryName(r.Path) ?? "";
        if (r.Finished)
        {
            stopped = null;
            if (File.Exists(r.Path))
                Game.Services.Notices.Post($"Take saved: {name}, in {folder}.");
        }
        else if (r.Kept != null && !toldKept)
        {
            toldKept = true;
            Game.Services.Notices.Post($"{name} cannot be written to {folder} yet: it is kept, and saved there as soon as it can be.");
        }
    }

    /// <summary>Plays the latest take, or stops the take playing. A take recording is ended first and then played.</summary>
    public void TogglePlay()
    {
        if (Player.IsPlaying)
        {
            Player.Stop();
            return;
        }
        if (takes.StopRecording() is { } r)
        {
            Stopped(r);
            Play(r.Path, afterWriter: r);
            return;
        }
        Play(takes.Latest, newestIfGone: true);
    }

    /// <summary>Reads the take at <paramref name="path"/> (null, or with <paramref name="newestIfGone"/> a take no longer there: the newest in the folder) on a worker and plays it on the keys when it is read.</summary>
    public void Play(string? path, TakeRecorder? afterWriter = null, bool newestIfGone = false)
    {
        Player.Stop();
        loading = Load(takes.Folder, path, afterWriter, newestIfGone);
    }

    /// <summary>Reads a take (null, or one gone with <paramref name="newestIfGone"/>: the newest in <paramref name="folder"/>) on a worker: the take, or a sentence saying why it cannot be played, and the notes dropped.</summary>
    public static Task<Loaded> Load(TakeFolder folder, string? path, TakeRecorder? afterWriter = null, bool newestIfGone = false) => Task.Run(() =>
    {
        // A take just stopped is played from memory when its file could not be written.
        if (afterWriter != null && afterWriter.WaitSettled(TimeSpan.FromSeconds(10)) && afterWriter.Kept is { } kept)
            return new Loaded(afterWriter.Path, kept, null, 0);
        if (path == null || (newestIfGone && !File.Exists(path)))
        {
            var listed = folder.List();
            if (listed.Count == 0)
                return new Loaded("", null, $"there is no take to play yet in {folder.Path}; record one with the record button or Ctrl+R.", 0);
            path = listed[0].FullName;
        }
        try
        {
            var take = TakeMidi.Read(path, out int dropped);
            TakeFacts.Learn(path, take);
            return new Loaded(path, take, null, dropped);
        }
        catch (InvalidDataException e)
        {
            TakeFacts.LearnProblem(path, e.Message);
            return new Loaded(path, null, $"{path} cannot be played: {e.Message}", 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Loaded(path, null, $"{path} cannot be read ({e.Message.TrimEnd('.')}).", 0);
        }
        catch (OutOfMemoryException)
        {
            return new Loaded(path, null, $"{path} cannot be played: there is not memory enough to read it.", 0);
        }
    });

    /// <inheritdoc />
    protected override void Awake() => takes = Game.Services.Resolve<TakeLibrary>();

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var (gold, silver) in Looks)
        {
            gold.SetActive(Global.Gold);
            silver.SetActive(!Global.Gold);
        }
        playWhenReady = takes.TakePlayAtStart();
        Refresh();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Game.WasKeyPressedWithCtrl(Key.R))
            ToggleRecord();
        if (Game.WasKeyPressedWithCtrl(Key.P))
            TogglePlay();
        // A file named on the command line plays once the instrument it plays on is ready.
        if (playWhenReady != null && Game.Services.Resolve<SoundLibrary>().IsInstrumentReady(Global.InstrumentCount))
        {
            Play(playWhenReady);
            playWhenReady = null;
        }
        if (loading is { IsCompleted: true } done)
        {
            loading = null;
            // Whatever failed on the worker is one line; the app goes on.
            var l = done.IsFaulted
                ? new Loaded("", null, $"a take could not be read ({done.Exception!.InnerException?.GetType().Name}: {done.Exception.InnerException?.Message.TrimEnd('.')}).", 0)
                : done.Result;
            if (l.Problem != null)
                Game.Services.Platform.Report(l.Problem);
            if (l.Dropped > 0)
                Game.Services.Platform.Report($"{l.Dropped} note{(l.Dropped == 1 ? "" : "s")} of {Path.GetFileName(l.Path)} lie outside the 88 keys and are left out.");
            if (l.Take != null)
            {
                takes.Latest = l.Path;
                Player.Play(l.Take);
            }
        }
        TellSaved();
        Refresh();
    }

    private void Refresh()
    {
        var r = takes.Recording;
        bool recording = r != null;
        bool playing = Player.IsPlaying || loading != null;
        Show(RecordDot, !recording);
        Show(RecordStop, recording);
        Show(PlayTriangle, !playing);
        Show(PlayStop, playing);
        Show(Lamp, recording);
        // A take being read starts as soon as it is read; the lamp's clock is fine with the loop's rest steps.
        if (loading != null)
            Game.RequestFrame();
        int seconds = r == null ? -1 : (int)r.Elapsed;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            if (seconds >= 0)
                LampText.Value = Clock(seconds);
        }
    }

    /// <summary>Seconds as minutes and seconds, e.g. "1:05" (hours first past an hour).</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return s >= 3600 ? $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}" : $"{s / 60}:{s % 60:00}";
    }

    private static void Show(SceneObject o, bool shown)
    {
        if (o.ActiveSelf != shown)
            o.SetActive(shown);
    }
}
