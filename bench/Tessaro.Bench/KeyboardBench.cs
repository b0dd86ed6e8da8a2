using System.Diagnostics;
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Testing;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Bench;

/// <summary>
/// Keyboard figures: the cost of one frame of the main keyboard (frame steps and pointer
/// handling, hit tests and key controls included) with no pointer, and with 10 pointers held
/// and sliding across the keys at once, as ten fingers glissando would.
/// </summary>
internal static class KeyboardBench
{
    private const string SceneName = "Bench/Keyboard";
    private const int Pointers = 10;

    public static void Run()
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        var host = new HeadlessHost(g =>
        {
            TessaroApp.Compose(g.Services, new AppConfig());
            g.RegisterScene(SceneName, Build);
        });
        host.Boot(SceneName);
        var game = host.Game;
        var input = new InputSnapshot();

        var idle = Measure(game, host, input, frames: 4000, move: null);
        var still = Measure(game, host, input, frames: 4000, move: (f, i) => Finger(i, 0f));
        int played0 = 0;
        var sliding = Measure(game, host, input, frames: 4000, move: (f, i) => Finger(i, f), onPlayed: n => played0 += n);

        Console.WriteLine("keyboard: one frame of the main keyboard (update + pointer handling), headless");
        Print("no pointer", idle);
        Print($"{Pointers} pointers held still", still);
        Print($"{Pointers} pointers sliding", sliding);
        Console.WriteLine($"  sliding: {played0 / 4000.0:F2} notes struck per frame on average");
    }

    private static void Print(string what, Figures f) =>
        Console.WriteLine($"  {what,-26} mean {f.Mean,7:F1} µs   median {f.Median,7:F1} µs   p99 {f.P99,7:F1} µs   {f.BytesPerFrame,7:F0} B allocated/frame");

    /// <summary>Where finger <paramref name="i"/> is at frame <paramref name="f"/>: each sweeps to and fro over the keys in view at its own speed and height.</summary>
    private static Vector2 Finger(int i, float f)
    {
        float speed = 0.05f + 0.013f * i; // world units per frame: a key every 10 to 25 frames
        float span = 12f;
        float t = (f * speed + i * 1.1f) % (2f * span);
        float x = -6f + (t < span ? t : 2f * span - t);
        float y = KeysTop - 0.5f - (i % 5) * 0.8f;
        return new Vector2(x, y);
    }

    private const float KeysTop = 0.7f;

    private static Figures Measure(Game game, HeadlessHost host, InputSnapshot input, int frames, Func<int, int, Vector2>? move, Action<int>? onPlayed = null)
    {
        var times = new double[frames];
        long bytes = 0;
        // Warm up past the JIT's tiering (about a second of frames), so the figures are steady-state.
        int warm = 0;
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1500 || warm < 300)
        {
            input.Pointers.Clear();
            if (move != null)
            {
                for (int i = 0; i < Pointers; i++)
                    input.Pointers.Add(new PointerSample(i, game.Camera.WorldToScreen(move(warm, i)), true));
            }
            game.Frame(1f / 60f, input);
            host.Audio.Clear();
            warm++;
        }
        for (int f = 0; f < frames; f++)
        {
            input.Pointers.Clear();
            if (move != null)
            {
                for (int i = 0; i < Pointers; i++)
                    input.Pointers.Add(new PointerSample(i, game.Camera.WorldToScreen(move(warm + f, i)), true));
            }
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Frame(1f / 60f, input);
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            times[f] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            bytes += b1 - b0;
            onPlayed?.Invoke(host.Audio.Played.Count);
            host.Audio.Clear();
        }
        // Lift every finger so the next run starts from a raised keyboard.
        input.Pointers.Clear();
        game.Frame(1f / 60f, input);
        host.Audio.Clear();
        Array.Sort(times);
        return new Figures(times.Average(), times[frames / 2], times[(int)(frames * 0.99)], (double)bytes / frames);
    }

    private static void Build(Scene s)
    {
        var audio = s.Create("Audio");
        var source = audio.AddComponent<AudioSource>();
        var player = audio.AddComponent<AudioController>();
        player.myAudioSource = source;
        foreach (var k in KeyTable.All)
            player.SetClip(0, k.Index, new AudioClip("Grand" + k.Name));
        var keys = s.Create("KeysContent");
        keys.LocalPosition = new Vector3(0f, KeysTop, 0f);
        KeyboardBuilder.Build(keys);
        var marker = s.Create("ScrollDown");
        marker.LocalPosition = new Vector3(0f, 3.1f, 0f);
        var scroll = s.Create("ScrollControl").AddComponent<Scroll>();
        scroll.KeysContent = keys;
        scroll.ScrollDown = marker;
    }

    private readonly record struct Figures(double Mean, double Median, double P99, double BytesPerFrame);
}
