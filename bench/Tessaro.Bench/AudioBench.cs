namespace Tessaro.Bench;

/// <summary>Sound figures: bank render time and memory, mixer cost, note latency.</summary>
internal static class AudioBench
{
    public static void Run()
    {
        Console.WriteLine("audio: not measured yet");
    }
}
