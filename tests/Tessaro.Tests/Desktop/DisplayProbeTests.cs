using Tessaro.Desktop;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The probe before the window: an X server that is there but turns a client away (it starts
/// afresh when its last client leaves, slowly on a busy machine) is asked again until it answers;
/// a display with no server behind it is given up at once.
/// </summary>
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(true, 7, 8, true)]     // a resetting server answers at the eighth try
    [InlineData(true, 1000, 51, false)] // one that never answers is given the allowance, then up
    [InlineData(false, 7, 1, false)]   // no socket, no server: no second try
    [InlineData(true, 0, 1, true)]     // answers at once
    public void AServerThatTurnsTheProbeAwayIsAskedAgainOnlyWhileItIsThere(bool socket, int refusals, int opensExpected, bool opened)
    {
        int opens = 0, slept = 0;
        IntPtr display = DisplayProbe.Open(":5", _ => ++opens > refusals ? 42 : IntPtr.Zero, _ => socket, ms => slept += ms);
        Assert.Equal(opened ? 42 : IntPtr.Zero, display);
        Assert.Equal(opensExpected, opens);
        Assert.Equal((opensExpected - 1) * 100, slept);
        Assert.True(slept <= DisplayProbe.ResetAllowance.TotalMilliseconds);
    }
}
