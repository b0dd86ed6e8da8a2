using System.Numerics;
using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Takes;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// Builds the main piano scene: the piano body in the four finishes (upper and lower wood, end
/// blocks), the keyboard with its note labels, the five highlight lines, the controls and
/// indicators on the body, the scroll controls and the dialogs, all bound to one
/// <see cref="GamePiano"/> controller. Objects that the controller switches start in the state it
/// expects: the wood, blocks and dialogs hidden, the red line and the gold grand-piano marks shown.
/// </summary>
public static class GamePianoScene
{
    /// <summary>World y of the keys' top edge.</summary>
    public const float KeysTop = 1.1f;

    /// <summary>World y of the keys' bottom edge.</summary>
    public const float KeysBottom = KeysTop - KeyboardLayout.WhiteHeight;

    /// <summary>Height of the upper body, from the keys to the top of the screen.</summary>
    public const float UpperHeight = Kit.ScreenHeight / 2f - KeysTop;

    /// <summary>Centre y of the upper body.</summary>
    public const float UpperY = KeysTop + UpperHeight / 2f;

    /// <summary>Height of the lower body strip under the keys.</summary>
    public const float LowerHeight = KeysBottom + Kit.ScreenHeight / 2f;

    /// <summary>Centre y of the lower strip, where the position marker runs.</summary>
    public const float LowerY = KeysBottom - LowerHeight / 2f;

    /// <summary>Height of the highlight line, which lies along the keys' back edge, above their top.</summary>
    public const float LineHeight = 0.12f;

    /// <summary>Width of the end blocks.</summary>
    public const float BlockWidth = 0.3f;

    /// <summary>Width of the marker: the share of the keyboard in view, on a track whose travel is that of the marker (±4.326).</summary>
    public const float MarkerWidth = 2.06f;

    /// <summary>The finishes in the order of the "Wood" values, with the names the scene objects carry.</summary>
    internal static readonly (WoodFinish Finish, string Name)[] Finishes =
    {
        (WoodFinish.White, "White"), (WoodFinish.Brau, "Brau"), (WoodFinish.Dark, "Dark"), (WoodFinish.Red, "Red"),
    };

    /// <summary>The wood pieces a stored finish puts in view (upper, lower, end blocks), for preparing them ahead.</summary>
    internal static IEnumerable<(WoodFinish Finish, float Width, float Height, bool Vertical)> WoodFor(WoodFinish finish)
    {
        yield return (finish, Kit.ScreenWidth, UpperHeight, false);
        yield return (finish, Kit.ScreenWidth, LowerHeight, false);
        // The white finish has brown blocks and the brown finish white ones.
        var blocks = finish switch { WoodFinish.White => WoodFinish.Brau, WoodFinish.Brau => WoodFinish.White, _ => finish };
        yield return (blocks, BlockWidth, KeyboardLayout.WhiteHeight, true);
    }

    /// <summary>Creates the main scene's objects.</summary>
    public static void Build(Scene scene)
    {
        // A copy of the note player's object, so the scene also works when loaded first; when the
        // splash's object is alive this copy removes itself as the scene starts.
        AudioObject.Build(scene);

        var controller = scene.Create("GamePiano");
        var gp = controller.AddComponent<GamePiano>();
        var share = controller.AddComponent<ShareAndRate>();
        // Deep metals: the count sits on an ivory plate on every finish.
        gp.GoldColor = Palette.Gold.Deep.Scaled(0.8f);
        gp.SilverColor = Palette.Silver.Deep.Scaled(0.75f);

        BuildBody(scene, gp);
        var view = BuildKeyboard(scene, gp);
        BuildFrame(scene, gp);
        var takes = PianoHud.Build(scene, gp, share, out var hud);
        PianoDialogs.Build(scene, gp, share);
        // Takes play back on the keyboard's own object, which lets their keys go when it goes.
        takes.Player = view.KeysContent.AddComponent<TakePlayer>();

        // The scroll arrows step the keyboard and move the marker; the arrow keys do the same.
        var scroll = controller.AddComponent<Scroll>();
        scroll.KeysContent = view.KeysContent;
        scroll.ScrollDown = gp.ScrollDown;
        gp.ScrollLeft.GetComponent<Button>()!.OnClick(scroll.ScrollLeftButton);
        gp.ScrollRight.GetComponent<Button>()!.OnClick(scroll.ScrollRightButton);
        view.ComputerKeys.Scroll = scroll;
        view.ComputerKeys.EdgeInset = BlockWidth;

        // The sustain pedal's lamp sits under the hall indicator, beside the recording lamp.
        var pedal = scene.Create("Pedal");
        pedal.Layer = 30;
        SustainPedal.Build(pedal, PianoHud.IndicatorX, PianoHud.LampY);

        // The scene fills the window it is shown in, with the chosen number of keys across it.
        var layout = controller.AddComponent<PianoLayout>();
        layout.Keyboard = view.KeysContent.Parent!;
        layout.Pedal = pedal;
        layout.Marker = gp.ScrollDown;
        layout.Scroll = scroll;
        MarkerDrag.Attach(gp.ScrollDown, scroll);
        MiddleCMark(view);
        // Where the keys are split, when they are.
        SplitMark.Build(view.KeysContent);
        // The split point chosen by clicking a key, when the Playing page asks for it.
        SplitChooser.Build(scene, layout);
        Learn.LearningScene.Build(scene, hud, view, layout, scroll, takes);
        // Two small pieces the header shows where it has room for them: the learning view's button
        // gives way to the recording lamp and the buttons, the MIDI lamp to the lamps and buttons.
        string[] around = { "RecordingLamp", "TakesButton", "RecordButton", "PlayButton", "SettingsButton", "RateButton", "MetronomeButton", "PlayingStatus", "Logo", "Clicks" };
        GiveWayIn(scene, hud, pedal, "LearnButton", around);
        GiveWayIn(scene, hud, pedal, "MidiLamp", [.. around, "LearnButton", "PedalLamp"]);
        // The metronome's button gives way to a notice along the top while it shows.
        if (GiveWayIn(scene, hud, pedal, "MetronomeButton", Array.Empty<string>()) is { } metronomeGives)
            metronomeGives.OthersByName.Add("NoticeLineBox");

        // While the piano is played, the other finishes are made a few rows per frame.
        var warm = scene.Create("Prewarm").AddComponent<ArtPrewarm>();
        warm.AllFinishes = true;
        warm.RowsPerFrame = 4;
    }

    // A small dot on middle C's key, between its label and its letter, so the player always finds the middle.
    private static void MiddleCMark(KeyboardView view)
    {
        var c4 = KeyTable.All.First(k => k.Midi == 60);
        var key = view.Keys[c4.Index];
        float y = KeyboardLayout.WhiteHeight / 2f + KeyboardLayout.MiddleMarkY;
        var dot = Kit.Ellipse(key, "MiddleC", 0f, y, 0.18f, 0.18f, Color.FromHex(0xC8553D), Color.FromHex(0x9E3B27), Color.FromHex(0x5A2015), 0.02f);
        dot.Tag = "MiddleC";
    }

    private static void BuildBody(Scene scene, GamePiano gp)
    {
        var body = scene.Create("Body");
        body.Layer = 1;
        // What shows when no finish is chosen: a plain dark lacquer.
        Kit.Rect(body, "BaseUp", 0f, UpperY, Kit.ScreenWidth, UpperHeight, Color.FromHex(0x2B2622), Color.FromHex(0x171412));
        Kit.Rect(body, "BaseDown", 0f, LowerY, Kit.ScreenWidth, LowerHeight, Color.FromHex(0x201C19), Color.FromHex(0x121010));
        Kit.Rect(body, "KeyBed", 0f, (KeysTop + KeysBottom) / 2f, Kit.ScreenWidth, KeyboardLayout.WhiteHeight, Color.FromHex(0x1A1714), Color.FromHex(0x0E0C0B));

        foreach (var (finish, name) in Finishes)
        {
            var up = Kit.Rect(body, "Wood" + name + "Up", 0f, UpperY, Kit.ScreenWidth, UpperHeight, WoodTextures.Average(finish));
            WoodSurface.Attach(up, finish);
            up.SetActive(false);
            var down = Kit.Rect(body, "Wood" + name + "Down", 0f, LowerY, Kit.ScreenWidth, LowerHeight, WoodTextures.Average(finish));
            WoodSurface.Attach(down, finish);
            down.SetActive(false);
        }
        gp.WoodWhiteUp = body.FindChild("WoodWhiteUp")!;
        gp.WoodWhiteDown = body.FindChild("WoodWhiteDown")!;
        gp.WoodBrauUp = body.FindChild("WoodBrauUp")!;
        gp.WoodBrauDown = body.FindChild("WoodBrauDown")!;
        gp.WoodDarkUp = body.FindChild("WoodDarkUp")!;
        gp.WoodDarkDown = body.FindChild("WoodDarkDown")!;
        gp.WoodRedUp = body.FindChild("WoodRedUp")!;
        gp.WoodRedDown = body.FindChild("WoodRedDown")!;

        // Light and shade over whichever wood shows: a lacquer gloss across the top, the fallboard's
        // lip above the keys, and the shadow the keys cast on the lower strip.
        Kit.Rect(body, "Gloss", 0f, Kit.ScreenHeight / 2f - 0.55f, Kit.ScreenWidth, 1.1f, Color.White.WithAlpha(0.13f), Color.White.WithAlpha(0f));
        Kit.Rect(body, "TopEdge", 0f, Kit.ScreenHeight / 2f - 0.012f, Kit.ScreenWidth, 0.024f, Color.White.WithAlpha(0.25f));
        Kit.Rect(body, "Lip", 0f, KeysTop + 0.16f, Kit.ScreenWidth, 0.1f, Color.Black.WithAlpha(0f), Color.Black.WithAlpha(0.3f));
        Kit.Rect(body, "LowerShade", 0f, KeysBottom - 0.06f, Kit.ScreenWidth, 0.12f, Color.Black.WithAlpha(0.55f), Color.Black.WithAlpha(0f));
    }

    private static KeyboardView BuildKeyboard(Scene scene, GamePiano gp)
    {
        // The keys scroll inside a holder that the layout scales and places to fit the window, so
        // the scroll's own positions stay those of the design keyboard.
        var holder = scene.Create("Keyboard");
        holder.Layer = 10;
        holder.Position = new Vector3(0f, KeysTop, 0f);
        var keys = holder.CreateChild("Keys");
        var view = KeyboardBuilder.Build(keys);
        gp.SignatureText = view.SignatureText;
        gp.SignatureColor = view.SignatureColor;
        gp.SignatureTextColor = view.SignatureTextColor;
        return view;
    }

    private static void BuildFrame(Scene scene, GamePiano gp)
    {
        var frame = scene.Create("KeyFrame");
        frame.Layer = 20;

        // The highlight line: a felt strip along the back of the keys, one per line colour.
        var lines = new SceneObject[Palette.Lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var c = Palette.Lines[i];
            var line = Kit.Rect(frame, "Line" + Palette.LineNames[i], 0f, KeysTop + LineHeight / 2f, Kit.ScreenWidth, LineHeight, c.Scaled(1.12f), c.Scaled(0.72f));
            Kit.Rect(line, "Sheen", 0f, 0.045f, Kit.ScreenWidth, 0.02f, Color.White.WithAlpha(0.28f));
            line.SetActive(i == 0);
            lines[i] = line;
        }
        gp.LineRed = lines[0];
        gp.LineBlue = lines[1];
        gp.LineGreen = lines[2];
        gp.LineYellow = lines[3];
        gp.LineDarkgray = lines[4];
        Kit.Rect(frame, "KeyShadow", 0f, KeysTop - 0.1f, Kit.ScreenWidth, 0.2f, Color.Black.WithAlpha(0.45f), Color.Black.WithAlpha(0f));

        // End blocks: the cheeks at both ends of the key bed. They take the pointer, as solid wood would.
        float midY = (KeysTop + KeysBottom) / 2f;
        foreach (var (finish, name) in Finishes)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (Kit.ScreenWidth / 2f - BlockWidth / 2f);
                var block = Kit.Rect(frame, "Block" + name + (side < 0 ? "L" : "R"), x, midY, BlockWidth, KeyboardLayout.WhiteHeight + 0.12f, WoodTextures.Average(finish));
                block.HitTarget = true;
                WoodSurface.Attach(block, finish, verticalGrain: true);
                // The inner edge catches the light; a soft shade falls on the keys beside it. Light
                // wood would lose a light edge against the ivory keys, so it gets a fine dark rim instead.
                bool light = finish == WoodFinish.White;
                if (light)
                {
                    var bs = block.GetComponent<Sprite>()!;
                    bs.OutlineColor = Color.FromHex(0x7A7062);
                    bs.OutlineWidth = 0.022f;
                }
                Kit.Rect(block, "Edge", -side * (BlockWidth / 2f - 0.012f), 0f, 0.024f, KeyboardLayout.WhiteHeight + 0.12f,
                    light ? Color.FromHex(0x5A5246, 0.6f) : Color.White.WithAlpha(0.3f));
                Kit.Rect(block, "Shade", -side * (BlockWidth / 2f + 0.04f), 0f, 0.08f, KeyboardLayout.WhiteHeight + 0.12f, Color.Black.WithAlpha(0.28f));
                // A rounded cheek: lit along its top and across its face, in shade at its outer side.
                float h = KeyboardLayout.WhiteHeight + 0.12f;
                Kit.Rect(block, "Round", 0f, 0f, BlockWidth, h, Color.White.WithAlpha(0.14f), Color.Black.WithAlpha(0.16f));
                Kit.Rect(block, "Gleam", -side * 0.03f, 0f, 0.035f, h - 0.1f, Color.White.WithAlpha(light ? 0.4f : 0.16f), Color.White.WithAlpha(0.04f));
                Kit.Rect(block, "Outer", side * (BlockWidth / 2f - 0.04f), 0f, 0.08f, h, Color.Black.WithAlpha(0.2f));
                block.SetActive(false);
            }
        }
        gp.BlockWhiteL = frame.FindChild("BlockWhiteL")!;
        gp.BlockWhiteR = frame.FindChild("BlockWhiteR")!;
        gp.BlockBrauL = frame.FindChild("BlockBrauL")!;
        gp.BlockBrauR = frame.FindChild("BlockBrauR")!;
        gp.BlockDarkL = frame.FindChild("BlockDarkL")!;
        gp.BlockDarkR = frame.FindChild("BlockDarkR")!;
        gp.BlockRedL = frame.FindChild("BlockRedL")!;
        gp.BlockRedR = frame.FindChild("BlockRedR")!;
    }

    private static GiveWay? GiveWayIn(Scene scene, SceneObject hud, SceneObject pedal, string piece, string[] others)
    {
        if (hud.FindChild(piece) is not { } p)
            return null;
        var give = scene.Create("GiveWay" + piece).AddComponent<GiveWay>();
        give.Piece = p;
        foreach (var name in others)
        {
            if ((hud.FindChild(name) ?? pedal.FindChild(name)) is { } o && o != p)
                give.Others.Add(o);
        }
        return give;
    }
}
