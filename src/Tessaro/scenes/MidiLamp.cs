using Tessaro.Engine;
using Tessaro.Midi;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The header's MIDI lamp: a small plate marked MIDI whose light flashes while MIDI comes in from a
/// keyboard or goes out to a synthesizer, and is dark otherwise.
/// </summary>
public sealed class MidiLamp : Component
{
    /// <summary>Width and height of the lamp's plate, in design units.</summary>
    public const float Width = 0.9f, Height = 0.32f;

    /// <summary>The light, shown while MIDI moves.</summary>
    public SceneObject? Light;

    /// <summary>True while the light shows.</summary>
    public bool Lit => Light is { ActiveSelf: true };

    /// <summary>Builds the lamp under <paramref name="parent"/> at (x, y), with the component on it.</summary>
    public static MidiLamp Build(SceneObject parent, float x, float y)
    {
        var plate = Kit.Rect(parent, "MidiLamp", x, y, Width, Height, Color.FromHex(0x2A2520), Color.FromHex(0x171411), Height / 2f, Color.Black.WithAlpha(0.55f), 0.018f);
        Kit.Ellipse(plate, "Dark", -0.27f, 0f, 0.13f, 0.13f, Color.FromHex(0x3C4A3A), Color.FromHex(0x263024));
        var light = Kit.Ellipse(plate, "Light", -0.27f, 0f, 0.15f, 0.15f, Color.FromHex(0x9CFF8A), Color.FromHex(0x3FC040));
        Kit.Label(plate, "Caption", 0.1f, 0f, 0.58f, 0.28f, "MIDI", TakeHud.CaptionSize, Color.FromHex(0xF3E6C8), bold: true);
        light.SetActive(false);
        var lamp = plate.AddComponent<MidiLamp>();
        lamp.Light = light;
        return lamp;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        bool lit = Game.Services.Resolve<MidiActivity>().Lit;
        if (Light != null && Light.ActiveSelf != lit)
            Light.SetActive(lit);
        // While lit, the next frames come at the display's pace, so the light goes out on time.
        if (lit)
            Game.RequestFrame();
    }
}
