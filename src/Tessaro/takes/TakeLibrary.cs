using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Takes;

/// <summary>
/// The takes of one run: the folder they are kept in, the take being recorded, and the one recorded
/// or played last. It listens to the note stream and hands every key, the pedal and the sound in
/// use to the take recording, so a take hears every input. Recording and playing back are
/// started by the main scene's controls (and by the command line); the file work happens on the
/// recorder's own thread and on workers. Main thread only.
/// </summary>
public sealed class TakeLibrary : INoteListener
{
    private readonly NoteStream notes;
    private readonly List<TakeRecorder> started = new();
    private string? playAtStart;

    /// <summary>
    /// The takes kept in <paramref name="folder"/>, recorded from <paramref name="notes"/>;
    /// <paramref name="playAtStart"/> names a MIDI file to play once the main scene is up, or null.
    /// </summary>
    public TakeLibrary(NoteStream notes, TakeFolder folder, string? playAtStart = null)
    {
        this.notes = notes;
        Folder = folder;
        this.playAtStart = playAtStart;
    }

    /// <summary>The folder takes are kept in.</summary>
    public TakeFolder Folder { get; }

    /// <summary>The take being recorded now, or null.</summary>
    public TakeRecorder? Recording { get; private set; }

    /// <summary>True while a take records.</summary>
    public bool IsRecording => Recording != null;

    /// <summary>Runs as each take begins recording, once it is <see cref="Recording"/> (the metronome starts its bar there).</summary>
    public event Action? RecordingStarted;

    /// <summary>The path of the take recorded or played last in this run, or null.</summary>
    public string? Latest { get; set; }

    /// <summary>
    /// Starts a take into <paramref name="path"/> with the sound and pedal in use now, ending the one
    /// recording; <paramref name="report"/> hears, in one line, when its file cannot be written.
    /// </summary>
    public TakeRecorder StartRecording(string path, Action<string> report)
    {
        Recording?.Stop();
        var r = TakeRecorder.Start(path, Global.InstrumentCount, Global.ReverberationGlobalCountTemp, report);
        started.RemoveAll(t => t.Finished);
        started.Add(r);
        if (notes.PedalDown)
            r.Pedal(true);
        Recording = r;
        Latest = r.Path;
        RecordingStarted?.Invoke();
        return r;
    }

    /// <summary>Ends the take recording, if one is, and returns it (its file is written on its own thread).</summary>
    public TakeRecorder? StopRecording()
    {
        var r = Recording;
        if (r == null)
            return null;
        Recording = null;
        r.Stop();
        Latest = r.Path;
        return r;
    }

    /// <summary>
    /// At the quit: stops the take recording, makes one last attempt to write every take of this
    /// run not yet on disk, and writes each that still fails into <paramref name="dataFolder"/>
    /// instead (see <see cref="TakeRecorder.Finish"/>). Waits for each at most
    /// <paramref name="timeout"/>; returns whether every writer finished.
    /// </summary>
    public bool FinishAll(string dataFolder, TimeSpan timeout)
    {
        Recording = null;
        foreach (var r in started)
            r.BeginFinish(dataFolder);
        bool all = true;
        foreach (var r in started)
            all &= r.WaitFinished(timeout);
        started.RemoveAll(t => t.Finished);
        return all;
    }

    /// <summary>The file named to play when the main scene first comes up, once: null after the first call.</summary>
    public string? TakePlayAtStart()
    {
        var path = playAtStart;
        playAtStart = null;
        return path;
    }

    /// <inheritdoc />
    public void OnNote(in NoteEvent e)
    {
        if (Recording is not { } r)
            return;
        switch (e.Kind)
        {
            case NoteEventKind.KeyDown:
                r.Press(e.Key, e.Velocity, Global.InstrumentCount, Global.ReverberationGlobalCountTemp, e.Timestamp);
                break;
            case NoteEventKind.KeyUp:
                r.Release(e.Key, e.Timestamp);
                break;
            case NoteEventKind.PedalDown:
            case NoteEventKind.PedalUp:
                r.Pedal(e.Kind == NoteEventKind.PedalDown, e.Timestamp);
                break;
        }
    }
}
