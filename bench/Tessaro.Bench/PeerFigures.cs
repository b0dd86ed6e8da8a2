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

    /// <summary>Remarks printed under the table.</summary>
    public List<string> Notes { get; } = new();
}
