using System.Globalization;

namespace Vesk.Server.Rules;

/// <summary>
/// Load parses these names from the file's type strings, case included, so renaming a member breaks
/// loading.
/// </summary>
public enum ItemKind { None, Points, EPs, AR, V_Poster, Anima, Image, Book }

/// <summary>One catalogue entry. <see cref="Index"/> is the client's item number; the wire uses <see cref="ServerId"/>.</summary>
public sealed record CatalogItem(int Index, string Name, ItemKind Kind, int Pack, string ViewName, int Rarity, int BuyEp, int CnvEp)
{
    /// <summary>
    /// The shift leaves 0 naming no item: index 20 is server id 21.
    /// </summary>
    public int ServerId => Index + 1;
    public bool IsGoods => Index >= ItemCatalog.FirstGoodsIndex;
}

/// <summary>The server's view of the item catalogue.</summary>
public sealed class ItemCatalog
{
    /// <summary>
    /// Points fill indexes 0 to 7 and episode points 8 to 19, so the two sections must supply 8 and
    /// 12 entries for EpIndex to hit the right ones.
    /// </summary>
    public const int FirstEpIndex = 8;
    public const int FirstGoodsIndex = 20;
    /// <summary>
    /// These three positions are fixed here, so the sequence in the file has to begin with the
    /// matching entries.
    /// </summary>
    public const int StandardPackageIndex = 20;
    public const int FullPackageIndex = 21;
    public const int UpgradeIndex = 22;

    readonly CatalogItem[] items;
    readonly Dictionary<int, CatalogItem[]> poolByEpisode = new();

    public int EpisodeCount { get; }
    public IReadOnlyList<CatalogItem> Items => items;
    public int[] ArMotionIndexes { get; }

    ItemCatalog(CatalogItem[] items, int episodes)
    {
        this.items = items;
        EpisodeCount = episodes;
        // Leaves out the packages, which come first among the goods.
        ArMotionIndexes = items.Where(i => i.Kind == ItemKind.AR && i.Index > UpgradeIndex).Select(i => i.Index).ToArray();
        for (var k = 1; k <= episodes; k++)
        {
            var bit = PackBit(k);
            // A mask of 5 has bits 1 and 4, so that item is in the pools of episodes 1 and 3.
            // Goods without a positive rarity cannot be drawn.
            poolByEpisode[k] = items.Where(i => i.IsGoods && i.Rarity > 0 && (i.Pack & bit) == bit).ToArray();
        }
    }

    /// <summary>
    /// Episode 1 gives 1, episode 2 gives 2 and episode 3 gives 4.
    /// </summary>
    public static int PackBit(int episode) => 1 << (episode - 1);

    /// <summary>
    /// Episode 1 gives 8 and episode 12 gives 19, the last index before the goods.
    /// </summary>
    public static int EpIndex(int episode) => FirstEpIndex + episode - 1;

    /// <summary>The entry for a server item id, or null when the id names no item.</summary>
    public CatalogItem? ByServerId(long serverId) =>
        serverId >= 1 && serverId <= items.Length ? items[serverId - 1] : null;

    /// <summary>
    /// Takes the zero-based index and throws when it is out of range, whereas ByServerId returns
    /// null.
    /// </summary>
    public CatalogItem this[int index] => items[index];

    /// <summary>Goods a gacha of <paramref name="episode"/> can give: every goods whose packs include that episode.</summary>
    public IReadOnlyList<CatalogItem> GachaPool(int episode) => poolByEpisode[episode];

    /// <summary>Goods sold in the album shop of an episode: the episode's own goods with an exchange price.</summary>
    public IEnumerable<CatalogItem> AlbumGoods(int episode) =>
        items.Where(i => i.IsGoods && i.Pack == PackBit(episode) && i.BuyEp > 0);

    /// <summary>The game's one item table (the content build's), as the server sees it.</summary>
    public static ItemCatalog Load()
    {
        var rows = Vesk.Content.Items.ItemCatalog.Load().Items;
        var episodes = rows.Count(r => r.Type == nameof(ItemKind.EPs));
        var items = rows.Select(r => new CatalogItem(r.Value, r.Name, Enum.Parse<ItemKind>(r.Type), PackBits(r.Pack, episodes), r.ViewName,
            r.Rarity, r.BuyEp, r.ConvertEp)).ToArray();
        if (items.Length <= FirstGoodsIndex || items[FirstGoodsIndex - 1].Kind != ItemKind.EPs || items[FirstGoodsIndex].Kind == ItemKind.EPs)
            throw new InvalidDataException($"item table: goods must start at index {FirstGoodsIndex}");
        return new ItemCatalog(items, episodes);
    }

    /// <summary>A pack name as the table writes it ("None", "ALL", "P3", "P1P2") as its episode bits.</summary>
    static int PackBits(string pack, int episodes)
    {
        if (pack == "None") return 0;
        if (pack == "ALL") return (1 << episodes) - 1;
        var bits = 0;
        foreach (var part in pack.Split('P', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k < 1 || k > episodes || !pack.StartsWith('P'))
                throw new InvalidDataException($"item table: pack '{pack}' names no episode");
            bits |= PackBit(k);
        }
        return bits;
    }
}
