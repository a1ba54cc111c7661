/*
 * Covers the tab-separated master tables, from parsing rows to replacing the item data with the
 * result. MasterItemData keeps item cells as text, and ItemData.ConvertParamToGoods later turns
 * them into a new catalogue and new inventory limits, matching rows to items by position. That
 * conversion is all or nothing: one unreadable number refuses the table and leaves the earlier
 * data standing. MasterMotionData is more lenient and reads its numbers while parsing, with 0 for
 * those it can't read.
 */
using Vesk.Platform;
using Vesk.Platform.Services;

/// <summary>
/// LogCapture swaps the static Log.Fallback, so a test running alongside could write into the
/// captured messages.
/// </summary>
[Collection(LogCapture.Collection)]
public class MasterTableTests
{
    /// <summary>
    /// Builds a valid row of twelve cells. The index goes into the name, thumbnail and path, so a
    /// converted entry can be traced back to its row.
    /// </summary>
    private static string[] Row(int index, string rarity = "1") =>
        [$"名前{index}", $"N{index}", "Image", "P2", rarity, $"thum{index}", "3", "1", "", "0", "1", $"path{index}"];

    [Theory]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(0)]
    public void Item_rows_of_the_wrong_width_add_nothing(int cells)
    {
        using var log = new LogCapture();
        var table = new MasterItemData();
        table.ParseRow(Enumerable.Repeat("x", cells).ToArray());
        Assert.Empty(table.list);
        Assert.Contains(log.Messages, m => m.StartsWith("[MasterItemData]:"));
    }

    [Fact]
    public void Item_row_cells_map_to_fields()
    {
        var table = new MasterItemData();
        table.ParseRow(["名", "NS", "Book", "P3P4", "3", "th", "24", "9", "nd", "0", "1", "gc_anim_item_00009"]);
        var p = Assert.Single(table.list);
        Assert.Equal(("名", "NS", "Book", "P3P4", "3", "th", "24", "9", "nd", "0", "1", "gc_anim_item_00009"),
            (p.Name, p.NameString, p.Type, p.Package, p.Rarity, p.Thumbnail, p.SellEP, p.ConvertEP, p.NullData, p.EquipDownLine,
                p.EquipOver, p.ItemPath));
    }

    [Fact]
    public void Conversion_replaces_catalogue_and_limits()
    {
        var items = new ItemData();
        // A count other than zero makes it visible that conversion starts the inventory afresh.
        items.inventory.Set(ItemName.GP, 500);
        var table = new MasterItemData();
        for (var i = 0; i < ItemNames.Count; i++) table.ParseRow(Row(i));
        // Row 4 is GP, and its EquipOver cell becomes the item's upper limit.
        table.list[4].EquipOver = "50";
        // AR_UPGRADE is read as AR. The next two edits show that type and pack names are
        // case-sensitive: "image" and "p1" both end up as None without failing the conversion.
        table.list[30].Type = "AR_UPGRADE";
        table.list[31].Type = "image";
        table.list[32].Package = "p1";
        table.list[33].Type = "V_Poster";

        Assert.True(items.ConvertParamToGoods(table));

        Assert.Equal(ItemNames.Count, items.stats.list.Count);
        Assert.Equal(0, items.inventory.getNow(ItemName.GP));
        Assert.Equal(50, items.inventory.getMax(ItemName.GP));
        // Row 30 is Goods011, since goods start at index 20.
        var e = items.stats.getItemStats(ItemName.Goods011);
        Assert.Equal(("名前30", "thum30", "path30", ItemType.AR, PackName.P2), (e.view_name, e.thumbnail, e.path, e.type, e.pack));
        Assert.Equal(ItemType.None, items.stats.getItemStats((ItemName)31).type);
        Assert.Equal(PackName.None, items.stats.getItemStats((ItemName)32).pack);
        Assert.Equal(ItemType.V_Poster, items.stats.getItemStats((ItemName)33).type);
        Assert.Equal(new List<int> { 75, 150, 225, 300, 301 }, items.inventory.HPLEVEL_BORDER);
    }

    /// <summary>
    /// None of these parse as a 32-bit integer: the last one is a whole number but too large.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("3.5")]
    [InlineData("99999999999")]
    public void A_bad_number_refuses_the_whole_table_and_leaves_the_catalogue_as_it_was(string rarity)
    {
        using var log = new LogCapture();
        var items = new ItemData();
        var good = new MasterItemData();
        var bad = new MasterItemData();
        for (var i = 0; i < ItemNames.Count; i++)
        {
            good.ParseRow(Row(i, "1"));
            // The two tables differ in rarity, 1 against 2, so any row taken over from the bad one
            // can be told apart.
            bad.ParseRow(Row(i, i == 30 ? rarity : "2"));
        }
        Assert.True(items.ConvertParamToGoods(good));

        Assert.False(items.ConvertParamToGoods(bad));

        Assert.Equal(ItemNames.Count, items.stats.list.Count);
        Assert.Equal(ItemNames.Count, items.inventory.list.Count);
        // Row 29 comes before the bad row and is valid in itself, so a conversion that wrote
        // entries as it went would leave 2 here.
        Assert.Equal(1, items.stats.getItemStats((ItemName)29).rarity);
        Assert.Contains(log.Messages, m => m.StartsWith("MasterItemData Convert Error! Index[30]:"));
    }

    [Fact]
    public void The_delivered_table_converts_like_the_built_in_catalogue()
    {
        // The master item table the content build delivers, from the item table the game ships too.
        var delivered = new Vesk.Content.Packs.ContentPlan(seed: 1).MasterItemTable();
        string shared;
        using (var stream = typeof(ItemData).Assembly.GetManifestResourceStream("Vesk.Game.items.items.tsv")!)
            shared = new StreamReader(stream).ReadToEnd();
        // Comparing the text first separates a difference between the two sources from a mistake
        // in loading or converting.
        Assert.Equal(delivered, BuiltInItemTable.AsMasterTable(shared));
        var table = new MasterItemData();
        table.Load(delivered);
        var items = new ItemData();
        var builtIn = new Stats();
        Assert.True(items.ConvertParamToGoods(table));
        Assert.Equal(builtIn.list, items.stats.list);
        // Conversion goes by row position, so this makes sure that the name written in each row
        // belongs to the item at that position.
        Assert.All(table.list.Select((p, i) => (p, i)), r => Assert.Equal(ItemNames.MemberName((ItemName)r.i), r.p.NameString));
    }

    /// <summary>
    /// An id or required item that isn't a number becomes 0 and the row is still added, unlike in
    /// the item table, where it stops the conversion.
    /// </summary>
    [Theory]
    [InlineData(new[] { "3", "笑う", "", "2024-04-01 00:00:00", "" }, 3, 0, "")]
    [InlineData(new[] { "x", "待機", "0", "", "v_wait" }, 0, 0, "v_wait")]
    [InlineData(new[] { "5", "勝ち誇る", "122", "", "" }, 5, 122, "")]
    [InlineData(new[] { "6", "煽る", "abc", "", "" }, 6, 0, "")]
    public void Motion_rows(string[] cells, int id, int requiredItem, string voice)
    {
        var table = new MasterMotionData();
        table.ParseRow(cells);
        var p = Assert.Single(table.list);
        Assert.Equal((id, cells[1], requiredItem, cells[3], voice), (p.id, p.motion_name, p.require_item_id, p.open_date, p.voice_path));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Motion_rows_of_the_wrong_width_add_nothing(int cells)
    {
        var table = new MasterMotionData();
        table.ParseRow(Enumerable.Repeat("1", cells).ToArray());
        Assert.Empty(table.list);
    }

    [Fact]
    public void Table_text_skips_comments_and_blank_lines_and_handles_crlf()
    {
        var table = new MasterMotionData();
        // Mixes both line endings. A carriage return left on the last cell would show up in
        // voice_path, which has to come out empty for the first row and as v_look for the second.
        table.Load("# id\tname\n1\t待機\t\t\t\r\n\n2\t見つめる\t5\t\tv_look\r\n");
        Assert.Equal(new[] { (1, "待機", ""), (2, "見つめる", "v_look") }, table.list.Select(p => (p.id, p.motion_name, p.voice_path)));
    }
}
