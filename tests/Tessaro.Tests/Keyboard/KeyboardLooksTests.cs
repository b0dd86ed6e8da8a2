/*
 * Runs the headless keyboard scene's game for a few frames in a real window and judges it by
 * pixels read back from a drawn frame or by the clips the scene's audio recorded. Test bodies go
 * through WindowThread.Run and steer the window by callbacks: EditInput adds pointers to a frame's
 * input, and FrameDrawn samples colours while the window is still open. Captured locals carry
 * frame numbers and samples between callbacks and out to the assertions. Pictures are saved on the
 * way, but no assertion depends on them.
 */
using System.Numerics;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Keyboard;

/// <summary>
/// The keyboard drawn in a real window. Set TESSARO_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardLooksTests
{
    /// <summary>
    /// Read once, when the class is initialised, so changing the variable later in the run has no
    /// effect.
    /// </summary>
    private static readonly string? ShotDir = Environment.GetEnvironmentVariable("TESSARO_SHOTS");

    [WindowFact]
    public void RaisedAndPressedKeysLookLikeAPiano() => WindowThread.Run(() =>
    {
        var scene = KeyboardScene.Boot();
        var game = scene.Host.Game;
        // Fingers on C4 and E4 and on G sharp 4 (a black key), from the second frame on.
        var fingers = new[] { "FourC", "FourE", "FourGA" }.Select(n => scene.Host.PointOn(scene.Key(n))).ToArray();
        // Filled on frames 1 and 4. If either frame were not drawn, the lookups in the assertions
        // would throw, so a sample cannot go missing unnoticed.
        var seen = new Dictionary<string, uint>();
        // Number of the last frame drawn. It stays 0 until frame 1 is finished, which is how
        // EditInput keeps the fingers off that frame.
        int drawn = 0;
        using (var window = new DesktopWindow(1280, 720, Console.Error))
        {
            window.Run(game, new WindowRunOptions
            {
                Frames = 4,
                FrameDrawn = f =>
                {
                    drawn = f;
                    if (f == 1)
                    {
                        // D lies between the pressed C and E and gets no finger itself. A fifth of
                        // the way up is the front of the key, clear of the black keys.
                        seen["raisedWhite"] = Pixel(game, scene.Key("FourD"), 0.5f, 0.2f);
                        seen["raisedBlack"] = Pixel(game, scene.Key("FourGA"), 0.5f, 0.5f);
                        // Just inside D's right edge, where the gap to E is drawn.
                        seen["gap"] = PixelAt(game, scene.Key("FourD").WorldRect.Right - 0.005f, scene.Key("FourD").WorldRect.Y + 0.8f);
                        Save("keyboard-raised.png");
                    }
                    if (f == 4)
                    {
                        seen["pressedWhite"] = Pixel(game, scene.Key("FourE"), 0.5f, 0.2f);
                        seen["pressedBlack"] = Pixel(game, scene.Key("FourGA"), 0.5f, 0.5f);
                        Save("keyboard-chord.png");
                    }
                },
                EditInput = snapshot =>
                {
                    if (drawn < 1)
                        return;
                    // The fingers are added again on every frame to stay down, with ids 100 to 102
                    // so that each remains the same pointer throughout.
                    for (int i = 0; i < fingers.Length; i++)
                        snapshot.Pointers.Add(new PointerSample(100 + i, game.Camera.WorldToScreen(fingers[i]), true));
                },
            });
        }

        Assert.True(Luma(seen["raisedWhite"]) > 225, $"a raised white key is ivory, was {seen["raisedWhite"]:X6}");
        Assert.True(Luma(seen["raisedBlack"]) < 60, $"a raised black key is black, was {seen["raisedBlack"]:X6}");
        Assert.True(Luma(seen["gap"]) < 80, $"white keys stand apart with a dark gap, was {seen["gap"]:X6}");
        // The margin of 8 keeps a rounding difference from passing as a darker key. Black keys get
        // no margin below, since they start under 60 and have little room to darken.
        Assert.True(Luma(seen["pressedWhite"]) < Luma(seen["raisedWhite"]) - 8, $"a pressed white key is darker: {seen["pressedWhite"]:X6} against {seen["raisedWhite"]:X6}");
        Assert.True(Luma(seen["pressedBlack"]) < Luma(seen["raisedBlack"]), $"a pressed black key is darker: {seen["pressedBlack"]:X6} against {seen["raisedBlack"]:X6}");
    });

    [WindowFact]
    public void NoteLabelsAndComputerLettersAreDrawn() => WindowThread.Run(() =>
    {
        foreach (var mode in new[] { 1, 2 })
        {
            var scene = KeyboardScene.Boot();
            var view = scene.View;
            view.SignatureText.SetActive(mode == 1);
            view.SignatureColor.SetActive(mode == 2);
            view.SignatureTextColor.SetActive(mode == 2);
            // One press and release of a computer key is enough to bring the letters up, and they
            // stay after it.
            scene.Host.SetKey(Key.Z, true);
            scene.Host.SetKey(Key.Z, false);
            Assert.True(view.ComputerKeys.LettersShown);
            var game = scene.Host.Game;
            uint mark = 0;
            using (var window = new DesktopWindow(1280, 720, Console.Error))
            {
                window.Run(game, new WindowRunOptions
                {
                    Frames = 2,
                    FrameDrawn = f =>
                    {
                        if (f != 2)
                            return;
                        var c4 = scene.Key("FourC").WorldRect;
                        mark = PixelAt(game, c4.Center.X - 0.2f, scene.Key("FourC").Position.Y + (KeyboardLayout.WhiteLabelY + KeyboardLayout.WhiteHeight / 2f));
                        Save(mode == 1 ? "keyboard-text-labels.png" : "keyboard-colour-labels.png");
                    },
                });
            }
            // Only the coloured mark has a pixel check. White would fail it, its green being 0xFF;
            // a colour such as 0xE03020 passes with red 0xE0 and green 0x30.
            if (mode == 2)
            {
                // The C mark is red.
                Assert.True(((mark >> 16) & 0xFF) > 0xB0 && ((mark >> 8) & 0xFF) < 0x70, $"the C label is red, was {mark:X6}");
            }
        }
    });

    [WindowFact]
    public void InTheWindowAClickPlaysItsKeyAndADragAcrossFiveKeysPlaysFive() => WindowThread.Run(() =>
    {
        var scene = KeyboardScene.Boot();
        var game = scene.Host.Game;
        // Frames 1-2: a click on G4. Frames 4-14: a drag from C4 to G4 along the front of the keys.
        float y = KeyboardScene.KeysTop - KeyboardLayout.WhiteHeight + 0.4f;
        float g4 = scene.Key("FourG").Position.X;
        float c4 = scene.Key("FourC").Position.X;
        int frame = 0;
        using (var window = new DesktopWindow(1280, 720, Console.Error))
        {
            window.Run(game, new WindowRunOptions
            {
                Frames = 16,
                BeforeFrame = f => frame = f,
                EditInput = snapshot =>
                {
                    // Frame 4 is on C4, frame 9 halfway, frame 14 on G4. That is four keys in ten
                    // steps, 0.4 of a key per frame, so none is jumped over. Frames without a
                    // point add no pointer, which lifts the finger.
                    Vector2? at = frame switch
                    {
                        1 => new Vector2(g4, y),
                        >= 4 and <= 14 => new Vector2(c4 + (g4 - c4) * (frame - 4) / 10f, y),
                        _ => null,
                    };
                    if (at is { } p)
                        snapshot.Pointers.Add(new PointerSample(0, game.Camera.WorldToScreen(p), true));
                },
            });
        }
        // The first G is the click, the other five the drag. A key the pointer stays on for
        // several frames still sounds once.
        Assert.Equal(new[] { "GrandFourG", "GrandFourC", "GrandFourD", "GrandFourE", "GrandFourF", "GrandFourG" }, scene.TakePlayed());
        Assert.DoesNotContain(KeyTable.All, k => scene.Down(k.Name));
    });

    /// <summary>
    /// Takes u and v as fractions of the object's world rectangle, from its left and bottom edges.
    /// </summary>
    private static uint Pixel(Game game, SceneObject o, float u, float v)
    {
        var r = o.WorldRect;
        return PixelAt(game, r.X + r.Width * u, r.Y + r.Height * v);
    }

    /// <summary>
    /// Takes world coordinates and returns 0xRRGGBB. It reads from the open window, so call it from
    /// FrameDrawn.
    /// </summary>
    private static uint PixelAt(Game game, float x, float y)
    {
        var s = game.Camera.WorldToScreen(new Vector2(x, y));
        return DesktopWindow.ReadPixel((int)s.X, (int)s.Y);
    }

    /// <summary>
    /// Brightness from 0 to 255, weighted by how bright each primary looks: pure red, 0xFF0000,
    /// gives 255 * 2126 / 10000 = 54.
    /// </summary>
    private static int Luma(uint rgb) => (int)((((rgb >> 16) & 0xFF) * 2126 + ((rgb >> 8) & 0xFF) * 7152 + (rgb & 0xFF) * 722) / 10000);

    private static void Save(string file)
    {
        if (string.IsNullOrEmpty(ShotDir))
            return;
        Directory.CreateDirectory(ShotDir);
        DesktopWindow.SaveScreenshot(Path.Combine(ShotDir, file));
    }
}
