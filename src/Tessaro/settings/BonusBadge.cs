using Tessaro.Engine;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// Shows on a bonus button of the more page whether its one-time bonus is still to be had: the
/// offer ("+1000") while it is, a collected mark once it has been paid. The button stays shown
/// either way; only its face changes, on the frame after the bonus is paid.
/// </summary>
public sealed class BonusBadge : Component
{
    /// <summary>True for the rate bonus, false for the share bonus.</summary>
    public bool Rate;

    /// <summary>What the button shows while the bonus can be taken.</summary>
    public SceneObject? Offer;

    /// <summary>What the button shows once the bonus has been paid.</summary>
    public SceneObject? Collected;

    // The stored mark as read when the page starts: a run that did not pass the splash still
    // shows a bonus taken in an earlier run as taken.
    private bool storedTaken;

    /// <summary>Whether the bonus has been paid, in this run or an earlier one.</summary>
    public bool Taken => storedTaken || (Rate ? Global.RateOff : Global.ShareOff);

    /// <inheritdoc />
    protected override void Start()
    {
        storedTaken = Prefs.GetInt(Rate ? PrefKeys.Rateon : PrefKeys.Shareon) == 1;
        Show();
    }

    /// <inheritdoc />
    protected override void Update() => Show();

    private void Show()
    {
        bool taken = Taken;
        Offer?.SetActive(!taken);
        Collected?.SetActive(taken);
    }
}
