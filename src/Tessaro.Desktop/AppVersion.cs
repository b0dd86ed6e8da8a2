using System.Reflection;

namespace Tessaro.Desktop;

/// <summary>
/// The app's version, as the build stamps it from the one <c>Version</c> property in
/// Directory.Build.props; the package and its metadata take it from <c>--version</c>.
/// </summary>
public static class AppVersion
{
    /// <summary>The version, e.g. "1.0.0", without any build metadata after a '+'.</summary>
    public static string Number { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3);
        if (string.IsNullOrEmpty(v))
            return "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? v : v[..plus];
    }
}
