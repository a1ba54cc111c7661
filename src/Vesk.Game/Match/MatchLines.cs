using System.Reflection;

namespace VeskProjectCode;

/// <summary>
/// The texts of Amelo's match lines by key ("jk_s001" … "jk_s150"), from the game's line table
/// MatchLines.tsv; the content build makes her voice clips from the same rows.
/// </summary>
public static class MatchLines
{
    private const string ResourceName = "Vesk.Game.match.MatchLines.tsv";
    private static readonly Lazy<IReadOnlyDictionary<string, string>> table = new(Load);

    /// <summary>Every line by key.</summary>
    public static IReadOnlyDictionary<string, string> All => table.Value;

    /// <summary>The text of a key; the empty text for a key without one.</summary>
    public static string Text(string key) => table.Value.TryGetValue(key, out var text) ? text : "";

    private static IReadOnlyDictionary<string, string> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException("the match lines are missing from the game assembly");
        using var reader = new StreamReader(stream);
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        var number = 0;
        var header = true;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (header)
            {
                header = false;
                continue;
            }
            var c = line.Split('\t');
            if (c.Length != 3 || !c[0].StartsWith("jk_s", StringComparison.Ordinal) || !lines.TryAdd(c[0], c[1]))
                throw new InvalidDataException($"{ResourceName}:{number}: expected a new key, a text and a mood");
        }
        return lines;
    }
}
