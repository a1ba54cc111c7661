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
        var lines = EmbeddedData.ReadTable("lines.tsv").Select(c =>
            c.Length == 3 ? new Line(c[0], c[1], c[2]) : throw new InvalidDataException($"[Content] lines.tsv: row '{string.Join('|', c)}' needs 3 cells")).ToList();
        return new LineTable(lines);
    }

    public Line this[string key] => _byKey.TryGetValue(key, out var line) ? line : throw new KeyNotFoundException($"[Content] no line {key} in lines.tsv");

    public IEnumerable<Line> WithPrefix(string prefix) => All.Where(l => l.Key.StartsWith(prefix, StringComparison.Ordinal));
}
