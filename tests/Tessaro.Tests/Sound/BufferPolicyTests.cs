using Tessaro.Desktop.Audio;

namespace Tessaro.Tests.Sound;

/// <summary>
/// The playback buffer's size over a stream's life, driven by underruns and requests at given
/// seconds: a stream started above the fewest comes down a step per clean second; it grows only
/// on repeated underruns after the stream settles, gives steps back after quiet spells, and waits
/// longer before shrinking on a machine that keeps running dry.
/// </summary>
public sealed class BufferPolicyTests
{
    // Events: "u" an underrun, "t" a request; each at a second; the steps expected after it.
    // These lives start at the fewest (2 of at most 4).
    public static TheoryData<string, (char Kind, double At, int Periods)[]> Lives => new()
    {
        {
            "underruns while the stream starts do not grow it",
            new[] { ('u', 0.1, 2), ('u', 0.5, 2), ('u', 2.9, 2), ('t', 3.0, 2) }
        },
        {
            "a lone underrun later costs nothing; two close together grow it one period",
            new[] { ('u', 10.0, 2), ('u', 15.0, 2), ('u', 16.0, 3), ('t', 16.1, 3) }
        },
        {
            "it grows no further than the most periods",
            new[] { ('u', 5.0, 2), ('u', 5.1, 3), ('u', 5.2, 4), ('u', 5.3, 4), ('t', 5.4, 4) }
        },
        {
            "after a quiet spell it gives a period back, one per spell, down to the fewest",
            new[]
            {
                ('u', 5.0, 2), ('u', 5.1, 3), ('u', 5.2, 4),
                ('t', 14.0, 4), ('t', 15.3, 3), ('t', 20.0, 3), ('t', 25.4, 2), ('t', 100.0, 2),
            }
        },
        {
            "running dry again soon after a shrink doubles the quiet spell the next shrink waits for",
            new[]
            {
                ('u', 5.0, 2), ('u', 5.1, 3),
                ('t', 15.2, 2),
                ('u', 16.0, 2), ('u', 16.5, 3),
                ('t', 26.6, 3), ('t', 36.6, 2),
            }
        },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void FollowsTheUnderruns(string life, (char Kind, double At, int Periods)[] events)
    {
        Live(new BufferPolicy(2, 4), life, events);
    }

    // These start at 3 of at least 1 and at most 4.
    public static TheoryData<string, (char Kind, double At, int Periods)[]> StartsAbove => new()
    {
        {
            "it comes down a step after each clean second, to the fewest, and stays there",
            new[] { ('t', 0.5, 3), ('t', 1.0, 2), ('t', 1.5, 2), ('t', 2.0, 1), ('t', 30.0, 1) }
        },
        {
            "an underrun on the way down holds it for another clean second, and does not grow it",
            new[] { ('t', 1.0, 2), ('u', 1.2, 2), ('u', 1.3, 2), ('t', 2.1, 2), ('t', 2.4, 1) }
        },
        {
            "a machine that keeps running dry stops the descent and grows it once the stream settled",
            new[] { ('u', 0.5, 3), ('u', 1.2, 3), ('u', 2.0, 3), ('u', 3.1, 4), ('t', 4.5, 4), ('t', 12.0, 4), ('t', 13.2, 3) }
        },
    };

    [Theory]
    [MemberData(nameof(StartsAbove))]
    public void ComesDownFromTheStartingSize(string life, (char Kind, double At, int Periods)[] events) =>
        Live(new BufferPolicy(1, 4, initial: 3), life, events);

    private static void Live(BufferPolicy policy, string life, (char Kind, double At, int Periods)[] events)
    {
        policy.Start(0.0);
        foreach (var (kind, at, periods) in events)
        {
            if (kind == 'u')
                policy.Underrun(at);
            else
                policy.Tick(at);
            Assert.True(periods == policy.Periods, $"{life}: after '{kind}' at {at} s the buffer holds {policy.Periods} periods, expected {periods}");
        }
    }

    [Fact]
    public void TheQuietSpellStopsGrowingAtItsLongest()
    {
        var policy = new BufferPolicy(2, 6);
        policy.Start(0.0);
        double t = 10.0;
        for (int i = 0; i < 12; i++)
        {
            // Grow, wait out the spell, shrink, then run dry again at once.
            policy.Underrun(t);
            policy.Underrun(t + 0.1);
            Assert.Equal(3, policy.Periods);
            t += 0.1 + policy.QuietNeeded + 0.01;
            Assert.True(policy.Tick(t));
            t += 0.5;
        }
        Assert.Equal(BufferPolicy.LongestQuiet, policy.QuietNeeded);
    }
}
