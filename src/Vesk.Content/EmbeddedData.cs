using System.Reflection;
using System.Text;

namespace Vesk.Content;

/// <summary>Reads the tables and fonts compiled into this assembly.</summary>
internal static class EmbeddedData
{
    private static readonly Assembly Self = typeof(EmbeddedData).Assembly;

    public static byte[] ReadBytes(string logicalName)
    {
        using var stream = Self.GetManifestResourceStream(logicalName)
            ?? throw new InvalidOperationException($"[Content] embedded resource missing: {logicalName}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Rows of a tab-separated table in Data/, header line skipped, blank lines and lines starting with '#' ignored.</summary>
    public static IReadOnlyList<string[]> ReadTable(string fileName)
    {
        var text = Encoding.UTF8.GetString(ReadBytes("Vesk.Content.Data." + fileName));
        var rows = new List<string[]>();
        var first = true;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (first) { first = false; continue; }
            rows.Add(line.Split('\t'));
        }
        return rows;
    }
}
