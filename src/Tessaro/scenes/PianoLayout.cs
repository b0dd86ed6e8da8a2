using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.State;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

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

    // What the player reads first in the header's middle; the captions above them and the speakers
    // or rosettes beside them give way in a window too narrow for all of them at a legible size.
    private static readonly string[] Captions = { "CaptionPlate", "Caption", "CaptionShadow" };

    private readonly Dictionary<SceneObject, Vector3> designPlace = new();
    private readonly Dictionary<SceneObject, Vector2> designSize = new();
    private readonly List<SceneObject> keyMarks = new();
    private readonly HashSet<SceneObject> onBlack = new();
    private readonly List<SceneObject> captions = new();
    private readonly List<SceneObject> extras = new();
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
        // The labels, colour marks and letters on the keys, and the middle C dot: kept round and legible.
        var content = Scroll.KeysContent;
        foreach (var group in new[] { "SignatureText", "SignatureColor", "SignatureTextColor", "KeyLetters" })
        {
            if (content.FindChild(group) is { } g)
                keyMarks.AddRange(g.Children);
        }
        Collect(content, o => o.Name == "MiddleC", keyMarks);
        foreach (var o in keyMarks)
        {
            designSize[o] = o.Size;
            if (KeyTable.All.FirstOrDefault(k => o.Name.EndsWith(k.Name, StringComparison.Ordinal)) is { IsBlack: true })
                onBlack.Add(o);
        }
        foreach (var name in new[] { "Instrument", "Reverberation", "RateButton" })
            Collect(Hud!.FindChild(name)!, o => Array.IndexOf(Captions, o.Name) >= 0, captions);
        foreach (var name in new[] { "RhodesDinamic", "GuitarDinamic" })
            extras.AddRange(Hud!.FindChild(name)!.Children);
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
        float ppu = Game.Camera.PixelsPerUnit;
        float halfW = view.X / 2f, halfH = view.Y / 2f;
        float designHalfW = Kit.ScreenWidth / 2f, designTop = Kit.ScreenHeight / 2f;
        float top = halfH, bottom = -halfH;

        // The header at a legible size: all of it at one scale where it fits across the window;
        // in a narrow window the captions and the speakers give way, the side groups keep what
        // their own texts need and the indicators grow until their names read.
        float whole = Legible(PianoHud.CaptionSize, ppu);
        float inner = (designHalfW - HeaderInner) * whole;
        bool roomy = halfW - designHalfW >= 0f
            && (whole <= 1f || halfW >= inner + MathF.Max(HeaderMiddle * whole + HeaderGap, TakesReach * whole + TakesGap));
        float sideScale = roomy ? whole : Legible(PianoHud.SideTextSize, ppu);
        float middleScale = roomy ? whole : Legible(PianoHud.MarkNameSize, ppu);
        // The recording controls: in the design between the side groups and the indicators; in a
        // narrow window there is no room there, so they go under the side groups at a size their
        // caption reads at (the takes button under the coins, record and play under Settings).
        float takeScale = roomy ? whole : MathF.Max(sideScale, Legible(TakeHud.CaptionSize, ppu));
        // How far under the header's top their middle line lies, and the header's height that holds
        // them clear of the highlight line along the keys.
        float takesBelow = (designTop - PianoHud.SideBottom) * sideScale + TakesGap + TakeHud.Round * takeScale / 2f;
        float takesDepth = takesBelow + TakeHud.Round * takeScale / 2f + TakesGap + GamePianoScene.LineHeight;
        foreach (var o in captions)
            o.SetActive(roomy);
        foreach (var o in extras)
            o.SetActive(roomy);
        float designHeader = designTop - GamePianoScene.KeysTop;
        float headerH = MathF.Max(designHeader * sideScale, (designTop - PianoHud.HeaderBottom) * middleScale + 0.2f);
        headerH = MathF.Max(headerH, designHeader);
        if (!roomy)
            headerH = MathF.Max(headerH, takesDepth);

        // Keys: fill the width with the chosen number of white keys; in a tall window they grow,
        // and past that the header comes down to sit on them, as an upright's name board does.
        // (Written so that 10 keys in the design width give exactly 1.)
        float sx = view.X / Kit.ScreenWidth * (PlayingSettings.DefaultKeysInView / (float)KeysInView);
        float lower = GamePianoScene.LowerHeight;
        float sy = Math.Clamp((view.Y - headerH - lower) / KeyboardLayout.WhiteHeight, 1f, MaxKeyStretch);
        float keysHeight = KeyboardLayout.WhiteHeight * sy;
        float keysBottom = bottom + lower;
        float keysTop = keysBottom + keysHeight;
        KeysTop = keysTop;
        Keyboard.LocalScale = new Vector2(sx, sy);
        Keyboard.Position = new Vector3(0f, keysTop, 0f);
        float headerTop = MathF.Min(top, keysTop + headerH);
        float headerDrop = headerTop - designTop;
        LayoutKeyMarks(sx, sy, ppu);

        float upperH = top - keysTop;
        float stretchX = view.X / Kit.ScreenWidth;
        foreach (var c in Body!.Children)
        {
            var p = designPlace[c];
            switch (c.Name)
            {
                case "Gloss" or "TopEdge":
                    Place(c, p.X, p.Y + (top - designTop), stretchX, 1f);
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

        // The side groups keep their distance from the window's edges, the middle its place, all
        // hung from the header's top, each at its own scale.
        foreach (var c in Hud!.Children)
        {
            var p = designPlace[c];
            if (!roomy && PlaceUnderSides(c, halfW, headerTop - takesBelow, sideScale, takeScale))
                continue;
            float side = c.Name switch
            {
                "Logo" or "Clicks" or "ScrollLeft" => -1f,
                "RateButton" or "SettingsButton" or "ScrollRight" => 1f,
                _ => 0f,
            };
            float k = side == 0f ? middleScale : sideScale;
            float x = side == 0f ? p.X * k : side * (halfW - (designHalfW - MathF.Abs(p.X)) * k);
            Place(c, x, headerTop - (designTop - p.Y) * k, k, k);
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
        PlaceHelp();
    }

    // The help overlay's ring and the tip beside it follow the settings button wherever it went;
    // the keys' tip and the line under it keep their place on the keys as the keys move.
    private void PlaceHelp()
    {
        if (Game.Find("Help") is not { } help || Hud!.FindChild("SettingsButton") is not { } settings)
            return;
        var at = settings.Position;
        foreach (var name in new[] { "Ring", "Pointer", "SettingsTip", "SettingsTipShadow", "KeysTip", "KeysTipShadow", "Continue", "ContinueShadow" })
        {
            if (help.FindChild(name) is not { } o)
                continue;
            if (!helpPlace.TryGetValue(o, out var p))
                helpPlace[o] = p = o.LocalPosition;
            var shift = name.StartsWith("Keys", StringComparison.Ordinal) || name.StartsWith("Continue", StringComparison.Ordinal)
                ? new Vector2(0f, KeysTop - GamePianoScene.KeysTop)
                : new Vector2(at.X - HelpAnchor.X, at.Y - HelpAnchor.Y);
            o.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, 0f);
        }
    }

    // Where the help overlay was drawn to point: the settings button's place in the design.
    private static readonly Vector2 HelpAnchor = new(4.3f, 1.8f);
    private readonly Dictionary<SceneObject, Vector3> helpPlace = new();

    // Where the left group's inner edge sits from the design's middle, how far the middle's
    // widest pieces reach from it, and the least gap between them.
    private const float HeaderInner = 3.05f;
    private const float HeaderMiddle = 2.79f;
    private const float HeaderGap = 0.25f;

    // How far the takes button reaches from the middle in the design, and the least gap it keeps
    // from the coins beside it and from what lies above and below it in a narrow header.
    private static readonly float TakesReach = MathF.Abs(TakeHud.ListAt.X) + TakeHud.ListSize.X / 2f;
    private const float TakesGap = 0.1f;

    // In a narrow header: the takes button (or the lamp in its place) centred under the left
    // group, the record and play buttons centred under the right, on one line at height y.
    private static bool PlaceUnderSides(SceneObject c, float halfW, float y, float sideScale, float takeScale)
    {
        float left = -(halfW - (Kit.ScreenWidth / 2f + PianoHud.LeftColumnX) * sideScale);
        float right = halfW - (Kit.ScreenWidth / 2f - PianoHud.RightColumnX) * sideScale;
        switch (c.Name)
        {
            case "TakesButton" or "RecordingLamp":
                Place(c, left, y, takeScale, takeScale);
                return true;
            case "TakeButtons":
                // The node sits on the record button; the pair's middle is half way to play.
                Place(c, right - TakeHud.PlayX / 2f * takeScale, y, takeScale, takeScale);
                return true;
            default:
                return false;
        }
    }

    private static float Legible(float textSize, float ppu) => LegibleFit.ScaleFor(Vector2.Zero, textSize, Vector2.One, ppu);

    // The keys' labels, colour marks and letters, and the middle C dot, are drawn round in the
    // keys' stretch and grow to a legible size while they still fit on their key; a label that
    // cannot is left out rather than drawn too small to read.
    private void LayoutKeyMarks(float sx, float sy, float ppu)
    {
        foreach (var o in keyMarks)
        {
            float font = o.GetComponent<Text>() is { } t ? t.FontSize : 0f;
            float g = font > 0f ? MathF.Max(1f, Legible(font, ppu) / sx) : 1f;
            float keyW = onBlack.Contains(o) ? KeyboardLayout.BlackWidth : KeyboardLayout.WhiteDrawnWidth;
            var size = designSize[o];
            bool fits = font <= 0f || o.GetComponent<Text>() is not { } text
                || Game.Services.Text.Width(text.Value ?? "", font, text.Bold) * g <= keyW * 0.96f;
            if (font > 0f)
            {
                // The box keeps the key's width, so neighbouring labels never overlap.
                o.Size = new Vector2(MathF.Min(size.X, keyW / g), size.Y);
            }
            o.LocalScale = new Vector2(g, g * sx / sy);
            o.SetActive(fits);
        }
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

    private bool CtrlHeld() => Game.IsKeyDown(Key.LeftControl) || Game.IsKeyDown(Key.RightControl);

    private static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        foreach (var c in o.Children)
        {
            if (match(c))
                into.Add(c);
            Collect(c, match, into);
        }
    }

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
