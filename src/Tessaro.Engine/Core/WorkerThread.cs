namespace Tessaro.Engine;

/// <summary>
/// Background threads whose failure ends only themselves. An exception that leaves a thread's
/// method ends the whole process; here it is caught at the thread's top and told in one line
/// instead, and the app goes on without that worker (whose owner says what that costs).
/// </summary>
public static class WorkerThread
{
    /// <summary>
    /// Starts <paramref name="body"/> on a background thread named <paramref name="name"/>; an
    /// exception it lets out goes to <paramref name="report"/> as one sentence.
    /// </summary>
    public static Thread Start(string name, Action body, Action<string> report, ThreadPriority priority = ThreadPriority.Normal)
    {
        var thread = new Thread(() => Run(name, body, report)) { IsBackground = true, Name = name, Priority = priority };
        thread.Start();
        return thread;
    }

    /// <summary>Runs <paramref name="body"/> here, with the same guard as <see cref="Start"/>.</summary>
    public static void Run(string name, Action body, Action<string> report)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            Tell(report, $"the {name} thread stopped ({e.GetType().Name}: {e.Message.TrimEnd('.')}); the app goes on without it.");
        }
    }

    /// <summary>Hands <paramref name="line"/> to <paramref name="report"/>; a report that fails itself is dropped.</summary>
    public static void Tell(Action<string> report, string line)
    {
        try
        {
            report(line);
        }
        catch (Exception)
        {
            // The report is the last resort: if it fails too there is no one left to tell.
        }
    }
}
