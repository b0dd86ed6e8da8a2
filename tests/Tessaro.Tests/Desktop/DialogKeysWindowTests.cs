using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.UiKit;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The main scene's dialogs and the shortcuts list worked with real X key presses (xdotool) in a
/// real window: each step is a key, then what is open (and which button holds the ring) once the
/// window has taken it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DialogKeysWindowTests
{
    private static readonly string[] Dialogs = { "PrivacyModal", "Help", "RateModal", "ShortcutsOverlay", "ExitModal" };

    // The balance stored before the run: a key that played would add to it.
    private const int StartCoins = 100;

    // How many frames a step may take to show what it should once its key has arrived.
    private const int StepFrames = 30;

    // How long a key sent may take to reach the game before the step is counted as lost.
    private static readonly TimeSpan KeyWait = TimeSpan.FromSeconds(30);

    // Steps are "key=what is open then" ("" for nothing; "Dialog>Button" for the ring's place),
    // split by ';'; the first has no key and is what the scene opens with.
    [WindowTheory]
    [InlineData("the privacy notice has no way out but its buttons", 0, 0, "=PrivacyModal>AcceptPrivacy;Escape=PrivacyModal>AcceptPrivacy;Tab=PrivacyModal>ReadPrivacy;Tab=PrivacyModal>AcceptPrivacy;Return=Help;Escape=")]
    [InlineData("Escape opens the quit dialog and Escape cancels it", 1, 0, "=;Escape=ExitModal>ExitYes;Escape=;Escape=ExitModal>ExitYes")]
    [InlineData("Tab moves the ring to No and Enter presses it", 1, 0, "=;Escape=ExitModal>ExitYes;Tab=ExitModal>ExitNo;Return=")]
    [InlineData("the rate prompt's last button, reached by Tab, ends it for good", 1, 10, "=RateModal>RateNow;Tab=RateModal>Later;Tab=RateModal>Never;Return=;Escape=ExitModal>ExitYes")]
    [InlineData("Shift+Tab and the arrows move the ring back and on, and Escape postpones the prompt", 1, 10, "=RateModal>RateNow;shift+Tab=RateModal>Never;Left=RateModal>Later;Right=RateModal>Never;Escape=")]
    [InlineData("F1 opens the list of shortcuts and closes it", 1, 0, "=;F1=ShortcutsOverlay>Close;Escape=;Escape=ExitModal>ExitYes;Escape=;F1=ShortcutsOverlay>Close;F1=")]
    [InlineData("a typed ? opens the list, whose Close Enter presses", 1, 0, "=;question=ShortcutsOverlay>Close;Return=")]
    [InlineData("F1 over the quit dialog opens nothing on it", 1, 0, "=;Escape=ExitModal>ExitYes;F1=ExitModal>ExitYes;question=ExitModal>ExitYes")]
    public void DialogsAndTheShortcutsListWorkFromTheKeyboard(string why, int privacy, int rateCount, string steps) => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        // As the splash screen leaves it on its way to the main scene: the back key may ask to quit.
        Global.ActiveExitModal = true;
        var config = new AppConfig { Offline = true };
        using var window = new DesktopWindow(1280, 720, Console.Error);
        using var ads = LocalAdNetwork.Install(config);
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, privacy);
        store.SetInt(PrefKeys.Pianoratecount, rateCount);
        store.SetInt(PrefKeys.Coin, StartCoins);
        var game = new Game(new GameServices { Preferences = store, Wake = DesktopWindow.Wake });
        TessaroApp.Register(game, config);
        game.Boot(SceneNames.GamePiano);
        string id = AppDriver.OwnWindow();
        AppDriver.Xdotool("windowfocus", "--sync", id);

        var plan = steps.Split(';').Select(s => s.Split('=')).Select(p => (Key: p[0], Open: p[1])).ToList();
        var log = game.Find("GamePiano")!.AddComponent<KeyLog>();
        var seen = new List<string>();
        int step = 0;
        int frames = 0;
        int released = 0;
        int arrivedAt = -1;
        Task? sending = null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        window.Run(game, new WindowRunOptions
        {
            BeforeFrame = _ =>
            {
                frames++;
                game.RequestFrame();
                if (sending is { IsCompleted: false })
                    return;
                string now = Open(game);
                var (key, wanted) = plan[step];
                // A step is taken once the game has had its key let go (the first step has none: it is
                // what the scene opens with) and then shows what it should, or has not for
                // StepFrames frames after that; a key the window never passed on is seen as such.
                if (arrivedAt < 0)
                {
                    if (key.Length > 0 && log.Releases(KeyOf(key)) <= released)
                    {
                        if (waited.Elapsed < KeyWait)
                            return;
                        now = "(" + key + " never came)";
                    }
                    arrivedAt = frames;
                }
                if (now != wanted && frames <= arrivedAt + StepFrames && !now.StartsWith('('))
                    return;
                seen.Add(now);
                if (++step >= plan.Count || now.StartsWith('('))
                {
                    game.RequestQuit();
                    return;
                }
                string next = plan[step].Key;
                released = log.Releases(KeyOf(next));
                arrivedAt = -1;
                waited.Restart();
                sending = Task.Run(() => AppDriver.Xdotool("key", "--clearmodifiers", next));
            },
        });
        sending?.GetAwaiter().GetResult();
        Assert.Equal(plan.Select(p => p.Open), seen);
        // Nothing typed played a key: the slash of "?" least of all.
        Assert.Equal(StartCoins, Global.ClicksCount);
        if (why.Contains("for good", StringComparison.Ordinal))
            Assert.Equal(1, store.GetInt(PrefKeys.Pianorateoff));
        if (why.Contains("postpones", StringComparison.Ordinal))
            Assert.Equal((0, 6), (store.GetInt(PrefKeys.Pianorateoff), store.GetInt(PrefKeys.Pianoratecount)));
    });

    // The key of the game an xdotool key name sends ("?" is Shift and the slash key; with a
    // modifier, the key it goes with).
    private static Key KeyOf(string xdotool) => xdotool[(xdotool.LastIndexOf('+') + 1)..] switch
    {
        "Escape" => Key.Escape,
        "Tab" => Key.Tab,
        "Return" => Key.Enter,
        "F1" => Key.F1,
        "question" => Key.Slash,
        "Left" => Key.Left,
        "Right" => Key.Right,
        _ => throw new ArgumentException($"no key for {xdotool}", nameof(xdotool)),
    };

    // The dialogs shown, top last, with the button the ring is on in the topmost.
    private static string Open(Game game)
    {
        var open = Dialogs.Where(d => game.Find(d) is { ActiveInHierarchy: true }).ToList();
        if (open.Count == 0)
            return "";
        string shown = string.Join(",", open);
        return DialogKeys.Topmost(game)?.Focused is { } ring ? shown + ">" + ring.Name : shown;
    }
}
