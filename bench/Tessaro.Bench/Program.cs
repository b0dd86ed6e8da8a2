/*
 * Runs the benches picked by the first command-line argument, one after another in this process;
 * with no argument the choice is "all". Names whose test lacks "all" run only when asked for. The
 * tests are independent ifs, so an unknown name matches none of them, prints nothing and still
 * exits with 0.
 */
namespace Tessaro.Bench;

/// <summary>Prints the speed and memory figures of the app's hot paths, and of the whole app beside its peers.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string only = args.Length > 0 ? args[0] : "all";
        if (only is "all" or "audio")
            AudioBench.Run();
        if (only is "device")
            AudioBench.Device();
        if (only is "all" or "filtered")
            FilteredMixerBench.Run();
        if (only is "all" or "soundpath")
            SoundPathBench.Run();
        if (only is "all" or "keyboard")
            KeyboardBench.Run();
        if (only is "all" or "scenes")
            SceneBench.Run();
        if (only is "all" or "sound")
            SoundBench.Run();
        // SoundBench.Run ends with these same hall figures, so "all" already prints them; this
        // name gives them alone.
        if (only is "hall")
            SoundBench.Hall();
        if (only is "all" or "takes")
            TakeBench.Run();
        if (only is "all" or "learning")
            LearningBench.Run();
        if (only is "start")
            StartBench.Run(15, 5);
        if (only is "memory")
            EndToEndBench.RunMemory();
        if (only is "frame")
            FrameBench.Run();
        if (only is "drawing")
            EndToEndBench.RunDrawing();
        if (only is "all" or "e2e")
            EndToEndBench.Run();
        return 0;
    }
}
