using System.Text.Json;

namespace Tessaro.Learning;

/// <summary>
/// The results file's format: a JSON object keyed by the piece's file name, each entry an object
/// of whole numbers: "accuracy" (0 to 100) and "stars" (0 to 3) always, "onTime", "longestRun",
/// "notes", "speed" and "plays" when known. UTF-8, a byte-order mark allowed.
/// </summary>
internal static class LearningJson
{
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the entries. One that is not an object of whole numbers in range is left out and its
    /// key added to <paramref name="dropped"/>; names outside the format are ignored. Throws
    /// <see cref="InvalidDataException"/> when the text is not a JSON object.
    /// </summary>
    public static Dictionary<string, LearningRecord> Parse(byte[] bytes, List<string> dropped)
    {
        var text = new ReadOnlyMemory<byte>(bytes);
        if (text.Span.StartsWith(Bom))
            text = text[Bom.Length..];
        var records = new Dictionary<string, LearningRecord>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("is not a JSON object of results by piece");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (Read(entry.Value) is { } record)
                    records[entry.Name] = record;
                else
                    dropped.Add(entry.Name);
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"is not valid JSON ({e.Message})");
        }
        return records;
    }

    /// <summary>The file's text for the records, sorted by piece.</summary>
    public static byte[] Format(IEnumerable<KeyValuePair<string, LearningRecord>> records)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (name, r) in records.OrderBy(r => r.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(name);
                w.WriteNumber("accuracy", r.Accuracy);
                w.WriteNumber("stars", r.Stars);
                w.WriteNumber("onTime", r.OnTime);
                w.WriteNumber("longestRun", r.LongestRun);
                w.WriteNumber("notes", r.Notes);
                w.WriteNumber("speed", r.Speed);
                w.WriteNumber("plays", r.Plays);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static LearningRecord? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            return null;
        const int Required = -1;
        bool ok = Number(e, "accuracy", 0, 100, Required, out int accuracy)
            & Number(e, "stars", 0, 3, Required, out int stars)
            & Number(e, "onTime", 0, int.MaxValue, 0, out int onTime)
            & Number(e, "longestRun", 0, int.MaxValue, 0, out int longestRun)
            & Number(e, "notes", 0, int.MaxValue, 0, out int notes)
            & Number(e, "speed", LearningTimeline.SlowestSpeed, LearningTimeline.FastestSpeed, 100, out int speed)
            & Number(e, "plays", 0, int.MaxValue, 1, out int plays);
        return ok ? new LearningRecord(accuracy, stars, onTime, longestRun, notes, speed, plays) : null;
    }

    // The whole number under "name", within [min, max]; "absent" when it is not there (false when that is -1: required).
    private static bool Number(JsonElement e, string name, int min, int max, int absent, out int value)
    {
        value = absent;
        if (!e.TryGetProperty(name, out var v))
            return absent >= 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min && value <= max;
    }
}
