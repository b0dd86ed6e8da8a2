using Tessaro.Engine;
using Tessaro.UiKit;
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

    /// <summary>How many of the page's rows each sheet fills.</summary>
    public readonly List<int> Rows = new();

    /// <summary>The rules between the rows, each with the row it lies above.</summary>
    public readonly List<(SceneObject Rule, int Row)> Rules = new();

    /// <summary>The chips, one per sheet, with their captions.</summary>
    public readonly List<(SceneObject Chip, Text Caption)> Chips = new();

    /// <summary>The page's layout, which hides the rules in a small window.</summary>
    internal SettingsLayout? Layout;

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
        ShowRules();
    }

    /// <inheritdoc />
    protected override void Update() => ShowRules();

    // The layout shows the rules whenever it lays the page out at its design arrangement; under a
    // sheet's last row they stay hidden.
    private void ShowRules()
    {
        int rows = Shown >= 0 && Shown < Rows.Count ? Rows[Shown] : int.MaxValue;
        bool reflowed = Layout?.Reflowed ?? false;
        foreach (var (rule, row) in Rules)
        {
            bool shown = row < rows && !reflowed;
            if (rule.ActiveSelf != shown)
                rule.SetActive(shown);
        }
    }

    /// <summary>Draws a chip chosen (cream with dark ink) or not (dark with light ink).</summary>
    internal static void Mark(SceneObject chip, Text caption, bool chosen)
    {
        if (chip.GetComponent<Sprite>() is { } face)
            face.Color = chosen ? SettingsLook.Cream : SettingsLook.TabFill;
        caption.Color = chosen ? SettingsLook.Ink : Palette.PanelText;
    }
}
