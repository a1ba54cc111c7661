using System.Reflection;

/// <summary>
/// The catalogue and inventory limits the program ships with, read once per process from the
/// embedded table (the same twelve-column form as the delivered master item table).
/// </summary>
internal static class BuiltInItemTable
{
    private const string ResourceName = "Vesk.Game.items.ItemCatalogue.tsv";

    private static readonly Lazy<MasterItemData.Entry[]> entries = new(Read);

    public static MasterItemData.Entry[] Entries => entries.Value;

    /// <summary>Parses the embedded table afresh; <see cref="Entries"/> keeps the first result.</summary>
    internal static MasterItemData.Entry[] Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"Built-in item table {ResourceName} is missing from the assembly.");
        using var reader = new StreamReader(stream);
        var table = new MasterItemData();
        table.Load(reader.ReadToEnd());
        if (table.list.Count != ItemNames.Count)
            throw new InvalidDataException($"Built-in item table has {table.list.Count} rows; {ItemNames.Count} expected.");
        var result = new MasterItemData.Entry[table.list.Count];
        for (var i = 0; i < result.Length; i++) result[i] = table.list[i].ToEntry(i);
        return result;
    }
}
