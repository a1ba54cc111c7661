/*
 * Expands the compact items.json into one flat array in which an entry's position is its Index,
 * and answers lookups from it. Load appends points, then episode points, then goods, so the order
 * of the file fixes every item number. The private constructor then works out the gacha pool of
 * each episode once, and the lookups only read. Episodes count from 1, and an item's packs are a
 * bit mask with one bit per episode.
 */
using System.Globalization;
using System.Text.Json;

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

/// <summary>The server's view of the item catalogue, expanded from items.json.</summary>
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

    public static ItemCatalog Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        // Maps a pack name to its bit mask, which AR entries refer to by name.
        var packs = root.GetProperty("packs").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        var episodes = root.GetProperty("episodes").GetInt32();
        var list = new List<CatalogItem>();

        foreach (var p in root.GetProperty("points").EnumerateArray())
            list.Add(new CatalogItem(list.Count, p.GetProperty("name").GetString()!, Enum.Parse<ItemKind>(p.GetProperty("type").GetString()!),
                0, p.GetProperty("viewName").GetString()!, -1, -1, -1));

        var epName = root.GetProperty("episodePointsViewName").GetString()!;
        for (var k = 1; k <= episodes; k++)
            list.Add(new CatalogItem(list.Count, $"EP{k:00}", ItemKind.EPs, 0, Episode(epName, k), -1, -1, -1));
        // The index constants and server ids depend on this boundary, so a file with another
        // number of points or episodes is refused.
        if (list.Count != FirstGoodsIndex) throw new InvalidDataException($"items.json: goods must start at index {FirstGoodsIndex}, not {list.Count}");

        var prefix = root.GetProperty("episodeTitlePrefix").GetString()!;
        var block = root.GetProperty("episodeBlock").EnumerateArray().ToArray();
        var keyTitle = root.GetProperty("keyDrawingTitle").GetString()!;
        var greySuffix = root.GetProperty("keyDrawingGreySuffix").GetString()!;
        var colourSuffix = root.GetProperty("keyDrawingColourSuffix").GetString()!;
        // For each episode, the numbers of the key drawings whose plain version gets the grey
        // suffix.
        var grey = root.GetProperty("keyDrawingGrey").EnumerateObject()
            .ToDictionary(p => int.Parse(p.Name, CultureInfo.InvariantCulture), p => p.Value.EnumerateArray().Select(v => v.GetInt32()).ToHashSet());

        // Index and name both come from the current list length, so the first goods is "Goods001"
        // at index 20.
        void AddGoods(ItemKind kind, int pack, string viewName, int rarity, int buyEp, int cnvEp) =>
            list.Add(new CatalogItem(list.Count, $"Goods{list.Count - FirstGoodsIndex + 1:000}", kind, pack, viewName, rarity, buyEp, cnvEp));

        // Inserting or removing an entry anywhere but at the end shifts the ids of all later
        // goods.
        foreach (var entry in root.GetProperty("sequence").EnumerateArray())
        {
            if (entry.TryGetProperty("ar", out var ar))
            {
                AddGoods(ItemKind.AR, packs[ar.GetProperty("pack").GetString()!], ar.GetProperty("viewName").GetString()!,
                    ar.GetProperty("rarity").GetInt32(), ar.GetProperty("buyEp").GetInt32(), ar.GetProperty("cnvEp").GetInt32());
                continue;
            }
            // An episode entry expands the whole shared block, and its goods belong to that one
            // episode only.
            var k = entry.GetProperty("episode").GetInt32();
            var pack = PackBit(k);
            var title = Episode(prefix, k);
            foreach (var row in block)
            {
                var kind = Enum.Parse<ItemKind>(row.GetProperty("type").GetString()!);
                int rarity = row.GetProperty("rarity").GetInt32(), buy = row.GetProperty("buyEp").GetInt32(), cnv = row.GetProperty("cnvEp").GetInt32();
                // A row either lists titles, giving one item each, or gives a number of key
                // drawings.
                if (row.TryGetProperty("titles", out var titles))
                {
                    foreach (var t in titles.EnumerateArray()) AddGoods(kind, pack, title + t.GetString(), rarity, buy, cnv);
                    continue;
                }
                var count = row.GetProperty("keyDrawings").GetInt32();
                // Each drawing adds two items, plain and then coloured, so a count of 3 takes six
                // indexes. The plain one is added whether or not it is listed as grey.
                for (var n = 1; n <= count; n++)
                {
                    var plain = title + keyTitle.Replace("{n}", n.ToString(CultureInfo.InvariantCulture));
                    var isGrey = grey.TryGetValue(k, out var set) && set.Contains(n);
                    AddGoods(kind, pack, isGrey ? plain + greySuffix : plain, rarity, buy, cnv);
                    AddGoods(kind, pack, plain + colourSuffix, rarity, buy, cnv);
                }
            }
        }
        return new ItemCatalog(list.ToArray(), episodes);
    }

    static string Episode(string format, int k) => format.Replace("{k}", k.ToString(CultureInfo.InvariantCulture));
}
