using Tessaro.Ads.Local;
using Tessaro.Ads;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.Share;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tour;

/// <summary>
/// Every picture the tour takes: each registered scene in both themes (the main scene in all four
/// finishes), each dialog and tip, every ad card, the rewarded video and the share sheet.
/// </summary>
public static class TourPlan
{
    /// <summary>The shots for the scenes a game registers (a scene added later is picked up by its name).</summary>
    public static IReadOnlyList<TourShot> For(IReadOnlyList<string> scenes)
    {
        var shots = new List<TourShot>();
        foreach (bool gold in new[] { true, false })
        {
            string theme = gold ? "Gold" : "Silver";
            foreach (var scene in scenes)
            {
                string stem = scene.Replace("Scenes/", "", StringComparison.Ordinal).Replace('/', '-');
                if (scene == SceneNames.GamePiano)
                {
                    for (int wood = 0; wood < 4; wood++)
                        shots.Add(new TourShot($"{stem}-{theme}-Wood{wood}", scene, gold, wood, Seen));
                }
                else
                {
                    shots.Add(new TourShot($"{stem}-{theme}", scene, gold, 1, Seen));
                }
            }
            shots.AddRange(Dialogs(theme, gold));
        }
        return shots;
    }

    private static IEnumerable<TourShot> Dialogs(string theme, bool gold)
    {
        string piano = SceneNames.GamePiano;
        yield return new TourShot($"Dialog-Privacy-{theme}", piano, gold, 1);
        yield return new TourShot($"GamePiano-Held-{theme}", piano, gold, 0, Seen, HoldChord);
        yield return new TourShot($"GamePiano-Recording-{theme}", piano, gold, 1, Seen, StartTake);
        yield return new TourShot($"GamePiano-MidiLamp-{theme}", piano, gold, 2, Seen, g =>
        {
            // MIDI going by, held at the moment of a message.
            var frozen = new Tessaro.Midi.MidiActivity(() => 1);
            frozen.Tick();
            g.Services.Provide(frozen);
        });
        yield return new TourShot($"Dialog-Rate-{theme}", piano, gold, 1, p =>
        {
            Seen(p);
            p.SetInt(PrefKeys.Pianoratecount, 10);
        });
        for (int labels = 1; labels <= 2; labels++)
        {
            int l = labels;
            yield return new TourShot($"GamePiano-Labels{l}-Scroll{l}-{theme}", piano, gold, l == 1 ? 0 : 2, p =>
            {
                Seen(p);
                Global.SignatureGlobalCountTemp = l;
                Global.ScrollGlobalCountTemp = l;
            });
        }
        yield return new TourShot($"Dialog-Exit-{theme}", piano, gold, 1, Seen, g => Show(g, "ExitModal"));
        yield return new TourShot($"Tip-Help-{theme}", piano, gold, 1, Seen, g => Show(g, "Help"));
        yield return new TourShot($"Dialog-NotEnough-{theme}", SceneNames.SettingsOne, gold, 1, Seen, g =>
        {
            // As a purchase of a 1,500-coin style with 300 coins in hand leaves it.
            Tessaro.Settings.PageSteps.TellMissing(g.Find("NotEnoughModal"), 1500, 300);
            Show(g, "NotEnoughModal");
        });
        yield return new TourShot($"Dialog-NoVideo-{theme}", SceneNames.SettingsOne, gold, 1, Seen, g => Show(g, "NoInternetModal"));
        yield return new TourShot($"Dialog-MidiDevices-{theme}", SceneNames.SettingsFive, gold, 1, Seen, g =>
        {
            g.Services.Provide(new Tessaro.Midi.MidiPortList(new TourPorts(), g.Services.Resolve<Tessaro.Midi.MidiDevices>(), Tessaro.Midi.MidiPortMemory.ForRun()));
            g.Find("MidiPanel")?.GetComponent<Tessaro.Settings.MidiPanel>()?.Open();
        });
        // A machine without a sequencer, reading raw MIDI from a FIFO named on the command line.
        yield return new TourShot($"Dialog-MidiDevices-NoSequencer-{theme}", SceneNames.SettingsFive, gold, 1, Seen, g =>
        {
            var devices = new Tessaro.Midi.MidiDevices();
            devices.Add("MIDI input /tmp/piano");
            g.Services.Provide(new Tessaro.Midi.MidiPortList(null, devices, Tessaro.Midi.MidiPortMemory.ForRun()));
            g.Find("MidiPanel")?.GetComponent<Tessaro.Settings.MidiPanel>()?.Open();
        });
        for (int step = 1; step <= 3; step++)
        {
            int help = step;
            string page = help == 1 ? SceneNames.SettingsOne : SceneNames.SettingsTwo;
            yield return new TourShot($"Tip-Step{help}-{theme}", page, gold, 1, p =>
            {
                Seen(p);
                Global.HelpCount = help;
            });
        }
        yield return new TourShot($"Tip-Step4-{theme}", SceneNames.SettingsTwo, gold, 1, Seen, g => Show(g, "HelpFive"));
        for (int i = 0; i < AdCreative.All.Length; i++)
        {
            var creative = AdCreative.All[i];
            yield return new TourShot($"Ad-{creative.Picture}-{theme}", piano, gold, 1, Seen, g => ShowAd(creative));
        }
        yield return new TourShot($"Ad-Video-{theme}", SceneNames.SettingsOne, gold, 1, Seen, g =>
        {
            var network = (LocalAdNetwork)Tessaro.Ads.Sdk.MobileAds.Network;
            network.Layer().ShowRewardedVideo(network.LocalRewardedVideo);
        });
        yield return new TourShot($"Share-{theme}", SceneNames.SettingsThree, gold, 1, Seen,
            g => ShareSheet.Open(g, ShareAndRate.ChooserTitle, "Tessaro", "My favourite piano: 88 keys, a concert grand, an electric piano and a guitar - Tessaro https://example.org/tessaro"));
    }

    // A take recording (the lamp and its clock in the takes button's place), into a scratch folder of this process.
    private static readonly string TakeFolder = Path.Combine(Path.GetTempPath(), $"tessaro-tour-{Environment.ProcessId}");

    private static TakeRecorder? take;

    private static void StartTake(Game game) =>
        take = game.Services.Resolve<TakeLibrary>().StartRecording(Path.Combine(TakeFolder, "Take.mid"), _ => { });

    /// <summary>Ends a take a shot left recording and removes its scratch folder (called before each shot and after the last).</summary>
    public static void EndTake()
    {
        if (take != null)
        {
            take.Stop();
            take.WaitFinished(TimeSpan.FromSeconds(5));
            take = null;
        }
        try
        {
            if (Directory.Exists(TakeFolder))
                Directory.Delete(TakeFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a scratch file is left behind in the temporary folder.
        }
    }

    // The privacy notice has been accepted, so the scene itself shows.
    private static void Seen(Engine.Storage.IPreferenceStore p) => p.SetInt(PrefKeys.Privacyfirst, 1);

    // A chord held down, drawn as the key controls draw a pressed key: the raised face hidden, the sunk one shown.
    private static void HoldChord(Game game)
    {
        foreach (var name in new[] { "FourC", "FourE", "FourG", "FourAB", "FiveCD" })
        {
            if (game.Find(name) is { Children.Count: >= 2 } key)
            {
                key.Children[0].SetActive(false);
                key.Children[1].SetActive(true);
            }
        }
    }

    private static void Show(Game game, string name) => game.Find(name)?.SetActive(true);

    private static void ShowAd(AdCreative creative)
    {
        var network = (LocalAdNetwork)Tessaro.Ads.Sdk.MobileAds.Network;
        var ad = new LocalInterstitialAd(network, "tour", creative);
        network.Layer().ShowInterstitial(ad);
    }
}
