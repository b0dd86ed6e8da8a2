using Tessaro.Engine;
using Tessaro.Learning;
using Tessaro.UiKit;
using Tessaro.State;
using Kit = Tessaro.UiKit.Ui;

namespace Tessaro.Scenes.Learn;

/// <summary>
/// The card a run ends on (or stops on): its accuracy, the notes on time, the longest run of right
/// notes and its stars, the star bonus it paid (or what a run needs for one), and the piece's best;
/// buttons to play it again, to choose another piece, and to close the learning view.
/// </summary>
public sealed class ResultCard : Component
{
    /// <summary>The card's root, shown while it is open.</summary>
    public SceneObject Root = null!;

    /// <summary>The card's title: the piece and how the run ended.</summary>
    public Text Title = null!;

    /// <summary>The big stars line.</summary>
    public Text Stars = null!;

    /// <summary>The figures, one a line.</summary>
    public Text Figures = null!;

    /// <summary>The bonus line.</summary>
    public Text Bonus = null!;

    /// <summary>The best result kept.</summary>
    public Text Best = null!;

    /// <summary>The view it belongs to.</summary>
    public LearningView View = null!;

    /// <summary>True while the card shows.</summary>
    public bool IsOpen => Root.ActiveSelf;

    /// <summary>Builds the hidden card.</summary>
    public static ResultCard Build(Scene scene, LearningView view, ThemeColors theme)
    {
        var d = Kit.Dialog(scene, "ResultCard", 106, 7.4f, 5.4f, "Result", null, theme);
        var card = d.Root.AddComponent<ResultCard>();
        card.Root = d.Root;
        card.View = view;
        card.Title = d.Title.GetComponent<Text>()!;
        card.Stars = Kit.Label(d.Panel, "Stars", 0f, 1.25f, 6f, 0.8f, "", 0.62f, theme.Light, bold: true).GetComponent<Text>()!;
        card.Figures = Kit.Label(d.Panel, "Figures", 0f, 0.1f, 6.6f, 1.3f, "", 0.25f, Palette.PanelText).GetComponent<Text>()!;
        // No smaller than the buttons' captions: the card is scaled to keep those legible, and these start empty.
        card.Bonus = Kit.Label(d.Panel, "Bonus", 0f, -0.95f, 7.0f, 0.4f, "", 0.23f, theme.Light, bold: true).GetComponent<Text>()!;
        card.Best = Kit.Label(d.Panel, "Best", 0f, -1.4f, 7.0f, 0.36f, "", 0.23f, Palette.PanelMuted).GetComponent<Text>()!;
        var skin = ButtonSkin.Metal(theme);
        var quiet = ButtonSkin.Outlined(theme);
        Kit.Button(d.Panel, "Again", -2.3f, -2.1f, 2f, 0.52f, "Play again", skin, card.Again, 0.23f);
        Kit.Button(d.Panel, "Pieces", 0f, -2.1f, 2f, 0.52f, "Pieces", quiet, card.ChoosePiece, 0.23f);
        Kit.Button(d.Panel, "Done", 2.3f, -2.1f, 2f, 0.52f, "Close", quiet, card.Done, 0.23f);
        return card;
    }

    /// <summary>The stars of <paramref name="stars"/> (0 to 3) as the card and the list write them.</summary>
    public static string StarText(int stars) => new string('★', Math.Clamp(stars, 0, 3)) + new string('☆', 3 - Math.Clamp(stars, 0, 3));

    /// <summary>Shows the result of a run of <paramref name="title"/>: <paramref name="stopped"/> when the player stopped it.</summary>
    public void Show(string title, LearningResult result, LearningRecord? best, StarBonusAward award, bool stopped)
    {
        Title.Value = stopped ? title + " — stopped" : title;
        Stars.Value = StarText(result.Stars);
        int notes = result.Right + result.Missed;
        Figures.Value = result.Mode == LearningMode.Listen
            ? "Listened through: nothing to score.\nChoose wait or play along to play it."
            : $"Accuracy {result.Accuracy} %   ({result.Right} right, {result.Wrong} wrong, {result.Missed} missed)\n" +
              $"Notes on time {result.OnTime} of {notes}   ·   Longest run {result.LongestRun}";
        Bonus.Value = award.Coins > 0
            ? $"+{Coins.Format(award.Coins)} coins: star bonus for new stars"
            : !result.Counts ? "Star bonus: play the piece from start to end, without loop or jumps."
            : result.SpeedPercent < 100 ? "Star bonus: reach the stars at 100 % speed or more."
            : result.Stars == 0 ? "Star bonus: one star from 50 % accuracy."
            : "Star bonus already paid for these stars.";
        Best.Value = best == null ? "" : $"Best: {best.Accuracy} % {StarText(best.Stars)} at {best.Speed} %, {best.Plays} run{(best.Plays == 1 ? "" : "s")}";
        Root.SetActive(true);
    }

    /// <summary>Hides the card.</summary>
    public void Hide() => Root.SetActive(false);

    /// <summary>Plays the piece again.</summary>
    public void Again()
    {
        AudioController();
        Hide();
        View.Restart();
    }

    /// <summary>Opens the list of pieces.</summary>
    public void ChoosePiece()
    {
        AudioController();
        Hide();
        View.Pieces.Open();
    }

    /// <summary>Closes the card and the learning view.</summary>
    public void Done()
    {
        Hide();
        View.Close();
    }

    private static void AudioController() => Sound.AudioController.acInstance?.PlayClick();
}
