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

    /// <summary>The lowest and highest MIDI channel, as players number them.</summary>
    public const int MinMidiChannel = 1, MaxMidiChannel = 16;

    /// <summary>The most semitones the sound is shifted by either way.</summary>
    public const int MaxTranspose = 12;

    /// <summary>The channel MIDI out plays on, 1 to 16.</summary>
    public static int MidiChannel => Read(PrefKeys.Midichannel, MinMidiChannel, MaxMidiChannel, MinMidiChannel);

    /// <summary>True when the app sounds its own notes; false while it only drives MIDI out.</summary>
    public static bool LocalSound => Read(PrefKeys.Localsound, 0, 1, 1) == 1;

    /// <summary>Semitones the sound and MIDI out are shifted by, -12 to +12: the one place it is read.</summary>
    public static int Transpose => Read(PrefKeys.Transpose, -MaxTranspose, MaxTranspose, 0);

    /// <summary>The output gain of a volume setting (0 to 100): squared, so that the slider's travel sounds even.</summary>
    public static float VolumeGain(int volume)
    {
        float x = Math.Clamp(volume, 0, 100) / 100f;
        return x * x;
    }

    /// <summary>The stored value of <paramref name="key"/> if it lies in <paramref name="min"/> to <paramref name="max"/>, else <paramref name="fallback"/>.</summary>
    public static int Read(string key, int min, int max, int fallback)
    {
        var store = Game.Current?.Services.Preferences;
        if (store == null || !store.TryGetInt(key, out int v))
            return fallback;
        return v >= min && v <= max ? v : fallback;
    }
}
