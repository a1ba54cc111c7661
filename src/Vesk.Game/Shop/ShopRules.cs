namespace VeskProjectCode;

/// <summary>
/// What a coin exchange checks before it is sent: that every cost can be paid, that what it gives stays within the
/// holding limits, and which AR packages can still be bought.
/// </summary>
public static class ShopRules
{
    public const string ShortageSuffix = "が不足しています。";
    public const string ConfirmSuffix = "を消費して購入しますか？";

    public static bool IsCoin(ItemName item) => item is ItemName.FreeTC or ItemName.CompTC;

    /// <summary>
    /// What a product gives, summed by item in order of first appearance. Free and paid coin are one entry, which is
    /// named <see cref="ItemName.FreeTC"/> once a second coin entry has joined it.
    /// </summary>
    public static List<ItemNumSet> GainSummary(IEnumerable<ItemNumSet> add)
    {
        var summary = new List<ItemNumSet>();
        foreach (var entry in add)
        {
            var index = summary.FindIndex(s => s.name == entry.name || (IsCoin(s.name) && IsCoin(entry.name)));
            if (index < 0)
            {
                summary.Add(entry);
                continue;
            }
            var sum = summary[index];
            var name = IsCoin(sum.name) ? ItemName.FreeTC : sum.name;
            summary[index] = new ItemNumSet(name, Saturate((long)sum.num + entry.num));
        }
        return summary;
    }

    /// <summary>The item that decides the holding-limit message (the last summary entry that would leave its limits), or null.</summary>
    public static ItemName? LimitBreach(Inventory inventory, IEnumerable<ItemNumSet> summary)
    {
        ItemName? breach = null;
        foreach (var entry in summary)
        {
            long holding = IsCoin(entry.name)
                ? (long)inventory.getNow(ItemName.FreeTC) + inventory.getNow(ItemName.CompTC)
                : inventory.getNow(entry.name);
            if (inventory.checkOverRange(entry.name, Saturate(holding + entry.num))) breach = entry.name;
        }
        return breach;
    }

    /// <summary>Title and text of the holding-limit dialog for the deciding item.</summary>
    public static (string Title, string Text) LimitDialog(ItemName item)
    {
        var label = item switch
        {
            ItemName.LP => "LP",
            ItemName.GP => "GP",
            ItemName.HP => "HP",
            ItemName.FreeTC or ItemName.CompTC => "TC",
            _ => null,
        };
        return label is null
            ? ("所持上限", "所持上限を超えるため、購入や交換などを行うことはできません。")
            : (label + "所持上限", label + "の所持上限を超えるため、購入や交換などを行うことはできません。");
    }

    /// <summary>The first cost entry the inventory cannot spend, or null when the product is payable.</summary>
    public static ItemName? FirstShortage(Inventory inventory, IEnumerable<ItemNumSet> cns)
    {
        foreach (var cost in cns)
            if (!inventory.canUse(cost.name, cost.num)) return cost.name;
        return null;
    }

    /// <summary>
    /// Whether an AR row can be bought and whether it shows the owned mark: the standard and the full package are
    /// bought once and not both, the upgrade turns the standard package into the full one.
    /// </summary>
    public static (bool Available, bool Mark) ArRow(Inventory inventory, ItemName goods)
    {
        bool Held(ItemName item) => inventory.getNow(item) >= 1;
        return goods switch
        {
            ItemName.Goods001 => (!Held(ItemName.Goods001), Held(ItemName.Goods001)),
            ItemName.Goods002 => (!Held(ItemName.Goods001), Held(ItemName.Goods001) && Held(ItemName.Goods002)),
            ItemName.Goods003 => (Held(ItemName.Goods001) && !Held(ItemName.Goods003), Held(ItemName.Goods003)),
            _ => (true, false),
        };
    }

    private static int Saturate(long n) => (int)Math.Clamp(n, int.MinValue, int.MaxValue);
}
