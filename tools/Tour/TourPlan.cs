using Tessaro.Ads.Local;
using Tessaro.Ads;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Notes;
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
            shots.AddRange(PlayingTour.Shots(theme, gold));
        }
        return shots;
    }

    private static IEnumerable<TourShot> Dialogs(string theme, bool gold)
    {
        string piano = SceneNames.GamePiano;
        yield return new TourShot($"Dialog-Privacy-{theme}", piano, gold, 1);
        yield return new TourShot($"GamePiano-Held-{theme}", piano, gold, 0, Seen, HoldChord);
        // Three keys struck from a MIDI keyboard, soft, firm and as hard as it goes: each pressed key is coloured by its velocity.
        yield return new TourShot($"GamePiano-Velocity-{theme}", piano, gold, 1, Seen, g =>
        {
            var notes = g.Services.Resolve<NoteStream>();
            foreach (var (note, velocity) in new[] { (60, 32), (64, 96), (67, 127), (61, 32), (66, 127) })
                notes.KeyDown(note - 21, velocity, NoteSource.Midi);
        });
        // A take recording with the pedal held: both lamps under the indicators, the takes button in its place.
        yield return new TourShot($"GamePiano-Recording-{theme}", piano, gold, 1, Seen, g =>
        {
            StartTake(g);
            g.Services.Resolve<NoteStream>().Pedal(NoteSource.Midi, true);
        });
        // A take just stopped: the line saying where it was saved.
        yield return new TourShot($"GamePiano-Saved-{theme}", piano, gold, 3, Seen, g =>
        {
            var controls = g.Find("TakeButtons")!.GetComponent<TakeControls>()!;
            var written = StartTake(g);
            controls.ToggleRecord();
            take = null;
            // Written before the picture, however busy the machine: the line comes with the next frame.
            written.WaitFinished(TimeSpan.FromSeconds(10));
        });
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
        // Many keys in view: the names and the coloured notes as they give way on narrow keys.
        foreach (var (keys, labels) in new[] { (40, 1), (52, 2), (17, 2) })
        {
            int k = keys, l = labels;
            yield return new TourShot($"GamePiano-Keys{k}-Labels{l}-{theme}", piano, gold, 2, p =>
            {
                Seen(p);
                p.SetInt(PrefKeys.Keysinview, k);
                Global.SignatureGlobalCountTemp = l;
                Global.ScrollGlobalCountTemp = 1;
            });
        }
        // The takes list, and a take being renamed with a name typed into it.
        yield return new TourShot($"Takes-List-{theme}", piano, gold, 1, p =>
        {
            Seen(p);
            WriteTakes();
        }, g => OpenTakes(g, null));
        yield return new TourShot($"Takes-Rename-{theme}", piano, gold, 1, p =>
        {
            Seen(p);
            WriteTakes();
        }, g => OpenTakes(g, " for Ana"));
        // What could not be opened, and how to open it by hand, over the settings page it was asked on.
        yield return new TourShot($"Notice-OpenFailed-{theme}", SceneNames.SettingsThree, gold, 1, Seen, g => g.Services.Notices.Post(
            "Could not open the privacy policy: there is no xdg-open on this system (install xdg-utils). To see it, open https://tessaro.app/privacy-policy/ in your web browser."));
        yield return new TourShot($"Dialog-Exit-{theme}", piano, gold, 1, Seen, g => Show(g, "ExitModal"));
        // The list of every shortcut and gesture, as F1 opens it.
        yield return new TourShot($"Dialog-Shortcuts-{theme}", piano, gold, 1, Seen, g => g.Find("GamePiano")!.GetComponent<ShortcutsOverlay>()!.Open());
        // The rate prompt worked from the keyboard: Tab has moved the ring to its last button.
        yield return new TourShot($"Dialog-Focus-{theme}", piano, gold, 1, p =>
        {
            Seen(p);
            p.SetInt(PrefKeys.Pianoratecount, 10);
        }, g => g.Find("RateModal")!.GetComponent<Tessaro.UiKit.DialogKeys>()!.Move(2));
        yield return new TourShot($"Tip-Help-{theme}", piano, gold, 1, Seen, g => Show(g, "Help"));
        yield return new TourShot($"Dialog-NotEnough-{theme}", SceneNames.SettingsOne, gold, 1, Seen, g =>
        {
            // With the banner up, as a page shows it: the dialog dims it with the page.
            ShowBanner();
            // As a purchase of a 1,500-coin style with 300 coins in hand leaves it.
            Tessaro.Settings.PageSteps.TellMissing(g.Find("NotEnoughModal"), 1500, 300);
            Show(g, "NotEnoughModal");
        });
        yield return new TourShot($"Dialog-NoVideo-{theme}", SceneNames.SettingsOne, gold, 1, Seen, g =>
        {
            ShowBanner();
            Show(g, "NoInternetModal");
        });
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
        foreach (var shot in LearnTour.Shots(theme, gold))
            yield return shot;
    }

    /// <summary>The takes folder of the tour's runs: a scratch folder of this process, emptied before each shot.</summary>
    public static readonly string TakesDir = Path.Combine(Path.GetTempPath(), $"tessaro-tour-{Environment.ProcessId}");

    private static TakeRecorder? take;

    private static TakeRecorder StartTake(Game game) =>
        take = game.Services.Resolve<TakeLibrary>().StartRecording(Path.Combine(TakesDir, "Take 2026-12-14 20-15-02.mid"), _ => { });

    // Takes in the folder for the list to show, newest first: a name given, and two by their dates.
    private static void WriteTakes()
    {
        Directory.CreateDirectory(TakesDir);
        var names = new[] { "Take 2026-12-12 18-02-41", "Take 2026-12-13 09-30-05", "Evening waltz" };
        for (int i = 0; i < names.Length; i++)
        {
            var events = new List<TakeEvent>();
            for (int n = 0; n < 8 + 6 * i; n++)
            {
                events.Add(TakeEvent.Press(n * 0.4, 39 + n % 12, 90));
                events.Add(TakeEvent.Release(n * 0.4 + 0.3, 39 + n % 12));
            }
            string path = Path.Combine(TakesDir, names[i] + TakeFolder.Extension);
            using (var f = File.Create(path))
                TakeMidi.Write(new Take(names[i], events), f);
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 12, 12 + i, 18, 0, 0, DateTimeKind.Utc));
        }
    }

    // Opens the takes list and, once it has read the folder, starts renaming the newest take and types a name.
    private static void OpenTakes(Game game, string? typed)
    {
        var panel = game.Find("TakeButtons")!.GetComponent<TakeControls>()!.Panel;
        panel.Open();
        panel.StartRoutine(Rename(game, panel, typed));
    }

    private static System.Collections.IEnumerator Rename(Game game, TakesPanel panel, string? typed)
    {
        while (panel.Entries.Count == 0)
            yield return null;
        if (typed == null)
            yield break;
        panel.RenameRow(0);
        // Typed between frames, as the window hands characters over.
        yield return new WaitForEndOfFrame();
        foreach (char c in typed)
            game.HandleTyped(c);
    }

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
            if (Directory.Exists(TakesDir))
                Directory.Delete(TakesDir, recursive: true);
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

    // The banner a settings page shows once the splash has made it (the tour starts on the page itself).
    private static void ShowBanner()
    {
        var banner = Tessaro.Ads.Sdk.MobileAds.Network.CreateBanner("tour", Tessaro.Ads.Sdk.AdSize.Banner, Tessaro.Ads.Sdk.AdPosition.Top);
        banner.LoadAd(Tessaro.Ads.AdRequests.Build());
        banner.Show();
    }

    private static void ShowAd(AdCreative creative)
    {
        var network = (LocalAdNetwork)Tessaro.Ads.Sdk.MobileAds.Network;
        var ad = new LocalInterstitialAd(network, "tour", creative);
        network.Layer().ShowInterstitial(ad);
    }
}
