/*
 * Checks how rows from server answers become gachas, shops, products, mails and owned items. Each
 * test passes a row or answer of text fields to a converter and compares the resulting list entry,
 * or expects ResponseFormatException. A rule shared by the converters is that bad input leaves the
 * existing data as it was, so rejection tests also look at the list or counts afterwards. Item
 * numbers in the answers are one higher than the ItemName values, so "21" stands for Goods001.
 */
using Vesk.Platform.Services;

public class GachaListTests
{
    /// <summary>
    /// Noon is also the time used in the open and closed cases below, which puts their limits
    /// exactly on, or one second from, the present.
    /// </summary>
    private readonly FixedClock clock = new(new DateTime(2026, 12, 22, 12, 0, 0));

    /// <summary>
    /// The title and id are decoys. The gacha's id has to come from gachaid, and the title must not
    /// reach view_name.
    /// </summary>
    private static Rep_GachaData Row(string id, string start, string end) =>
        new() { gachaid = id, start_date = start, end_date = end, title = "無視", id = "99" };

    [Fact]
    public void A_server_gacha_gets_its_pack_pictures_and_costs()
    {
        var gachas = new GachaData(clock) { probabilityPageUrl = "https://example.invalid/odds" };
        // The gachaid counts from zero while packs and pictures count from one, so "2" gives P3
        // and gc_button_003.
        gachas.ConvertToApiResponce(Row("2", "2026-12-01 00:00:00", "2027-01-01 00:00:00"));

        var g = Assert.Single(gachas.list);
        Assert.Equal((2, PackName.P3, "gc_button_003", "gc_title_003", "", true, true),
            (g.id, g.pack, g.btnimage_path, g.bgimage_path, g.view_name, g.gacha_open, g.shop_open));
        Assert.Equal((true, ItemName.GP, 300, 1, 0, 0),
            (g.one.enable, g.one.consume.name, g.one.consume.num, g.one.roll_num, g.one.free_max, g.one.free_now));
        Assert.Equal((true, ItemName.GP, 3000, 10), (g.ten.enable, g.ten.consume.name, g.ten.consume.num, g.ten.roll_num));
        Assert.Equal(new DateTime(2027, 1, 1), g.enable_lim_time);
        // The row has no pickup date, so this limit stays at the default DateTime.
        Assert.Equal(default, g.pickup_lim_time);
        Assert.Equal("https://example.invalid/odds", g.probability_url);
    }

    /// <summary>
    /// The period includes its start and excludes its end. At 12:00:00 a gacha starting at that
    /// second is open, and one ending at that second is closed.
    /// </summary>
    [Theory]
    [InlineData("2026-12-22 12:00:00", "2026-12-22 12:00:01", true)]
    [InlineData("2026-12-22 12:00:01", "2027-01-01 00:00:00", false)]
    [InlineData("2026-12-01 00:00:00", "2026-12-22 12:00:00", false)]
    public void Open_means_start_at_or_before_now_and_end_after(string start, string end, bool open)
    {
        var gachas = new GachaData(clock);
        gachas.ConvertToApiResponce(Row("0", start, end));
        Assert.Equal(open, gachas.list[0].gacha_open);
        Assert.Equal(PackName.P1, gachas.list[0].pack);
    }

    /// <summary>
    /// The cases are an id that is no number, a start that is no date, and a missing end.
    /// </summary>
    [Theory]
    [InlineData("x", "2026-12-01 00:00:00", "2027-01-01 00:00:00")]
    [InlineData("1", "empty string", "2027-01-01 00:00:00")]
    [InlineData("1", "2026-12-01 00:00:00", null)]
    public void A_bad_row_raises_and_adds_nothing(string id, string start, string? end)
    {
        var gachas = new GachaData(clock);
        Assert.Throws<ResponseFormatException>(() => gachas.ConvertToApiResponce(Row(id, start, end!)));
        Assert.Empty(gachas.list);
    }
}

public class ShopListTests
{
    private readonly ShopData shops = new(new Stats());

    /// <summary>
    /// Adds a row through the converter and returns the last list entry, so a test may call it
    /// repeatedly to build several shops. The default id "7" is the shop id the product test
    /// expects.
    /// </summary>
    private ShopData_Info Shop(string type, string gachaId = "0", string id = "7")
    {
        shops.ConvertToAPIResponce(new Rep_ShopData { id = id, name = "ショップ", type = type, gachaid = gachaId });
        return shops.list[^1];
    }

    /// <summary>
    /// Types 1 to 5 have their own kind; a number outside them or a missing type falls back to
    /// Default without raising.
    /// </summary>
    [Theory]
    [InlineData("1", SHOPTYPE.GP)]
    [InlineData("2", SHOPTYPE.LP)]
    [InlineData("3", SHOPTYPE.HP)]
    [InlineData("4", SHOPTYPE.AR)]
    [InlineData("5", SHOPTYPE.Trade)]
    [InlineData("0", SHOPTYPE.Default)]
    [InlineData("6", SHOPTYPE.Default)]
    [InlineData(null, SHOPTYPE.Default)]
    public void Shop_kind_from_the_type_text(string? type, SHOPTYPE kind) => Assert.Equal(kind, Shop(type!).type);

    [Fact]
    public void An_album_shop_gets_its_episode_pack_and_button()
    {
        var shop = Shop("5", "3");
        Assert.Equal((PackName.P4, "gc_button_004", 3, 7, "ショップ", true, true),
            (shop.pack, shop.path_buttonimage, shop.gachaid, shop.id, shop.name, shop.enable, shop.visible));
        // The same gachaid on a GP shop gives no pack, so the pack depends on the shop type as
        // well.
        Assert.Equal(PackName.None, Shop("1", "3").pack);
        // Returns the stored instance, found by kind, and null when no shop of that kind was
        // added.
        Assert.Same(shop, shops.getPointer(SHOPTYPE.Trade));
        Assert.Null(shops.getPointer(SHOPTYPE.HP));
    }

    /// <summary>
    /// The columns are shop type, product id, item id, what is received and what is paid. For types
    /// 1 to 3 the item id is an amount, so "500" gives 500 GP. For type 4 the product id picks the
    /// goods, and "9" matches none. For type 5 the item id is a server item, "30" being Goods010,
    /// and the received item decides which points pay the 120. A blank item id gives nothing but is
    /// no error.
    /// </summary>
    public static TheoryData<string, string, string, ItemNumSet?, ItemNumSet> Products => new()
    {
        { "1", "p1", "500", new ItemNumSet(ItemName.GP, 500), new ItemNumSet(ItemName.FreeTC, 120) },
        { "2", "p2", "5", new ItemNumSet(ItemName.LP, 5), new ItemNumSet(ItemName.FreeTC, 120) },
        { "3", "p3", "75", new ItemNumSet(ItemName.HP, 75), new ItemNumSet(ItemName.FreeTC, 120) },
        { "4", "0", "1", new ItemNumSet(ItemName.Goods001, 1), new ItemNumSet(ItemName.FreeTC, 120) },
        { "4", "1", "1", new ItemNumSet(ItemName.Goods002, 1), new ItemNumSet(ItemName.FreeTC, 120) },
        { "4", "2", "1", new ItemNumSet(ItemName.Goods003, 1), new ItemNumSet(ItemName.FreeTC, 120) },
        { "4", "9", "1", null, new ItemNumSet(ItemName.FreeTC, 120) },
        { "5", "t1", "30", new ItemNumSet(ItemName.Goods010, 1), new ItemNumSet(ItemName.EP01, 120) },
        { "5", "t2", "124", new ItemNumSet(ItemName.Goods104, 1), new ItemNumSet(ItemName.EP02, 120) },
        { "5", "t3", "24", new ItemNumSet(ItemName.Goods004, 1), new ItemNumSet(ItemName.None, 120) },
        { "5", "t4", "", null, new ItemNumSet(ItemName.None, 120) },
        { "9", "d1", "500", null, new ItemNumSet(ItemName.FreeTC, 120) },
        { "1", "p0", "", null, new ItemNumSet(ItemName.FreeTC, 120) },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void Products_by_shop_kind(string type, string productId, string itemId, ItemNumSet? received, ItemNumSet cost)
    {
        var shop = Shop(type);
        shop.ConverToAPIResponve(new Rep_ShopItem { productid = productId, price = "120", itemid = itemId, name = "商品" }, shop);
        var p = Assert.Single(shop.products);
        // A null in the table means the product adds nothing, so the expected list is empty
        // instead of holding one item.
        Assert.Equal(received is { } r ? [r] : [], p.add);
        Assert.Equal([cost], p.cns);
        Assert.Equal((productId, 7, shop.type, "商品", "", "", true, true),
            (p.id, p.shopid, p.type, p.title_text, p.main_text, p.thumbnailPath, p.isEnable, p.isVisible));
    }

    /// <summary>
    /// An amount must be a number and a price may not be blank. For trades the item must be in the
    /// catalogue, which runs from 1 to 725, so 0 and 726 fail just outside each end.
    /// </summary>
    [Theory]
    [InlineData("1", "abc", "120")]
    [InlineData("1", "500", "")]
    [InlineData("5", "726", "120")]
    [InlineData("5", "0", "120")]
    public void A_bad_product_raises_and_adds_nothing(string type, string itemId, string price)
    {
        var shop = Shop(type);
        Assert.Throws<ResponseFormatException>(() =>
            shop.ConverToAPIResponve(new Rep_ShopItem { productid = "x", price = price, itemid = itemId }, shop));
        Assert.Empty(shop.products);
    }

    [Fact]
    public void A_bad_shop_row_raises_and_adds_nothing()
    {
        // The type is valid and gachaid is not, so the row must fail before the shop joins the
        // list.
        Assert.Throws<ResponseFormatException>(() => shops.ConvertToAPIResponce(new Rep_ShopData { id = "1", type = "5", gachaid = "three" }));
        Assert.Empty(shops.list);
    }
}

public class MailListTests
{
    private readonly MailData mails = new(new Stats());

    /// <summary>
    /// The defaults make a valid mail with no title or text, which lets each test spell out just
    /// the field it is about.
    /// </summary>
    private static Rep_MailData Row(string id, string item, string num, string title = "", string text = "",
        string deadline = "2026-12-29 12:00:00") =>
        new() { id = id, itemid = item, num = num, title = title, text = text, datetime = "2026-12-22 12:00:00", deadline = deadline };

    /// <summary>
    /// The count is taken from the number of rows, so these answers agree with themselves and a
    /// failure comes from a row's content.
    /// </summary>
    private static ResponseData Answer(params Rep_MailData[] rows) => new() { error = "0", count = rows.Length.ToString(), mail = rows.ToList() };

    [Fact]
    public void The_server_list_replaces_the_mails_with_titles_from_the_item_where_none_is_given()
    {
        // This mail must be gone afterwards, because the server's list replaces the old one
        // instead of being added to it.
        mails.addData(99, ItemName.LP, 1, "古い", "古い", 0, 0);
        mails.ConvertToApiResponce(Answer(Row("1", "2", "1"), Row("5", "9", "100"),
            Row("7", "21", "1", "Image配布", "運営からのプレゼントです", "2026-12-22 12:30:00"),
            Row("20", "6", "3", deadline: "empty string")));

        Assert.Equal([1, 5, 7, 20], mails.list.Select(m => m.id));
        var (lp, ep, image, forever) = (mails.list[0], mails.list[1], mails.list[2], mails.list[3]);
        Assert.Equal((new AddItem(ItemName.LP, 1), "LP　×1", "LPのプレゼントです。"), (lp.append_item, lp.title_text, lp.main_text));
        Assert.Equal(("第1話EP　×100", new AddItem(ItemName.EP01, 100)), (ep.title_text, ep.append_item));
        Assert.Equal(("Image配布", "運営からのプレゼントです", new DateTime(2026, 12, 22, 12, 30, 0).Ticks),
            (image.title_text, image.main_text, image.delete_time));
        // The literal words "empty string" as a deadline are accepted and stored as 0, while a
        // real deadline is stored in ticks.
        Assert.Equal((0L, new DateTime(2026, 12, 22, 12, 0, 0).Ticks), (forever.delete_time, forever.recive_time));
        Assert.True(mails.hasMail());
    }

    /// <summary>
    /// The cases are an id that is no number, an item outside the catalogue, a blank number and a
    /// deadline without a time.
    /// </summary>
    [Theory]
    [InlineData("x", "2", "1", "2026-12-29 12:00:00")]
    [InlineData("1", "9999", "1", "2026-12-29 12:00:00")]
    [InlineData("1", "2", "", "2026-12-29 12:00:00")]
    [InlineData("1", "2", "1", "2026-12-29")]
    public void A_bad_row_raises_and_keeps_the_old_list(string id, string item, string num, string deadline)
    {
        mails.ConvertToApiResponce(Answer(Row("3", "3", "1")));
        // A good row 4 comes before the bad one. Neither may appear, so the old list can be
        // replaced only after the whole answer has been read.
        Assert.Throws<ResponseFormatException>(() => mails.ConvertToApiResponce(Answer(Row("4", "2", "1"), Row(id, item, num, deadline: deadline))));
        Assert.Equal([3], mails.list.Select(m => m.id));
    }

    [Fact]
    public void Removal_goes_by_id()
    {
        mails.ConvertToApiResponce(Answer(Row("7", "21", "1"), Row("8", "22", "1")));
        // The argument is a new object carrying just an id, so matching by reference would find
        // nothing. Removing the unknown id 99 does nothing.
        mails.Remove(new MailInfo { id = 7 });
        mails.Remove(new MailInfo { id = 99 });
        Assert.Equal(-1, mails.getIndex(new MailInfo { id = 7 }));
        // Mail 8 moved from index 1 to 0 when mail 7 was removed, so an index is not valid across
        // removals.
        Assert.Equal(0, mails.getIndex(new MailInfo { id = 8 }));
        // Walks a copy, because removing from a list while enumerating it throws.
        foreach (var m in mails.list.ToList()) mails.Remove(m);
        Assert.False(mails.hasMail());
    }

    [Fact]
    public void Given_titles_and_texts_are_kept()
    {
        // Times passed to addData are kept as they are, including a negative delete time.
        mails.addData(50, ItemName.Goods010, 2, "お知らせ", "本文", 5, -1);
        var m = mails.list[^1];
        Assert.Equal(("お知らせ", "本文", 5L, -1L), (m.title_text, m.main_text, m.recive_time, m.delete_time));
        mails.addData(51, ItemName.Goods010, 2, "", "", 0, 0);
        Assert.Equal("第1話 選抜原画 特製　×2", mails.list[^1].title_text);
    }

    [Fact]
    public void A_receive_answer_sets_the_counts_it_reports()
    {
        var items = new ItemData();
        // A starting count of 120 tells setting from adding: the answer's 9999 must replace it,
        // not give 10119.
        items.inventory.Set(ItemName.CompTC, 120);
        MailData.ApplyReceivedCounts(new ResponseData { received = [new() { itemid = "4", num = "9999" }, new() { itemid = "21", num = "1" }] },
            items.inventory);
        Assert.Equal((9999, 1), (items.inventory.getNow(ItemName.CompTC), items.inventory.getNow(ItemName.Goods001)));
        Assert.Throws<ResponseFormatException>(() =>
            MailData.ApplyReceivedCounts(new ResponseData { received = [new() { itemid = "5", num = "1" }, new() { itemid = "x", num = "1" }] },
                items.inventory));
        // The first entry, item "5" for GP, was valid, yet GP is still 0. Counts are applied only
        // once each entry has been parsed.
        Assert.Equal(0, items.inventory.getNow(ItemName.GP));
    }
}

public class InventoryAnswerTests
{
    private readonly ItemData items;
    private int reloads;

    /// <summary>
    /// Assigned in the constructor because the callback uses an instance field, which a field
    /// initializer may not do.
    /// </summary>
    public InventoryAnswerTests() => items = new ItemData(() => reloads++);

    [Fact]
    public void A_whole_answer_marks_each_owned_item_and_reloads_favourites_once()
    {
        // The count is 3 but four entries follow, so item "31" must be ignored. The unreadable
        // datetime on the first entry does no harm.
        var answer = ResponseData.Parse(
            """{"error":"0","count":"3","inventory":[{"itemid":"21","datetime":"x"},{"itemid":"725"},{"itemid":"30"},{"itemid":"31"}]}""");
        items.inventory.ConvertToApiResponce(answer);
        // The expected order is that of the inventory's own list, not of the answer, where 725
        // comes before 30.
        Assert.Equal(new[] { ItemName.Goods001, ItemName.Goods010, ItemName.Goods705 },
            items.inventory.list.Where(p => p.Value.now == 1).Select(p => p.Key));
        Assert.Equal(1, reloads);
    }

    /// <summary>
    /// Each case begins with the valid item "21" and then fails: on an item below the catalogue, on
    /// a missing itemid, or on a count larger than the list. Item 21 must stay unmarked too.
    /// </summary>
    [Theory]
    [InlineData("""{"count":"2","inventory":[{"itemid":"21"},{"itemid":"0"}]}""")]
    [InlineData("""{"count":"2","inventory":[{"itemid":"21"},{}]}""")]
    [InlineData("""{"count":"3","inventory":[{"itemid":"21"},{"itemid":"22"}]}""")]
    public void A_bad_answer_changes_nothing(string body)
    {
        Assert.Throws<ResponseFormatException>(() => items.inventory.ConvertToApiResponce(ResponseData.Parse(body)));
        Assert.All(items.inventory.list.Values, i => Assert.Equal(0, i.now));
        Assert.Equal(0, reloads);
    }

    [Fact]
    public void A_count_of_zero_adds_nothing()
    {
        // With a count of zero the inventory member may be missing altogether.
        items.inventory.ConvertToApiResponce(ResponseData.Parse("""{"error":"0","count":"0"}"""));
        Assert.All(items.inventory.list.Values, i => Assert.Equal(0, i.now));
    }
}
