namespace Tessaro.Bench;

/// <summary>Keyboard figures: the cost of a frame of the main keyboard with many pointers.</summary>
internal static class KeyboardBench
{
    public static void Run()
    {
        Console.WriteLine("keyboard: not measured yet");
    }
}
