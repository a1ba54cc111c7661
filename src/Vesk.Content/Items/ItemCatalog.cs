using System.Globalization;

namespace Vesk.Content.Items;

/// <summary>The 725 items of the game, in ItemName order, read from Data/items.tsv:
/// the one item table of the content build, the server and the game.</summary>
public sealed class ItemCatalog
{
    public const int ItemCount = 725;

    public IReadOnlyList<ItemRow> Items { get; }

    private ItemCatalog(IReadOnlyList<ItemRow> items) => Items = items;

    public static ItemCatalog Load()
    {
        var rows = EmbeddedData.ReadTable("items.tsv");
        var items = new List<ItemRow>(rows.Count);
        foreach (var c in rows)
        {
            // items.Count is the zero-based index of the row being read, since earlier rows have
            // already been added.
            if (c.Length != 16) throw new InvalidDataException($"[Content] items.tsv: row {items.Count} has {c.Length} cells, expected 16");
            items.Add(new ItemRow(Int(c[0]), c[1], c[2], c[3], c[4], c[5], c[6], c[7], Int(c[8]), Int(c[9]), Int(c[10]),
                Int(c[11]), Int(c[12]), c[13], Int(c[14]), Int(c[15])));
        }
        // Value must equal position, so Items[v] is the item whose Value is v; inserting a row
        // means renumbering those after it.
        for (var i = 0; i < items.Count; i++)
            if (items[i].Value != i) throw new InvalidDataException($"[Content] items.tsv: row {i} carries value {items[i].Value}");
        if (items.Count != ItemCount) throw new InvalidDataException($"[Content] items.tsv: {items.Count} rows, expected {ItemCount}");
        return new ItemCatalog(items);
    }

    /// <summary>Goods that own a content pack: one per distinct path (the AR motions share one).</summary>
    public IEnumerable<ItemRow> ContentPackOwners()
    {
        // The first item with a path wins. Add is tested last, so items that are not goods never
        // claim a path.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in Items)
            if (item.IsGoods && item.Path.Length > 0 && seen.Add(item.Path))
                yield return item;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
