using Tessaro.Engine;

namespace Tessaro.State;

/// <summary>
/// The settings of the Playing page, read from the preference store each time they are used. They
/// outlive the run. A stored value outside its domain (or an absent one) reads as the default, which
/// plays every note to its end at one level, as the keyboard always has.
/// </summary>
public static class PlayingSettings
{
    /// <summary>The default output volume.</summary>
    public const int DefaultVolume = 100;

    /// <summary>The default velocity of the computer keyboard.</summary>
    public const int DefaultKeyVelocity = 100;

    /// <summary>The default number of white keys in view.</summary>
    public const int DefaultKeysInView = 10;

    /// <summary>The fewest white keys the window shows.</summary>
    public const int MinKeysInView = 10;

    /// <summary>The most white keys the window shows: the whole keyboard.</summary>
    public const int MaxKeysInView = 52;

    /// <summary>White keys shown across the window, 10 to 52.</summary>
    public static int KeysInView => Read(PrefKeys.Keysinview, MinKeysInView, MaxKeysInView, DefaultKeysInView);

    /// <summary>Output volume, 0 to 100.</summary>
    public static int Volume => Read(PrefKeys.Volume, 0, 100, DefaultVolume);

    /// <summary>True when releasing a key damps its note.</summary>
    public static bool Dampers => Read(PrefKeys.Dampers, 0, 1, 0) == 1;

    /// <summary>True when a pointer's velocity comes from where it strikes the key.</summary>
    public static bool TouchVelocity => Read(PrefKeys.Touchvelocity, 0, 1, 0) == 1;

    /// <summary>Velocity of the computer keyboard's notes, 1 to 127.</summary>
    public static int KeyVelocity => Read(PrefKeys.Keyvelocity, 1, 127, DefaultKeyVelocity);

    /// <summary>The metronome's slowest tempo, in clicks a minute.</summary>
    public const int MinTempo = 30;

    /// <summary>The metronome's fastest tempo, in clicks a minute.</summary>
    public const int MaxTempo = 300;

    /// <summary>The metronome's default tempo.</summary>
    public const int DefaultTempo = 120;

    /// <summary>The metronome's bars: 2/4, 3/4, 4/4 and 6/8, by their clicks.</summary>
    public static readonly int[] Bars = { 2, 3, 4, 6 };

    /// <summary>The farthest the sound is transposed, in semitones either way.</summary>
    public const int MaxTranspose = 12;

    /// <summary>The farthest the computer keys' octave is shifted, either way.</summary>
    public const int MaxKeyOctave = 3;

    /// <summary>True when the metronome is stored on ("Metronome"), so it ticks from the start.</summary>
    public static bool Metronome => Read(PrefKeys.Metronome, 0, 1, 0) == 1;

    /// <summary>The metronome's stored tempo, 30 to 300 clicks a minute.</summary>
    public static int MetronomeTempo => Read(PrefKeys.Metronometempo, MinTempo, MaxTempo, DefaultTempo);

    /// <summary>Clicks in the metronome's bar: 2, 3, 4 or 6 (6/8); any other stored value reads as 4.</summary>
    public static int MetronomeBeats
    {
        get
        {
            int v = Read(PrefKeys.Metronomebeats, 2, 6, 4);
            return Array.IndexOf(Bars, v) >= 0 ? v : 4;
        }
    }

    /// <summary>The metronome's volume, 0 to 100.</summary>
    public static int MetronomeVolume => Read(PrefKeys.Metronomevolume, 0, 100, 70);

    /// <summary>
    /// Semitones the sound and MIDI out are shifted from the keys struck, -12 to 12. The one place
    /// every output reads the transposition from.
    /// </summary>
    public static int Transpose => Read(PrefKeys.Transpose, -MaxTranspose, MaxTranspose, 0);

    /// <summary>Octaves the computer keys' rows are shifted from where the keyboard's view puts them, -3 to 3.</summary>
    public static int KeyOctave => Read(PrefKeys.Keyoctave, -MaxKeyOctave, MaxKeyOctave, 0);

    /// <summary>How the keys share the instruments.</summary>
    public static SplitMode SplitMode => (SplitMode)Read(PrefKeys.Splitmode, 0, 2, 0);

    /// <summary>With a split, the MIDI note of the upper side's lowest key, 21 to 108.</summary>
    public static int SplitPoint => Read(PrefKeys.Splitpoint, 21, 108, 60);

    /// <summary>With a split, the instrument of the lower side: the stored one when it is owned, else the grand piano.</summary>
    public static int SplitInstrument => OwnedOrGrand(Read(PrefKeys.Splitinstrument, 0, 2, 0));

    /// <summary>With layers, the instrument sounding with the chosen one: the stored one when it is owned, else the grand piano.</summary>
    public static int LayerInstrument => OwnedOrGrand(Read(PrefKeys.Layerinstrument, 0, 2, 0));

    /// <summary>With layers, the balance from the chosen instrument alone (0) to the layered one alone (100).</summary>
    public static int LayerBalance => Read(PrefKeys.Layerbalance, 0, 100, 50);

    /// <summary>The instrument sounding beside the chosen one (a split's lower side or a layer), or -1 with one instrument.</summary>
    public static int SecondInstrument => SecondInstrumentIn(Game.Current?.Services.Preferences);

    /// <summary>
    /// <see cref="SecondInstrument"/> as <paramref name="store"/> holds it, for a host that reads the
    /// preferences before the game runs (to load the second instrument's sounds with the first).
    /// </summary>
    public static int SecondInstrumentIn(Engine.Storage.IPreferenceStore? store) => (SplitMode)Read(store, PrefKeys.Splitmode, 0, 2, 0) switch
    {
        SplitMode.Split => OwnedOrGrand(store, Read(store, PrefKeys.Splitinstrument, 0, 2, 0)),
        SplitMode.Layer => OwnedOrGrand(store, Read(store, PrefKeys.Layerinstrument, 0, 2, 0)),
        _ => -1,
    };

    /// <summary>True when <paramref name="instrument"/> (0 to 2) may be played: the grand piano always, the others once bought.</summary>
    public static bool IsOwned(int instrument) => IsOwned(Game.Current?.Services.Preferences, instrument);

    private static bool IsOwned(Engine.Storage.IPreferenceStore? store, int instrument) => instrument switch
    {
        0 => true,
        1 => Read(store, PrefKeys.Instrument1, 0, 1, 0) == 1,
        2 => Read(store, PrefKeys.Instrument2, 0, 1, 0) == 1,
        _ => false,
    };

    private static int OwnedOrGrand(Engine.Storage.IPreferenceStore? store, int instrument) => IsOwned(store, instrument) ? instrument : 0;

    private static int OwnedOrGrand(int instrument) => IsOwned(instrument) ? instrument : 0;

    /// <summary>True when every key shows the letter of the computer key that plays it from the start (the default).</summary>
    public static bool Keymap => Read(PrefKeys.Keymap, 0, 1, 1) == 1;


    /// <summary>The lowest and highest MIDI channel, as players number them.</summary>
    public const int MinMidiChannel = 1, MaxMidiChannel = 16;

    /// <summary>The channel MIDI out plays on, 1 to 16.</summary>
    public static int MidiChannel => Read(PrefKeys.Midichannel, MinMidiChannel, MaxMidiChannel, MinMidiChannel);

    /// <summary>True when the app sounds its own notes; false while it only drives MIDI out.</summary>
    public static bool LocalSound => Read(PrefKeys.Localsound, 0, 1, 1) == 1;
    /// <summary>The output gain of a volume setting (0 to 100): squared, so that the slider's travel sounds even.</summary>
    public static float VolumeGain(int volume)
    {
        float x = Math.Clamp(volume, 0, 100) / 100f;
        return x * x;
    }

    /// <summary>The stored value of <paramref name="key"/> if it lies in <paramref name="min"/> to <paramref name="max"/>, else <paramref name="fallback"/>.</summary>
    public static int Read(string key, int min, int max, int fallback) => Read(Game.Current?.Services.Preferences, key, min, max, fallback);

    private static int Read(Engine.Storage.IPreferenceStore? store, string key, int min, int max, int fallback)
    {
        if (store == null || !store.TryGetInt(key, out int v))
            return fallback;
        return v >= min && v <= max ? v : fallback;
    }
}
