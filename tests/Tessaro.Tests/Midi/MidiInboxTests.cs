/*
 * Two threads post into one MidiInbox while the test thread drains it, then the events received
 * are checked for loss, repeats and order. The channel tells which thread posted an event and the
 * value is its running number.
 */
using Tessaro.Keyboard;
using Tessaro.Midi;

namespace Tessaro.Tests.Midi;

/// <summary>Events cross from reader threads to the main thread in order, each once.</summary>
public sealed class MidiInboxTests
{
    [Fact]
    public void EventsPostedByTwoThreadsArriveEachOnceAndInEachThreadsOrder()
    {
        var inbox = new MidiInbox();
        int wakes = 0;
        inbox.Wake = () => Interlocked.Increment(ref wakes);
        const int perThread = 20000;
        var threads = Enumerable.Range(0, 2).Select(ch => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
                inbox.Post(new MidiEvent(MidiEventKind.NoteOn, ch, i % 128, i));
        })).ToList();
        threads.ForEach(t => t.Start());

        var got = new List<MidiEvent>();
        // Drained while the threads post, as the host loop does.
        while (threads.Any(t => t.IsAlive) || inbox.Count > 0)
            inbox.Drain(got.Add);
        threads.ForEach(t => t.Join());
        inbox.Drain(got.Add);

        Assert.Equal(2 * perThread, got.Count);
        // Every post wakes once, even while earlier events still wait: 40,000 in all.
        Assert.Equal(2 * perThread, Volatile.Read(ref wakes));
        for (int ch = 0; ch < 2; ch++)
        {
            // Split by channel because the two threads may interleave in any way.
            var values = got.Where(e => e.Channel == ch).Select(e => e.Value).ToList();
            Assert.Equal(Enumerable.Range(0, perThread), values);
        }
    }
}
