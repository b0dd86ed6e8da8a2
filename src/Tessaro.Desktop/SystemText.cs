using System.Text;

namespace Tessaro.Desktop;

/// <summary>
/// Checks that a path from the command line or the environment is the one the system passed. The
/// runtime reads both as UTF-8 and turns bytes that are not UTF-8 into U+FFFD, and a path holding
/// that character names another file (its bytes are EF BF BD), so such a path is refused rather
/// than followed. A path that really holds U+FFFD, passed as UTF-8, is told apart by the bytes the
/// process was started with (/proc/self/cmdline and /proc/self/environ).
/// </summary>
internal static class SystemText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True when the argument <paramref name="value"/> is exactly what the system passed.</summary>
    public static bool IsFaithfulArgument(string value) =>
        !value.Contains('\uFFFD') || Entries("/proc/self/cmdline").Any(raw => Decodes(raw, value));

    /// <summary>True when the environment variable <paramref name="name"/>'s <paramref name="value"/> is exactly what the system passed.</summary>
    public static bool IsFaithfulVariable(string name, string value)
    {
        if (!value.Contains('\uFFFD'))
            return true;
        byte[] prefix = Encoding.ASCII.GetBytes(name + "=");
        return Entries("/proc/self/environ").Any(raw => raw.AsSpan().StartsWith(prefix) && Decodes(raw[prefix.Length..], value));
    }

    // The NUL-separated entries of a file of the process's own, none where it cannot be read.
    private static IEnumerable<byte[]> Entries(string file)
    {
        byte[] all;
        try
        {
            all = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        int start = 0;
        for (int i = 0; i <= all.Length; i++)
        {
            if (i == all.Length || all[i] == 0)
            {
                if (i > start)
                    yield return all[start..i];
                start = i + 1;
            }
        }
    }

    private static bool Decodes(byte[] raw, string value)
    {
        try
        {
            return Strict.GetString(raw) == value;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }
}
