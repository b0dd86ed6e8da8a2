using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Settings;

/// <summary>
/// Page controller of the Playing page: the gold or silver frame, the coin colour, the page tabs,
/// the back key and the banner, and the settings that make the keyboard play like an instrument:
/// the volume, the dampers, touch velocity, the computer keyboard's velocity, how many white keys
/// the piano shows, whether the keys show their computer letters, and the MIDI devices listened to. Everything here is free and stored at once, so it lasts across runs. Its own tab
/// has no handler, and no tab of it changes which of the four shop pages the settings button opens.
/// </summary>
public sealed class SettingsFive : Component
{
    /// <summary>Coin text colour in the gold theme.</summary>
    public Color GoldColor;

    /// <summary>Coin text colour in the silver theme.</summary>
    public Color SilverColor;

    /// <summary>The coin counter's number.</summary>
    public Text? ClicksText;

    /// <summary>Theme pairs of the back button, coin counter, watch button and the page's panel.</summary>
    public SceneObject? BackToGold, BackToSilver, ClicksGold, ClicksSilver, WatchGold, WatchSilver, PlayingGold, PlayingSilver;

    /// <summary>Theme pairs of the sliders' filled parts.</summary>
    public SceneObject? VolumeFillGold, VolumeFillSilver, KeyVelocityFillGold, KeyVelocityFillSilver, KeysInViewFillGold, KeysInViewFillSilver;

    /// <summary>The volume slider (0 to 100).</summary>
    public PlayingSlider? Volume;

    /// <summary>The computer keyboard's velocity slider (1 to 127).</summary>
    public PlayingSlider? KeyVelocity;

    /// <summary>The slider of how many white keys the piano shows across the window (10 to 52).</summary>
    public PlayingSlider? KeysInView;

    /// <summary>The "On" looks of the dampers, touch-velocity and key-letters switches.</summary>
    public SceneObject? DampersOn, TouchOn, KeymapOn;

    /// <summary>The switches' state texts.</summary>
    public Text? DampersText, TouchText, KeymapText;

    /// <summary>What MIDI is connected, beside the button that opens the MIDI devices panel.</summary>
    public Text? DevicesText;

    /// <summary>The MIDI devices panel.</summary>
    public MidiPanel? Midi;

    /// <summary>What the MIDI devices row says while the machine has no sequencer and nothing is connected.</summary>
    public const string NoSequencer = "No MIDI sequencer on this machine";

    // The most device names listed one to a line.
    private const int ShownDevices = 2;

    private MidiPortList? ports;
    private int shownVersion = -1;

    /// <inheritdoc />
    protected override void Start()
    {
        PageSteps.Pair(BackToGold, BackToSilver);
        PageSteps.Pair(ClicksGold, ClicksSilver);
        PageSteps.Pair(WatchGold, WatchSilver);
        PageSteps.Pair(PlayingGold, PlayingSilver);
        PageSteps.Pair(VolumeFillGold, VolumeFillSilver);
        PageSteps.Pair(KeyVelocityFillGold, KeyVelocityFillSilver);
        PageSteps.Pair(KeysInViewFillGold, KeysInViewFillSilver);
        PageSteps.CoinColour(ClicksText, GoldColor, SilverColor);
        Admanager.instance?.ShowBanner();
        Volume?.Show(PlayingSettings.Volume);
        KeyVelocity?.Show(PlayingSettings.KeyVelocity);
        KeysInView?.Show(PlayingSettings.KeysInView);
        ShowSwitches();
        ShowDevices();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        ShowDevices();
        // Over the MIDI devices panel the back key (Escape) closes the panel once let go, not the page.
        if (Midi is { IsOpen: true })
        {
            if (Game.WasKeyReleased(Key.Escape))
                Midi.Close();
            return;
        }
        PageSteps.BackKey();
    }

    /// <summary>Styles tab.</summary>
    public void StylePage() => PageSteps.OpenPage(SceneNames.SettingsOne, 0);

    /// <summary>Elements tab.</summary>
    public void ElementsPage() => PageSteps.OpenPage(SceneNames.SettingsTwo, 1);

    /// <summary>More tab.</summary>
    public void MorePage() => PageSteps.OpenPage(SceneNames.SettingsThree, 2);

    /// <summary>Instruments tab.</summary>
    public void InstrumentsPage() => PageSteps.OpenPage(SceneNames.SettingsFour, 3);

    /// <summary>The volume slider moved: the sound follows at once.</summary>
    public void VolumeChanged(int value) => Game.Services.Audio.SetVolume(PlayingSettings.VolumeGain(value));

    /// <summary>The volume slider was let go: the volume is stored.</summary>
    public void VolumeSet(int value)
    {
        Prefs.SetInt(PrefKeys.Volume, Math.Clamp(value, 0, 100));
        AudioController.ApplyVolume();
    }

    /// <summary>The key-velocity slider was let go: the velocity is stored.</summary>
    public void KeyVelocitySet(int value) => Prefs.SetInt(PrefKeys.Keyvelocity, Math.Clamp(value, 1, 127));

    /// <summary>The keys-in-view slider was let go: the count is stored, and the piano shows that many white keys on return.</summary>
    public void KeysInViewSet(int value) =>
        Prefs.SetInt(PrefKeys.Keysinview, Math.Clamp(value, PlayingSettings.MinKeysInView, PlayingSettings.MaxKeysInView));

    /// <summary>Turns the dampers on or off.</summary>
    public void DampersSwitch()
    {
        PageSteps.Click();
        Prefs.SetInt(PrefKeys.Dampers, PlayingSettings.Dampers ? 0 : 1);
        ShowSwitches();
    }

    /// <summary>Turns touch velocity on or off.</summary>
    public void TouchSwitch()
    {
        PageSteps.Click();
        Prefs.SetInt(PrefKeys.Touchvelocity, PlayingSettings.TouchVelocity ? 0 : 1);
        ShowSwitches();
    }

    /// <summary>Shows or hides the computer letters on the keys.</summary>
    public void KeymapSwitch()
    {
        PageSteps.Click();
        Prefs.SetInt(PrefKeys.Keymap, PlayingSettings.Keymap ? 0 : 1);
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        Show(DampersOn, DampersText, PlayingSettings.Dampers);
        Show(TouchOn, TouchText, PlayingSettings.TouchVelocity);
        Show(KeymapOn, KeymapText, PlayingSettings.Keymap);
    }

    private static void Show(SceneObject? on, Text? text, bool value)
    {
        on?.SetActive(value);
        if (text != null)
            text.Value = value ? "On" : "Off";
    }

    private void ShowDevices()
    {
        var list = Game.Services.Resolve<MidiPortList>();
        list.Refresh();
        if ((ReferenceEquals(list, ports) && list.Version == shownVersion) || DevicesText == null)
            return;
        ports = list;
        shownVersion = list.Version;
        var now = list.ConnectedNames.ToList();
        int listed = list.Inputs.Count + list.Outputs.Count;
        // Two lines fit the row; more devices are counted on the second.
        FitText.Cut(DevicesText, now.Count switch
        {
            0 when !list.HasSequencer => NoSequencer,
            0 when listed == 0 => "No MIDI device found",
            0 => "None connected",
            <= ShownDevices => string.Join("\n", now),
            _ => now[0] + "\n" + $"and {now.Count - 1} more",
        });
    }
}
