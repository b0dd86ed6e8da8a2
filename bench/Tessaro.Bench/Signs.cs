using System.Globalization;

namespace Tessaro.Bench;

/// <summary>
/// Figures as printed: rounded first, so a small negative value that rounds to zero reads 0 (the
/// runtime writes a negative zero as "-0", which a format with a sign of its own turns into "-+0.0").
/// </summary>
internal static class Signs
{
    /// <summary><paramref name="value"/> with its sign always shown, to <paramref name="digits"/> decimals.</summary>
    public static string Signed(double value, int digits = 1) =>
        Rounded(value, digits).ToString(digits == 0 ? "+0;-0" : $"+0.{new string('0', digits)};-0.{new string('0', digits)}", CultureInfo.InvariantCulture);

    /// <summary><paramref name="value"/> to <paramref name="digits"/> decimals, a minus sign only where the rounded value is below zero.</summary>
    public static string Fixed(double value, int digits = 1) =>
        Rounded(value, digits).ToString("F" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    // Adding a positive zero turns a negative zero into a positive one and leaves every other value as it is.
    private static double Rounded(double value, int digits) => double.IsFinite(value) ? Math.Round(value, digits) + 0.0 : value;
}
