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
    private KeyMarkLayout? keyMarks;
    private readonly List<SceneObject> captions = new();
    private readonly List<SceneObject> extras = new();
    private Vector2 view = Kit.ScreenWidth * Vector2.UnitX + Kit.ScreenHeight * Vector2.UnitY;
    private float wheelCarry;

    /// <summary>Share of the height left under a band that the keys take, when a band is set.</summary>
    public const float BandKeysShare = 0.42f;

    /// <summary>The shortest the keys get under a band, as a multiple of their design height.</summary>
    public const float BandKeysLeast = 0.45f;

    /// <summary>White keys in view as chosen ("Keysinview").</summary>
    public int KeysInView { get; private set; } = PlayingSettings.DefaultKeysInView;

    /// <summary>White keys in view now: the choice, or more while a view asks for more (<see cref="WidenTo"/>).</summary>
    public int ShownKeys => Math.Clamp(Math.Max(KeysInView, widenTo), PlayingSettings.MinKeysInView, PlayingSettings.MaxKeysInView);

    /// <summary>
    /// While set, the header gives way to a band across the top of the height this returns for the
    /// view's size (in world units) and pixels per unit, the keys are made shorter to leave room
    /// above them, and the header and the pedal lamp are hidden.
    /// </summary>
    public Func<Vector2, float, float>? Band { get; private set; }

    /// <summary>World y of the band's bottom edge as laid out (the view's top while no band is set).</summary>
    public float BandBottom { get; private set; } = Kit.ScreenHeight / 2f;

    /// <summary>The view's size in world units as laid out last.</summary>
    public Vector2 View => view;

    private int widenTo;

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
        // The labels, colour marks and letters on the keys, and the middle C dot: kept round and legible.
        keyMarks = KeyMarkLayout.Of(Scroll.KeysContent);
        Scroll.Moved += () => keyMarks.Refresh(KeysSpan());
        foreach (var name in new[] { "Instrument", "Reverberation", "RateButton" })
            Collect(Hud!.FindChild(name)!, o => Array.IndexOf(Captions, o.Name) >= 0, captions);
        foreach (var name in new[] { "RhodesDinamic", "GuitarDinamic" })
            extras.AddRange(Hud!.FindChild(name)!.Children);
        KeysInView = PlayingSettings.KeysInView;
        Scroll.KeysInView = KeysInView;
    }

    /// <summary>Sets the band (null for the usual header) and the least white keys in view (0 for the choice), and lays the scene out again.</summary>
    public void SetBand(Func<Vector2, float, float>? band, int widen)
    {
        Band = band;
        widenTo = band == null ? 0 : widen;
        Hud?.SetActive(band == null);
        Pedal.SetActive(band == null);
        Scroll.KeysInView = ShownKeys;
        OnLayout(view);
    }

    /// <summary>Shows <paramref name="keys"/> white keys (10 to 52), stores the choice and lays the scene out again.</summary>
    public void SetKeysInView(int keys)
    {
        keys = Math.Clamp(keys, PlayingSettings.MinKeysInView, PlayingSettings.MaxKeysInView);
        if (keys == KeysInView)
            return;
        KeysInView = keys;
        Game.Services.Preferences.SetInt(PrefKeys.Keysinview, keys);
        Scroll.KeysInView = ShownKeys;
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
        // Under the middle's lowest piece (the lamps), a gap and the highlight line.
        float headerH = MathF.Max(designHeader * sideScale, (designTop - PianoHud.HeaderBottom) * middleScale + 0.14f + GamePianoScene.LineHeight);
        headerH = MathF.Max(headerH, designHeader);
        if (!roomy)
            headerH = MathF.Max(headerH, takesDepth);

        // Keys: fill the width between the cheeks with the chosen number of white keys; in a tall
        // window they grow, and past that the header comes down to sit on them, as an upright's
        // name board does.
        float sx = (view.X - 2f * GamePianoScene.BlockWidth) / Kit.ScreenWidth * (PlayingSettings.DefaultKeysInView / (float)ShownKeys);
        float lower = GamePianoScene.LowerHeight;
        float sy = Math.Clamp((view.Y - headerH - lower) / KeyboardLayout.WhiteHeight, 1f, MaxKeyStretch);
        BandBottom = top;
        if (Band != null)
        {
            // The band takes the header's place; the keys give up height so notes can fall onto them.
            float bandH = Band(view, ppu);
            BandBottom = top - bandH;
            sy = Math.Clamp((view.Y - bandH - lower) * BandKeysShare / KeyboardLayout.WhiteHeight, BandKeysLeast, MaxKeyStretch);
        }
        float keysHeight = KeyboardLayout.WhiteHeight * sy;
        float keysBottom = bottom + lower;
        float keysTop = keysBottom + keysHeight;
        KeysTop = keysTop;
        Keyboard.LocalScale = new Vector2(sx, sy);
        Keyboard.Position = new Vector3(0f, keysTop, 0f);
        float headerTop = MathF.Min(top, keysTop + headerH);
        keyMarks?.Layout(sx, sy, ppu, Game.Services.Text, KeysSpan());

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

        // In a tall window the header would leave most of the wood above the keys bare: it is
        // stacked into rows instead, as large as the width allows, in the middle of that room.
        float room = top - keysTop - GamePianoScene.LineHeight;
        float tall = MathF.Min(MathF.Min(view.X / TallWidth, (room - 2f * TallMargin) / TallHeight), TallMaxScale);
        if (room - headerH > TallSpare && tall >= MathF.Max(1f, sideScale))
        {
            PlaceTall(halfW, keysTop + GamePianoScene.LineHeight + (room + TallHeight * tall) / 2f, tall);
            PlaceMarker(bottom, lower);
            PlaceHelp();
            return;
        }

        // The side groups keep their distance from the window's edges, the middle its place, all
        // hung from the header's top, each at its own scale.
        foreach (var c in Hud!.Children)
        {
            var p = designPlace[c];
            if (!roomy && PlaceUnderSides(c, halfW, headerTop - takesBelow, sideScale, takeScale))
                continue;
            if (!roomy && c.Name is "MetronomeButton" or "PlayingStatus")
            {
                // The captions give way in a narrow header; these take the row above the indicators.
                var at = c.Name == "MetronomeButton" ? PlayingHud.MetronomeAtNarrow : PlayingHud.StatusAtNarrow;
                Place(c, at.X * middleScale, headerTop - (designTop - at.Y) * middleScale, middleScale, middleScale);
                continue;
            }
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
        // The pedal's lamp belongs to the middle, beside the recording lamp.
        Place(Pedal, 0f, headerTop - designTop * middleScale, middleScale, middleScale);
        PlaceMarker(bottom, lower);
        PlaceHelp();
    }

    // The stacked header of a tall window: where each piece's origin goes, in units of its design
    // size below the stack's top (the indicators' and extras' nodes carry their pieces high above
    // their origins, as the header's own design does). Rows: the nameplate with the scroll arrows
    // at the window's sides; the coins and the stars; the indicators; the lamps; the takes button,
    // record and play, and Settings.
    private static readonly Dictionary<string, Vector2> TallPlace = new()
    {
        ["Logo"] = new(0f, -0.5f),
        ["Clicks"] = new(-2.3f, -1.45f),
        ["RateButton"] = new(2.3f, -1.45f),
        ["Instrument"] = new(-PianoHud.IndicatorX, -5.52f),
        ["Reverberation"] = new(PianoHud.IndicatorX, -5.52f),
        ["RhodesDinamic"] = new(0f, -5.52f),
        ["GuitarDinamic"] = new(0f, -5.52f),
        ["RecordingLamp"] = new(-PianoHud.IndicatorX, -4.05f),
        ["TakesButton"] = new(-2.5f, -4.85f),
        ["TakeButtons"] = new(-TakeHud.PlayX / 2f, -4.85f),
        ["SettingsButton"] = new(2.6f, -4.85f),
        ["LearnButton"] = new(0f, -1.45f),
        ["MetronomeButton"] = new(2.3f, -0.5f),
        ["PlayingStatus"] = new(-2.3f, -0.5f),
    };

    // The stack's size at scale 1 (its widest row with a margin), the least room it leaves above
    // and below it, the largest it is drawn, and the room beyond the usual header that calls for it.
    private const float TallWidth = 7.9f, TallHeight = 5.3f, TallMargin = 0.3f, TallMaxScale = 2f, TallSpare = 3f;

    private void PlaceTall(float halfW, float stackTop, float k)
    {
        foreach (var o in captions)
            o.SetActive(true);
        foreach (var o in extras)
            o.SetActive(true);
        foreach (var c in Hud!.Children)
        {
            if (TallPlace.TryGetValue(c.Name, out var at))
                Place(c, at.X * k, stackTop + at.Y * k, k, k);
            else if (c.Name is "ScrollLeft" or "ScrollRight")
                Place(c, (c.Name == "ScrollLeft" ? -1f : 1f) * (halfW - 0.45f * k), stackTop - 0.5f * k, k, k);
        }
        Place(Pedal, 0f, stackTop + (-4.05f - PianoHud.LampY) * k, k, k);
    }

    private void PlaceMarker(float bottom, float lower)
    {
        // The marker's strip in the middle of the lower body; the marker is the share of the keyboard in view.
        float lowerY = bottom + lower / 2f;
        foreach (var c in MarkerTrack!.Children)
            Place(c, designPlace[c].X, lowerY, 1f, 1f);
        float markerW = KeysInView * 0.206f;
        Marker.Size = new Vector2(markerW, Marker.Size.Y);
        Marker.LocalPosition = new Vector3(Marker.LocalPosition.X, lowerY, 0f);
        SetWindowWidth(Marker, markerW);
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
            case "TakesButton":
                Place(c, left, y, takeScale, takeScale);
                return true;
            case "LearnButton":
                // Beside the takes button, towards the middle (giving way to the recording lamp).
                Place(c, left + (TakeHud.ListSize.X + TakesGap) * takeScale, y, takeScale, takeScale);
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

    // The part of the window the keys show in: between the cheeks.
    private RectF KeysSpan()
    {
        var cam = Game.Camera;
        float left = cam.Center.X - cam.ViewWidth / 2f + GamePianoScene.BlockWidth;
        return new RectF(left, cam.Center.Y - cam.ViewHeight / 2f, cam.ViewWidth - 2f * GamePianoScene.BlockWidth, cam.ViewHeight);
    }

    /// <inheritdoc />
    protected override void Update() => keyMarks?.Refresh(KeysSpan());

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
