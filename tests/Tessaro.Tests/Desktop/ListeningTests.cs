using System.Diagnostics;
using System.Numerics;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Desktop.Audio;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Sound;

namespace Tessaro.Tests.Desktop;

/// <summary>The whole chain as a player meets it: a click in the window, heard from the sound server.</summary>
[Collection(WindowCollection.Name)]
public sealed class ListeningTests
{
    [WindowAndSoundFact]
    public void AClickOnAKeyInTheWindowIsHeardAtThatKeysPitch() => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { AdLoadSeconds = 0.1f };
        var library = SoundLibrary.Start(config, 0, TextWriter.Null);
        Assert.True(library.WaitForCompletion(TimeSpan.FromSeconds(60)), "the sound bank did not finish rendering");

        using var recording = new SinkRecording();
        // The window and the device are closed before the recording is read.
        {
            using var window = new DesktopWindow(1280, 720, TextWriter.Null);
            using var ads = LocalAdNetwork.Install(config);
            var sound = DesktopAudio.Open(TextWriter.Null);
            var output = sound.Output;
            try
            {
                var prefs = new MemoryPreferenceStore();
                prefs.SetInt(PrefKeys.Privacyfirst, 1);
                var services = new GameServices { Preferences = prefs, Audio = output };
                services.Provide(library);
                var game = new Game(services);
                TessaroApp.Register(game, config);
                game.Boot(SceneNames.GamePiano);
                // A4 (440 Hz) is in view at the keyboard's start; press low on the key, below the black keys.
                var key = game.Find("FourA") ?? throw new InvalidOperationException("no key FourA");
                var rect = key.WorldRect;
                var at = game.Camera.WorldToScreen(new Vector2(rect.Center.X, rect.Y + rect.Height * 0.15f));
                // The server may take a moment before it plays a new stream; the asynchronous stream's
                // first request comes before that, so wait for the requests that follow.
                Assert.True(sound.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the device never started playing");
                window.Run(game, new WindowRunOptions
                {
                    Frames = 150,
                    EditInput = input =>
                    {
                        if (game.FrameCount is >= 20 and < 40)
                            input.Pointers.Add(new PointerSample(0, at, true));
                    },
                });
                Assert.Equal(1, Global.ClicksCount); // one press, one coin
                Thread.Sleep(800);
            }
            finally
            {
                sound.Dispose();
            }
        }

        var samples = recording.Stop();
        int onset = Array.FindIndex(samples, x => Math.Abs(x) > 0.02f);
        Assert.True(onset >= 0, $"nothing was heard in {samples.Length} recorded samples");
        Assert.True(samples.Length >= onset + 4800 + 9600, "the recording ended too soon after the note began");
        // A fifth of a second, starting 0.1 s after the hammer: the key's pitch.
        var body = samples.AsSpan(onset + 4800, 9600);
        double hz = Pitch.Detect(body, 48000, 440);
        Assert.Equal(69, Pitch.NearestNote(hz));
        Assert.True(body.ToArray().Max(Math.Abs) > 0.05f, "the note is far too quiet");
    });
}
