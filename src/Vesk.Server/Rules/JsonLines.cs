using System.Text;
using System.Text.Json;

namespace Vesk.Server.Rules;

/// <summary>Finds the line of a member in a JSON text by its dotted path ("newPlayer.freeTc"), for messages that point at it.</summary>
public static class JsonLines
{
    /// <summary>The 1-based line where the member's value begins, or null when the text has no such member.</summary>
    public static int? LineOf(byte[] json, string path)
    {
        var wanted = path.Split('.');
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var stack = new List<string>();
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pending = reader.GetString();
                        if (Matches(stack, pending, wanted)) return Line(json, reader.TokenStartIndex);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        stack.Add(pending ?? "");
                        pending = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                        break;
                    default:
                        pending = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    // The root object sits at stack[0] with an empty name.
    static bool Matches(List<string> stack, string? name, string[] wanted) =>
        name is not null && stack.Count == wanted.Length && string.Equals(name, wanted[^1], StringComparison.OrdinalIgnoreCase)
        && stack.Skip(1).Zip(wanted).All(p => string.Equals(p.First, p.Second, StringComparison.OrdinalIgnoreCase));

    static int Line(byte[] json, long index)
    {
        var line = 1;
        for (var i = 0; i < index; i++)
            if (json[i] == (byte)'\n') line++;
        return line;
    }
}
