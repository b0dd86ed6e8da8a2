using System.Diagnostics;

namespace Tessaro.Engine;

/// <summary>
/// The line the player reads in the window about what just happened or what could not be done
/// (an address no program could open, a take saved), with how to do it by hand. Posted from any
/// thread; the game shows the newest line for a while, across scene changes, until its time is up
/// or the player puts it away. Posting wakes the host, so the line shows at once even while the
/// loop rests.
/// </summary>
public sealed class NoticeBoard
{
    private readonly object gate = new();
    private readonly Action? wake;
    private string? line;
    private int serial;
    private long postedAt;

    /// <summary>A board that calls <paramref name="wake"/> (thread-safe) after each post.</summary>
    public NoticeBoard(Action? wake = null) => this.wake = wake;

    /// <summary>Puts up <paramref name="text"/> in place of the line shown before.</summary>
    public void Post(string text)
    {
        lock (gate)
        {
            line = text;
            serial++;
            postedAt = Stopwatch.GetTimestamp();
        }
        wake?.Invoke();
    }

    /// <summary>Takes down the line numbered <paramref name="number"/>, if it is still the newest.</summary>
    public void Clear(int number)
    {
        lock (gate)
        {
            if (number == serial)
                line = null;
        }
    }

    /// <summary>The newest line (null before the first and once cleared), its number, which grows with each post, and its age in seconds.</summary>
    public (string? Line, int Serial, double Age) Newest
    {
        get
        {
            lock (gate)
                return (line, serial, line == null ? 0 : Stopwatch.GetElapsedTime(postedAt).TotalSeconds);
        }
    }
}
