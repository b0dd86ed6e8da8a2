using System.Numerics;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Look;

/// <summary>Keys put down from MIDI at different velocities, drawn in a real window, look different.</summary>
[Collection(WindowCollection.Name)]
public sealed class VelocityLookWindowTests
{
    private static readonly int[] Velocities = { 32, 96, 127 };

    // Side by side, so that the light falls on each alike: three white keys and three black ones.
    [WindowTheory]
    [InlineData("FourC", "FourE", "FourG")]
    [InlineData("FourCD", "FourDE", "FourFG")]
    public void ASofterStrikeLeavesTheKeyLighter(string soft, string firm, string hard) => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { Offline = true };
        using var window = new DesktopWindow(1280, 720, Console.Error);
        using var ads = LocalAdNetwork.Install(config);
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, 1);
        var game = new Game(new GameServices { Preferences = store });
        TessaroApp.Register(game, config);
        game.Boot(SceneNames.GamePiano);
        var names = new[] { soft, firm, hard };
        var faces = new uint[names.Length];
        window.Run(game, new WindowRunOptions
        {
            Frames = 12,
            BeforeFrame = f =>
            {
                if (f != 6)
                    return;
                var notes = game.Services.Resolve<NoteStream>();
                for (int i = 0; i < names.Length; i++)
                    notes.KeyDown(game.Find(names[i])!.GetComponent<IKeyControl>()!.KeyIndex, Velocities[i], NoteSource.Midi);
            },
            FrameDrawn = f =>
            {
                if (f != 12)
                    return;
                var pixels = Screenshots.ReadFrame(out int width, out _);
                for (int i = 0; i < names.Length; i++)
                    faces[i] = Face(pixels, width, game.Camera, game.Find(names[i])!);
            },
        });
        string seen = string.Join(", ", names.Select((n, i) => $"{n} at {Velocities[i]}: {faces[i]:X6}"));
        // Each step up in velocity darkens the key by at least a tenth in contrast: plain to see.
        for (int i = 1; i < faces.Length; i++)
        {
            Assert.True(Contrast.Luminance(faces[i - 1]) > Contrast.Luminance(faces[i]), $"a harder strike is not darker: {seen}");
            Assert.True(Contrast.Ratio(faces[i - 1], faces[i]) >= 1.1, $"strikes at {Velocities[i - 1]} and {Velocities[i]} look alike: {seen}");
        }
    });

    // The key's usual colour where it is pressed: the median of the middle of its front part, clear
    // of the letters and names at its foot and of the black keys over a white key's back.
    private static uint Face(uint[] pixels, int width, Camera camera, SceneObject key)
    {
        var r = key.WorldRect;
        var a = camera.WorldToScreen(new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.33f));
        var b = camera.WorldToScreen(new Vector2(r.X + r.Width * 0.7f, r.Y + r.Height * 0.15f));
        var samples = new List<uint>();
        for (int y = (int)MathF.Min(a.Y, b.Y); y <= (int)MathF.Max(a.Y, b.Y); y++)
        {
            for (int x = (int)MathF.Min(a.X, b.X); x <= (int)MathF.Max(a.X, b.X); x++)
                samples.Add(pixels[y * width + x]);
        }
        Assert.NotEmpty(samples);
        return samples.OrderBy(Contrast.Luminance).ElementAt(samples.Count / 2);
    }
}
