/// <summary>
/// Checks the rules an Inventory applies when counts are set, added, spent or drawn. Set, Add and
/// Use keep a count within its item's limits, and some items have side effects: HP drives HPLevel,
/// free coin spending runs over into paid coin, and Goods003 brings other goods along. Draws and
/// pack-based calls go through convertPackageToEP to find which exchange points to touch. xUnit
/// builds a new instance of the class for each test case, so each starts from a fresh inventory
/// with all counts at zero.
/// </summary>
public class InventoryTests
{
    private readonly Inventory inv = new ItemData().inventory;

    /// <summary>
    /// The AR motions that come with the full package. They lie 117 apart, which is two episode
    /// blocks of 58 plus the motion itself.
    /// </summary>
    private static readonly ItemName[] ArMotions =
        [ItemName.Goods004, ItemName.Goods121, ItemName.Goods238, ItemName.Goods355, ItemName.Goods472, ItemName.Goods589];

    [Theory]
    [InlineData(ItemName.LP, 0, 99)]
    [InlineData(ItemName.FreeTC, 0, 9999)]
    [InlineData(ItemName.CompTC, 0, 9999)]
    [InlineData(ItemName.GP, 0, 99999)]
    [InlineData(ItemName.HP, 0, 300)]
    [InlineData(ItemName.HPLevel, 1, 5)]
    [InlineData(ItemName.Money, 0, 0)]
    [InlineData(ItemName.EP07, 0, 999999)]
    [InlineData(ItemName.Goods705, 0, 1)]
    public void Built_in_limits_with_every_count_at_zero(ItemName kind, int min, int max)
    {
        // HPLevel starts at 0 although its minimum is 1, so the limits take effect on a change of
        // count and not on creation.
        Assert.Equal((0, min, max), (inv.getNow(kind), inv.getMin(kind), inv.getMax(kind)));
        Assert.Equal(new List<int> { 75, 150, 225, 300, 301 }, inv.HPLEVEL_BORDER);
    }

    [Theory]
    [InlineData(ItemName.GP, 100000, 99999)]
    [InlineData(ItemName.GP, -5, 0)]
    [InlineData(ItemName.Goods010, 7, 1)]
    [InlineData(ItemName.Money, 50, 0)]
    public void Set_clamps_into_the_limits(ItemName kind, int set, int stored)
    {
        inv.Set(kind, set);
        Assert.Equal(stored, inv.getNow(kind));
    }

    [Fact]
    public void Adding_past_the_largest_integer_saturates_instead_of_wrapping()
    {
        inv.Set(ItemName.GP, 500);
        // In 32-bit arithmetic 500 + int.MaxValue wraps to a negative number, which clamping would
        // turn into 0. Expecting 99999 proves that the sum is held at the top.
        inv.Add(ItemName.GP, int.MaxValue);
        Assert.Equal(99999, inv.getNow(ItemName.GP));
        Assert.False(inv.canAdd(ItemName.GP, int.MaxValue));
    }

    /// <summary>
    /// The level is one plus the number of HPLEVEL_BORDER values reached: 80 passes only 75 and
    /// gives 2, while 150 counts as reached and gives 3. Points are clamped first, so 1000 becomes
    /// 300 and gives 5; the last border, 301, lies above that limit.
    /// </summary>
    [Theory]
    [InlineData(0, 80, 80, 2)]
    [InlineData(0, 74, 74, 1)]
    [InlineData(0, 150, 150, 3)]
    [InlineData(0, 299, 299, 4)]
    [InlineData(0, 1000, 300, 5)]
    [InlineData(300, -300, 0, 1)]
    public void Happiness_points_drive_the_level(int start, int add, int hp, int level)
    {
        inv.Set(ItemName.HP, start);
        inv.Add(ItemName.HP, add);
        Assert.Equal((hp, level), (inv.getNow(ItemName.HP), inv.getNow(ItemName.HPLevel)));
    }

    [Fact]
    public void Spending_all_happiness_points_returns_to_level_one()
    {
        inv.Set(ItemName.HP, 300);
        // Spending has to work out the level again just as adding does, or it would stay at 5.
        inv.Use(ItemName.HP, 300);
        Assert.Equal((0, 1), (inv.getNow(ItemName.HP), inv.getNow(ItemName.HPLevel)));
    }

    /// <summary>
    /// The check for free coin uses the sum of both kinds: 3 + 10 covers 13 but not 14.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 12, true)]
    [InlineData(3, 10, 13, true)]
    [InlineData(3, 10, 14, false)]
    [InlineData(0, 0, 0, true)]
    public void Free_coin_can_be_spent_with_paid_coin_behind_it(int free, int paid, int cost, bool can)
    {
        inv.Set(ItemName.FreeTC, free);
        inv.Set(ItemName.CompTC, paid);
        Assert.Equal(can, inv.canUse(ItemName.FreeTC, cost));
    }

    /// <summary>
    /// Paid coin covers only the shortfall. With 3 free and a cost of 5, the free coin drops to 0
    /// and the other 2 come out of 10 paid, leaving 8.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5, 0, 8)]
    [InlineData(3, 10, 3, 0, 10)]
    [InlineData(8, 10, 5, 3, 10)]
    [InlineData(0, 10, 10, 0, 0)]
    public void Spending_coin_uses_free_coin_first(int free, int paid, int cost, int freeAfter, int paidAfter)
    {
        inv.Set(ItemName.FreeTC, free);
        inv.Set(ItemName.CompTC, paid);
        inv.Use(ItemName.FreeTC, cost);
        Assert.Equal((freeAfter, paidAfter), (inv.getNow(ItemName.FreeTC), inv.getNow(ItemName.CompTC)));
    }

    [Fact]
    public void Paid_coin_alone_does_not_cover_free_coin_in_the_other_direction()
    {
        inv.Set(ItemName.FreeTC, 10);
        inv.Set(ItemName.CompTC, 3);
        // Both kinds together come to 13, but a cost in paid coin looks only at the 3 paid.
        Assert.False(inv.canUse(ItemName.CompTC, 4));
    }

    /// <summary>
    /// Money passes whatever its stored count, which can't rise above 0. None fails even at a cost
    /// of zero, while an ordinary item such as LP passes at zero.
    /// </summary>
    [Theory]
    [InlineData(ItemName.Money, 1_000_000, true)]
    [InlineData(ItemName.None, 0, false)]
    [InlineData(ItemName.LP, 1, false)]
    [InlineData(ItemName.LP, 0, true)]
    public void CanUse_special_items(ItemName kind, int n, bool can) => Assert.Equal(can, inv.canUse(kind, n));

    [Fact]
    public void Upgrade_implies_full_package_and_everything_in_it()
    {
        inv.Set(ItemName.Goods003, 1);
        foreach (var item in new[] { ItemName.Goods001, ItemName.Goods002, ItemName.Goods003 }.Concat(ArMotions))
            Assert.Equal(1, inv.getNow(item));
        // Three packages and six motions make 9. The exact count also catches goods granted by
        // mistake.
        Assert.Equal(9, inv.list.Values.Count(i => i.now == 1));
    }

    [Fact]
    public void Standard_package_implies_nothing()
    {
        inv.Set(ItemName.Goods001, 1);
        Assert.Equal(1, inv.list.Values.Count(i => i.now == 1));
    }

    [Fact]
    public void Clearing_the_upgrade_grants_nothing()
    {
        inv.Set(ItemName.Goods003, 0);
        Assert.Equal(0, inv.getNow(ItemName.Goods002));
    }

    [Fact]
    public void Duplicate_draw_credits_the_gachas_exchange_points()
    {
        inv.Set(ItemName.Goods009, 1);
        // Clearing the flag first means a duplicate draw that marked the goods new again would
        // show up below.
        inv.setFirst(ItemName.Goods009, false);
        inv.AddGachaGoods(ItemName.Goods009, PackName.P1, 1);
        Assert.Equal((1, false, 9), (inv.getNow(ItemName.Goods009), inv.getItemStats(ItemName.Goods009).isNew, inv.getNow(ItemName.EP01)));

        // The points follow the pack drawn from and not the goods' own pack: Goods009 belongs to
        // episode 1, yet its 9 points go to EP05 here.
        inv.AddGachaGoods(ItemName.Goods009, PackName.P5, 1);
        Assert.Equal(9, inv.getNow(ItemName.EP05));
    }

    [Fact]
    public void First_draw_marks_the_goods_new_and_credits_nothing()
    {
        inv.AddGachaGoods(ItemName.Goods009, PackName.P1, 1);
        Assert.Equal((1, true, 0), (inv.getNow(ItemName.Goods009), inv.getItemStats(ItemName.Goods009).isNew, inv.getNow(ItemName.EP01)));
    }

    [Theory]
    [InlineData(PackName.P1P2)]
    [InlineData(PackName.ALL)]
    [InlineData(PackName.None)]
    public void Duplicate_draw_from_a_multi_episode_pack_credits_nothing(PackName pack)
    {
        inv.Set(ItemName.Goods009, 1);
        inv.AddGachaGoods(ItemName.Goods009, pack, 1);
        // The exchange points of the twelve episodes have consecutive values, so the range covers
        // them all.
        Assert.All(Enumerable.Range((int)ItemName.EP01, 12), v => Assert.Equal(0, inv.getNow((ItemName)v)));
    }

    /// <summary>
    /// Only one of the twelve single-episode bits maps to points. 4096 is also a single bit, but
    /// it's the one after P12 (2048), so it gives None like the combined packs.
    /// </summary>
    [Theory]
    [InlineData(PackName.P1, ItemName.EP01)]
    [InlineData(PackName.P4, ItemName.EP04)]
    [InlineData(PackName.P12, ItemName.EP12)]
    [InlineData(PackName.None, ItemName.None)]
    [InlineData(PackName.P1P2, ItemName.None)]
    [InlineData(PackName.P11P12, ItemName.None)]
    [InlineData(PackName.ALL, ItemName.None)]
    [InlineData((PackName)4096, ItemName.None)]
    public void Pack_to_exchange_points(PackName pack, ItemName ep) => Assert.Equal(ep, inv.convertPackageToEP(pack));

    [Fact]
    public void SetEP_only_for_single_episode_packs()
    {
        inv.SetEP(PackName.P1P2, 10);
        inv.SetEP(PackName.P3, 10);
        Assert.Equal((0, 0, 10), (inv.getNow(ItemName.EP01), inv.getNow(ItemName.EP02), inv.getNow(ItemName.EP03)));
        // A combined pack has no exchange points of its own, so even a cost of zero is refused.
        Assert.False(inv.canUse(PackName.P1P2, 0));
        Assert.True(inv.canUse(PackName.P3, 10));
        inv.Use(PackName.P3, 4);
        Assert.Equal(6, inv.getNow(ItemName.EP03));
    }

    [Fact]
    public void Mail_present_adds_through_the_same_rules()
    {
        // 150 points reach the second border, so level 3 shows that this overload updates the
        // level too.
        inv.Add(new AddItem(ItemName.HP, 150));
        Assert.Equal(3, inv.getNow(ItemName.HPLevel));
    }

    [Fact]
    public void Record_lookup_by_index_is_live_and_falls_back_to_None()
    {
        // Unlike the catalogue, the inventory hands out its own record, so a write through it is
        // seen by later reads.
        inv.getItemStats((int)ItemName.Goods100).isFavorite = true;
        Assert.True(inv.getFavorite(ItemName.Goods100));
        Assert.Same(inv.getItemStats(ItemName.None), inv.getItemStats(-3));
        Assert.Same(inv.getItemStats(ItemName.None), inv.getItemStats(725));
    }

    [Fact]
    public void GetAll_owns_every_goods_and_no_points()
    {
        inv.getAll();
        // Goods occupy the values 20 to 724, which is 705 in a row.
        Assert.All(Enumerable.Range(20, 705), v => Assert.Equal(1, inv.getNow((ItemName)v)));
        Assert.Equal(0, inv.getNow(ItemName.GP));
    }
}
