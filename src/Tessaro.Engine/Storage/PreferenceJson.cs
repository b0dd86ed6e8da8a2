using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessaro.Engine.Storage;

/// <summary>The preference file's format: one flat JSON object of key to 32-bit integer, in UTF-8.</summary>
internal static class PreferenceJson
{
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the object's entries. An entry whose value is not a 32-bit integer (a fraction, a
    /// string, a number out of range) is left out and its key added to <paramref name="dropped"/>.
    /// A leading UTF-8 byte-order mark is allowed. Throws <see cref="InvalidDataException"/> when
    /// the text is not JSON or not an object.
    /// </summary>
    public static List<(string Key, int Value)> Parse(byte[] bytes, List<string>? dropped)
    {
        var text = new ReadOnlyMemory<byte>(bytes);
        if (text.Span.StartsWith(Bom))
            text = text[Bom.Length..];
        var result = new List<(string, int)>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("is not a JSON object of key to integer");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                    result.Add((p.Name, v));
                else
                    dropped?.Add(p.Name);
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"is not valid JSON ({e.Message})");
        }
        return result;
    }

    /// <summary>The file's text for the values, one entry a line.</summary>
    public static byte[] Format(IReadOnlyCollection<KeyValuePair<string, int>> values)
    {
        var sb = new StringBuilder("{\n");
        int i = 0;
        foreach (var (k, v) in values)
        {
            sb.Append("  \"").Append(JsonEncodedText.Encode(k).Value).Append("\": ").Append(v.ToString(CultureInfo.InvariantCulture));
            sb.Append(++i < values.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
