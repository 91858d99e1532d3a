/*
 * Turns the store's integers into indented JSON bytes and back, in memory, leaving disk access to
 * IntStore. Its Load passes the bytes it read to TryParse, and a false result makes it set the
 * file aside, with the reason going to the log. Its Save writes out what Serialize returns. The
 * two methods share no state but must agree on the format: whatever Serialize emits has to pass
 * TryParse, or the next start treats the file as damaged.
 */
using System.Text;
using System.Text.Json;

namespace Ragbrawl.Engine.Storage;

/// <summary>Reading and writing the store's JSON file: one object of string keys to 32-bit integers.</summary>
internal static class StoreFile
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Parses the file's bytes; on damage returns false with a reason that names what is wrong. A UTF-8
    /// byte-order mark (an editor's habit) is fine; a key given twice is damage, since nobody can say which counts.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, out string reason)
    {
        // On a false result the dictionary may still hold pairs read before the damage, so the
        // caller must clear it, as IntStore.Load does.
        into.Clear();
        // Utf8JsonReader rejects a byte-order mark, so it is cut off first; a file of just those
        // three bytes then counts as empty.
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
                string key = reader.GetString()!;
                if (!reader.Read())
                {
                    reason = $"the file ends at the key '{key}'";
                    return false;
                }
                if (reader.TokenType != JsonTokenType.Number)
                {
                    reason = $"the value of '{key}' is {Describe(reader.TokenType)}, not an integer";
                    return false;
                }
                // Nothing is rounded or wrapped: 1.5 and 2147483648 both fail here.
                if (!reader.TryGetInt32(out int value))
                {
                    reason = $"the value of '{key}' ({Encoding.UTF8.GetString(reader.ValueSpan)}) is not a 32-bit integer";
                    return false;
                }
                if (!into.TryAdd(key, value))
                {
                    reason = $"the key '{key}' is given twice";
                    into.Clear();
                    return false;
                }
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
            // GetString throws InvalidOperationException when a key is not valid text, such as a
            // lone surrogate escape.
            reason = $"the file is not valid text ({e.Message})";
            into.Clear();
            return false;
        }
        reason = "";
        return true;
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
