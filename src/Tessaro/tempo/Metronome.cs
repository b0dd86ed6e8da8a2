using System.Diagnostics;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tempo;

/// <summary>
/// The metronome of a run: on or off, its tempo (30 to 300 clicks a minute, or tapped), its bar
/// (2/4, 3/4, 4/4 or 6/8, the first beat accented) and its own volume, all stored at once
/// ("Metronome" on at the next start too, "Metronometempo", "Metronomebeats", "Metronomevolume").
/// A tempo given for the run (<c>--metronome</c>) starts it at that tempo without storing anything,
/// until the player sets one. The clicks themselves are placed on output frames by the mixer's
/// <see cref="ClickTrack"/>; this side tells it what to play, starts its bar again when a take
/// begins, and hands each click, as the mixer reports it, to the take recording (<see cref="Pump"/>,
/// every frame). Main thread only. Without a sound device there is no click track, and the
/// metronome keeps its settings and is silent.
/// </summary>
public sealed class Metronome
{
    private readonly GameServices services;
    private readonly TakeLibrary takes;
    private readonly TapTempo tapping = new();
    private int? runTempo;
    private bool started;
    private bool on;
    private long lastStamp;

    /// <summary>
    /// The metronome playing into <paramref name="services"/>' sound output and recording into
    /// <paramref name="takes"/>; <paramref name="tempoForRun"/> starts it at that tempo for this run only (null: as stored).
    /// </summary>
    public Metronome(GameServices services, TakeLibrary takes, int? tempoForRun = null)
    {
        this.services = services;
        this.takes = takes;
        runTempo = tempoForRun is { } t ? Math.Clamp(t, PlayingSettings.MinTempo, PlayingSettings.MaxTempo) : null;
        takes.RecordingStarted += () => Clicks?.Restart();
    }

    /// <summary>True while it ticks.</summary>
    public bool IsOn
    {
        get
        {
            Begin();
            return on;
        }
    }

    /// <summary>The tempo in clicks a minute: the run's (<c>--metronome</c>) until one is set, else the stored one.</summary>
    public int Tempo => runTempo ?? PlayingSettings.MetronomeTempo;

    /// <summary>Clicks in a bar: 2, 3, 4 or 6 (6/8, each click an eighth note).</summary>
    public int Beats => PlayingSettings.MetronomeBeats;

    /// <summary>Its own volume, 0 to 100.</summary>
    public int Volume => PlayingSettings.MetronomeVolume;

    /// <summary>The beat in its bar (0 is the accented first) of the click heard last, and how long ago it was rendered, in seconds; null before the first or while off.</summary>
    public (int Beat, double Ago)? LastClick { get; private set; }

    private ClickTrack? Clicks => services.Audio.Clicks;

    /// <summary>Turns it on or off; the choice is stored, so it ticks (or not) from the next start too.</summary>
    public void Switch(bool turnOn)
    {
        Begin();
        on = turnOn;
        services.Preferences.SetInt(PrefKeys.Metronome, turnOn ? 1 : 0);
        Apply();
    }

    /// <summary>Turns it on when off and off when on (the header button, Ctrl+M).</summary>
    public void Toggle() => Switch(!IsOn);

    /// <summary>Sets and stores the tempo (clamped to 30 to 300); a tempo running counts from its last click.</summary>
    public void SetTempo(int tempo)
    {
        Begin();
        runTempo = null;
        services.Preferences.SetInt(PrefKeys.Metronometempo, Math.Clamp(tempo, PlayingSettings.MinTempo, PlayingSettings.MaxTempo));
        Apply();
    }

    /// <summary>Sets and stores the clicks in a bar: 2, 3, 4 or 6; any other number is ignored.</summary>
    public void SetBeats(int beats)
    {
        if (Array.IndexOf(PlayingSettings.Bars, beats) < 0)
            return;
        Begin();
        services.Preferences.SetInt(PrefKeys.Metronomebeats, beats);
        Apply();
    }

    /// <summary>Sets and stores its volume, 0 to 100.</summary>
    public void SetVolume(int volume)
    {
        Begin();
        services.Preferences.SetInt(PrefKeys.Metronomevolume, Math.Clamp(volume, 0, 100));
        Apply();
    }

    /// <summary>A tap of the tempo (the Tap button, Ctrl+T): from the second tap on, the taps' tempo is set. Returns it, or null.</summary>
    public int? Tap()
    {
        var tempo = tapping.Tap(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        if (tempo is { } t)
            SetTempo(t);
        return tempo;
    }

    /// <summary>
    /// Once a frame: starts the metronome as stored the first time, and hands the clicks the mixer
    /// has started since to the take recording, if one runs.
    /// </summary>
    public void Pump()
    {
        Begin();
        if (Clicks is not { } clicks)
            return;
        while (clicks.TryTakeClick(out var tick))
        {
            takes.Recording?.Click(tick.Beat, tick.Tempo, tick.Beats, tick.Timestamp);
            LastClick = (tick.Beat, 0.0);
            lastStamp = tick.Timestamp;
        }
        if (!on)
            LastClick = null;
        else if (LastClick is { } last)
            LastClick = (last.Beat, Stopwatch.GetElapsedTime(lastStamp).TotalSeconds);
    }

    // The stored state is read at the first use, once the game's preferences are in place.
    private void Begin()
    {
        if (started)
            return;
        started = true;
        on = runTempo != null || PlayingSettings.Metronome;
        Apply();
    }

    private void Apply() => Clicks?.Set(on, Tempo, Beats, Gain(Volume));

    /// <summary>The click's gain for a volume of 0 to 100: squared, as the output volume's, so the travel sounds even.</summary>
    public static float Gain(int volume) => PlayingSettings.VolumeGain(volume);
}
