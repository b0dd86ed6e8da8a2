namespace Tessaro.Ads.Bridge;

/// <summary>A call through the Java bridge failed: an unknown class, field or method, wrong arguments, or an activity that cannot be started.</summary>
public sealed class JavaException : Exception
{
    /// <summary>Creates the exception with a sentence saying what failed.</summary>
    public JavaException(string message)
        : base(message)
    {
    }
}
