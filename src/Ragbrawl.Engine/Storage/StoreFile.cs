using System.Text;
using System.Text.Json;
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Engine.Storage;

/// <summary>Reading and writing the store's JSON file: one object of string keys to 32-bit integers.</summary>
internal static class StoreFile
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Parses the file's bytes; on damage returns false with a reason that names what is wrong. A UTF-8
    /// byte-order mark (an editor's habit) is fine; a key given twice is damage, since nobody can say which counts.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, out string reason) => TryParse(bytes, into, null, out reason);

    /// <summary>
    /// As above; with <paramref name="mistyped"/>, a key whose value is not a 32-bit integer is no damage: it is
    /// left out and told to <paramref name="mistyped"/> (the key, and what its value is), and the rest is read.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, Action<string, string>? mistyped, out string reason)
    {
        into.Clear();
        string? previous = null;
        // Keys left out for their values' type, told only once the whole file has read well.
        List<(string Key, string What)>? skipped = null;
        if (bytes.StartsWith(ByteOrderMark)) bytes = bytes[ByteOrderMark.Length..];
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                reason = "the file is not a JSON object";
                return false;
            }
            while (true)
            {
                if (!reader.Read())
                {
                    reason = "the file ends inside the object";
                    return false;
                }
                if (reader.TokenType == JsonTokenType.EndObject) break;
                if (!TryKey(ref reader, previous, out string key, out reason))
                {
                    into.Clear();
                    return false;
                }
                previous = key;
                string shown = Quote.Clip(key);
                if (into.ContainsKey(key) || (skipped?.Exists(s => s.Key == key) ?? false))
                {
                    reason = $"the key '{shown}' is given twice";
                    into.Clear();
                    return false;
                }
                if (!reader.Read())
                {
                    reason = $"the file ends at the key '{shown}'";
                    return false;
                }
                if (reader.TokenType != JsonTokenType.Number)
                {
                    if (mistyped is null)
                    {
                        reason = $"the value of '{shown}' is {Describe(reader.TokenType)}, not an integer";
                        return false;
                    }
                    (skipped ??= []).Add((key, $"is {Describe(reader.TokenType)}, not a whole number"));
                    reader.Skip();
                    continue;
                }
                if (!reader.TryGetInt32(out int value))
                {
                    string number = Quote.Clip(Encoding.UTF8.GetString(reader.ValueSpan));
                    if (mistyped is null)
                    {
                        reason = $"the value of '{shown}' ({number}) is not a 32-bit integer";
                        return false;
                    }
                    (skipped ??= []).Add((key, $"({number}) is not a whole number within 32 bits"));
                    continue;
                }
                into.Add(key, value);
            }
            if (reader.Read())
            {
                reason = "there is more after the object";
                return false;
            }
        }
        catch (JsonException e)
        {
            reason = $"the file is not valid JSON ({e.Message})";
            into.Clear();
            return false;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            reason = $"the file is not valid text ({e.Message})";
            into.Clear();
            return false;
        }
        foreach (var (key, what) in skipped ?? []) mistyped!(key, what);
        reason = "";
        return true;
    }

    // A key, or the reason it cannot be one: half of a surrogate pair ("\ud800") or bytes that are not UTF-8.
    private static bool TryKey(ref Utf8JsonReader reader, string? previous, out string key, out string reason)
    {
        try
        {
            key = reader.GetString()!;
            reason = "";
            return true;
        }
        catch (InvalidOperationException)
        {
            key = "";
            string where = previous is null ? "the first key" : $"the key after '{Quote.Clip(previous)}'";
            reason = $"{where} is not valid text (half of a UTF-16 surrogate pair, or bytes that are not UTF-8)";
            return false;
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorting by ordinal makes the bytes depend on the values alone, not on the order they
            // were set.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
        }
        // The writer buffers its output until disposed, so the bytes are taken after its block
        // closes.
        return buffer.ToArray();
    }

    private static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        _ => t.ToString(),
    };
}
