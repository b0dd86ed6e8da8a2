using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Desktop.Platform;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The trim at rest gives the GL shader compiler's code back, and the window draws on afterwards
/// exactly as before, including a frame that needs its shaders again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResidentTrimTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-trim-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void AfterTheTrimTheCompilersCodeIsOutAndTheSceneDrawsAsBefore() => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        using (var window = new DesktopWindow(800, 450, Console.Error))
        {
            Draw(window, before);
            long resident = CompilerCodeResident();
            long released = ResidentTrim.Trim();
            long left = CompilerCodeResident();
            // Where the GL has no such compiler there is nothing to give back, and the drawing still counts.
            if (resident > 0)
                Assert.True(released > 0 && left < 1 << 20, $"{resident >> 10} KB of the compiler's code were resident, {released >> 10} KB given back, {left >> 10} KB still in");
            Draw(window, after);
        }
        Assert.Equal(File.ReadAllBytes(before), File.ReadAllBytes(after));
    });

    private static void Draw(DesktopWindow window, string shot)
    {
        var config = new AppConfig { Offline = true };
        using var ads = LocalAdNetwork.Install(config);
        var game = new Game(new GameServices { Preferences = new MemoryPreferenceStore() });
        game.Services.Preferences.SetInt(PrefKeys.Privacyfirst, 1);
        TessaroApp.Register(game, config);
        game.Boot(SceneNames.GamePiano);
        window.Run(game, new WindowRunOptions
        {
            Frames = 3,
            FrameDrawn = f =>
            {
                if (f == 3)
                    Assert.True(DesktopWindow.SaveScreenshot(shot));
            },
        });
    }

    // Resident bytes of the executable mappings of the LLVM library, 0 when it is not mapped.
    private static long CompilerCodeResident()
    {
        long kb = 0;
        bool code = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                code = f[1] == "r-xp" && f.Length >= 6 && Path.GetFileName(f[5].Trim()).StartsWith("libLLVM", StringComparison.Ordinal);
            }
            else if (code && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                kb += long.Parse(line[4..].Trim().Split(' ')[0]);
            }
        }
        return kb * 1024;
    }
}
