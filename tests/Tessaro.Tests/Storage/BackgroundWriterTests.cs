/*
 * Exercises the writer that saves copies on a thread of its own: requests made during a write
 * collapse into one, and a write that throws is reported and retried. The callbacks run on that
 * thread, so what they share with the test is guarded by locks, events or Interlocked.
 */
using Tessaro.Engine.Storage;
using Xunit;

namespace Tessaro.Tests.Storage;

public sealed class BackgroundWriterTests
{
    [Fact]
    public void CopiesAskedForDuringAWriteAreGatheredIntoOneWriteOfTheLatest()
    {
        var written = new List<string>();
        using var inWrite = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Declared after the events, the writer is disposed before them, so its callback does not
        // meet a disposed event.
        using var writer = new BackgroundWriter<string>("test writer", copy =>
        {
            inWrite.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            lock (written)
                written.Add(copy);
            return true;
        }, e => throw new InvalidOperationException("no fault expected", e));

        writer.Request("first");
        // Only once "first" is inside the write are the next two requested; "third" then replaces
        // the waiting "second".
        Assert.True(inWrite.Wait(TimeSpan.FromSeconds(10)));
        writer.Request("second");
        writer.Request("third");
        release.Set();

        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        lock (written)
            Assert.Equal(new[] { "first", "third" }, written);
        Assert.True(writer.AllWritten);
    }

    [Fact]
    public void AWriteThatThrowsIsToldAsAFaultAndTriedAgain()
    {
        int attempts = 0;
        var faults = new List<Exception>();
        using var writer = new BackgroundWriter<string>("test writer", _ =>
        {
            // Only the first attempt throws, so the retry succeeds.
            if (Interlocked.Increment(ref attempts) == 1)
                throw new FormatException("bad copy");
            return true;
        }, e =>
        {
            lock (faults)
                faults.Add(e);
        });

        writer.Request("copy");
        // The writer goes on after the fault and tries again by itself (every two seconds), with
        // no other request and no flush to wake it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        // On timeout the loop just ends and the assertions below fail.
        while (!writer.AllWritten && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        lock (faults)
            Assert.IsType<FormatException>(Assert.Single(faults));
        Assert.True(writer.AllWritten);
        Assert.False(writer.IsFailing);
        // One failure plus one success: nothing is written again afterwards.
        Assert.Equal(2, Volatile.Read(ref attempts));
    }
}
