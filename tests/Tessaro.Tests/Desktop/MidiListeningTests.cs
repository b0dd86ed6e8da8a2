using Tessaro.State;
using Tessaro.Tests.Sound;
using static Tessaro.Tests.Desktop.MidiSession;

namespace Tessaro.Tests.Desktop;

/// <summary>A MIDI keyboard playing into the app through a FIFO, heard from the sound server.</summary>
[Collection("Window")]
public sealed class MidiListeningTests
{
    private static readonly Dictionary<string, int> Defaults = new();

    [WindowAndSoundFact]
    public void MiddleCFromTheFifoIsHeardAtItsPitchAndEarnsACoin() => WindowThread.Run(() =>
    {
        int coins = -1;
        var samples = Play(Defaults, new[] { Bytes(0.2, 0x90, 60, 100), Bytes(0.9, 0x80, 60, 0) }, tail: 0.6,
            check: _ => coins = Global.ClicksCount);
        Assert.Equal(1, coins);
        int onset = Onset(samples, 0.01f);
        Assert.True(onset >= 0, $"nothing was heard in {samples.Length} recorded samples");
        Assert.True(samples.Length >= onset + 4800 + 9600, "the recording ended too soon after the note began");
        var body = samples.AsSpan(onset + 4800, 9600);
        Assert.Equal(60, Pitch.NearestNote(Pitch.Detect(body, 48000, 261.6)));
    });
}
