namespace Tessaro.Engine;

/// <summary>Yielded by a routine to resume at the end of the current frame, after every frame step.</summary>
public sealed class WaitForEndOfFrame
{
}
