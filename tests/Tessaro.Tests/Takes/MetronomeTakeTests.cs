using NAudio.Midi;
using Tessaro.Engine.Audio;
using Tessaro.Sound;
using Tessaro.Takes;

namespace Tessaro.Tests.Takes;

/// <summary>Takes recorded with the metronome: its tempo and bar written into the MIDI file, and its clicks into the WAV export.</summary>
public sealed class MetronomeTakeTests
{
    // Tempo, bar, and what the file says: microseconds a quarter, the time signature's numerator and denominator's power of two.
    [Theory]
    [InlineData(90, 3, 666_667, 3, 2)]
    [InlineData(120, 4, 500_000, 4, 2)]
    [InlineData(240, 2, 250_000, 2, 2)]
    [InlineData(180, 6, 666_667, 6, 3)] // 6/8: each click an eighth, so a quarter lasts two
    public void TheMetronomesTempoAndBarAreTheFilesSoItsClicksFallOnTheBeats(int tempo, int beats, int microseconds, int numerator, int power)
    {
        double beat = 60.0 / tempo;
        var events = new List<TakeEvent> { TakeEvent.Tempo(0.0, tempo, beats) };
        for (int n = 0; n < 2 * beats; n++)
            events.Add(TakeEvent.Click(n * beat, n % beats));
        // A key struck on the second click and let go on the third.
        events.Insert(3, TakeEvent.Press(beat, 40, 90));
        events.Add(TakeEvent.Release(2 * beat, 40));
        events.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
        var bytes = Write(new Take("Take", events));

        var file = new MidiFile(new MemoryStream(bytes), true);
        var head = file.Events[0];
        Assert.Equal(microseconds, Assert.Single(head.OfType<TempoEvent>()).MicrosecondsPerQuarterNote);
        var bar = Assert.Single(head.OfType<TimeSignatureEvent>());
        Assert.Equal((numerator, power, 0L), (bar.Numerator, bar.Denominator, bar.AbsoluteTime));
        // The note lies on the file's second beat: a quarter, or an eighth in 6/8.
        int ticksPerClick = beats == 6 ? 240 : 480;
        var on = Assert.Single(file.Events[1].OfType<NoteOnEvent>(), e => e.Velocity > 0);
        Assert.Equal(ticksPerClick, on.AbsoluteTime);
        // The clicks on a track of their own, each on its beat, the first of each bar the accent.
        var clicks = file.Events[2].OfType<NoteOnEvent>().Where(e => e.Velocity > 0).ToArray();
        Assert.Equal(Enumerable.Range(0, 2 * beats).Select(n => (long)n * ticksPerClick), clicks.Select(c => c.AbsoluteTime));
        Assert.Equal(Enumerable.Range(0, 2 * beats).Select(n => n % beats == 0 ? TakeMidi.AccentNote : TakeMidi.ClickNote), clicks.Select(c => c.NoteNumber));
        Assert.All(clicks, c => Assert.Equal(10, c.Channel));

        // Read back: the same tempo, clicks and note, at their times.
        var back = TakeMidi.Read(new MemoryStream(bytes), "fallback", out int dropped);
        Assert.Equal(0, dropped);
        var read = Assert.Single(back.Events, e => e.Kind == TakeEventKind.Tempo);
        Assert.Equal((tempo, beats), (read.Value, read.Key));
        Assert.Equal(2 * beats, back.Events.Count(e => e.Kind == TakeEventKind.Click));
        Assert.Equal(beat, back.Events.Single(e => e.Kind == TakeEventKind.Press).Seconds, 3);
    }

    [Fact]
    public void ATempoChangedWhileRecordingIsWrittenWhereItChanged()
    {
        // 120 a minute for two seconds (four quarters), then 60: the note at 3 s is one quarter later.
        var events = new[]
        {
            TakeEvent.Tempo(0.0, 120, 4), TakeEvent.Click(0.0, 0), TakeEvent.Click(0.5, 1), TakeEvent.Click(1.0, 2), TakeEvent.Click(1.5, 3),
            TakeEvent.Tempo(2.0, 60, 4), TakeEvent.Click(2.0, 0), TakeEvent.Press(3.0, 40, 90), TakeEvent.Click(3.0, 1), TakeEvent.Release(3.5, 40),
        };
        var file = new MidiFile(new MemoryStream(Write(new Take("Take", events))), true);
        Assert.Equal(new[] { (0L, 500_000), (1920L, 1_000_000) }, file.Events[0].OfType<TempoEvent>().Select(t => (t.AbsoluteTime, t.MicrosecondsPerQuarterNote)));
        Assert.Equal(2400, Assert.Single(file.Events[1].OfType<NoteOnEvent>(), e => e.Velocity > 0).AbsoluteTime);
    }

    [Fact]
    public void TheWavExportHasEachClickOnItsOwnSampleTheFirstOfTheBarAccented()
    {
        double[] at = { 0.25, 0.7504, 1.2503, 1.75 };
        var events = new List<TakeEvent> { TakeEvent.Tempo(0.25, 120, 3) };
        for (int n = 0; n < at.Length; n++)
            events.Add(TakeEvent.Click(at[n], n % 3));
        // Nothing but the clicks sounds: the renderer has no notes.
        var renderer = new TakeRenderer((_, _) => null, Array.Empty<AudioClip>(), Array.Empty<AudioClip>(), dampers: false, clickGain: 0.5f);
        var stereo = new List<float>();
        renderer.Render(new Take("Take", events), s => stereo.AddRange(s.ToArray()));
        var left = stereo.Where((_, i) => i % 2 == 0).ToArray();

        var onsets = new List<int>();
        for (int i = 0; i < left.Length; i++)
        {
            if (Math.Abs(left[i]) > 0.01f && (onsets.Count == 0 || i - onsets[^1] > TakeRenderer.SampleRate / 10))
                onsets.Add(i);
        }
        // Each on the sample of its time, all alike behind the limiter's look-ahead of 1.5 ms.
        var late = onsets.Zip(at, (o, t) => o - (int)Math.Round(t * TakeRenderer.SampleRate)).ToArray();
        Assert.Equal(at.Length, onsets.Count);
        Assert.All(late, l => Assert.Equal(late[0], l));
        Assert.InRange(late[0], 0, 72);
        // The accent, beat 0 of each bar, is the higher and louder click.
        double Peak(int from) => left.Skip(from).Take(960).Max(x => Math.Abs((double)x));
        Assert.True(Peak(onsets[0]) > 1.3 * Peak(onsets[1]), $"accent {Peak(onsets[0]):F3}, plain {Peak(onsets[1]):F3}");
        Assert.Equal(Peak(onsets[0]), Peak(onsets[3]), 3);
    }

    private static byte[] Write(Take take)
    {
        var stream = new MemoryStream();
        TakeMidi.Write(take, stream);
        return stream.ToArray();
    }
}
