using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.State;
using Kit = Tessaro.Scenes.Ui.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// Lays the main scene out for the window: the header's left group (nameplate, coins, left arrow)
/// against the left edge, the right group (stars, settings, right arrow) against the right edge,
/// the indicators in the middle, all at the top; the keyboard stretched so that "Keysinview" white
/// keys fill the window's width, keys growing taller (up to twice) in a tall window; the marker's
/// strip along the bottom and the wood filling the rest. The keyboard keeps its own numbers (the
/// scroll's positions and steps): its parent is scaled and placed, not the keys. Ctrl with the
/// wheel or with plus and minus changes the keys in view; the wheel and a sideways swipe step the
/// keyboard as the scroll arrows do while they are in use.
/// </summary>
public sealed class PianoLayout : Component, ILayoutHandler, IWheelHandler, IKeyHandler
{
    /// <summary>Tallest the keys grow in a tall window, as a multiple of their design height.</summary>
    public const float MaxKeyStretch = 2f;

    /// <summary>The piano body (wood and lacquer pieces); found by name when not set.</summary>
    public SceneObject? Body;

    /// <summary>The keyboard's root (its child carries the keys and scrolls).</summary>
    public SceneObject Keyboard = null!;

    /// <summary>The highlight lines and the end blocks; found by name when not set.</summary>
    public SceneObject? KeyFrame;

    /// <summary>The header's controls and indicators; found by name when not set.</summary>
    public SceneObject? Hud;

    /// <summary>The sustain pedal's lamp.</summary>
    public SceneObject Pedal = null!;

    /// <summary>The marker's track; found by name when not set.</summary>
    public SceneObject? MarkerTrack;

    /// <summary>The position marker.</summary>
    public SceneObject Marker = null!;

    /// <summary>The keyboard scroll.</summary>
    public Scroll Scroll = null!;

    private readonly Dictionary<SceneObject, Vector3> designPlace = new();
    private Vector2 view = Kit.ScreenWidth * Vector2.UnitX + Kit.ScreenHeight * Vector2.UnitY;
    private float wheelCarry;

    /// <summary>White keys in view now.</summary>
    public int KeysInView { get; private set; } = PlayingSettings.DefaultKeysInView;

    /// <summary>World y of the keys' top edge as laid out.</summary>
    public float KeysTop { get; private set; } = GamePianoScene.KeysTop;

    /// <inheritdoc />
    protected override void Start()
    {
        Body ??= Game.Find("Body")!;
        KeyFrame ??= Game.Find("KeyFrame")!;
        Hud ??= Game.Find("Hud")!;
        MarkerTrack ??= Game.Find("MarkerTrack")!;
        foreach (var root in new[] { Body!, KeyFrame!, Hud!, MarkerTrack! })
        {
            foreach (var c in root.Children)
                designPlace[c] = c.LocalPosition;
        }
        designPlace[Pedal] = Pedal.LocalPosition;
        KeysInView = PlayingSettings.KeysInView;
        Scroll.KeysInView = KeysInView;
    }

    /// <summary>Shows <paramref name="keys"/> white keys (10 to 52), stores the choice and lays the scene out again.</summary>
    public void SetKeysInView(int keys)
    {
        keys = Math.Clamp(keys, PlayingSettings.MinKeysInView, PlayingSettings.MaxKeysInView);
        if (keys == KeysInView)
            return;
        KeysInView = keys;
        Game.Services.Preferences.SetInt(PrefKeys.Keysinview, keys);
        Scroll.KeysInView = keys;
        OnLayout(view);
    }

    /// <inheritdoc />
    public void OnLayout(Vector2 view)
    {
        this.view = view;
        float halfW = view.X / 2f, halfH = view.Y / 2f;
        float ex = halfW - Kit.ScreenWidth / 2f;
        float top = halfH, bottom = -halfH;
        float headerDrop = halfH - Kit.ScreenHeight / 2f;

        // Keys: fill the width with the chosen number of white keys; in a tall window they grow.
        // (Written so that 10 keys in the design width give exactly 1.)
        float sx = view.X / Kit.ScreenWidth * (PlayingSettings.DefaultKeysInView / (float)KeysInView);
        float designHeader = Kit.ScreenHeight / 2f - GamePianoScene.KeysTop;
        float lower = GamePianoScene.LowerHeight;
        float sy = Math.Clamp((view.Y - designHeader - lower) / KeyboardLayout.WhiteHeight, 1f, MaxKeyStretch);
        float keysHeight = KeyboardLayout.WhiteHeight * sy;
        float keysBottom = bottom + lower;
        float keysTop = keysBottom + keysHeight;
        KeysTop = keysTop;
        Keyboard.LocalScale = new Vector2(sx, sy);
        Keyboard.Position = new Vector3(0f, keysTop, 0f);

        float upperH = top - keysTop;
        float stretchX = view.X / Kit.ScreenWidth;
        foreach (var c in Body!.Children)
        {
            var p = designPlace[c];
            switch (c.Name)
            {
                case "Gloss" or "TopEdge":
                    Place(c, p.X, p.Y + headerDrop, stretchX, 1f);
                    break;
                case "Lip":
                    Place(c, p.X, keysTop + 0.16f, stretchX, 1f);
                    break;
                case "LowerShade":
                    Place(c, p.X, keysBottom - 0.06f, stretchX, 1f);
                    break;
                case "KeyBed":
                    Place(c, p.X, (keysTop + keysBottom) / 2f, stretchX, sy);
                    break;
                default:
                    bool up = c.Name.EndsWith("Up", StringComparison.Ordinal);
                    if (up)
                        Place(c, p.X, (top + keysTop) / 2f, stretchX, upperH / GamePianoScene.UpperHeight);
                    else
                        Place(c, p.X, (keysBottom + bottom) / 2f, stretchX, 1f);
                    break;
            }
        }

        foreach (var c in KeyFrame!.Children)
        {
            var p = designPlace[c];
            if (c.Name.StartsWith("Block", StringComparison.Ordinal))
            {
                float side = MathF.Sign(p.X);
                Place(c, side * (halfW - GamePianoScene.BlockWidth / 2f), (keysTop + keysBottom) / 2f, 1f, sy);
            }
            else
            {
                Place(c, p.X, keysTop + (p.Y - GamePianoScene.KeysTop), stretchX, 1f);
            }
        }

        // The header keeps its design rows at the top; its side groups go to the window's edges.
        foreach (var c in Hud!.Children)
        {
            var p = designPlace[c];
            float shift = c.Name switch
            {
                "Logo" or "Clicks" or "ScrollLeft" => -ex,
                "RateButton" or "SettingsButton" or "ScrollRight" => ex,
                _ => 0f,
            };
            Place(c, p.X + shift, p.Y + headerDrop, 1f, 1f);
        }
        var pedal = designPlace[Pedal];
        Pedal.LocalPosition = new Vector3(pedal.X, pedal.Y + headerDrop, 0f);

        // The marker's strip in the middle of the lower body; the marker is the share of the keyboard in view.
        float lowerY = bottom + lower / 2f;
        foreach (var c in MarkerTrack!.Children)
            Place(c, designPlace[c].X, lowerY, 1f, 1f);
        float markerW = KeysInView * 0.206f;
        Marker.Size = new Vector2(markerW, Marker.Size.Y);
        Marker.LocalPosition = new Vector3(Marker.LocalPosition.X, lowerY, 0f);
        SetWindowWidth(Marker, markerW);
    }

    /// <inheritdoc />
    public void OnWheel(Vector2 delta, Vector2 world)
    {
        if (CtrlHeld())
        {
            // Wheel away from the user shows fewer, larger keys.
            if (delta.Y != 0f)
                SetKeysInView(KeysInView + (delta.Y > 0f ? -1 : 1));
            return;
        }
        if (Scroll.Mode is not (1 or 2) || !Scroll.Owner.ActiveInHierarchy || !ArrowsShown())
            return;
        // A sideways swipe scrolls that way; the wheel turned towards the user goes to the high notes.
        float amount = delta.X != 0f ? delta.X : -delta.Y;
        wheelCarry += amount;
        while (wheelCarry >= 1f)
        {
            wheelCarry -= 1f;
            Scroll.ScrollRightButton();
        }
        while (wheelCarry <= -1f)
        {
            wheelCarry += 1f;
            Scroll.ScrollLeftButton();
        }
    }

    /// <inheritdoc />
    public void OnKeyDown(Key key)
    {
        if (!CtrlHeld())
            return;
        if (key is Key.Equal or Key.KpAdd)
            SetKeysInView(KeysInView - 1);
        else if (key is Key.Minus or Key.KpSubtract)
            SetKeysInView(KeysInView + 1);
    }

    /// <inheritdoc />
    public void OnKeyUp(Key key)
    {
    }

    private bool ArrowsShown() => Hud?.FindChild("ScrollLeft") is { } left && left.ActiveInHierarchy;

    private static bool CtrlHeld() => Input.IsKeyDown(Key.LeftControl) || Input.IsKeyDown(Key.RightControl);

    private static void Place(SceneObject o, float x, float y, float sx, float sy)
    {
        o.LocalPosition = new Vector3(x, y, 0f);
        o.LocalScale = new Vector2(sx, sy);
    }

    private static void SetWindowWidth(SceneObject o, float w)
    {
        foreach (var c in o.Children)
        {
            if (c.Name == "Window")
                c.Size = new Vector2(w, c.Size.Y);
            SetWindowWidth(c, w);
        }
    }
}
