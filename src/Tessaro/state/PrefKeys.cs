namespace Tessaro.State;

/// <summary>The names of the stored preferences. Each holds a 32-bit integer; an absent key reads 0.</summary>
public static class PrefKeys
{
    /// <summary>1: the privacy notice has been accepted.</summary>
    public const string Privacyfirst = "Privacyfirst";

    /// <summary>The coin balance.</summary>
    public const string Coin = "Coin";

    /// <summary>Wood finish of the chosen colour style: 0 white, 1 brown, 2 dark, 3 red.</summary>
    public const string Wood = "Wood";

    /// <summary>Highlight-line colour of the chosen colour style: 0 red, 1 blue, 2 green, 3 yellow, 4 dark grey.</summary>
    public const string Colorstyleselect = "Colorstyleselect";

    /// <summary>Selected instrument: 0 grand piano, 1 electric piano, 2 acoustic guitar.</summary>
    public const string Instrument = "Instrument";

    /// <summary>1: the electric piano has been bought.</summary>
    public const string Instrument1 = "Instrument1";

    /// <summary>1: the acoustic guitar has been bought.</summary>
    public const string Instrument2 = "Instrument2";

    /// <summary>Interface theme: 0 gold, 1 silver.</summary>
    public const string Goldsilver = "Goldsilver";

    /// <summary>1: the share bonus has been paid.</summary>
    public const string Shareon = "Shareon";

    /// <summary>1: the rate bonus has been paid.</summary>
    public const string Rateon = "Rateon";

    /// <summary>1: the interstitial step of the main scene is skipped. Nothing in the app writes it.</summary>
    public const string Allkeyslock = "Allkeyslock";

    /// <summary>1: never prompt for a rating again.</summary>
    public const string Pianorateoff = "Pianorateoff";

    /// <summary>Main-scene starts counted towards the rate prompt (0 to 10).</summary>
    public const string Pianoratecount = "Pianoratecount";

    /// <summary>Output volume, 0 to 100 (default 100).</summary>
    public const string Volume = "Volume";

    /// <summary>1: releasing a key damps its note; 0 (default): every note rings to its end.</summary>
    public const string Dampers = "Dampers";

    /// <summary>1: a pointer's velocity comes from where it strikes the key; 0 (default): every press at full level.</summary>
    public const string Touchvelocity = "Touchvelocity";

    /// <summary>Velocity of the computer keyboard's notes, 1 to 127 (default 100).</summary>
    public const string Keyvelocity = "Keyvelocity";

    /// <summary>White keys the main scene shows across the window, 10 to 52 (default 10).</summary>
    public const string Keysinview = "Keysinview";

    /// <summary>1: the metronome is on, and ticks again at the next start; 0 (default): off.</summary>
    public const string Metronome = "Metronome";

    /// <summary>The metronome's tempo in clicks a minute, 30 to 300 (default 120).</summary>
    public const string Metronometempo = "Metronometempo";

    /// <summary>Clicks in the metronome's bar: 2 (2/4), 3 (3/4), 4 (4/4, the default) or 6 (6/8, each click an eighth note).</summary>
    public const string Metronomebeats = "Metronomebeats";

    /// <summary>The metronome's own volume, 0 to 100 (default 70).</summary>
    public const string Metronomevolume = "Metronomevolume";

    /// <summary>Semitones the sound (and MIDI out) is shifted from the keys struck, -12 to 12 (default 0).</summary>
    public const string Transpose = "Transpose";

    /// <summary>Octaves the computer keys' rows are shifted, -3 to 3 (default 0).</summary>
    public const string Keyoctave = "Keyoctave";

    /// <summary>0 (default): one instrument; 1: split at "Splitpoint"; 2: two instruments layered.</summary>
    public const string Splitmode = "Splitmode";

    /// <summary>With a split, the MIDI note of the lowest key of the upper side, 21 (A0) to 108 (C8) (default 60, C4).</summary>
    public const string Splitpoint = "Splitpoint";

    /// <summary>With a split, the instrument of the keys below the split point (0 to 2, an instrument owned; default 0); the upper side plays "Instrument".</summary>
    public const string Splitinstrument = "Splitinstrument";

    /// <summary>With layers, the instrument sounding with "Instrument" (0 to 2, an instrument owned; default 0).</summary>
    public const string Layerinstrument = "Layerinstrument";

    /// <summary>With layers, the balance from "Instrument" alone (0) to "Layerinstrument" alone (100) (default 50).</summary>
    public const string Layerbalance = "Layerbalance";

    /// <summary>1 (default): every key shows the computer key that plays it; 0: the letters show only while the computer keys are played.</summary>
    public const string Keymap = "Keymap";

    /// <summary>The channel MIDI out plays on, 1 to 16 (default 1).</summary>
    public const string Midichannel = "Midichannel";

    /// <summary>1 (default): the app sounds its own notes; 0: it only drives MIDI out, so another synthesizer plays them.</summary>
    public const string Localsound = "Localsound";

    /// <summary>"Colorstyle1" … "Colorstyle19": 1 when the colour style is unlocked or bought.</summary>
    public static string Colorstyle(int style) =>
        style is >= 1 and <= 19 ? "Colorstyle" + style : throw new ArgumentOutOfRangeException(nameof(style), style, "Colour styles 1 to 19 have a key.");

    /// <summary>"Element1", "Element2", "Element4", "Element8", "Element9": 1 when the element has been bought.</summary>
    public static string Element(int button) =>
        button is 1 or 2 or 4 or 8 or 9 ? "Element" + button : throw new ArgumentOutOfRangeException(nameof(button), button, "Elements 1, 2, 4, 8 and 9 have a key.");
}
