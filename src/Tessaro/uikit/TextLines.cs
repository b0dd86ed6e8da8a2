using System.Text;

namespace Tessaro.UiKit;

/// <summary>Breaks a text into lines at spaces, for labels that draw one line per line break.</summary>
internal static class TextLines
{
    /// <summary>The text with line breaks so that no line passes <paramref name="maxChars"/> unless a single word does.</summary>
    public static string Wrap(string text, int maxChars)
    {
        var sb = new StringBuilder(text.Length + 8);
        int lineLength = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > maxChars)
            {
                sb.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                sb.Append(' ');
                lineLength++;
            }
            sb.Append(word);
            lineLength += word.Length;
        }
        return sb.ToString();
    }
}
