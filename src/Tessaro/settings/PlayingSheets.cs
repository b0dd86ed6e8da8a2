using Tessaro.Engine;
using Tessaro.Scenes.Ui;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The Playing page's sheets: a row of chips shows one sheet's rows and hides the others'. The
/// sheet shown last is shown again when the page opens, for the rest of the run.
/// </summary>
public sealed class PlayingSheets : Component
{
    /// <summary>The objects of each sheet, in the chips' order.</summary>
    public readonly List<List<SceneObject>> Members = new();

    /// <summary>The chips, one per sheet, with their captions.</summary>
    public readonly List<(SceneObject Chip, Text Caption)> Chips = new();

    private PlayingChoices choices = null!;

    /// <summary>The sheet shown.</summary>
    public int Shown { get; private set; } = -1;

    /// <inheritdoc />
    protected override void Awake() => choices = Game.Services.Resolve<PlayingChoices>();

    /// <inheritdoc />
    protected override void Start() => Show(Math.Clamp(choices.Sheet, 0, Math.Max(0, Members.Count - 1)));

    /// <summary>Shows sheet <paramref name="sheet"/>, with the interface click when it was a chip's.</summary>
    public void Show(int sheet, bool click = false)
    {
        if ((uint)sheet >= Members.Count)
            return;
        if (click)
            PageSteps.Click();
        Shown = sheet;
        choices.Sheet = sheet;
        for (int i = 0; i < Members.Count; i++)
        {
            foreach (var o in Members[i])
            {
                if (o.ActiveSelf != (i == sheet))
                    o.SetActive(i == sheet);
            }
        }
        for (int i = 0; i < Chips.Count; i++)
            Mark(Chips[i].Chip, Chips[i].Caption, i == sheet);
    }

    /// <summary>Draws a chip chosen (cream with dark ink) or not (dark with light ink).</summary>
    internal static void Mark(SceneObject chip, Text caption, bool chosen)
    {
        if (chip.GetComponent<Sprite>() is { } face)
            face.Color = chosen ? SettingsLook.Cream : SettingsLook.TabFill;
        caption.Color = chosen ? SettingsLook.Ink : Palette.PanelText;
    }
}
