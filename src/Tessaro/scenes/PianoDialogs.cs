/*
 * Assembles the main scene's modal objects in code and hands their roots to GamePiano, which keeps
 * the references. Build picks the accent theme from Global.Gold and passes it to four private
 * builders, each returning the root of one object tree. Buttons are wired while the trees are
 * built: privacy to methods of GamePiano, rating to a RateModal component and to ShareAndRate,
 * quitting to the ExitNo and ExitYes components. The layers rise from 100 for privacy through 105
 * and 110 to 120 for the exit dialog, all above the header's 30.
 */
using System.Numerics;
using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.UiKit;
using Kit = Tessaro.UiKit.Ui;
using Tessaro.State;

namespace Tessaro.Scenes;

/// <summary>
/// The main scene's dialogs and overlay: the privacy notice, the help overlay, the rate prompt and
/// the exit dialog. Each sits on its own layer above the piano behind a dimming blocker, starts
/// hidden and takes its accent from the theme of the run.
/// </summary>
internal static class PianoDialogs
{
    public static void Build(Scene scene, GamePiano gp, ShareAndRate share)
    {
        // The theme is read here once and its colours are copied into the pieces, so a later
        // change of Global.Gold does not recolour them through this code.
        var theme = Palette.Theme(Global.Gold);
        gp.PrivacyModal = BuildPrivacy(scene, gp, theme);
        gp.Help = BuildHelp(scene, theme);
        gp.RateModal = BuildRate(scene, theme, share);
        gp.ExitModal = BuildExit(scene, theme);
    }

    private static SceneObject BuildPrivacy(Scene scene, GamePiano gp, ThemeColors theme)
    {
        var d = Kit.Dialog(scene, "PrivacyModal", 100, 7.6f, 4.3f, "Your privacy",
            "Tessaro is free to play because it shows ads.\n" +
            "The ad service may use information about your device\n" +
            "to choose them. Read our privacy policy to see what is\n" +
            "collected and how it is used.",
            theme);
        Kit.Image(d.Panel, "Lock", -2.05f, 1.63f, 0.4f, 0.4f, Icons.Lock, theme.Mid);
        Kit.Button(d.Panel, "ReadPrivacy", -1.75f, -1.45f, 3.1f, 0.72f, "Privacy policy", ButtonSkin.Outlined(theme), gp.ReadPrivacy);
        Kit.Button(d.Panel, "AcceptPrivacy", 1.75f, -1.45f, 3.1f, 0.72f, "Accept", ButtonSkin.Metal(theme), gp.AcceptPrivacy, icon: Icons.Check);
        return d.Root;
    }

    // The first step of the help sequence: what the keys and the settings button do. A tap anywhere dismisses it.
    private static SceneObject BuildHelp(Scene scene, ThemeColors theme)
    {
        // PianoLayout finds this object by the name "Help" and shifts its pieces by their names
        // (Ring, Pointer, SettingsTip and so on), so a renamed piece would stay behind when the
        // header moves.
        var help = scene.Create("Help");
        help.Layer = 105;
        var dismiss = Kit.Blocker(help, "Dismiss", Palette.Dim.WithAlpha(0.55f));
        dismiss.AddComponent<Button>().OnClick(() =>
        {
            // Without an audio controller the click is silent, but the overlay still closes.
            Sound.AudioController.acInstance?.PlayClick();
            help.SetActive(false);
        });

        // Around the settings button, with a pointer from the callout.
        Kit.Rect(help, "Ring", 4.3f, 1.8f, 2.45f, 0.98f, Color.Clear, radius: 0.49f, outline: theme.Light, outlineWidth: 0.045f);
        // The triangle spans y 1.00 to 1.26, between the callout's top edge (0.27 + 1.36 / 2 =
        // 0.95) and the ring's bottom (1.8 - 0.49 = 1.31).
        Kit.Triangle(help, "Pointer", 4.3f, 1.13f, 0.38f, 0.26f, Shape.TriangleUp, Palette.PanelTop);
        var settingsTip = Kit.Panel(help, "SettingsTip", 3.05f, 0.27f, 5.0f, 1.36f, theme);
        Kit.Image(settingsTip, "Gear", -2.1f, 0f, 0.52f, 0.52f, Icons.Gear, theme.Light);
        Kit.Label(settingsTip, "Text", 0.42f, 0f, 3.95f, 1.1f, "Open Settings to choose the look\nof your piano, its sound and instrument.", 0.22f, Palette.PanelText, align: TextAlign.Left);

        var keysTip = Kit.Panel(help, "KeysTip", -2.9f, -1.55f, 5.3f, 1.36f, theme);
        Kit.Image(keysTip, "Coin", -2.25f, 0f, 0.58f, 0.58f, Icons.Coin(theme));
        Kit.Label(keysTip, "Text", 0.5f, 0f, 4.1f, 1.1f, "Click or type to play the keys.\nEvery key you press earns a coin.", 0.22f, Palette.PanelText, align: TextAlign.Left);

        // The shadow is a separate object under the overlay, looked up as the panel's name plus
        // "Shadow" (KeysTipShadow, for example), and is handed over together with its panel.
        foreach (var tip in new[] { settingsTip, keysTip })
            LegibleFit.On(tip, Vector2.Zero, tip, help.FindChild(tip.Name + "Shadow")!);
        Kit.Label(help, "Continue", 0f, -2.85f, 6f, 0.4f, "Click anywhere to continue", 0.27f, theme.Light, bold: true, shadow: Color.Black.WithAlpha(0.7f));
        help.SetActive(false);
        return help;
    }

    private static SceneObject BuildRate(Scene scene, ThemeColors theme, ShareAndRate share)
    {
        var d = Kit.Dialog(scene, "RateModal", 110, 6.6f, 4.6f, "Enjoying Tessaro?",
            "If the piano makes you smile, please rate it\nin the store. It takes a moment and helps a lot.", theme);
        // Subtracting 2 centres the row: the stars sit at x -1.04, -0.52, 0, 0.52 and 1.04. They
        // are plain images here, with no click handler.
        for (int i = 0; i < 5; i++)
            Kit.Image(d.Panel, "Star" + i, (i - 2) * 0.52f, 0.08f, 0.46f, 0.46f, Icons.Star, theme.Light);

        var rate = d.Root.AddComponent<RateModal>();
        rate.RateModalClose = d.Root;
        // Rating now ends the prompt for good and opens the store page.
        var rateNow = Kit.Button(d.Panel, "RateNow", 0f, -0.82f, 3.4f, 0.7f, "Rate now", ButtonSkin.Metal(theme), rate.RateOff, icon: Icons.Star);
        // This handler joins the RateOff given at creation, so one press runs both.
        rateNow.GetComponent<Button>()!.OnClick(share.RateUs);
        Kit.Button(d.Panel, "Later", -1.45f, -1.68f, 2.5f, 0.5f, "Later", ButtonSkin.Quiet, rate.RateClose, fontSize: 0.22f);
        // Shares RateOff with "Rate now", without the store page; "Later" goes through RateClose
        // instead.
        Kit.Button(d.Panel, "Never", 1.45f, -1.68f, 2.5f, 0.5f, "No, thanks", ButtonSkin.Quiet, rate.RateOff, fontSize: 0.22f);
        return d.Root;
    }

    private static SceneObject BuildExit(Scene scene, ThemeColors theme)
    {
        var d = Kit.Dialog(scene, "ExitModal", 120, 5.8f, 3.1f, "Quit Tessaro?", "Your coins are saved. See you soon!", theme);
        var no = Kit.Button(d.Panel, "ExitNo", -1.3f, -0.9f, 2.3f, 0.72f, "No", ButtonSkin.Outlined(theme));
        // The button gets no handler here; the ExitNo component receives the dialog's root to act
        // on.
        no.AddComponent<ExitNo>().ExitModal = d.Root;
        var yes = Kit.Button(d.Panel, "ExitYes", 1.3f, -0.9f, 2.3f, 0.72f, "Yes", ButtonSkin.Metal(theme));
        var quit = yes.AddComponent<ExitYes>();
        yes.GetComponent<Button>()!.OnClick(quit.ToQuit);
        return d.Root;
    }
}
