using Tessaro.Ads.Local;
using Tessaro.Desktop.Audio;
using Tessaro.Desktop.Midi;
using Tessaro.Desktop.Platform;
using Tessaro.Desktop.Recording;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Learning;
using Tessaro.Learning.BuiltIn;
using Tessaro.Midi;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Desktop;

/// <summary>The desktop app: reads the command line, opens the preference store, the window and the sound, and runs the game.</summary>
public static class DesktopApp
{
    /// <summary>Exit status for a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// A web address setting from the environment: an absolute http or https address, else the
    /// default (with a line saying so when the variable was set but unusable).
    /// </summary>
    internal static string WebAddress(Func<string, string?> env, string variable, string fallback, TextWriter stderr)
    {
        var v = env(variable);
        if (string.IsNullOrEmpty(v))
            return fallback;
        if (Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Query == "" && uri.Fragment == "")
            return v.TrimEnd('/');
        stderr.WriteLine($"Tessaro: {variable} is not a web address ({v}); using {fallback}.");
        return fallback;
    }

    /// <summary>The run's settings from the command line and the environment.</summary>
    internal static AppConfig Configure(Options options, Func<string, string?> env, TextWriter stderr)
    {
        var defaults = new AppConfig();
        return defaults with
        {
            Offline = options.Offline || env("TESSARO_OFFLINE") == "1",
            SoundFontPath = options.SoundFont,
            CacheDir = DataPaths.CacheDir(env),
            TakesDir = TakeFolder.ForUser(env, line => stderr.WriteLine("Tessaro: " + line)).Path,
            PlayAtStart = options.Play is { } play ? Path.GetFullPath(play) : null,
            MetronomeTempo = options.Metronome,
            LearnAtStart = options.Learn is { } learn ? Path.GetFullPath(learn) : null,
            SiteUrl = WebAddress(env, "TESSARO_SITE_URL", defaults.SiteUrl, stderr),
            StoreWebUrl = WebAddress(env, "TESSARO_STORE_URL", defaults.StoreWebUrl, stderr),
        };
    }

    /// <summary>The environment variables the app reads paths from.</summary>
    internal static readonly string[] PathVariables =
    {
        "HOME", "TESSARO_DATA_DIR", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "XDG_MUSIC_DIR", "TESSARO_SOUNDFONT", MidiInputs.PathVariable, MidiOutputs.PathVariable,
    };

    /// <summary>The first option whose path is not what the system passed (see <see cref="SystemText"/>), or null.</summary>
    internal static string? UnfaithfulPath(Options options)
    {
        var paths = new (string Flag, string? Value)[]
        {
            ("--data-dir", options.DataDir), ("--soundfont", options.SoundFont), ("--screenshot", options.Screenshot), ("--midi-in", options.MidiIn), ("--midi-out", options.MidiOut),
            ("--record", options.Record), ("--play", options.Play), ("--learn", options.Learn), ("--icon", options.Icon),
        };
        foreach (var (flag, value) in paths)
        {
            if (value != null && !SystemText.IsFaithfulArgument(value))
                return flag;
        }
        return null;
    }

    /// <summary>Whether the debug log is wanted: --verbose or TESSARO_DEBUG=1.</summary>
    internal static bool Verbose(Options options, Func<string, string?> env) => options.Verbose || env("TESSARO_DEBUG") == "1";

    /// <summary>
    /// Where the debug log goes: standard error when it is wanted, else nowhere. Standard output
    /// is kept for what the user asked for (the help text).
    /// </summary>
    internal static TextWriter DebugLog(Options options, Func<string, string?> env, TextWriter stderr) =>
        Verbose(options, env) ? stderr : TextWriter.Null;

    /// <summary>Runs the app; returns the process exit status.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        // Every line from here on, from any thread, goes through the one writer that never throws.
        stdout = ReportWriter.Over(stdout);
        stderr = ReportWriter.Over(stderr);
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine("Tessaro: " + error);
            stderr.WriteLine();
            stderr.WriteLine(Options.Usage);
            return UsageError;
        }
        if (options.Help)
        {
            stdout.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine("Tessaro " + AppVersion.Number);
            return 0;
        }
        if (UnfaithfulPath(options) is { } flag)
        {
            stderr.WriteLine($"Tessaro: the path given with {flag} is not valid UTF-8 text, so the app cannot name that file exactly; rename it or give another.");
            stderr.WriteLine();
            stderr.WriteLine(Options.Usage);
            return UsageError;
        }
        if (options.Icon is { } iconPath)
        {
            if (Screenshots.WritePng(UiKit.AppIconArt.Draw(options.IconSize), Path.GetFullPath(iconPath)))
                return 0;
            stderr.WriteLine($"Tessaro: the icon could not be written to {iconPath}.");
            return 1;
        }
        foreach (var warning in options.Warnings)
            stderr.WriteLine("Tessaro: " + warning);

        foreach (var variable in PathVariables)
        {
            if (env(variable) is { } value && !SystemText.IsFaithfulVariable(variable, value))
            {
                stderr.WriteLine($"Tessaro: {variable} is not valid UTF-8 text, so the app cannot name the folder or file it means exactly; set it to a path that is (or give the data folder with --data-dir).");
                return 1;
            }
        }
        string dataDir = DataPaths.DataDir(options.DataDir, env);
        PreferenceFile prefs;
        try
        {
            var errors = (ReportWriter)stderr;
            prefs = PreferenceFile.Open(dataDir, errors.Line);
        }
        catch (Exception e) when (e is PreferenceLockedException or PreferenceFolderUnwritableException)
        {
            stderr.WriteLine("Tessaro: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Tessaro: the data folder {dataDir} cannot be used ({e.Message}); choose another with --data-dir.");
            return 1;
        }

        using (prefs)
        {
            if (prefs.Problem != null)
                stderr.WriteLine("Tessaro: " + prefs.Problem);

            var config = Configure(options, env, stderr);
            // The pieces to learn and their results: a small read of the data folder, and the
            // built-in pieces written into the cache on a worker.
            using var learning = LearningLibrary.Open(prefs.Folder, Path.Combine(config.CacheDir ?? prefs.Folder, BuiltInLibrary.FolderName), ((ReportWriter)stderr).Line);
            if (DisplayProbe.Problem(env, hold: true) is { } noDisplay)
            {
                stderr.WriteLine($"Tessaro: no display to open a window on ({noDisplay}).");
                return 1;
            }

            RaylibLog.Verbose = Verbose(options, env);
            var memory = new WindowMemory(prefs);
            var (width, height, fullscreen) = memory.Initial(options);
            DesktopWindow opened;
            try
            {
                opened = new DesktopWindow(width, height, stderr);
            }
            catch (WindowUnavailableException e)
            {
                stderr.WriteLine($"Tessaro: the window could not be opened ({e.Message.TrimEnd('.')}).");
                return 1;
            }
            finally
            {
                // The window holds its own connection now.
                DisplayProbe.Release();
            }
            using var window = opened;
            if (fullscreen)
                DesktopWindow.ToggleFullscreen();
            window.ShapeChanged = memory.Remember;
            // At rest, the code that only the start and loading ran is given back.
            DesktopAudio? device = null;
            Func<bool> quiet = () => device?.Mixer is not { ActiveVoices: > 0 };
            using var trim = new ResidentTrim(() => window.LastDrawn, quiet);
            using var ads = LocalAdNetwork.Install(config);
            // Rendering starts before anything else so the stored instrument is ready when the keyboard
            // appears; its threads give way to the main and audio threads.
            var soundHost = new SoundHost
            {
                BackgroundThreadStarted = () => ThreadPriorities.LowerBackground(),
                OutputQuiet = quiet,
                ReleasePages = PageRelease.Release,
                AdviseRandom = PageRelease.AdviseRandom,
                ForgetCached = PageRelease.ForgetCached,
            };
            using var library = SoundLibrary.Start(config, prefs.GetInt(PrefKeys.Instrument), stderr, soundHost);
            // Keys stored split or layered play a second instrument: its sounds load with the first.
            if (PlayingSettings.SecondInstrumentIn(prefs) is int second and >= 0)
                library.Choose(prefs.GetInt(PrefKeys.Instrument) is int stored and >= 0 and <= 2 ? stored : 0, second);
            // While the splash shows: the code a press runs is compiled, so the first press is not late.
            CodeWarmup.Start(DebugLog(options, env, stderr));
            device = DesktopAudio.Open(stderr);
            using var closeDevice = device;
            window.Sound = device;
            var audio = device.Output;
            var notices = new NoticeBoard(DesktopWindow.Wake);
            // The composition root: the host's services and the game's own, made once here and
            // handed to the game; every part of the game reaches them through its services.
            var services = new GameServices
            {
                Preferences = prefs,
                Audio = audio,
                Platform = new DesktopPlatform(config, stderr, DebugLog(options, env, stderr), notices),
                Notices = notices,
                Text = window.TextMeasurer,
                Wake = DesktopWindow.Wake,
            };
            services.Provide(library);
            TessaroApp.Compose(services, config);
            services.Provide(learning);
            var takes = services.Resolve<TakeLibrary>();
            var game = new Game(services);
            TessaroApp.Register(game, config);
            string first = options.Scene ?? SceneNames.Splash;
            if (!game.HasScene(first))
            {
                stderr.WriteLine($"Tessaro: there is no scene named {first}.");
                return UsageError;
            }
            var errorsLine = (ReportWriter)stderr;
            // MIDI events cross from the readers' threads, which wake the loop; it hands them to the
            // game as soon as it wakes, so a note from a MIDI keyboard waits for no frame.
            var inbox = services.Resolve<MidiInbox>();
            inbox.Wake = DesktopWindow.Wake;
            // The sequencer's ports are connected as the player chose on the Playing page, remembered
            // by name in the data folder; MIDI out plays into its output port and --midi-out.
            var devices = services.Resolve<MidiDevices>();
            using var portMemory = MidiPortMemory.InFolder(prefs.Folder, errorsLine.Line);
            using var midi = MidiInputs.Open(options.MidiIn ?? env(MidiInputs.PathVariable), inbox, devices, stderr, portMemory, DesktopWindow.Wake);
            using var midiOut = MidiOutputs.Open(options.MidiOut ?? env(MidiOutputs.PathVariable), services.Resolve<MidiOut>(), midi.Sequencer, devices, stderr, DebugLog(options, env, stderr));
            services.Provide(new MidiPortList(midi.Sequencer, devices, portMemory));
            game.Boot(first);
            // --record: a take (.mid) of every press from here to the quit, or the sound itself (.wav).
            SoundRecording? sound = null;
            if (options.Record is { } record)
            {
                if (Path.GetExtension(record).Equals(".wav", StringComparison.OrdinalIgnoreCase))
                    sound = SoundRecording.Start(audio, record, stderr);
                else
                    takes.StartRecording(record, errorsLine.Line);
            }
            // What the readers queued is played on the keys whenever the loop wakes.
            Action<MidiEvent> play = services.Resolve<MidiKeys>().Handle;
            window.QueuedInput = () => inbox.Drain(play);
            int status = 0;
            if (options.Screenshot is { } shot)
            {
                string path = Path.GetFullPath(shot);
                bool saved = false;
                window.Run(game, new WindowRunOptions
                {
                    Frames = options.Frames,
                    FrameDrawn = f =>
                    {
                        if (f == options.Frames)
                            saved = DesktopWindow.SaveScreenshot(path);
                    },
                });
                if (!saved)
                {
                    stderr.WriteLine($"Tessaro: the screenshot could not be saved to {path} (is its folder there and writable?).");
                    status = 1;
                }
            }
            else
            {
                window.Run(game);
            }
            // Every note MIDI out sent on is sent off before the outputs close, however the run
            // ended (the window closed, SIGTERM, SIGINT or SIGHUP: each quits the regular way).
            midiOut.Close();
            midi.Dispose();
            portMemory.Dispose();
            // A take recording at the quit (from --record or the record button), and any stopped
            // take its folder could not take yet, is written a last time, else into the data folder.
            takes.StopRecording();
            takes.FinishAll(prefs.Folder, TimeSpan.FromSeconds(5));
            sound?.Stop();
            device.Dispose();
            return status;
        }
    }
}
