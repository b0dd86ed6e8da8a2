using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// The chord run played to each program alike: the sustain pedal down, a ten-note chord (distinct
/// notes from C3 to C6) every 400 ms held for 300 ms, and the pedal lifted for 50 ms every two
/// seconds, so ringing notes keep piling up and being damped; for <see cref="Length"/>.
/// </summary>
internal static class ChordScript
{
    /// <summary>How long the chords go on.</summary>
    public static readonly TimeSpan Length = TimeSpan.FromSeconds(60);

    /// <summary>What one program is sent.</summary>
    public interface ISink
    {
        void Pedal(bool down);

        void Notes(IReadOnlyList<int> notes, bool on);
    }

    /// <summary>Plays the script to <paramref name="sink"/>; returns the Stopwatch times of its first and last chord.</summary>
    public static (long First, long Last) Play(ISink sink)
    {
        var rng = new Random(29);
        var clock = Stopwatch.StartNew();
        long first = 0, last = 0;
        sink.Pedal(true);
        double nextLift = 2.0;
        while (clock.Elapsed < Length)
        {
            var chord = Enumerable.Range(48, 37).OrderBy(_ => rng.Next()).Take(10).ToArray();
            sink.Notes(chord, true);
            last = Stopwatch.GetTimestamp();
            if (first == 0)
                first = last;
            Thread.Sleep(300);
            sink.Notes(chord, false);
            if (clock.Elapsed.TotalSeconds >= nextLift)
            {
                sink.Pedal(false);
                Thread.Sleep(50);
                sink.Pedal(true);
                nextLift += 2.0;
                Thread.Sleep(50);
            }
            else
            {
                Thread.Sleep(100);
            }
        }
        sink.Pedal(false);
        return (first, last);
    }
}
