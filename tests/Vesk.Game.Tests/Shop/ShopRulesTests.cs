/*
 * Pins the shop's rules on gains, limits, costs and AR rows, and the way server product rows
 * become a shop's product list. The rule tests put counts into an Inventory and ask ShopRules for
 * a verdict, where null means nothing stands in the way. The product tests build a shop through
 * ShopData, hand ShopProducts.Fill an answer, then read the products, the inventory and the
 * captured log. xUnit makes a new instance for each test case, so counts set in one case do not
 * reach the next.
 */
using Vesk.Platform.Services;
using VeskProjectCode;

namespace Vesk.Game.Tests.Shop;

public class ShopRulesTests
{
    private readonly Inventory inventory = new ItemData().inventory;

    private static ItemNumSet[] Sets(params (ItemName Item, int Num)[] entries) => entries.Select(e => new ItemNumSet(e.Item, e.Num)).ToArray();

    /// <summary>
    /// An item keeps the place of its first entry: LP 1, free 2, LP 3, paid 4, HP 7 gives LP 4,
    /// free 6, HP 7. A lone paid coin entry stays CompTC, but as soon as two coin entries are added
    /// up the sum is listed as FreeTC, even when both were paid (10 + 5).
    /// </summary>
    public static TheoryData<ItemNumSet[], ItemNumSet[]> Summaries => new()
    {
        { Sets((ItemName.GP, 100), (ItemName.GP, 50)), Sets((ItemName.GP, 150)) },
        { Sets((ItemName.CompTC, 10)), Sets((ItemName.CompTC, 10)) },
        { Sets((ItemName.CompTC, 10), (ItemName.FreeTC, 5)), Sets((ItemName.FreeTC, 15)) },
        { Sets((ItemName.CompTC, 10), (ItemName.CompTC, 5)), Sets((ItemName.FreeTC, 15)) },
        { Sets((ItemName.LP, 1), (ItemName.FreeTC, 2), (ItemName.LP, 3), (ItemName.CompTC, 4), (ItemName.HP, 7)),
            Sets((ItemName.LP, 4), (ItemName.FreeTC, 6), (ItemName.HP, 7)) },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void The_gain_summary_sums_by_item_in_order_and_joins_the_two_coins(ItemNumSet[] add, ItemNumSet[] expected) =>
        Assert.Equal(expected, ShopRules.GainSummary(add));

    [Fact]
    public void The_last_entry_over_its_limit_decides_and_coins_count_free_and_paid_together()
    {
        inventory.Set(ItemName.LP, 98);
        inventory.Set(ItemName.GP, 99_990);
        // The highest counts allowed are 99 LP and 99,999 GP: 98 + 1 and 99,990 + 9 just fit, and
        // one more of either is a breach.
        Assert.Null(ShopRules.LimitBreach(inventory, Sets((ItemName.LP, 1), (ItemName.GP, 9))));
        Assert.Equal(ItemName.LP, ShopRules.LimitBreach(inventory, Sets((ItemName.LP, 2))));
        // LP and GP are both over here, with a harmless HP entry between them, and the later one
        // is reported.
        Assert.Equal(ItemName.GP, ShopRules.LimitBreach(inventory, Sets((ItemName.LP, 2), (ItemName.HP, 1), (ItemName.GP, 10))));

        inventory.Set(ItemName.FreeTC, 9000);
        inventory.Set(ItemName.CompTC, 990);
        // Held coin is 9000 + 990 = 9990, so 9 more reaches 9999 and passes. The two gains of 5 on
        // the next line fit one by one, and only their joined sum of 10 breaches, which is why
        // GainSummary has to run before LimitBreach.
        Assert.Null(ShopRules.LimitBreach(inventory, Sets((ItemName.CompTC, 9))));
        Assert.Equal(ItemName.FreeTC, ShopRules.LimitBreach(inventory, ShopRules.GainSummary(Sets((ItemName.CompTC, 5), (ItemName.FreeTC, 5)))));
        Assert.Equal(ItemName.Goods010, ShopRules.LimitBreach(inventory, Sets((ItemName.Goods010, 2))));
    }

    [Theory]
    [InlineData(ItemName.LP, "LP所持上限", "LPの所持上限を超えるため、購入や交換などを行うことはできません。")]
    [InlineData(ItemName.GP, "GP所持上限", "GPの所持上限を超えるため、購入や交換などを行うことはできません。")]
    [InlineData(ItemName.HP, "HP所持上限", "HPの所持上限を超えるため、購入や交換などを行うことはできません。")]
    [InlineData(ItemName.FreeTC, "TC所持上限", "TCの所持上限を超えるため、購入や交換などを行うことはできません。")]
    [InlineData(ItemName.CompTC, "TC所持上限", "TCの所持上限を超えるため、購入や交換などを行うことはできません。")]
    [InlineData(ItemName.EP03, "所持上限", "所持上限を超えるため、購入や交換などを行うことはできません。")]
    public void Each_limit_has_its_dialog(ItemName item, string title, string text) =>
        Assert.Equal((title, text), ShopRules.LimitDialog(item));

    [Fact]
    public void The_first_cost_that_cannot_be_paid_is_named()
    {
        inventory.Set(ItemName.FreeTC, 100);
        inventory.Set(ItemName.CompTC, 200);
        // A FreeTC cost may be paid from both coins: 100 + 200 covers 300 but not 301.
        Assert.Null(ShopRules.FirstShortage(inventory, Sets((ItemName.FreeTC, 300))));
        // The coin cost is covered and neither EP01 nor GP was given a count, so the earlier of
        // the two is named.
        Assert.Equal(ItemName.EP01, ShopRules.FirstShortage(inventory, Sets((ItemName.FreeTC, 300), (ItemName.EP01, 1), (ItemName.GP, 1))));
        Assert.Equal(ItemName.FreeTC, ShopRules.FirstShortage(inventory, Sets((ItemName.FreeTC, 301))));
    }

    /// <summary>
    /// The three row flags come first, then the three marks in the same row order. Holding Goods001
    /// closes the Goods002 row and opens Goods003; holding Goods003 as well closes all three and
    /// marks Goods002 although it is not held.
    /// </summary>
    [Theory]
    [InlineData(new ItemName[0], true, true, false, false, false, false)]
    [InlineData(new[] { ItemName.Goods001 }, false, false, true, true, false, false)]
    [InlineData(new[] { ItemName.Goods001, ItemName.Goods003 }, false, false, false, true, true, true)]
    public void AR_rows_follow_the_package_rules(ItemName[] held, bool standard, bool full, bool upgrade, bool standardMark,
        bool fullMark, bool upgradeMark)
    {
        foreach (var item in held) inventory.Set(item, 1);
        Assert.Equal((standard, standardMark), ShopRules.ArRow(inventory, ItemName.Goods001));
        Assert.Equal((full, fullMark), ShopRules.ArRow(inventory, ItemName.Goods002));
        Assert.Equal((upgrade, upgradeMark), ShopRules.ArRow(inventory, ItemName.Goods003));
        Assert.Equal((true, false), ShopRules.ArRow(inventory, ItemName.Goods004));
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in it logs while a
/// capture is open here.
/// </summary>
[Collection(LogCapture.Collection)]
public class ShopProductsTests
{
    private readonly ItemData items = new();

    private ShopData_Info Shop(string type, string gachaId = "0")
    {
        var shops = new ShopData(items.stats);
        shops.ConvertToAPIResponce(new Rep_ShopData { id = "12", name = "ショップ", type = type, gachaid = gachaId });
        return shops.list[0];
    }

    /// <summary>
    /// The meaning of itemid depends on the shop type: in the type 1 shop below it is the GP amount
    /// (700 gives 700 GP), in the type 5 shop it is a goods number (142 gives Goods122).
    /// </summary>
    private static Rep_ShopItem Row(string id, string price, string itemid) =>
        new() { productid = id, price = price, itemid = itemid, itemid2 = "", name = "商品" + id };

    /// <summary>
    /// Exponent, hex, leading space, full-width digits and decimal point are each refused, although
    /// a lenient parser would accept some of them.
    /// </summary>
    [Theory]
    [InlineData("1e3", "300")]
    [InlineData("30", "0x12C")]
    [InlineData(" 30", "300")]
    [InlineData("３０", "300")]
    [InlineData("30.0", "300")]
    [InlineData("30", "")]
    public void A_row_with_a_number_that_is_not_plain_decimal_is_left_out_with_a_log_line(string price, string amount)
    {
        using var log = new LogCapture();
        var shop = Shop("1");
        ShopProducts.Fill(shop, new ResponseData
        {
            error = "0",
            count = "3",
            shopItem = [Row("1", "30", "300"), Row("2", price, amount), Row("3", "60", "700")]
        }, items.inventory);
        if (amount == "")
        {
            // An empty amount is the server's way of listing a product that gives nothing: kept, and shown nowhere.
            Assert.Equal(["1", "2", "3"], shop.products.Select(p => p.id));
            Assert.Empty(shop.products[1].add);
            return;
        }
        // The bad row sits between two good ones to show that filling goes on after it. Row 3
        // moves up to index 1, while the log counts rows from zero and so calls the bad one row 1.
        Assert.Equal(["1", "3"], shop.products.Select(p => p.id));
        Assert.Equal(new ItemNumSet(ItemName.GP, 700), shop.products[1].add[0]);
        Assert.Contains(log.Messages, m => m.StartsWith("[Shop]: shop 12 product row 1 left out"));
    }

    [Fact]
    public void An_album_shop_takes_its_goods_and_the_episode_points_and_a_bad_count_lists_nothing()
    {
        using var log = new LogCapture();
        var shop = Shop("5", "2");
        ShopProducts.Fill(shop,
            new ResponseData { error = "0", count = "2", ep = "77", shopItem = [Row("142", "24", "142"), Row("999", "3", "999")] }, items.inventory);
        // The count of 2 admits both rows, so it is the unknown goods number 999 that drops the
        // second. The price of 24 becomes a cost in EP03, the same item that the answer's ep value
        // sets.
        var goods = Assert.Single(shop.products);
        Assert.Equal((new ItemNumSet(ItemName.Goods122, 1), new ItemNumSet(ItemName.EP03, 24)), (goods.add[0], goods.cns[0]));
        Assert.Equal(77, items.inventory.getNow(ItemName.EP03));

        // A second fill replaces the list, so an unreadable count leaves it empty instead of
        // keeping the old goods. The unreadable ep leaves the earlier 77 untouched.
        ShopProducts.Fill(shop, new ResponseData { error = "0", count = "x", ep = "7.5", shopItem = [Row("142", "24", "142")] }, items.inventory);
        Assert.Empty(shop.products);
        Assert.Equal(77, items.inventory.getNow(ItemName.EP03));
        Assert.Contains(log.Messages, m => m.StartsWith("[Shop]: shop 12 lists no products"));
        Assert.Contains(log.Messages, m => m.StartsWith("[Shop]: shop 12 exchange points kept as they were"));
    }
}
