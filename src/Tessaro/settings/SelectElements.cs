using Tessaro.Engine;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The elements page's select buttons and markers, in three groups: scroll arrows (elements 0, 1,
/// 2), reverberation (3, 4) and note labels (7, 8, 9). A choice lives in <see cref="Global"/> for
/// this run only and is stored nowhere. The buttons do not look at the unlock keys: an element
/// not bought lies under the overlay that covers its button.
/// </summary>
public sealed class SelectElements : Component
{
    /// <summary>Help overlay: now select the octave arrows.</summary>
    public SceneObject? HelpFour;

    /// <summary>Help overlay: the arrows are on the piano.</summary>
    public SceneObject? HelpFive;

    /// <summary>Selection markers of elements 0, 1, 2, 3, 4, 7, 8 and 9.</summary>
    public SceneObject? ElementSelect0, ElementSelect1, ElementSelect2, ElementSelect3, ElementSelect4,
        ElementSelect7, ElementSelect8, ElementSelect9;

    // The three choices of this run as read when the scene starts.
    private int SignatureCount;
    private int ReverberationCount;
    private int ScrollCount;

    /// <inheritdoc />
    protected override void Start()
    {
        SignatureCount = Global.SignatureGlobalCountTemp;
        ReverberationCount = Global.ReverberationGlobalCountTemp;
        ScrollCount = Global.ScrollGlobalCountTemp;

        // A value outside its group's range leaves that group's markers as the scene built them.
        if (SignatureCount is >= 0 and <= 2)
            PageSteps.Markers(SignatureCount, ElementSelect7, ElementSelect8, ElementSelect9);
        if (ReverberationCount is >= 0 and <= 1)
            PageSteps.Markers(ReverberationCount, ElementSelect3, ElementSelect4);
        if (ScrollCount is >= 0 and <= 2)
            PageSteps.Markers(ScrollCount, ElementSelect0, ElementSelect1, ElementSelect2);
    }

    /// <summary>No scroll arrows.</summary>
    public void ElementButton0() => Scroll(0);

    /// <summary>Scroll arrows that move one white key per step.</summary>
    public void ElementButton1() => Scroll(1);

    /// <summary>Scroll arrows that move one octave per step; the last step of the help sequence.</summary>
    public void ElementButton2()
    {
        Scroll(2);
        if (Global.HelpCount == 3)
        {
            HelpFour?.SetActive(false);
            HelpFive?.SetActive(true);
            Global.HelpCount = 0;
        }
    }

    /// <summary>Dry samples.</summary>
    public void ElementButton3() => Reverberation(0);

    /// <summary>Hall-reverberation samples.</summary>
    public void ElementButton4() => Reverberation(1);

    /// <summary>No note labels.</summary>
    public void ElementButton7() => Labels(0);

    /// <summary>Text note labels.</summary>
    public void ElementButton8() => Labels(1);

    /// <summary>Coloured note labels.</summary>
    public void ElementButton9() => Labels(2);

    private void Scroll(int mode)
    {
        PageSteps.Click();
        Global.ScrollGlobalCountTemp = mode;
        PageSteps.Markers(mode, ElementSelect0, ElementSelect1, ElementSelect2);
    }

    private void Reverberation(int mode)
    {
        PageSteps.Click();
        Global.ReverberationGlobalCountTemp = mode;
        PageSteps.Markers(mode, ElementSelect3, ElementSelect4);
    }

    private void Labels(int mode)
    {
        PageSteps.Click();
        Global.SignatureGlobalCountTemp = mode;
        PageSteps.Markers(mode, ElementSelect7, ElementSelect8, ElementSelect9);
    }
}
