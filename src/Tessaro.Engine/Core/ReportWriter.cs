using System.Text;

namespace Tessaro.Engine;

/// <summary>
/// The one way the app's problem lines reach standard error: a writer that never throws. Standard
/// error may be a file on a full disk (ENOSPC), closed by whoever started the app (EBADF) or a pipe
/// nobody reads any more; a line that cannot be written is dropped and counted, and the app goes
/// on, since a report about one problem must not become a second one. Lines from several threads
/// never mix: each write is made whole under a lock, and flushed at once.
/// </summary>
public sealed class ReportWriter : TextWriter
{
    private readonly TextWriter inner;
    private readonly object gate = new();
    private long failures;

    private ReportWriter(TextWriter inner, long failures = 0)
    {
        this.inner = inner;
        this.failures = failures;
    }

    /// <summary>Writes that failed and were dropped so far.</summary>
    public long Failures => Interlocked.Read(ref failures);

    /// <inheritdoc />
    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>A writer over <paramref name="inner"/>; a writer that is one already is returned as it is.</summary>
    public static ReportWriter Over(TextWriter inner) => inner as ReportWriter ?? new ReportWriter(inner);

    /// <summary>
    /// A writer over the process's standard error (or, with <paramref name="output"/>, standard
    /// output). Where the stream cannot even be opened, every line is dropped and counted.
    /// </summary>
    public static ReportWriter Standard(bool output = false)
    {
        try
        {
            return new ReportWriter(output ? Console.Out : Console.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return new ReportWriter(Null, 1);
        }
    }

    /// <summary>Writes "Tessaro: " and <paramref name="sentence"/> as one line.</summary>
    public void Line(string sentence) => WriteLine("Tessaro: " + sentence);

    /// <inheritdoc />
    public override void Write(char value) => Guard(() => inner.Write(value));

    /// <inheritdoc />
    public override void Write(string? value) => Guard(() => inner.Write(value));

    /// <inheritdoc />
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));

    /// <inheritdoc />
    public override void WriteLine() => Guard(inner.WriteLine);

    /// <inheritdoc />
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    /// <inheritdoc />
    public override void Flush() => Guard(static () => { });

    private void Guard(Action write)
    {
        lock (gate)
        {
            try
            {
                write();
                inner.Flush();
            }
            catch (Exception)
            {
                // Whatever the stream's failure (a full disk, a closed descriptor, a broken pipe,
                // a writer disposed at exit), the line is lost and nothing else is.
                Interlocked.Increment(ref failures);
            }
        }
    }
}
