using System.Diagnostics;
using NAudio.Midi;
using Tessaro.Learning;
using Tessaro.Notes;
using Tessaro.Takes;
using NoteEvent = NAudio.Midi.NoteEvent;

namespace Tessaro.Bench;

/// <summary>
/// The learning model's cost per frame, as the falling-notes view will spend it: the clock moved
/// on, the app's notes taken 20 ms ahead, and every note, bar and beat in the 4 s window above the
/// keys walked with its judgement, at 60 frames a second through a dense piece that keeps about
/// 200 note bars in that window. Goal: a small part of the 1 ms a frame's game update may take,
/// and nothing allocated.
/// </summary>
internal static class LearningBench
{
    private const double Window = 4.0;

    public static void Run()
    {
        Console.WriteLine("== learning");
        var piece = Dense(out double first);
        var reads = Enumerable.Range(0, 10).Select(_ => { Dense(out double ms); return ms; }).Order().ToArray();
        Console.WriteLine($"reading a {piece.Notes.Length}-note piece ({piece.Bars.Length} bars) from MIDI bytes: median {reads[5]:F1} ms (the first, JIT included: {first:F1} ms); on a worker, never in a frame");
        foreach (var (mode, hands) in new[] { (LearningMode.Listen, Hands.None), (LearningMode.PlayAlong, Hands.Right), (LearningMode.Wait, Hands.Right) })
            Frames(piece, mode, hands);
    }

    private static void Frames(Piece piece, LearningMode mode, Hands hands)
    {
        var tl = new LearningTimeline(piece, mode, hands);
        var cues = new LearningCue[64];
        var times = new List<double>();
        int shown = 0, frames = 0;
        long bytes = 0;
        tl.Restart(0);
        var notes = piece.Notes;
        for (int f = 0; f < 60 * 70 && !tl.IsFinished; f++)
        {
            double t = f / 60.0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();

            tl.Advance(t);
            if (mode != LearningMode.Listen)
            {
                // The player strikes each due key once, as it comes.
                var due = tl.Due;
                for (int k = 0; k < due.Length; k++)
                {
                    if (due[k] && !tl.Held[k])
                        tl.Strike(k, 90, t);
                    else if (!due[k] && tl.Held[k])
                        tl.Release(k, t);
                }
            }
            while (tl.TakeCues(t + 0.02, cues) == cues.Length)
            {
            }
            double from = tl.Position, to = from + Window * tl.Speed;
            var (first, count) = piece.NoteIndicesIn(from, to);
            int visible = 0;
            for (int i = first; i < first + count; i++)
            {
                if (notes[i].End >= from && tl.JudgementOf(i) != NoteJudgement.Missed)
                    visible++;
            }
            visible += piece.BarsIn(from, to).Length + piece.BeatsIn(from, to).Length;

            double micro = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000;
            if (f >= 60 * 5)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add(micro);
                shown += count;
                frames++;
            }
            _ = visible;
        }
        times.Sort();
        Console.WriteLine($"  {mode,-9} ({(hands == Hands.None ? "app plays all" : "player: " + hands)}): mean {times.Average(),6:F1} µs   p99 {times[(int)(times.Count * 0.99)],6:F1} µs   max {times[^1],6:F1} µs   {(double)bytes / frames,5:F1} B allocated/frame   {shown / (double)frames:F0} note bars in the window");
    }

    // A minute of sixteenth-note chords of three notes in each hand at 120 a minute: 48 notes a second.
    private static Piece Dense(out double milliseconds)
    {
        var events = new MidiEventCollection(1, 480);
        events.AddTrack().Add(new TempoEvent(500_000, 0));
        var rng = new Random(11);
        foreach (var (name, low) in new[] { ("Right hand", 60), ("Left hand", 36) })
        {
            var track = events.AddTrack();
            track.Add(new TextEvent(name, MetaEventType.SequenceTrackName, 0));
            for (int s = 0; s < 60 * 8; s++)
            {
                foreach (int n in Enumerable.Range(0, 24).OrderBy(_ => rng.Next()).Take(3))
                {
                    track.Add(new NoteEvent(s * 120, 1, MidiCommandCode.NoteOn, low + n, 80));
                    track.Add(new NoteEvent(s * 120 + 100, 1, MidiCommandCode.NoteOff, low + n, 0));
                }
            }
        }
        for (int t = 0; t < events.Tracks; t++)
            events[t].Add(new MetaEvent(MetaEventType.EndTrack, 0, 60 * 8 * 120));
        events.PrepareForExport();
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        var sw = Stopwatch.StartNew();
        var piece = Piece.Read(stream.ToArray(), "dense.mid");
        milliseconds = sw.Elapsed.TotalMilliseconds;
        return piece;
    }
}
