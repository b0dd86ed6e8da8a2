using Tessaro.Engine;
using Tessaro.Engine.Storage;

namespace Tessaro.Scenes;

/// <summary>
/// A small notice along the top of every scene while the preference store cannot write to the
/// disk. It takes no pointer, so play goes on beneath it, and it goes by itself once everything
/// has been written.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>The notice's box, shown while there is a problem.</summary>
    public SceneObject Box = null!;

    /// <summary>The notice's text.</summary>
    public Text Message = null!;

    private SaveProblem shown;

    /// <summary>The notice's text for a problem, or null when there is none.</summary>
    public static string? TextFor(SaveProblem problem) => problem switch
    {
        SaveProblem.None => null,
        SaveProblem.DiskFull => "Your progress can't be saved: the disk is full",
        SaveProblem.FolderUnwritable => "Your progress can't be saved: the data folder can't be written",
        _ => "Your progress can't be saved: the file can't be written",
    };

    /// <inheritdoc />
    protected override void Start() => Show(Prefs.SaveProblem);

    /// <inheritdoc />
    protected override void Update()
    {
        var now = Prefs.SaveProblem;
        if (now != shown)
            Show(now);
    }

    private void Show(SaveProblem problem)
    {
        shown = problem;
        string? text = TextFor(problem);
        if (text != null)
            Message.Value = text;
        Box.SetActive(text != null);
    }
}
