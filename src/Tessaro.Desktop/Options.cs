using System.Globalization;
using Tessaro.State;

namespace Tessaro.Desktop;

/// <summary>The command line of the desktop app. Every flag goes through <see cref="Parse"/>.</summary>
public sealed record Options
{
    /// <summary>What <c>--help</c> prints.</summary>
    public const string Usage =
        """
        Usage: tessaro [options]

        A virtual piano: 88 keys played with the mouse, touch or the computer keyboard.

        Options:
          --data-dir DIR      keep preferences in DIR (default $TESSARO_DATA_DIR, else
                              $XDG_DATA_HOME/tessaro, else ~/.local/share/tessaro)
          --soundfont PATH    render the instruments from this SoundFont 2 file
                              (default $TESSARO_SOUNDFONT, else an installed General MIDI one)
          --offline           act as if there were no network: every ad fails to load
          --size WxH          window size in pixels for this run (default: the size the
                              window had last time, else 1280x720; F11 toggles fullscreen)
          --scene NAME        start in another scene, e.g. Scenes/GamePiano (for development)
          --screenshot FILE   save a PNG of the window after --frames frames, then quit
          --frames N          frames to run before the screenshot (default 120)
          --midi-in PATH      play from raw MIDI bytes read from a device node or a FIFO
                              (default $TESSARO_MIDI_IN); MIDI keyboards on the ALSA
                              sequencer are connected by themselves
          --midi-out PATH     send every note played as raw MIDI bytes to a device node
                              or a FIFO (default $TESSARO_MIDI_OUT); the sequencer's
                              port Tessaro:out sends them too
          --record PATH       record from the start to the quit into PATH: a .mid file
                              as a take, a .wav file as the sound itself
          --play PATH         play a MIDI file on the keys once the keyboard is up
          --metronome BPM     start the metronome at BPM clicks a minute (30 to 300) for
                              this run, whatever is stored
          --learn PATH        open a MIDI file in the learning view (wait mode, both hands):
                              its notes fall onto the keys and wait for you to strike them
          --verbose           write the debug log to standard error (also TESSARO_DEBUG=1)
          --icon FILE         write the app's icon (a PNG, 256x256 unless --icon-size) to
                              FILE and exit
          --icon-size N       the icon's width and height in pixels, 16 to 1024
          --version           print the version and exit
          --help              print this help and exit

        Controls: click or touch keys (slide across them to glide), or play with the rows of the
        computer keyboard (Z to / with A to ; for the black keys, Q to ] with the digits), or
        from a MIDI keyboard. Space is the sustain pedal; Escape is the back key; F11 toggles
        fullscreen; Ctrl+wheel or Ctrl +/- shows fewer or more keys; Ctrl+R starts and ends a
        take, Ctrl+P plays the latest one; Ctrl+M starts and stops the metronome, Ctrl+T taps
        its tempo; Ctrl+Up and Ctrl+Down transpose by a semitone; Page Up and Page Down shift
        the computer keys by an octave. With scroll arrows chosen on the elements page, the
        Left and Right keys and the wheel scroll the keyboard. Learning a piece: Ctrl+O lists
        the pieces; Enter pauses, Backspace starts again, Ctrl+Left/Right move a bar, Ctrl+Up/Down
        change the speed, Ctrl+L sets a loop, Ctrl+M the mode, Ctrl+H the hands (while a piece
        is open these take the place of the metronome's and transpose keys).
        """;

    /// <summary>The data folder given with --data-dir, or null.</summary>
    public string? DataDir { get; init; }

    /// <summary>The SoundFont given with --soundfont, or null.</summary>
    public string? SoundFont { get; init; }

    /// <summary>True with --offline.</summary>
    public bool Offline { get; init; }

    /// <summary>Initial window width.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial window height.</summary>
    public int Height { get; init; } = 720;

    /// <summary>True when --size was given: it overrides the remembered window for this run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The scene to start in, or null for the splash.</summary>
    public string? Scene { get; init; }

    /// <summary>Where to save a screenshot, or null.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames before the screenshot.</summary>
    public int Frames { get; init; } = 120;

    /// <summary>The raw MIDI input given with --midi-in, or null.</summary>
    public string? MidiIn { get; init; }

    /// <summary>The raw MIDI output given with --midi-out, or null.</summary>
    public string? MidiOut { get; init; }

    /// <summary>Where --record records to (a .mid or .wav path), or null.</summary>
    public string? Record { get; init; }

    /// <summary>The MIDI file --play plays, or null.</summary>
    public string? Play { get; init; }

    /// <summary>The tempo --metronome starts the metronome at for this run, or null.</summary>
    public int? Metronome { get; init; }

    /// <summary>Lines about values that were not taken and what is done instead, each said once as the app starts.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();
    /// <summary>The MIDI file --learn opens in the learning view, or null.</summary>
    public string? Learn { get; init; }

    /// <summary>True with --verbose: the debug log goes to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Where to write the app's icon, or null.</summary>
    public string? Icon { get; init; }

    /// <summary>The icon's side in pixels.</summary>
    public int IconSize { get; init; } = 256;

    /// <summary>True with --help.</summary>
    public bool Help { get; init; }

    /// <summary>True with --version.</summary>
    public bool Version { get; init; }

    /// <summary>True for a path --record can write: a .mid (or .midi) take or a .wav sound file.</summary>
    public static bool IsRecordPath(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".mid" or ".midi" or ".wav";

    /// <summary>Parses the arguments; on a bad one returns null and a sentence saying what was wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }

            switch (a)
            {
                case "--help":
                case "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--data-dir":
                case "--soundfont":
                case "--scene":
                case "--screenshot":
                case "--midi-in":
                case "--midi-out":
                case "--icon":
                case "--record":
                case "--play":
                case "--learn":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{a} needs a value.";
                        return null;
                    }
                    o = a switch
                    {
                        "--data-dir" => o with { DataDir = v },
                        "--soundfont" => o with { SoundFont = v },
                        "--scene" => o with { Scene = v },
                        "--midi-in" => o with { MidiIn = v },
                        "--midi-out" => o with { MidiOut = v },
                        "--icon" => o with { Icon = v },
                        "--record" => o with { Record = v },
                        "--play" => o with { Play = v },
                        "--learn" => o with { Learn = v },
                        _ => o with { Screenshot = v },
                    };
                    if (a == "--record" && !IsRecordPath(v))
                    {
                        error = "--record needs a path ending in .mid or .wav.";
                        return null;
                    }
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of at least 1.";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                }
                case "--metronome":
                {
                    // A bad tempo is told in one line and the metronome ticks at the default: the
                    // player asked for it to tick.
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < PlayingSettings.MinTempo || n > PlayingSettings.MaxTempo)
                    {
                        n = PlayingSettings.DefaultTempo;
                        o = o with { Warnings = o.Warnings.Append($"--metronome needs a tempo, a whole number of clicks a minute from {PlayingSettings.MinTempo} to {PlayingSettings.MaxTempo}; it ticks at {PlayingSettings.DefaultTempo}.").ToArray() };
                    }
                    o = o with { Metronome = n };
                    break;
                }
                case "--icon-size":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 16 || n > 1024)
                    {
                        error = "--icon-size needs a whole number from 16 to 1024.";
                        return null;
                    }
                    o = o with { IconSize = n };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x');
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 320 || h < 180 || w > 16384 || h > 16384)
                    {
                        error = "--size needs WIDTHxHEIGHT, at least 320x180, e.g. 1280x720.";
                        return null;
                    }
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                default:
                    error = $"Unknown option {a}.";
                    return null;
            }
        }
        return o;
    }
}
