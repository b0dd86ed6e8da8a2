/*
 * Plays timed scripts of raw MIDI messages and key actions into the app, then measures pitch,
 * level and damping in the samples that come back. Each test hands `Play` its steps, with times in
 * seconds, and gets 48,000 samples a second. `Onset` finds where a note begins, and the windows
 * measured by `Pitch`, `Amplitude` or `Rms` are placed relative to that point. The pedal tests
 * also pass an array that receives a time for each step, so their windows follow when the steps
 * were handled, not when they were scheduled.
 */
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Sound;
using static Tessaro.Tests.Desktop.MidiSession;

namespace Tessaro.Tests.Desktop;

/// <summary>A MIDI keyboard playing into the app through a FIFO, heard in what the app played to the sound server.</summary>
[Collection(WindowCollection.Name)]
public sealed class MidiListeningTests
{
    private static readonly Dictionary<string, int> Defaults = new();

    [WindowAndSoundFact]
    public void MiddleCFromTheFifoIsHeardAtItsPitchAndEarnsACoin() => WindowThread.Run(() =>
    {
        // Starts at -1 so that the assertion fails if the check never runs.
        int coins = -1;
        var samples = Play(Defaults, new[] { Bytes(0.2, 0x90, 60, 100), Bytes(0.9, 0x80, 60, 0) }, tail: 0.6,
            check: _ => coins = Global.ClicksCount);
        Assert.Equal(1, coins);
        int onset = Onset(samples, 0.01f);
        Assert.True(onset >= 0, $"nothing was heard in {samples.Length} recorded samples");
        // The pitch window skips 0.1 s of attack and spans 0.2 s, so 14,400 samples must follow
        // the onset or the slice would throw.
        Assert.True(samples.Length >= onset + 4800 + 9600, "the recording ended too soon after the note began");
        var body = samples.AsSpan(onset + 4800, 9600);
        Assert.Equal(60, Pitch.NearestNote(Pitch.Detect(body, 48000, 261.6)));
    });

    [WindowAndSoundFact]
    public void Velocity25IsQuieterThan120ByTheCurvesLevel() => WindowThread.Run(() =>
    {
        var dampers = new Dictionary<string, int> { [PrefKeys.Dampers] = 1 };
        var samples = Play(dampers, new[]
        {
            Bytes(0.2, 0x90, 60, 120), Bytes(1.0, 0x80, 60, 0),
            Bytes(2.0, 0x90, 60, 25), Bytes(2.8, 0x80, 60, 0),
        }, tail: 0.6);
        int loud = Onset(samples, 0.01f);
        // The notes are scheduled 1.8 s apart, so searching from 1.5 s after the loud one skips
        // it. The threshold is lower because the soft note may never reach 0.01.
        Assert.True(loud >= 0, "the loud note was not heard");
        // The soft one starts after the loud one has been damped to silence.
        int soft = Onset(samples, 0.0005f, loud + (int)(1.5 * 48000));
        Assert.True(soft >= 0, "the soft note was not heard");
        double a = Amplitude(samples.AsSpan(loud + 2400, 9600), 261.63);
        double b = Amplitude(samples.AsSpan(soft + 2400, 9600), 261.63);
        // A level ratio in decibels: ten times the amplitude gives 20. It is positive when the
        // first note is louder, so the expected value subtracts the loud velocity's figure from
        // the soft one's.
        double measured = 20 * Math.Log10(a / b);
        double expected = NoteShaping.Decibels(25) - NoteShaping.Decibels(120);
        Assert.InRange(measured, expected - 2.5, expected + 2.5);
    });

    [WindowAndSoundFact]
    public void WithDampersAReleasedNoteFallsSilentAndThePedalHoldsItUntilItLifts() => WindowThread.Run(() =>
    {
        var dampers = new Dictionary<string, int> { [PrefKeys.Dampers] = 1 };
        var taken = new double[6];
        var samples = Play(dampers, new[]
        {
            Bytes(0.2, 0x90, 48, 100), Bytes(0.7, 0x80, 48, 0),          // C3 damped on release
            Bytes(1.6, 0xB0, 64, 127),                                   // pedal down
            Bytes(1.7, 0x90, 48, 100), Bytes(2.2, 0x80, 48, 0),          // released under the pedal
            Bytes(3.2, 0xB0, 64, 0),                                     // pedal up
        }, tail: 1.0, handled: taken);
        // Samples between two handled steps, by their index in the script: 0.5 s gives 24,000.
        int Later(int from, int to) => (int)((taken[to] - taken[from]) * 48000);
        int first = Onset(samples, 0.01f);
        Assert.True(first >= 0, "nothing was heard");
        // Keys count from MIDI note 21, so C3 (48) is key 27.
        double damp = NoteShaping.DampSeconds(0, 48 - 21);
        // Held (0.5 s, longer on a starved machine), then damped: silent once its damping time (and a
        // frame's latitude) has passed.
        int releasedAt = first + Later(0, 1);
        // This window ends 50 ms before the release, so a small timing error does not let damping
        // into the held level.
        double held = Rms(samples.AsSpan(releasedAt - 4800, 2400));
        double after = Rms(samples.AsSpan(releasedAt + (int)((damp + 0.1) * 48000), 4800));
        // 0.003 of the held level is about 50 dB down.
        Assert.True(after < held * 0.003, $"level {after} after damping against {held} while held");

        // The second note is scheduled 1.5 s after the first, so the search starts at 1.2 s, well
        // past the first one's release.
        int second = Onset(samples, 0.01f, first + (int)(1.2 * 48000));
        Assert.True(second >= 0, "the note under the pedal was not heard");
        int secondRelease = second + Later(3, 4);
        double before = Rms(samples.AsSpan(secondRelease - 4800, 2400));
        // Half a second after its key came up (the pedal lifts a second after it), the pedal still
        // holds it: only the piano's own decay.
        double ringing = Rms(samples.AsSpan(secondRelease + 24000, 2400));
        Assert.True(ringing > before * 0.15, $"under the pedal the note fell from {before} to {ringing}");
        // Once the pedal lifts it is damped too.
        int lifted = secondRelease + Later(4, 5);
        double gone = Rms(samples.AsSpan(lifted + (int)((damp + 0.15) * 48000), 4800));
        Assert.True(gone < before * 0.003, $"still {gone} after the pedal lifted");
    });

    [WindowAndSoundFact]
    public void TheSpaceBarHeldInTheWindowHoldsReleasedNotesUntilItLifts() => WindowThread.Run(() =>
    {
        var dampers = new Dictionary<string, int> { [PrefKeys.Dampers] = 1 };
        // One time per step: 0 Space down, 1 note on, 2 note off, 3 lamp read, 4 Space up.
        var taken = new double[5];
        bool lampWhileDown = false;
        Tessaro.Engine.Game? running = null;
        var samples = Play(dampers, new[]
        {
            new Step(0.1, Act: () => Tool.Run("xdotool", "keydown space", 5000)),
            Bytes(0.3, 0x90, 48, 100), Bytes(0.8, 0x80, 48, 0),
            new Step(1.5, Act: () => lampWhileDown = running!.Find("PedalLamp")!.ActiveSelf),
            new Step(1.8, Act: () => Tool.Run("xdotool", "keyup space", 5000)),
        }, tail: 1.0, handled: taken, withWindow: (_, game) =>
        {
            running = game;
            // The xdotool key steps name no window, so Space goes to whichever has the focus; it
            // must be this one before they run.
            AppDriver.Xdotool("windowfocus", "--sync", AppDriver.OwnWindow());
        });
        Assert.True(lampWhileDown, "the pedal's lamp was not shown while Space was held");
        int onset = Onset(samples, 0.01f);
        Assert.True(onset >= 0, "nothing was heard");
        int released = onset + (int)((taken[2] - taken[1]) * 48000);
        double before = Rms(samples.AsSpan(released - 4800, 2400));
        double ringing = Rms(samples.AsSpan(released + 24000, 2400));
        Assert.True(ringing > before * 0.15, $"under the Space pedal the note fell from {before} to {ringing}");
        double damp = NoteShaping.DampSeconds(0, 48 - 21);
        // Space is let go about 1 s after the note's release, so damping is counted from step 4,
        // with 0.2 s to spare.
        double gone = Rms(samples.AsSpan(released + (int)((taken[4] - taken[2] + damp + 0.2) * 48000), 4800));
        Assert.True(gone < before * 0.003, $"still {gone} after Space was let go");
    });
}
