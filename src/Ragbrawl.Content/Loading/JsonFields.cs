using System.Text.Json;
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Content.Loading;

/// <summary>
/// Strict reading of one JSON object of a content file: every field asked for must be there with the right
/// type, and a field nobody asks for is a typo. Each failure is a <see cref="ContentException"/> for that field.
/// </summary>
internal sealed class JsonFields
{
    /// <summary>
    /// A view into the parsed JsonDocument, which ContentLoader disposes as soon as its read
    /// delegate returns. Take the values out during that call; an instance kept longer fails on its
    /// next access.
    /// </summary>
    private readonly JsonElement _object;
    /// <summary>
    /// Path from the root to this object, put before field names in messages. It is empty at the
    /// root; for the first entry of a list "levels" it is "levels[0].", so a field "name" there is
    /// reported as "levels[0].name".
    /// </summary>
    private readonly string _prefix = "";

    public JsonFields(string file, JsonElement obj) : this(file, obj, "")
    {
    }

    private JsonFields(string file, JsonElement obj, string prefix)
    {
        File = file;
        if (obj.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, $"must hold one JSON object (found {Describe(obj)})");
        _object = obj;
        _prefix = prefix;
        // Of a field given twice the parser keeps one without a word; the designer meant one of them.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? previous = null;
        foreach (var property in obj.EnumerateObject())
        {
            string name = NameOf(file, prefix, property, previous);
            if (!seen.Add(name))
                throw new ContentException(file, prefix + Quote.Clip(name), "is given twice; give each field once");
            previous = name;
        }
    }

    // A field's name, or the refusal of one that is not text (a lone surrogate such as "\ud800" cannot be read).
    private static string NameOf(string file, string prefix, JsonProperty property, string? previous)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException e)
        {
            string of = prefix.Length == 0 ? "" : $" of {prefix.TrimEnd('.')}";
            string which = previous is null ? $"the first field{of}" : $"the field{of} after '{Quote.Clip(previous)}'";
            throw new ContentException(file, null, $"{which} has a name that is not valid text: {TextProblem(e)}", e);
        }
    }

    /// <summary>Why a JSON text cannot be read, in a designer's words.</summary>
    internal static string TextProblem(InvalidOperationException e) =>
        e.Message.Contains("surrogate", StringComparison.OrdinalIgnoreCase)
            ? "it holds half of a UTF-16 surrogate pair (an escape such as \\ud800 without its partner)"
            : "it is not valid UTF-8 or UTF-16";

    public string File { get; }

    /// <summary>Rejects fields outside <paramref name="known"/>: a misspelt field would otherwise read as missing.</summary>
    public void RejectUnknown(IReadOnlyCollection<string> known)
    {
        foreach (var property in _object.EnumerateObject())
            if (!known.Contains(property.Name))
                throw new ContentException(File, _prefix + Quote.Clip(property.Name), "is not a known field (known: " + string.Join(", ", known) + ")");
    }

    public int Int(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Number) throw Mistyped(field, "a whole number", value);
        // TryGetInt32 refuses fractions and exponents as well as overflow, so 3.0 and 2147483648
        // both fail here. The kind test above has to come first, since the call throws on a value
        // that isn't a number.
        if (!value.TryGetInt32(out int result)) throw Mistyped(field, "a whole number within 32 bits", value);
        return result;
    }

    public float Float(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Number) throw Mistyped(field, "a number", value);
        // Finiteness is tested after narrowing to float: 1e39 is a fine double but becomes
        // infinity as a float, and is refused.
        if (!value.TryGetDouble(out double d) || !float.IsFinite((float)d)) throw Mistyped(field, "a number within float range", value);
        return (float)d;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Float(string field, float min, float max)
    {
        float value = Float(field);
        // Written as a negated "inside the range" so that a NaN, for which both comparisons are
        // false, would be refused too.
        if (!(value >= min && value <= max)) throw OutOfRange(field, min, max, value);
        return value;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Int(string field, int min, int max)
    {
        int value = Int(field);
        if (value < min || value > max) throw Fail(field, $"must be from {min} to {max} (found {value})");
        return value;
    }

    /// <summary>
    /// Takes doubles so float bounds fit as well; Number rounds to three decimals, which hides the
    /// widening noise of a float such as 0.1.
    /// </summary>
    public ContentException OutOfRange(string field, double min, double max, double found) =>
        Fail(field, $"must be from {Number(min)} to {Number(max)} (found {Number(found)})");

    /// <summary>A number as a designer writes it: "0.5", "1000000", "1E+30".</summary>
    public static string Number(double value) =>
        Math.Abs(value) is >= 1e-3 and < 1e7 or 0 ? value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)
            : value.ToString("0.###E+0", System.Globalization.CultureInfo.InvariantCulture);

    public string String(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.String) throw Mistyped(field, "a text", value);
        return TextOf(value, _prefix + field);
    }

    // The text of a string value, or the refusal of one that is not text, naming the field.
    private string TextOf(JsonElement value, string field)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            // The raw text keeps its escapes and its quotes: what the designer sees in the file.
            throw new ContentException(File, field, $"is not valid text: {TextProblem(e)} (found {Quote.Clip(value.GetRawText())})", e);
        }
    }

    public bool Bool(string field)
    {
        var value = Get(field);
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Mistyped(field, "true or false", value);
        return value.GetBoolean();
    }

    /// <summary>A field left out reads as <paramref name="fallback"/>; one that is there must be a number.</summary>
    public float FloatOr(string field, float fallback) => Has(field) ? Float(field) : fallback;

    /// <summary>
    /// A field set to null counts as present, so FloatOr refuses null as mistyped and falls back
    /// only when the name is absent.
    /// </summary>
    public bool Has(string field) => _object.TryGetProperty(field, out _);

    /// <summary>Three numbers, [x, y, z].</summary>
    public System.Numerics.Vector3 Vector3(string field)
    {
        var value = Get(field);
        // The order matters: the length and the elements can be asked for only once the value is
        // known to be an array. As in Float, each number must stay finite after narrowing.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3 ||
            value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !float.IsFinite((float)v.GetDouble())))
            throw Mistyped(field, "three numbers [x, y, z]", value);
        var v = value.EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();
        return new System.Numerics.Vector3(v[0], v[1], v[2]);
    }

    public IReadOnlyList<string> Strings(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Array) throw Mistyped(field, "a list of texts", value);
        var list = new List<string>();
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw new ContentException(File, $"{_prefix}{field}[{i}]", $"must be a text (found {Describe(item)})");
            list.Add(TextOf(item, $"{_prefix}{field}[{i}]"));
            i++;
        }
        return list;
    }

    public IReadOnlyList<int> Ints(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Array) throw Mistyped(field, "a list of whole numbers", value);
        var list = new List<int>();
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int n))
                throw new ContentException(File, $"{_prefix}{field}[{i}]", $"must be a whole number within 32 bits (found {Describe(item)})");
            list.Add(n);
            i++;
        }
        return list;
    }

    /// <summary>One nested object, read strictly under the name "field.".</summary>
    public JsonFields Object(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Object) throw Mistyped(field, "an object", value);
        // The trailing dot lets the child simply join prefix and name, and prefixes build up with
        // each level of nesting.
        return new JsonFields(File, value, $"{_prefix}{field}.");
    }

    /// <summary>A list of objects, each read strictly under the name "field[i]".</summary>
    public IReadOnlyList<JsonFields> Objects(string field)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Array) throw Mistyped(field, "a list of objects", value);
        var list = new List<JsonFields>();
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new ContentException(File, $"{_prefix}{field}[{i}]", $"must be an object (found {Describe(item)})");
            list.Add(new JsonFields(File, item, $"{_prefix}{field}[{i}]."));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller, as GameConfigReader does for its
    /// rule between two fields. Pass the bare field name, since the prefix is added here.
    /// </summary>
    public ContentException Fail(string field, string problem) => new(File, _prefix + field, problem);

    /// <summary>
    /// The lookup behind the typed getters. It returns null values as they are, so each getter's
    /// kind test is what turns them away.
    /// </summary>
    private JsonElement Get(string field) =>
        _object.TryGetProperty(field, out var value) ? value : throw new ContentException(File, _prefix + field, "is missing");

    private ContentException Mistyped(string field, string expected, JsonElement found) =>
        new(File, _prefix + field, $"must be {expected} (found {Describe(found)})");

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text " + Quote.Of(TryText(value) ?? value.GetRawText()),
        JsonValueKind.Number => Quote.Clip(value.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => value.ValueKind.ToString(),
    };

    private static string? TryText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
