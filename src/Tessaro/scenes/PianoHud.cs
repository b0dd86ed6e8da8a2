/*
 * Builds the piano's header from nested nodes and stores references to them in GamePiano, so a
 * look can be changed by switching objects on and off. Kit.ThemePair runs one drawing callback for
 * a gold and a silver copy of a part, and the silver copy is then turned off, which makes gold the
 * starting look. The position marker and its track are scene objects of their own, outside the Hud
 * node. PianoLayout later finds the groups by name and moves and scales the direct children of
 * Hud, so both the names and the one-node-per-group structure must be kept.
 */
using System.Numerics;
using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes;

/// <summary>
/// The controls and indicators on the main scene's piano body: the brass nameplate, the coin
/// counter, the instrument and reverberation indicators with their gold, silver and black marks,
/// the speakers or rosettes of the instrument extras, the rating stars, the settings button, the
/// two scroll arrows and the position marker.
/// </summary>
internal static class PianoHud
{
    /// <summary>Height of the small captions (INSTRUMENT, REVERB, RATE US).</summary>
    internal const float CaptionSize = 0.15f;

    /// <summary>Glyph height of the coin counter at its design size.</summary>
    internal const float CounterSize = 0.34f;

    /// <summary>Height of the names on the indicator marks.</summary>
    internal const float MarkNameSize = 0.18f;

    /// <summary>Height of the smallest text in the side groups without captions (the settings button's).</summary>
    internal const float SideTextSize = 0.27f;

    /// <summary>Lowest point of the indicator marks, in design units.</summary>
    internal const float HeaderBottom = MarkY - MarkHeight / 2f;

    /// <summary>Middle of the left group (nameplate and coins), in design units.</summary>
    internal const float LeftColumnX = -4.3f;

    /// <summary>Middle of the right group (stars and settings), in design units.</summary>
    internal const float RightColumnX = 4.3f;

    /// <summary>Lowest point of the side groups (the settings button's lower edge), in design units.</summary>
    internal const float SideBottom = BottomRowY - SettingsHeight / 2f;

    /// <summary>
    /// Middle of the indicator plates. HeaderBottom follows from it as 2.36 - 1.08 / 2 = 1.82, and
    /// PianoLayout sizes the header from that.
    /// </summary>
    private const float MarkY = 2.36f;
    private const float MarkHeight = 1.08f;
    private const float TopRowY = 2.78f;
    /// <summary>
    /// Row of the coins and the settings button. SideBottom follows as 1.8 - 0.66 / 2 = 1.47, the
    /// edge under which PianoLayout hangs the recording controls in a narrow window.
    /// </summary>
    private const float BottomRowY = 1.8f;
    private const float SettingsHeight = 0.66f;
    /// <summary>
    /// The two indicator plates are 1.5 wide, so centres at -0.85 and 0.85 leave a gap of 0.2
    /// between them.
    /// </summary>
    private const float IndicatorX = 0.85f;
    private const float ArrowX = 5.98f;
    private const float ArrowY = 2.4f;

    public static TakeControls Build(Scene scene, GamePiano gp, ShareAndRate share)
    {
        var hud = scene.Create("Hud");
        // Below the dialogs, whose layers start at 100, and below the position marker at 31.
        hud.Layer = 30;

        BuildLogo(hud, gp);
        BuildCounter(hud, gp);
        BuildIndicators(hud, gp);
        BuildExtras(hud, gp);
        BuildRate(hud, gp, share);
        BuildSettings(hud, gp);
        BuildArrows(hud, gp);
        BuildMarker(scene, gp);
        // The recording controls join the same Hud node, so they are laid out and hidden together
        // with the rest of the header.
        return TakeHud.Build(scene, hud);
    }

    private static void BuildLogo(SceneObject hud, GamePiano gp)
    {
        var at = Kit.Node(hud, "Logo", LeftColumnX, TopRowY);
        (gp.LogoGold, gp.LogoSilver) = Kit.ThemePair(at, "Logo", (o, t) =>
        {
            // A metal nameplate with the name engraved, held by two screws.
            const float nameSize = 0.44f;
            // The plate is sized from the measured name, so the size and weight given here must
            // match those of the label below.
            float nameW = Game.Current.Services.Text.Width("Tessaro", nameSize, bold: true);
            // Each screw's centre lies 0.16 outside the name and 0.15 inside the plate's end,
            // whatever the name's width: a name 2 wide gives a plate of 2.62 with screws at 1.16
            // from the middle.
            float plateW = nameW + 0.62f, screwX = nameW / 2f + 0.16f;
            Kit.Rect(o, "PlateShadow", 0.03f, -0.05f, plateW + 0.06f, 0.84f, Color.Black.WithAlpha(0.35f), radius: 0.12f);
            Kit.Rect(o, "Plate", 0f, 0f, plateW, 0.78f, t.Light, t.Mid, 0.1f, t.Deep, 0.025f);
            Kit.Sheen(o, 0f, 0.2f, plateW - 0.1f, 0.36f, 0.45f, "Bevel");
            Kit.Label(o, "Name", 0f, -0.01f, nameW + 0.04f, 0.7f, "Tessaro", nameSize, t.OnAccent, bold: true, shadow: Color.White.WithAlpha(0.35f));
            foreach (float sx in new[] { -screwX, screwX })
            {
                var screw = Kit.Ellipse(o, sx < 0 ? "ScrewL" : "ScrewR", sx, 0f, 0.11f, 0.11f, t.Mid, t.Deep, t.Deep.Scaled(0.7f), 0.015f);
                Kit.Rect(screw, "Slot", 0f, 0f, 0.07f, 0.014f, t.Deep.Scaled(0.6f));
            }
        });
        gp.LogoSilver.SetActive(false);
    }

    private static void BuildCounter(SceneObject hud, GamePiano gp)
    {
        var at = Kit.Node(hud, "Clicks", LeftColumnX, BottomRowY);
        (gp.ClicksGold, gp.ClicksSilver) = Kit.ThemePair(at, "Clicks", (o, t) =>
        {
            // The shadow is the same coin tinted black, shifted 0.03 right and 0.04 down, and
            // created before the coin that covers it.
            Kit.Image(o, "CoinShadow", -0.93f, -0.04f, 0.5f, 0.5f, Icons.Coin(t), Color.Black.WithAlpha(0.4f));
            Kit.Image(o, "Coin", -0.96f, 0f, 0.5f, 0.5f, Icons.Coin(t));
        });
        gp.ClicksSilver.SetActive(false);
        // Plate and number hang on the group's node rather than in the theme pair, so one Text
        // serves both looks and GamePiano needs a single reference.
        Kit.Rect(at, "CountPlate", 0.27f, 0f, 1.84f, 0.56f, Color.FromHex(0xF7F1E4, 0.92f), Color.FromHex(0xE6DCC8, 0.92f), 0.16f, Color.Black.WithAlpha(0.35f), 0.015f);
        // Left alignment makes the number grow away from the coin: the box starts at 0.36 - 0.75 =
        // -0.39, while the coin ends at -0.71.
        var text = Kit.Label(at, "ClicksText", 0.36f, 0f, 1.5f, 0.5f, "0", CounterSize, gp.GoldColor, bold: true, align: TextAlign.Left);
        gp.ClicksText = text.GetComponent<Text>()!;
    }

    private static void BuildIndicators(SceneObject hud, GamePiano gp)
    {
        // The node's origin stays at y 0 and its pieces carry their full heights (marks at 2.36,
        // caption at 3.1). Code that places the node, such as the stacked layout for tall windows,
        // has to allow for that offset.
        var inst = Kit.Node(hud, "Instrument", -IndicatorX, 0f);
        (gp.InstrumentGold, gp.InstrumentSilver) = Kit.ThemePair(inst, "Instrument", (o, t) => Caption(o, "INSTRUMENT", t.Light));
        gp.InstrumentSilver.SetActive(false);
        (gp.InstGrandGold, gp.InstGrandSilver) = Kit.ThemePair(inst, "InstGrand", (o, t) => Mark(o, Icons.Grand, "Grand piano", t));
        (gp.InstRhodesGold, gp.InstRhodesSilver) = Kit.ThemePair(inst, "InstRhodes", (o, t) => Mark(o, Icons.Rhodes, "Electric piano", t));
        (gp.InstAcousticGold, gp.InstAcousticSilver) = Kit.ThemePair(inst, "InstAcoustic", (o, t) => Mark(o, Icons.Guitar, "Guitar", t));
        gp.InstGrandBlack = BlackMark(inst, "InstGrandBlack", Icons.Grand, "Grand piano");
        gp.InstRhodesBlack = BlackMark(inst, "InstRhodesBlack", Icons.Rhodes, "Electric piano");
        gp.InstAcousticBlack = BlackMark(inst, "InstAcousticBlack", Icons.Guitar, "Guitar");
        // Nine marks lie on the same spot. Turning off these eight leaves InstGrandGold showing; a
        // new mark missing from the list would be drawn together with it.
        foreach (var m in new[] { gp.InstGrandSilver, gp.InstRhodesGold, gp.InstRhodesSilver, gp.InstAcousticGold, gp.InstAcousticSilver, gp.InstGrandBlack, gp.InstRhodesBlack, gp.InstAcousticBlack })
            m.SetActive(false);

        var reverb = Kit.Node(hud, "Reverberation", IndicatorX, 0f);
        (gp.ReverberationGold, gp.ReverberationSilver) = Kit.ThemePair(reverb, "Reverberation", (o, t) => Caption(o, "REVERB", t.Light));
        gp.ReverberationSilver.SetActive(false);
        (gp.ReverbOffGold, gp.ReverbOffSilver) = Kit.ThemePair(reverb, "ReverbOff", (o, t) => Mark(o, Icons.Dry, "Dry", t));
        (gp.ReverbHallGold, gp.ReverbHallSilver) = Kit.ThemePair(reverb, "ReverbHall", (o, t) => Mark(o, Icons.Hall, "Hall", t));
        gp.ReverbOffBlack = BlackMark(reverb, "ReverbOffBlack", Icons.Dry, "Dry");
        gp.ReverbHallBlack = BlackMark(reverb, "ReverbHallBlack", Icons.Hall, "Hall");
        // The same rule for the six reverberation marks: ReverbOffGold is the one left on.
        foreach (var m in new[] { gp.ReverbOffSilver, gp.ReverbHallGold, gp.ReverbHallSilver, gp.ReverbOffBlack, gp.ReverbHallBlack })
            m.SetActive(false);
    }

    /// <summary>
    /// The pill's lower edge is 3.1 - 0.125 = 2.975, just clear of the mark plate's top at 2.90.
    /// </summary>
    private static void Caption(SceneObject o, string text, Color color) => CaptionPill(o, 0f, 3.1f, text, color);

    // A small caption in the theme's light metal on a dark pill, so it reads on every finish.
    private static void CaptionPill(SceneObject o, float x, float y, string text, Color color)
    {
        const float size = CaptionSize;
        // The measured text plus 0.12 at either end, about the radius of the pill's round ends,
        // keeps the letters out of the curves.
        float w = Game.Current.Services.Text.Width(text, size, bold: true) + 0.24f;
        // PianoLayout collects "CaptionPlate" and "Caption" by name to hide them in a narrow
        // window, so renaming either would leave it showing.
        Kit.Rect(o, "CaptionPlate", x, y, w, 0.25f, Color.FromHex(0x14110D, 0.82f), radius: 0.125f, outline: color.WithAlpha(0.45f), outlineWidth: 0.012f);
        Kit.Label(o, "Caption", x, y, w, 0.25f, text, size, color, bold: true);
    }

    // A mark in a theme: a dark glass plate with the metal outline, the icon and the name.
    private static void Mark(SceneObject o, Texture icon, string name, ThemeColors t)
    {
        Kit.Rect(o, "Plate", 0f, MarkY, 1.5f, MarkHeight, Color.Black.WithAlpha(0.68f), null, 0.14f, t.Mid.WithAlpha(0.85f), 0.022f);
        Kit.Sheen(o, 0f, 2.7f, 1.4f, 0.36f, 0.12f, "Glass");
        // The icon fills y 2.24 to 2.80 and the name 1.89 to 2.19, both inside the plate's 1.82 to
        // 2.90. These heights are absolute, so a change of MarkY moves the plate but not its
        // contents.
        Kit.Image(o, "Icon", 0f, 2.52f, 0.56f, 0.56f, icon, t.Light, t.Mid);
        Kit.Label(o, "Name", 0f, 2.04f, 1.46f, 0.3f, name, MarkNameSize, t.Light, bold: true);
    }

    // The black variant for the brown finish: the same layout, inked straight onto the wood.
    private static SceneObject BlackMark(SceneObject parent, string objectName, Texture icon, string name)
    {
        var o = Kit.Node(parent, objectName);
        // The plate is pale and partly see-through, which keeps contrast under the dark icon and
        // name. No theme is passed in, because this look is the same for gold and silver.
        Kit.Rect(o, "Plate", 0f, MarkY, 1.5f, MarkHeight, Color.FromHex(0xF3ECDD, 0.62f), Color.FromHex(0xE4D8C2, 0.62f), 0.14f, Color.Black.WithAlpha(0.7f), 0.022f);
        Kit.Image(o, "Icon", 0f, 2.52f, 0.56f, 0.56f, icon, Palette.Ink);
        Kit.Label(o, "Name", 0f, 2.04f, 1.46f, 0.3f, name, MarkNameSize, Palette.Ink, bold: true);
        return o;
    }

    private static void BuildExtras(SceneObject hud, GamePiano gp)
    {
        // The outer edge lies at 2.3 + 0.98 / 2 = 2.79, the reach PianoLayout reserves as
        // HeaderMiddle, so the two must change together. The inner edge at 1.81 clears the
        // indicator plates, which end at 1.60.
        const float x = 2.3f, y = 2.4f, d = 0.98f;
        gp.RhodesDinamic = Kit.Node(hud, "RhodesDinamic");
        gp.GuitarDinamic = Kit.Node(hud, "GuitarDinamic");
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "L" : "R";
            Kit.Ellipse(gp.RhodesDinamic, "SpeakerShadow" + s, side * x + 0.03f, y - 0.05f, d + 0.06f, d + 0.06f, Color.Black.WithAlpha(0.35f));
            Kit.Image(gp.RhodesDinamic, "Speaker" + s, side * x, y, d, d, PianoArt.Speaker);
            Kit.Image(gp.GuitarDinamic, "Rosette" + s, side * x, y, d, d, PianoArt.Rosette);
        }
        // Speakers and rosettes occupy the same two places, so both start hidden. PianoLayout
        // toggles their children, not these nodes, so the state set on a node survives a new
        // layout.
        gp.RhodesDinamic.SetActive(false);
        gp.GuitarDinamic.SetActive(false);
    }

    // The stars open the app's page in the store.
    private static void BuildRate(SceneObject hud, GamePiano gp, ShareAndRate share)
    {
        // The node sits 0.1 below the row and its looks 0.1 above the node, which puts the stars
        // back on TopRowY. The click area, y 2.23 to 3.13, thereby covers the stars and the
        // caption beneath them.
        var button = Kit.Node(hud, "RateButton", RightColumnX, TopRowY - 0.1f);
        button.Size = new Vector2(2.2f, 0.9f);
        // The hit area belongs to the node itself, so a press works whichever theme copy is
        // showing.
        button.HitTarget = true;
        button.AddComponent<Button>().OnClick(share.RateUs);
        var looks = Kit.Node(button, "Looks", 0f, 0.1f);
        (gp.RateGold, gp.RateSilver) = Kit.ThemePair(looks, "Rate", (o, t) =>
        {
            for (int i = 0; i < 5; i++)
            {
                float sx = (i - 2) * 0.42f;
                Kit.Image(o, "StarShadow" + i, sx + 0.025f, -0.035f, 0.4f, 0.4f, Icons.Star, Color.Black.WithAlpha(0.45f));
                // A darker star of 0.46 behind one of 0.39 leaves a thin rim that outlines the
                // shape.
                Kit.Image(o, "StarEdge" + i, sx, -0.004f, 0.46f, 0.46f, Icons.Star, t.Deep.Scaled(0.7f));
                Kit.Image(o, "Star" + i, sx, 0f, 0.39f, 0.39f, Icons.Star, Color.Lerp(t.Light, t.Mid, 0.45f));
            }
            CaptionPill(o, 0f, -0.38f, "RATE US", t.Light);
        });
        gp.RateSilver.SetActive(false);
    }

    private static void BuildSettings(SceneObject hud, GamePiano gp)
    {
        // PianoLayout looks this name up to place the help overlay's ring and callout on the
        // button.
        var button = Kit.Node(hud, "SettingsButton", RightColumnX, BottomRowY);
        button.Size = new Vector2(2.1f, SettingsHeight);
        button.HitTarget = true;
        var settings = button.AddComponent<Settings>();
        button.AddComponent<Button>().OnClick(settings.SettingsButton);
        (gp.SettingsGold, gp.SettingsSilver) = Kit.ThemePair(button, "Settings", (o, t) =>
        {
            // The drawn height repeats SettingsHeight as a literal, and the radius is half of it
            // for round ends; change them together or the face and the click area part.
            Kit.Rect(o, "Shadow", 0.03f, -0.05f, 2.1f, 0.66f, Color.Black.WithAlpha(0.35f), radius: 0.33f);
            Kit.Rect(o, "Face", 0f, 0f, 2.1f, 0.66f, t.Light, Color.Lerp(t.Mid, t.Deep, 0.4f), 0.33f, t.Deep, 0.025f);
            Kit.Sheen(o, 0f, 0.14f, 1.9f, 0.34f, 0.5f);
            Kit.Image(o, "Gear", -0.64f, 0f, 0.44f, 0.44f, Icons.Gear, t.OnAccent);
            // Although also named "Caption", this label stays in a narrow window, since
            // PianoLayout does not search the settings button for captions.
            Kit.Label(o, "Caption", 0.22f, 0f, 1.4f, 0.6f, "Settings", SideTextSize, t.OnAccent, bold: true);
        });
        gp.SettingsSilver.SetActive(false);
    }

    private static void BuildArrows(SceneObject hud, GamePiano gp)
    {
        // PianoLayout also reads this arrow's active state: while it is hidden, the wheel and
        // sideways swipes do not scroll the keyboard.
        gp.ScrollLeft = Arrow(hud, "ScrollLeft", -ArrowX, Shape.TriangleLeft);
        gp.ScrollNoteLeft = gp.ScrollLeft.FindChild("ScrollNoteLeft")!;
        gp.ScrollOctaveLeft = gp.ScrollLeft.FindChild("ScrollOctaveLeft")!;
        // The gold and silver copies sit one level deeper, inside the note and octave variants, so
        // these lookups depend on FindChild searching below direct children.
        gp.ScrollNoteLeftGold = gp.ScrollLeft.FindChild("ScrollNoteLeftGold")!;
        gp.ScrollNoteLeftSilver = gp.ScrollLeft.FindChild("ScrollNoteLeftSilver")!;
        gp.ScrollOctaveLeftGold = gp.ScrollLeft.FindChild("ScrollOctaveLeftGold")!;
        gp.ScrollOctaveLeftSilver = gp.ScrollLeft.FindChild("ScrollOctaveLeftSilver")!;

        gp.ScrollRight = Arrow(hud, "ScrollRight", ArrowX, Shape.TriangleRight);
        // Scrolling is off unless the run's choice turns it on.
        gp.ScrollLeft.SetActive(false);
        gp.ScrollRight.SetActive(false);
        // The arrow is already inactive at this point, as is its octave variant, so the lookups
        // also depend on FindChild returning hidden objects.
        gp.ScrollNoteRight = gp.ScrollRight.FindChild("ScrollNoteRight")!;
        gp.ScrollOctaveRight = gp.ScrollRight.FindChild("ScrollOctaveRight")!;
        gp.ScrollNoteRightGold = gp.ScrollRight.FindChild("ScrollNoteRightGold")!;
        gp.ScrollNoteRightSilver = gp.ScrollRight.FindChild("ScrollNoteRightSilver")!;
        gp.ScrollOctaveRightGold = gp.ScrollRight.FindChild("ScrollOctaveRightGold")!;
        gp.ScrollOctaveRightSilver = gp.ScrollRight.FindChild("ScrollOctaveRightSilver")!;
    }

    // A tall metal key with one triangle (one white key per press) or two (one octave per press).
    private static SceneObject Arrow(SceneObject hud, string name, float x, Shape direction)
    {
        const float w = 0.56f, h = 1.1f;
        var button = Kit.Node(hud, name, x, ArrowY);
        button.Size = new Vector2(w, h);
        button.HitTarget = true;
        button.AddComponent<Button>();
        string side = direction == Shape.TriangleLeft ? "Left" : "Right";
        float dir = direction == Shape.TriangleLeft ? -1f : 1f;
        foreach (string step in new[] { "Note", "Octave" })
        {
            // Gives names such as "ScrollNoteLeft", which BuildArrows looks up; the two spellings
            // must stay in step.
            var variant = Kit.Node(button, "Scroll" + step + side);
            Kit.ThemePair(variant, "Scroll" + step + side, (o, t) =>
            {
                Kit.Rect(o, "Shadow", 0.03f, -0.05f, w, h, Color.Black.WithAlpha(0.35f), radius: 0.18f);
                Kit.Rect(o, "Face", 0f, 0f, w, h, t.Light, Color.Lerp(t.Mid, t.Deep, 0.4f), 0.18f, t.Deep, 0.025f);
                Kit.Sheen(o, 0f, 0.26f, w - 0.08f, 0.5f, 0.5f);
                if (step == "Note")
                {
                    Kit.Triangle(o, "Arrow", 0f, 0f, 0.24f, 0.34f, direction, t.OnAccent);
                }
                else
                {
                    // The far triangle lies on the side the arrow points to: for the left arrow
                    // dir is -1, so the near one is at 0.1 and the far one at -0.1. Centres 0.2
                    // apart with a width of 0.2 make them touch.
                    Kit.Triangle(o, "ArrowNear", -dir * 0.1f, 0f, 0.2f, 0.3f, direction, t.OnAccent);
                    Kit.Triangle(o, "ArrowFar", dir * 0.1f, 0f, 0.2f, 0.3f, direction, t.OnAccent);
                }
            });
            variant.FindChild("Scroll" + step + side + "Silver")!.SetActive(false);
            // With silver and the octave variant off, the gold single triangle is what shows once
            // the arrow is activated.
            if (step == "Octave")
                variant.SetActive(false);
        }
        return button;
    }

    private static void BuildMarker(Scene scene, GamePiano gp)
    {
        // A marker centred at x 4.326 or -4.326 ends flush with the strip, because half its width
        // is added at either end.
        float trackW = 2f * 4.326f + GamePianoScene.MarkerWidth;
        var track = scene.Create("MarkerTrack");
        track.Layer = 30;
        // The pieces hang on a child node because PianoLayout moves the track's children, not the
        // track itself.
        var trackLook = Kit.Node(track, "Look", 0f, GamePianoScene.LowerY);
        Kit.Rect(trackLook, "Groove", 0f, 0f, trackW + 0.08f, 0.26f, Color.Black.WithAlpha(0.55f), Color.Black.WithAlpha(0.35f), 0.06f);
        Kit.Image(trackLook, "Keys", 0f, 0f, trackW, 0.2f, PianoArt.MiniKeyboard, Color.White.WithAlpha(0.85f));

        var marker = scene.Create("ScrollDown");
        marker.Layer = 31;
        marker.Position = new Vector3(0f, GamePianoScene.LowerY, 0f);
        // A starting width; PianoLayout replaces it with one that follows the number of keys in
        // view.
        marker.Size = new Vector2(GamePianoScene.MarkerWidth, 0.3f);
        gp.ScrollDown = marker;
        marker.SetActive(false);
        // Track and marker are separate scene objects, so hiding the marker does not by itself
        // hide the track; this call ties the two together.
        ShowWith.Attach(track, marker);

        foreach (string step in new[] { "Note", "Octave" })
        {
            var variant = Kit.Node(marker, "Scroll" + step + "Down");
            var (gold, silver) = Kit.ThemePair(variant, "Scroll" + step, (o, t) =>
            {
                // PianoLayout resizes objects named "Window" under the marker, so this name must
                // stay. The tick and the brackets keep their size.
                Kit.Rect(o, "Window", 0f, 0f, GamePianoScene.MarkerWidth, 0.3f, t.Light.WithAlpha(0.18f), null, 0.07f, t.Light, 0.035f);
                if (step == "Note")
                {
                    Kit.Rect(o, "Tick", 0f, 0f, 0.03f, 0.2f, t.Light);
                }
                else
                {
                    // The brackets stand 1.44 apart, about seven white keys at the 0.206 per key
                    // that PianoLayout uses for the marker: one octave.
                    foreach (float bx in new[] { -0.72f, 0.72f })
                        Kit.Rect(o, "Bracket" + (bx < 0 ? "L" : "R"), bx, 0f, 0.03f, 0.22f, t.Light);
                }
            });
            silver.SetActive(false);
            if (step == "Note")
            {
                gp.ScrollNoteDown = variant;
                gp.ScrollNoteGold = gold;
                gp.ScrollNoteSilver = silver;
            }
            else
            {
                gp.ScrollOctaveDown = variant;
                gp.ScrollOctaveGold = gold;
                gp.ScrollOctaveSilver = silver;
                // The note variant stays on, the same starting choice as in the scroll arrows.
                variant.SetActive(false);
            }
        }
    }
}
