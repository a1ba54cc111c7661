/// <summary>The item catalogue: one record per <see cref="ItemName"/>, in value order.</summary>
public sealed class Stats
{
    public Dictionary<ItemName, ItemInfo> list;

    public Stats() => list = CreateList();

    /// <summary>A copy of the record of <paramref name="kind"/>.</summary>
    public ItemInfo getItemStats(ItemName kind) => list[kind];

    /// <summary>The record of the value <paramref name="index"/>; out-of-range indexes give the <see cref="ItemName.None"/> record.</summary>
    public ItemInfo getItemStats(int index) => list[(ItemName)(index < 0 || index >= list.Count ? 0 : index)];

    /// <summary>The built-in catalogue.</summary>
    public static Dictionary<ItemName, ItemInfo> CreateList()
    {
        var entries = BuiltInItemTable.Entries;
        var map = new Dictionary<ItemName, ItemInfo>(entries.Length);
        foreach (var e in entries) map.Add(e.Info.name, e.Info);
        return map;
    }
}
