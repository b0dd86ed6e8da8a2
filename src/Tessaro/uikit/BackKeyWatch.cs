namespace Tessaro.UiKit;

/// <summary>
/// Notices the back key being pressed and let go while an overlay is up. Acting on the release
/// means the key is no longer held when the overlay goes and the scene gets the keyboard back, so
/// the scene does not take the same press as its own back key. A key already held when the
/// overlay appeared does not count.
/// </summary>
internal sealed class BackKeyWatch
{
    private bool held;
    private bool pressedHere;

    /// <summary>Starts watching, with the key's state at this moment.</summary>
    public void Reset(bool heldNow)
    {
        held = heldNow;
        pressedHere = false;
    }

    /// <summary>Feeds this frame's state; true on the frame a press made while watching is let go.</summary>
    public bool LetGo(bool heldNow)
    {
        bool result = false;
        if (heldNow && !held)
            pressedHere = true;
        else if (!heldNow && held && pressedHere)
        {
            pressedHere = false;
            result = true;
        }
        held = heldNow;
        return result;
    }
}
