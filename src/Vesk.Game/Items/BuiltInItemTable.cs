using System.Reflection;

/// <summary>
/// The catalogue and inventory limits the program ships with, read once per process from the item table
/// that the content build and the server read too (src/Vesk.Content/Data/items.tsv, embedded), laid out
/// in the twelve-column form of the delivered master item table.
/// </summary>
internal static class BuiltInItemTable
{
    private const string ResourceName = "Vesk.Game.items.items.tsv";

    private static readonly Lazy<MasterItemData.Entry[]> entries = new(Read);

    public static MasterItemData.Entry[] Entries => entries.Value;

    /// <summary>Parses the embedded table afresh; <see cref="Entries"/> keeps the first result.</summary>
    internal static MasterItemData.Entry[] Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"Built-in item table {ResourceName} is missing from the assembly.");
        using var reader = new StreamReader(stream);
        var table = new MasterItemData();
        table.Load(AsMasterTable(reader.ReadToEnd()));
        if (table.list.Count != ItemNames.Count)
            throw new InvalidDataException($"Built-in item table has {table.list.Count} rows; {ItemNames.Count} expected.");
        var result = new MasterItemData.Entry[table.list.Count];
        for (var i = 0; i < result.Length; i++) result[i] = table.list[i].ToEntry(i);
        return result;
    }

    /// <summary>The shared table's rows (a header naming its columns) as the lines of the delivered master item table.</summary>
    internal static string AsMasterTable(string shared)
    {
        string[] cells = ["view_name", "name", "master_type", "pack", "rarity", "thumbnail", "buy_ep", "cnv_ep", "", "min", "max", "path"];
        var lines = shared.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
        var header = lines[0].Split('\t');
        var columns = cells.Select(c => c.Length == 0 ? -1 : Array.IndexOf(header, c)).ToArray();
        for (var i = 0; i < cells.Length; i++)
            if (cells[i].Length > 0 && columns[i] < 0) throw new InvalidDataException($"Built-in item table has no column '{cells[i]}'.");
        var sb = new System.Text.StringBuilder();
        foreach (var line in lines.Skip(1))
        {
            var row = line.Split('\t');
            sb.AppendJoin('\t', columns.Select(c => c < 0 ? "" : row[c])).Append('\n');
        }
        return sb.ToString();
    }
}
