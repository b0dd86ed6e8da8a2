using Tessaro.Engine;
using Tessaro.Notes;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The main scene's sustain pedal: the Space bar held puts it down, and a small lamp shows while
/// the pedal is down, whatever holds it (Space or a MIDI keyboard's pedal). Like every held key,
/// the Space pedal lifts when the window loses focus, when something covers the game, and when
/// the scene ends.
/// </summary>
public sealed class SustainPedal : Component
{
    /// <summary>The lamp shown while the pedal is down.</summary>
    public SceneObject? Lamp;

    private bool spaceHeld;
    private NoteStream notes = null!;

    /// <summary>Builds the lamp under <paramref name="parent"/> at (x, y) and the component on the lamp's parent.</summary>
    public static SustainPedal Build(SceneObject parent, float x, float y)
    {
        var lamp = Kit.Rect(parent, "PedalLamp", x, y, 1.5f, 0.44f, Color.FromHex(0x2A2520), Color.FromHex(0x171411), 0.22f, Color.FromHex(0xE0B765), 0.025f);
        Kit.Ellipse(lamp, "PedalLampDot", -0.5f, 0f, 0.16f, 0.16f, Color.FromHex(0xFFD27A), Color.FromHex(0xE0A040));
        Kit.Label(lamp, "PedalLampText", 0.12f, 0f, 1.1f, 0.4f, "PEDAL", 0.2f, Color.FromHex(0xF3E6C8), bold: true);
        lamp.SetActive(false);
        var pedal = parent.AddComponent<SustainPedal>();
        pedal.Lamp = lamp;
        return pedal;
    }

    /// <inheritdoc />
    protected override void Awake() => notes = Game.Services.Resolve<NoteStream>();

    /// <inheritdoc />
    protected override void Update()
    {
        bool space = Game.IsKeyDown(Key.Space);
        if (space != spaceHeld)
        {
            spaceHeld = space;
            notes.Pedal(NoteSource.ComputerKeyboard, space);
        }
        bool shown = notes.PedalDown;
        if (Lamp != null && Lamp.ActiveSelf != shown)
            Lamp.SetActive(shown);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (spaceHeld)
            notes.Pedal(NoteSource.ComputerKeyboard, false);
        spaceHeld = false;
    }
}
