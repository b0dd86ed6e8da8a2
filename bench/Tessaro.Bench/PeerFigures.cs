namespace Tessaro.Bench;

/// <summary>What the end-to-end bench measured of one program; a figure left null was not measured.</summary>
internal sealed class PeerFigures
{
    /// <summary>The program's name in the table.</summary>
    public required string Name { get; init; }

    /// <summary>Press (or note-on) to the first sound at the sink's monitor, ms.</summary>
    public Spread? Latency { get; set; }

    /// <summary>Short taps heard and sent, by press length in ms.</summary>
    public SortedDictionary<int, (int Heard, int Sent)> Taps { get; } = new();

    /// <summary>Cores used at rest.</summary>
    public double? RestCores { get; set; }

    /// <summary>Cores used while playing.</summary>
    public double? PlayingCores { get; set; }

    /// <summary>A MIDI note-on's bytes written to the app's FIFO to the first sound at the sink's monitor, ms.</summary>
    public Spread? MidiLatency { get; set; }

    /// <summary>MIDI note to sound minus click to sound, ms, over pairs played in turn (the same buffer behind both).</summary>
    public Spread? MidiMinusClick { get; set; }

    /// <summary>Resident memory of starts with each bank, fresh and cached.</summary>
    public List<MemoryRuns.Figure> Memory { get; } = new();

    /// <summary>VmRSS 30 s after the start, MB.</summary>
    public double? SteadyMb { get; set; }

    /// <summary>VmHWM at the end, MB.</summary>
    public double? PeakMb { get; set; }

    /// <summary>Process start to its window mapped, seconds, one per launch.</summary>
    public List<double> Mapped { get; } = new();

    /// <summary>Process start to the first press that sounds, seconds, one per launch.</summary>
    public List<double> FirstPlayable { get; } = new();

    /// <summary>The splash's last frame to the main scene's first frame on screen, ms.</summary>
    public double? SplashToDrawnMs { get; set; }

    /// <summary>The splash's last frame to the first press that sounds, ms.</summary>
    public double? SplashToPlayableMs { get; set; }

    /// <summary>Presses sent after the main scene was on screen before one sounded.</summary>
    public int? LostAfterSplash { get; set; }

    /// <summary>The app's own trace of its presses: event to note call, ms.</summary>
    public Spread? EventToCall { get; set; }

    /// <summary>The app's own trace: note call to the block carrying the note leaving the mixer, ms.</summary>
    public Spread? CallToBlock { get; set; }

    /// <summary>The app's own trace: the server's queue behind that block, ms.</summary>
    public Spread? ServerQueue { get; set; }

    /// <summary>The first press after the splash: event to note call in the app, ms.</summary>
    public double? FirstPressHandledMs { get; set; }

    /// <summary>The first press after the splash: sent to first sound at the monitor, ms.</summary>
    public double? FirstPressHeardMs { get; set; }

    /// <summary>When the first press that sounded was sent, ms after the keyboard's first frame was seen (negative: before, while the scene was still being built).</summary>
    public double? FirstPressSentAfterDrawnMs { get; set; }

    /// <summary>Underruns the app counted from its start to the first press after the splash.</summary>
    public long? StartUnderruns { get; set; }

    /// <summary>Underruns the app counted over the rest of the presses' run.</summary>
    public long? PlayUnderruns { get; set; }

    /// <summary>The chord run's figures, null when it was not run.</summary>
    public ChordFigures? Chords { get; set; }

    /// <summary>Remarks printed under the table.</summary>
    public List<string> Notes { get; } = new();
}

/// <summary>
/// A chord run: dropouts heard at the monitor, the program's own underrun count where it keeps
/// one, the machine's load over the run and the stress workers the bench added to reach it.
/// </summary>
internal sealed record ChordFigures(int Dropouts, long? Underruns, double Load, int Workers);
