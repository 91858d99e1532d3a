using System.Text.Json;

namespace Ragbrawl.Content.Loading;

/// <summary>
/// Strict reading of one JSON object of a content file: every field asked for must be there with the right
/// type, and a field nobody asks for is a typo. Each failure is a <see cref="ContentException"/> for that field.
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement _object;

    public JsonFields(string file, JsonElement obj)
    {
        File = file;
        if (obj.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, $"must hold one JSON object (found {Describe(obj)})");
        _object = obj;
    }

    public string File { get; }

    /// <summary>Rejects fields outside <paramref name="known"/>: a misspelt field would otherwise read as missing.</summary>
    public void RejectUnknown(IReadOnlyCollection<string> known)
    {
        foreach (var property in _object.EnumerateObject())
            if (!known.Contains(property.Name))
                throw new ContentException(File, property.Name, "is not a known field (known: " + string.Join(", ", known) + ")");
    }

    public int Int(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Number) throw Mistyped(field, "a whole number", value);
        if (!value.TryGetInt32(out int result)) throw Mistyped(field, "a whole number within 32 bits", value);
        return result;
    }

    public float Float(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Number) throw Mistyped(field, "a number", value);
        if (!value.TryGetDouble(out double d) || !float.IsFinite((float)d)) throw Mistyped(field, "a number within float range", value);
        return (float)d;
    }

    public ContentException Fail(string field, string problem) => new(File, field, problem);

    private JsonElement Get(string field) =>
        _object.TryGetProperty(field, out var value) ? value : throw new ContentException(File, field, "is missing");

    private ContentException Mistyped(string field, string expected, JsonElement found) =>
        new(File, field, $"must be {expected} (found {Describe(found)})");

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => value.ValueKind.ToString(),
    };
}
