using Vesk.Platform;

/// <summary>The item model of the player state: the catalogue and the player's holdings.</summary>
public sealed class ItemData
{
    public Stats stats;
    public Inventory inventory;

    /// <param name="reloadFavorites">Re-reads the persisted favourite marks; run after owned items arrive from the server.</param>
    public ItemData(Action? reloadFavorites = null)
    {
        stats = new Stats();
        inventory = new Inventory(stats, reloadFavorites);
    }

    /// <summary>
    /// Replaces the catalogue and the inventory limits (all counts back to 0) from a master item
    /// table, all rows or none: every row is read first, and on a bad row it logs and returns false
    /// with the catalogue and inventory as they were.
    /// </summary>
    public bool ConvertParamToGoods(MasterItemData md)
    {
        var entries = new List<MasterItemData.Entry>(md.list.Count);
        for (var i = 0; i < md.list.Count; i++)
        {
            try
            {
                entries.Add(md.list[i].ToEntry(i));
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
            {
                Log.Error("MasterItemData Convert Error! Index[" + i + "]:" + e.Message);
                return false;
            }
        }
        stats.list.Clear();
        inventory.listClear();
        foreach (var entry in entries)
        {
            stats.list.Add(entry.Info.name, entry.Info);
            inventory.list.Add(entry.Info.name, new InvInfo(0, entry.Min, entry.Max, false, false, false));
        }
        return true;
    }
}
