/// <summary>What kind of thing an item is.</summary>
public enum ItemType
{
    None = 0,
    Points = 1,
    EPs = 2,
    AR = 3,
    V_Poster = 4,
    Anima = 5,
    Image = 6,
    Book = 7,
}

/// <summary>Episode packs as a bit set; bit k − 1 is episode k.</summary>
[Flags]
public enum PackName
{
    None = 0,
    P1 = 1,
    P2 = 2,
    P3 = 4,
    P4 = 8,
    P5 = 16,
    P6 = 32,
    P7 = 64,
    P8 = 128,
    P9 = 256,
    P10 = 512,
    P11 = 1024,
    P12 = 2048,
    P1P2 = 3,
    P3P4 = 12,
    P5P6 = 48,
    P7P8 = 192,
    P9P10 = 768,
    P11P12 = 3072,
    ALL = 4095,
}

/// <summary>The catalogue record of one item. A value: every lookup hands out a copy.</summary>
public record struct ItemInfo
{
    public ItemName name;
    public ItemType type;
    public PackName pack;
    public string view_name;
    public string thumbnail;
    public string path;
    public string arg1;
    public int rarity;
    public int buy_ep;
    public int cnv_ep;
}

/// <summary>An item and a count: what a shop product gives or costs.</summary>
public record struct ItemNumSet(ItemName name, int num);

/// <summary>One album entry: a copy of the catalogue record with the item's live inventory record.</summary>
public sealed class GoodsInfomationSet
{
    public GoodsInfomationSet(ItemInfo stats, InvInfo inv)
    {
        this.stats = stats;
        this.inv = inv;
        id = (int)stats.name;
    }

    public ItemInfo stats;
    public InvInfo inv;
    public int id;
}

public static class ItemNames
{
    /// <summary>Number of <see cref="ItemName"/> values.</summary>
    public const int Count = 725;

    /// <summary>The first goods value (<see cref="ItemName.Goods001"/>).</summary>
    public const int FirstGoods = (int)ItemName.Goods001;

    private static readonly string[] memberNames = Enum.GetNames<ItemName>();

    /// <summary>The member name of a value, e.g. "Goods001"; these names are the favourite keys.</summary>
    public static string MemberName(ItemName name) => memberNames[(int)name];

    public static bool IsDefined(int value) => value >= 0 && value < Count;

    public static bool IsGoods(ItemName name) => (int)name >= FirstGoods;

    /// <summary>The exchange-point item of a single-episode pack; <see cref="ItemName.None"/> for any other value.</summary>
    public static ItemName ExchangePointsOf(PackName pack)
    {
        var bits = (int)pack;
        if (bits <= 0 || bits > (int)PackName.P12 || (bits & (bits - 1)) != 0) return ItemName.None;
        return ItemName.EP01 + System.Numerics.BitOperations.Log2((uint)bits);
    }

    /// <summary>The pack of one episode from its zero-based number, wrapping every 32 as the server's ids do.</summary>
    public static PackName PackOfEpisodeIndex(int index) => (PackName)(1 << (index & 31));
}
