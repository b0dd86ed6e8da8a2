using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Learning;
using Tessaro.Scenes;
using Tessaro.Scenes.Learn;
using Tessaro.Tests.Scenes;

namespace Tessaro.Tests.Learning;

/// <summary>
/// The main scene in a headless host with its learning view, run by a clock the test moves: a
/// piece begun in it plays by that clock, the keyboard is played with the host's pointers, keys
/// and MIDI, and what the view draws is read from its canvas.
/// </summary>
internal sealed class LearningViewRig : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessaro-learnview-" + Guid.NewGuid().ToString("N"));

    public LearningViewRig(int width = 1280, int height = 720, Tessaro.Engine.Storage.MemoryPreferenceStore? store = null, bool library = false)
    {
        Rig = new SceneRig(store ?? SceneRig.StoreWith(("Privacyfirst", 1), ("Pianorateoff", 1)));
        Directory.CreateDirectory(folder);
        if (library)
            Rig.Game.Services.Provide(LearningLibrary.Open(folder, Path.Combine(folder, "pieces"), _ => { }));
        Rig.Game.Resize(new Vector2(width, height));
        Rig.Host.Boot(SceneNames.GamePiano);
        Rig.Host.Step(2);
        View.Clock = () => Now;
    }

    public SceneRig Rig { get; }

    public double Now { get; set; } = 1000.0;

    public string Folder => folder;

    public LearningView View => LearningView.Active!;

    public LearningTimeline Run => View.Run!;

    public Canvas Canvas => View.Canvas;

    public KeyboardView Keys => View.Keys;

    public PianoLayout Layout => View.Layout;

    /// <summary>The MIDI input's way onto the note stream.</summary>
    public Tessaro.Midi.MidiKeys Midi => Rig.Game.Services.Resolve<Tessaro.Midi.MidiKeys>();

    /// <summary>Begins <paramref name="piece"/> and runs a frame.</summary>
    public void Begin(Piece piece, LearningMode mode = LearningMode.Wait, Hands hands = Hands.Both)
    {
        View.Begin(piece, Path.Combine(folder, piece.Name), mode, hands);
        Rig.Host.Step();
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> and runs a frame.</summary>
    public void Wait(double seconds)
    {
        Now += seconds;
        Rig.Host.Step();
    }

    /// <summary>Moves the clock to where the run stands at <paramref name="pieceTime"/> and runs a frame.</summary>
    public void To(double pieceTime)
    {
        Now = Run.RealTimeOf(pieceTime);
        Rig.Host.Step();
    }

    /// <summary>The box the canvas holds for note <paramref name="note"/> of the piece, or null.</summary>
    public CanvasBox? Box(int note)
    {
        foreach (var b in Canvas.Boxes)
        {
            if (b.Id == note)
                return b;
        }
        return null;
    }

    public void Dispose()
    {
        if (Rig.Game.Services.Has<LearningLibrary>())
            Rig.Game.Services.Resolve<LearningLibrary>().Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
