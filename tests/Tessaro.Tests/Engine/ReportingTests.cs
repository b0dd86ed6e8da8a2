using Tessaro.Engine;
using Tessaro.Tests.Storage;

namespace Tessaro.Tests.Engine;

/// <summary>The writer every problem line goes through, and the guard at the top of every worker thread.</summary>
public sealed class ReportingTests
{
    // Standard error as a file on a disk that fills up under it, then has room again: the lines in
    // between are dropped and counted, nothing is thrown, and the lines after are written whole.
    [DiskFact]
    public void ALineThatCannotBeWrittenIsDroppedAndCountedAndTheNextOnesGetThrough()
    {
        using var disk = SmallDisk.Mount();
        string path = Path.Combine(disk.Root, "errors.log");
        using var file = new StreamWriter(path) { AutoFlush = true };
        var errors = ReportWriter.Over(file);
        errors.Line("first");
        disk.Fill();

        // Several threads at once, as the writer threads and the main thread do.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
                errors.Line($"lost {t} {i} " + new string('x', 200));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.True(errors.Failures > 0);
        disk.Free();
        errors.Line("last");

        // What fitted in the file's last page before the disk was full got in; a line cut off there
        // stays cut off, and the next line follows it.
        string text = File.ReadAllText(path);
        Assert.StartsWith("Tessaro: first\n", text);
        Assert.EndsWith("Tessaro: last\n", text);
        Assert.True(text.Length < 8192, "the disk was not full");
    }

    // Writers that fail as a closed or disposed standard error does.
    [Theory]
    [InlineData("closed")]
    [InlineData("disposed")]
    public void AWriterThatFailsNeverThrows(string how)
    {
        TextWriter inner = how == "closed" ? new StreamWriter(new FailingStream()) { AutoFlush = true } : new StringWriter();
        if (how == "disposed")
            inner.Dispose();
        var errors = ReportWriter.Over(inner);

        errors.Line("one");
        errors.WriteLine("two {0}", 2);
        errors.Write('3');
        errors.Flush();

        Assert.True(errors.Failures >= 3);
        Assert.Same(errors, ReportWriter.Over(errors));
    }

    // What a worker lets out ends only the worker, with one line naming it.
    [Theory]
    [InlineData(typeof(InvalidOperationException))]
    [InlineData(typeof(OutOfMemoryException))]
    [InlineData(typeof(IOException))]
    public void AWorkersExceptionEndsOnlyThatWorkerWithOneLine(Type thrown)
    {
        var lines = new List<string>();
        var thread = WorkerThread.Start("test worker", () => throw (Exception)Activator.CreateInstance(thrown, "it broke")!, line => { lock (lines) lines.Add(line); });

        Assert.True(thread.Join(TimeSpan.FromSeconds(20)));
        lock (lines)
            Assert.Equal($"the test worker thread stopped ({thrown.Name}: it broke); the app goes on without it.", Assert.Single(lines));
    }

    // A stream as standard error is when its descriptor is closed.
    private sealed class FailingStream : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => 0;

        public override long Position { get => 0; set { } }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("Bad file descriptor");
    }
}
