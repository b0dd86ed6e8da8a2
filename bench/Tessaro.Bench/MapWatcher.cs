using System.Diagnostics;
using Tessaro.Desktop.Native;

namespace Tessaro.Bench;

/// <summary>
/// Notes the Stopwatch time at which each top-level window of the display is mapped, from the
/// root window's MapNotify events on a connection of its own (read every half millisecond), so a
/// window's map time is known to about a millisecond whatever its program does.
/// </summary>
internal sealed unsafe class MapWatcher : IDisposable
{
    private readonly XSession session;
    private readonly Thread thread;
    private readonly List<(nint Window, long At)> mapped = new();
    private volatile bool stop;

    /// <summary>Starts watching; windows mapped from now on are noted.</summary>
    public MapWatcher(string displayName)
    {
        session = new XSession(displayName);
        LibX11.SelectInput(session.Handle, session.Root, (nint)LibX11.SubstructureNotifyMask);
        LibX11.Sync(session.Handle, 0);
        thread = new Thread(Watch) { IsBackground = true, Priority = ThreadPriority.AboveNormal, Name = "map watcher" };
        thread.Start();
    }

    private void Watch()
    {
        var ev = stackalloc long[24];
        while (!stop)
        {
            if (LibX11.Pending(session.Handle) == 0)
            {
                Thread.Sleep(TimeSpan.FromMicroseconds(500));
                continue;
            }
            LibX11.NextEvent(session.Handle, ev);
            long at = Stopwatch.GetTimestamp();
            // XMapEvent: int type; unsigned long serial; Bool send_event; Display *display; Window event; Window window; ...
            if ((int)ev[0] == LibX11.MapNotify)
            {
                lock (mapped)
                    mapped.Add(((nint)ev[5], at));
            }
        }
    }

    /// <summary>
    /// Waits until a window whose name contains <paramref name="name"/> has been mapped since
    /// <paramref name="since"/>, and returns it with its map time; null after <paramref name="timeout"/>.
    /// </summary>
    public (nint Window, long At)? WaitFor(XSession x, string name, long since, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout)
        {
            (nint Window, long At)[] seen;
            lock (mapped)
                seen = mapped.ToArray();
            foreach (var m in seen)
            {
                // A program may name its window just after mapping it, so names are read now, not at the event.
                if (m.At >= since && (x.NameOf(m.Window)?.Contains(name, StringComparison.Ordinal) ?? false))
                    return m;
            }
            Thread.Sleep(2);
        }
        return null;
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(2000);
        session.Dispose();
    }
}
