using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.Settings;
using Tessaro.State;

namespace Tessaro.Tour;

/// <summary>
/// The tour's pictures of the playing controls: the Playing page's metronome and transposition and
/// split sheets, the main scene with the metronome on and the keys transposed and split, and the
/// "choose split" banner over the keys.
/// </summary>
internal static class PlayingTour
{
    /// <summary>The shots in one theme.</summary>
    public static IEnumerable<TourShot> Shots(string theme, bool gold)
    {
        yield return new TourShot($"SettingsFive-Metronome-{theme}", SceneNames.SettingsFive, gold, 1, p =>
        {
            Seen(p);
            p.SetInt(PrefKeys.Metronome, 1);
            p.SetInt(PrefKeys.Metronometempo, 96);
            p.SetInt(PrefKeys.Metronomebeats, 3);
        }, g => Sheet(g, 1));
        yield return new TourShot($"SettingsFive-Split-{theme}", SceneNames.SettingsFive, gold, 1, p =>
        {
            Seen(p);
            p.SetInt(PrefKeys.Transpose, -3);
            p.SetInt(PrefKeys.Keyoctave, 1);
            p.SetInt(PrefKeys.Instrument1, 1);
            p.SetInt(PrefKeys.Splitmode, (int)SplitMode.Split);
            p.SetInt(PrefKeys.Splitinstrument, 1);
            p.SetInt(PrefKeys.Splitpoint, 55);
        }, g => Sheet(g, 2));
        yield return new TourShot($"GamePiano-Playing-{theme}", SceneNames.GamePiano, gold, 1, p =>
        {
            Seen(p);
            p.SetInt(PrefKeys.Metronome, 1);
            p.SetInt(PrefKeys.Transpose, 2);
            p.SetInt(PrefKeys.Splitmode, (int)SplitMode.Split);
            p.SetInt(PrefKeys.Splitpoint, 64);
        });
        yield return new TourShot($"GamePiano-ChooseSplit-{theme}", SceneNames.GamePiano, gold, 1, Seen,
            g => g.Find("SplitChooser")?.GetComponent<SplitChooser>()?.Begin());
    }

    private static void Seen(Engine.Storage.IPreferenceStore p) => p.SetInt(PrefKeys.Privacyfirst, 1);

    private static void Sheet(Game game, int sheet) => game.Find("Settings")?.GetComponent<PlayingSheets>()?.Show(sheet);
}
