using System.Text.Json;

namespace Ragbrawl.Engine.Storage;

/// <summary>Finding one's way in JSON text that may be broken.</summary>
public static class JsonText
{
    /// <summary>The last field name a reader gets through in <paramref name="text"/> before it ends or breaks: it points at the spot.</summary>
    public static string? LastFieldBefore(string text)
    {
        string? last = null;
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text),
            new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
                if (reader.TokenType == JsonTokenType.PropertyName) last = reader.GetString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Broken here: the last name read is the answer.
        }
        return last;
    }
}
