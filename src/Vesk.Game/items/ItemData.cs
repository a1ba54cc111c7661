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
    /// table. On a bad row it logs, stops and returns false; the rows before it stay applied.
    /// </summary>
    public bool ConvertParamToGoods(MasterItemData md)
    {
        stats.list.Clear();
        inventory.listClear();
        for (var i = 0; i < md.list.Count; i++)
        {
            MasterItemData.Entry entry;
            try
            {
                entry = md.list[i].ToEntry(i);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
            {
                Log.Error("MasterItemData Convert Error! Index[" + i + "]:" + e.Message);
                return false;
            }
            stats.list.Add(entry.Info.name, entry.Info);
            inventory.list.Add(entry.Info.name, new InvInfo(0, entry.Min, entry.Max, false, false, false));
        }
        return true;
    }
}
