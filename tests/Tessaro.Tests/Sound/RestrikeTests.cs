using Tessaro.Notes;
using Tessaro.Engine.Audio;
using Tessaro.Keyboard;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>
/// Re-strikes with the dampers off, as the note player plays them: the copies of a note overlap,
/// but each still sounding gives way as the key is struck again, so a run of strikes never stands
/// more than 2 dB over one strike at the same velocity, on any key.
/// </summary>
[Collection(BanksCollection.Name)]
public sealed class RestrikeTests
{
    private const int Rate = 48000;
    private readonly BanksFixture banks;

    public RestrikeTests(BanksFixture banks) => this.banks = banks;

    public static TheoryData<string, int> Sets => new()
    {
        { "built-in", 0 }, { "built-in", 1 }, { "built-in", 2 },
        { "fluid", 0 }, { "fluid", 1 }, { "fluid", 2 },
    };

    // The loudest 50 ms of a recording, as the mean power of both channels.
    private static double Loudest(MixerScript.Result r)
    {
        int w = Rate / 20;
        double best = 0;
        for (int s = 0; s + w <= r.Left.Length; s += w / 2)
        {
            double e = 0;
            for (int i = s; i < s + w; i++)
                e += (double)r.Left[i] * r.Left[i] + (double)r.Right[i] * r.Right[i];
            best = Math.Max(best, e);
        }
        return best / (2 * w);
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void TenStrikesOfAnyKeyStayWithin2DbOfOne(string bank, int instrument)
    {
        if (bank == "fluid" && !Fluid.Present)
            return;
        var lib = bank == "built-in" ? banks.BuiltIn : banks.FluidR3!;
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var clip = lib.Note(instrument * 2, key.Index);
            (double, Action<Mixer>) Strike(double at) =>
                (at, m => m.Play(clip, AudioController.NoteOptions(key.Index, 100, dampers: false, AudioController.IsLayered(clip))));
            double one = Loudest(MixerScript.Run(1.3, new[] { Strike(0) }));
            foreach (double spacing in new[] { 0.1, 0.05 })
            {
                double run = Loudest(MixerScript.Run(1.3, Enumerable.Range(0, 10).Select(i => Strike(i * spacing))));
                double rise = 10 * Math.Log10(run / one);
                if (rise > 2)
                    wrong.Add($"{key.PitchName}: ten strikes {spacing * 1000:F0} ms apart stand {rise:+0.0} dB over one");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
