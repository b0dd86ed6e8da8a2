/*
 * Replays small changes to a running scene and compares, pixel by pixel, what partial drawing left
 * on the screen with a full redraw of the same state. Each row names a change and how the frame is
 * kept; Steps turns the change into actions timed in frames. window.Run then calls BeforeFrame,
 * which performs the actions due, and FrameDrawn, which reads the frame, redraws it whole, reads
 * it again and stores a line from Differences. The lines are judged after the run.
 */
using Raylib_cs;
using Tessaro.Desktop;
using Tessaro.Desktop.Graphics;
using Tessaro.Tour;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.Settings;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// A frame that draws only the regions that changed must show exactly what a whole redraw of the
/// same state shows: in a real window, after each change the frame drawn is read back, the same
/// state is drawn whole over it and read again, and the two must agree in every pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameRegionTests
{
    // Frames the scene runs before the first step, so its entrances have settled.
    private const int Settle = 24;

    /// <summary>
    /// The first string must be one that Steps knows, or it throws; the second picks the frame
    /// mode, texture for FrameMode.Texture and anything else for FrameMode.Regions.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "white key down", "buffer" },
        { "white key up", "buffer" },
        { "black key down", "buffer" },
        { "chord down", "buffer" },
        { "coins", "buffer" },
        { "pedal lamp on", "buffer" },
        { "pedal lamp off", "buffer" },
        { "recording lamp", "buffer" },
        { "key under an open dialog", "buffer" },
        { "dialog closed, then a key", "buffer" },
        { "theme switched, then coins", "buffer" },
        { "resized, then a key", "buffer" },
        { "white key down", "texture" },
        { "dialog closed, then a key", "texture" },
        { "resized, then a key", "texture" },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void AFrameDrawnWhereItChangedEqualsTheWholeFrame(string change, string kept) => WindowThread.Run(() =>
    {
        var mode = kept == "texture" ? FrameMode.Texture : FrameMode.Regions;
        var steps = Steps(change);
        // The theme row presses GoldSelect, which it looks up in the settings scene; the other
        // rows work on the piano scene.
        string scene = change.StartsWith("theme", StringComparison.Ordinal) ? SceneNames.SettingsOne : SceneNames.GamePiano;
        using var window = new DesktopWindow(1280, 720, Console.Error, hidden: false, mode);
        Assert.Equal(mode, window.Mode);
        var shot = new TourShot("regions", scene, Gold: true, Wood: 1, Prepare: p => p.SetInt(PrefKeys.Privacyfirst, 1));
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        // Steps must be listed in rising order, as the last one sets the length: "dialog closed,
        // then a key" ends at 24 + 8 = 32 and the run takes 36 frames, which leaves a few after
        // the last action.
        int last = Settle + steps[^1].After;
        var compared = new List<string>();
        try
        {
            window.Run(game, new WindowRunOptions
            {
                Frames = last + 4,
                BeforeFrame = f =>
                {
                    foreach (var (after, act) in steps)
                    {
                        if (f == Settle + after)
                            act(game);
                    }
                },
                FrameDrawn = f =>
                {
                    // Frames drawn whole are drawn in parts too (under the opaque covers): they are checked as well.
                    if (f < Settle || window.Frames.LastKind is not ("regions" or "whole window"))
                        return;
                    // Frames from 24 on get here, those between steps too. This read has to come
                    // before RedrawWhole, which draws over the same picture.
                    var drawn = Screenshots.ReadFrame(out int w, out int h);
                    window.RedrawWhole(game);
                    var whole = Screenshots.ReadFrame(out _, out _);
                    // The assertions after the run match this wording: the kind between colon and
                    // comma, and the ending that Differences gives.
                    compared.Add($"frame {f}: {window.Frames.LastKind}, {window.Frames.LastPixels} px in {window.Frames.LastRegions} regions, " + Differences(drawn, whole, w, h));
                },
            });
        }
        finally
        {
            // The recording row starts a take that no step stops, so this is called even when the
            // run throws.
            TourPlan.EndTake();
        }
        // At least one frame must have been drawn in parts; a run of whole redraws only, or one
        // with nothing compared, would otherwise pass the check below.
        Assert.Contains(compared, c => c.Contains(": regions, ", StringComparison.Ordinal));
        Assert.All(compared, c => Assert.EndsWith("no pixel differs", c));
    });

    // What each change does, in frames after the scene has settled; the last step's frame and
    // the few after it are the ones compared.
    private static (int After, Action<Game> Act)[] Steps(string change) => change switch
    {
        "white key down" => new (int, Action<Game>)[] { (0, Press(62)) },
        "white key up" => new (int, Action<Game>)[] { (0, Press(62)), (4, Release(62)) },
        "black key down" => new (int, Action<Game>)[] { (0, Press(61)) },
        "chord down" => new (int, Action<Game>)[] { (0, g => { Press(60)(g); Press(64)(g); Press(67)(g); Press(70)(g); }) },
        "coins" => new (int, Action<Game>)[] { (0, _ => Global.ClicksCount += 12345) },
        "pedal lamp on" => new (int, Action<Game>)[] { (0, Pedal(true)) },
        "pedal lamp off" => new (int, Action<Game>)[] { (0, Pedal(true)), (4, Pedal(false)) },
        "recording lamp" => new (int, Action<Game>)[] { (0, g => g.Services.Resolve<TakeLibrary>().StartRecording(Path.Combine(Path.GetTempPath(), $"tessaro-regions-{Environment.ProcessId}.mid"), _ => { })) },
        "key under an open dialog" => new (int, Action<Game>)[] { (0, Show("ExitModal", true)), (4, Press(65)) },
        "dialog closed, then a key" => new (int, Action<Game>)[] { (0, Show("ExitModal", true)), (4, Show("ExitModal", false)), (8, Press(57)) },
        "theme switched, then coins" => new (int, Action<Game>)[] { (0, g => g.Find("GoldSelect")!.GetComponent<SelectGold>()!.OnPointerDown(default)), (4, _ => Global.ClicksCount += 12345) },
        "resized, then a key" => new (int, Action<Game>)[] { (0, _ => Raylib.SetWindowSize(1000, 640)), (6, Press(60)) },
        _ => throw new ArgumentOutOfRangeException(nameof(change), change, "no such change"),
    };

    /// <summary>
    /// Returns an action rather than pressing at once, so the key goes down on the step's frame.
    /// Notes are MIDI numbers: 62 is a white D, 61 the black key just below it.
    /// </summary>
    private static Action<Game> Press(int note) => g => g.Services.Resolve<MidiKeys>().Press(note, 100);

    private static Action<Game> Release(int note) => g => g.Services.Resolve<MidiKeys>().Release(note);

    private static Action<Game> Pedal(bool down) => g => g.Services.Resolve<NoteStream>().Pedal(NoteSource.Midi, down);

    /// <summary>
    /// The name is looked up when the step runs; one that the scene does not hold ends the run with
    /// a null reference.
    /// </summary>
    private static Action<Game> Show(string name, bool shown) => g => g.Find(name)!.SetActive(shown);

    /// <summary>
    /// Both arrays hold the frame row by row, and whole must be at least as long as drawn. The
    /// message places only the first differing pixel: with w = 1280, index 1283 is at 3,1.
    /// </summary>
    internal static string Differences(uint[] drawn, uint[] whole, int w, int h)
    {
        int count = 0;
        string first = "";
        for (int i = 0; i < drawn.Length; i++)
        {
            if (drawn[i] == whole[i])
                continue;
            if (count++ == 0)
                first = $" (first at {i % w},{i / w}: {drawn[i]:X6} drawn, {whole[i]:X6} whole)";
        }
        return count == 0 ? "no pixel differs" : $"{count} of {w * h} pixels differ" + first;
    }
}
