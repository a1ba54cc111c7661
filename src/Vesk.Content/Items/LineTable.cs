namespace Vesk.Content.Items;

/// <summary>The heroine's spoken lines (Data/lines.tsv): clip name, text and the mood that shapes her voice.</summary>
internal sealed record Line(string Key, string Text, string Mood);

internal sealed class LineTable
{
    private readonly Dictionary<string, Line> _byKey;

    public IReadOnlyList<Line> All { get; }

    private LineTable(IReadOnlyList<Line> lines)
    {
        All = lines;
        _byKey = lines.ToDictionary(l => l.Key, StringComparer.Ordinal);
    }

    public static LineTable Load()
    {
        return new LineTable(Read("lines.tsv").Concat(Read("MatchLines.tsv")).ToList());
    }

    private static IEnumerable<Line> Read(string file) => EmbeddedData.ReadTable(file).Select(c =>
        c.Length == 3 ? new Line(c[0], c[1], c[2]) : throw new InvalidDataException($"[Content] {file}: row '{string.Join('|', c)}' needs 3 cells"));

    public Line this[string key] => _byKey.TryGetValue(key, out var line) ? line
        : throw new KeyNotFoundException($"[Content] no line {key} in lines.tsv");

    /// <summary>Lines she says in the match and on the home page, as dialogue for scripts and storyboards.</summary>
    public IReadOnlyList<string> Dialogue() => All.Where(l => l.Key.StartsWith("jk_s", StringComparison.Ordinal)
        || l.Key.StartsWith("home_s", StringComparison.Ordinal)).Select(l => l.Text).ToList();

    public IEnumerable<Line> WithPrefix(string prefix) => All.Where(l => l.Key.StartsWith(prefix, StringComparison.Ordinal));
}
