using Tessaro.Engine.Storage;

namespace Tessaro.PrefsProbe;

/// <summary>
/// A process that writes to a preference folder and then waits to be killed, so tests can check
/// what survives a kill and that a second process is kept off a locked folder.
/// Usage: PrefsProbe DIR COUNT — stores "Coin" = 1 … COUNT, printing "stored N" after each write
/// (when the store has it in memory; the disk follows within moments, off this thread).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        using var store = PreferenceFile.Open(args[0]);
        int count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 1; i <= count; i++)
        {
            store.SetInt("Coin", i);
            store.SetInt("Colorstyle" + (i % 19 + 1), 1);
            Console.WriteLine("stored " + i);
        }
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
