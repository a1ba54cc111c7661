/// <summary>
/// Pins the contents of the built-in item catalogue, which a single static Stats instance supplies
/// to all the tests here. Some tests count entries by type or rarity, some compare chosen entries
/// field by field, and others walk the twelve episode blocks by position. The counts fit together:
/// 20 entries that aren't goods come first, then 705 goods made of 9 AR items and 12 blocks of 58,
/// giving 725. Adding, removing or moving an entry therefore tends to upset several tests at once.
/// </summary>
public class CatalogueTests
{
    private static readonly Stats Catalogue = new();

    private static IEnumerable<ItemInfo> Entries => Catalogue.list.Values;

    [Fact]
    public void Holds_one_entry_per_item_in_value_order()
    {
        Assert.Equal(ItemNames.Count, Catalogue.list.Count);
        // Enum.GetValues returns ascending values, so this checks the order of the keys as well as
        // their presence. The block tests below pick entries by position and depend on it.
        Assert.Equal(Enum.GetValues<ItemName>(), Catalogue.list.Keys);
        Assert.All(Catalogue.list, pair => Assert.Equal(pair.Key, pair.Value.name));
        Assert.All(Entries, e => Assert.Equal("", e.arg1));
    }

    /// <summary>
    /// The rows add up to all 725 entries: 2 + 6 + 12 + 9 + 48 + 624 + 24 + 0. Each episode
    /// supplies 4 Anima, 52 Image and 2 Book entries, hence 48, 624 and 24.
    /// </summary>
    [Theory]
    [InlineData(ItemType.None, 2)]
    [InlineData(ItemType.Points, 6)]
    [InlineData(ItemType.EPs, 12)]
    [InlineData(ItemType.AR, 9)]
    [InlineData(ItemType.Anima, 48)]
    [InlineData(ItemType.Image, 624)]
    [InlineData(ItemType.Book, 24)]
    [InlineData(ItemType.V_Poster, 0)]
    public void Totals_by_type(ItemType type, int count) => Assert.Equal(count, Entries.Count(e => e.type == type));

    /// <summary>
    /// These rows sum to 703 of the 705 goods. The other two, Goods002 and Goods003, have rarity
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(1, 480)]
    [InlineData(2, 120)]
    [InlineData(3, 48)]
    [InlineData(4, 48)]
    [InlineData(5, 6)]
    [InlineData(6, 1)]
    public void Totals_of_goods_by_rarity(int rarity, int count) =>
        Assert.Equal(count, Entries.Count(e => ItemNames.IsGoods(e.name) && e.rarity == rarity));

    /// <summary>
    /// The rows sit on the edges where numbering can slip. Goods005 to Goods062 are episode 1 and
    /// Goods063 starts episode 2, but Goods121 is an AR motion, so episode 3 starts at Goods122.
    /// Within the blocks the picture number is the goods number less 2, as in Goods705 and 00703.
    /// </summary>
    [Theory]
    [InlineData(ItemName.None, ItemType.None, PackName.None, "None", "", "", -1, -1, -1)]
    [InlineData(ItemName.FreeTC, ItemType.Points, PackName.None, "TC", "item_thum_tc", "", -1, -1, -1)]
    [InlineData(ItemName.CompTC, ItemType.Points, PackName.None, "TC", "item_thum_tc", "", -1, -1, -1)]
    [InlineData(ItemName.HPLevel, ItemType.Points, PackName.None, "幸せLv", "item_thum_hp", "", -1, -1, -1)]
    [InlineData(ItemName.Money, ItemType.None, PackName.None, "\\", "", "", -1, -1, -1)]
    [InlineData(ItemName.EP01, ItemType.EPs, PackName.None, "第1話EP", "", "", -1, -1, -1)]
    [InlineData(ItemName.EP12, ItemType.EPs, PackName.None, "第12話EP", "", "", -1, -1, -1)]
    [InlineData(ItemName.Goods001, ItemType.AR, PackName.ALL, "スタンダードパッケージ", "gc_thum_item_00001", "gc_image_item_00001", 6, -1, 128)]
    [InlineData(ItemName.Goods002, ItemType.AR, PackName.None, "フルパッケージ", "gc_thum_item_00001_full", "gc_image_item_00001_full", -1, -1, 0)]
    [InlineData(ItemName.Goods003, ItemType.AR, PackName.None, "アップグレード", "gc_thum_item_00001_ug", "gc_image_item_00001_ug", -1, -1, 0)]
    [InlineData(ItemName.Goods004, ItemType.AR, PackName.P1P2, "ARモーション（見つめる）", "gc_thum_item_00002", "gc_image_item_00002", 5, 128, 48)]
    [InlineData(ItemName.Goods589, ItemType.AR, PackName.P11P12, "AR追加モーション（からかう）", "gc_thum_item_00002", "gc_image_item_00002", 5, 128, 48)]
    [InlineData(ItemName.Goods005, ItemType.Anima, PackName.P1, "第1話 GIF1", "gc_thum_item_00003", "gc_anim_item_00003", 4, 48, 24)]
    [InlineData(ItemName.Goods011, ItemType.Book, PackName.P1, "第1話 アフレコ台本1", "gc_thum_item_00009", "gc_anim_item_00009", 3, 24, 9)]
    [InlineData(ItemName.Goods062, ItemType.Image, PackName.P1, "第1話 原画20 カラー", "gc_thum_item_00060", "gc_image_item_00060", 1, 3, 1)]
    [InlineData(ItemName.Goods063, ItemType.Anima, PackName.P2, "第2話 GIF1", "gc_thum_item_00061", "gc_anim_item_00061", 4, 48, 24)]
    [InlineData(ItemName.Goods122, ItemType.Anima, PackName.P3, "第3話 GIF1", "gc_thum_item_00120", "gc_anim_item_00120", 4, 48, 24)]
    [InlineData(ItemName.Goods647, ItemType.Image, PackName.P11, "第11話 原画20 カラー", "gc_thum_item_00645", "gc_image_item_00645", 1, 3, 1)]
    [InlineData(ItemName.Goods648, ItemType.Anima, PackName.P12, "第12話 GIF1", "gc_thum_item_00646", "gc_anim_item_00646", 4, 48, 24)]
    [InlineData(ItemName.Goods705, ItemType.Image, PackName.P12, "第12話 原画20 カラー", "gc_thum_item_00703", "gc_image_item_00703", 1, 3, 1)]
    public void Named_entries_and_block_edges(ItemName name, ItemType type, PackName pack, string viewName,
        string thumbnail, string path, int rarity, int buyEp, int cnvEp)
    {
        var e = Catalogue.getItemStats(name);
        Assert.Equal((type, pack, viewName, thumbnail, path, rarity, buyEp, cnvEp),
            (e.type, e.pack, e.view_name, e.thumbnail, e.path, e.rarity, e.buy_ep, e.cnv_ep));
    }

    [Fact]
    public void Each_episode_block_follows_the_same_layout()
    {
        for (var k = 1; k <= 12; k++)
        {
            // Single-episode packs are single bits, so episode 3 is 1 << 2 = 4. Comparing for
            // equality keeps out the AR motions, whose packs span two episodes; a bit test would
            // let them in and break the count of 58.
            var block = Entries.Where(e => e.pack == (PackName)(1 << (k - 1))).ToList();
            Assert.Equal(58, block.Count);
            Assert.Equal(Enumerable.Repeat(ItemType.Anima, 4), block.Take(4).Select(e => e.type));
            Assert.Equal(new[] { ItemType.Image, ItemType.Image, ItemType.Book, ItemType.Book }, block.Skip(4).Take(4).Select(e => e.type));
            Assert.All(block.Skip(8), e => Assert.Equal(ItemType.Image, e.type));
            // Positions 8 to 17 are the ten pictures of rarity 2, and the remaining 40 have rarity
            // 1.
            Assert.All(block.Skip(8).Take(10), e => Assert.Equal((2, 9, 3), (e.rarity, e.buy_ep, e.cnv_ep)));
            Assert.All(block.Skip(18), e => Assert.Equal((1, 3, 1), (e.rarity, e.buy_ep, e.cnv_ep)));
            Assert.All(block, e => Assert.StartsWith($"第{k}話 ", e.view_name));
            Assert.Equal($"第{k}話 絵コンテ2", block[17].view_name);
            Assert.Equal(8, block.Skip(8).Take(8).Select(e => e.view_name).Distinct().Count());
            Assert.Equal($"第{k}話 原画20 カラー", block[57].view_name);
        }
    }

    [Fact]
    public void Picture_numbers_skip_the_reused_motion_numbers()
    {
        // The length test drops suffixed names such as gc_thum_item_00001_full, and the set folds
        // the six AR motions that share 00002 into one number.
        var numbers = Entries.Select(e => e.thumbnail)
            .Where(t => t.Length == "gc_thum_item_00000".Length && t.StartsWith("gc_thum_item_")).Select(t => t[^5..]).ToHashSet();
        // Each number is what an AR motion would have had by its position: Goods121 less 2 gives
        // 119, but it shows 00002 instead.
        foreach (var unused in new[] { "00119", "00236", "00353", "00470", "00587" }) Assert.DoesNotContain(unused, numbers);
        Assert.Equal(703 - 5, numbers.Count); // 00001 … 00703 less the five reused ones
    }

    /// <summary>
    /// Maps an episode to the key drawings whose first picture is titled grey. An empty array means
    /// that the first pictures all have the plain title.
    /// </summary>
    public static TheoryData<int, int[]> GreyKeyDrawings => new()
    {
        { 1, [1, 3, 4, 5, 6, 7, 8] },
        { 2, [] },
        { 3, [11, 13, 14, 15, 17, 18] },
        { 4, [4, 11, 12] },
        { 12, [] },
    };

    [Theory]
    [MemberData(nameof(GreyKeyDrawings))]
    public void Key_drawing_titles_mark_the_grey_ones(int episode, int[] grey)
    {
        // Rarity 1 selects the 40 key drawing pictures, stored as 20 pairs with the colour one
        // second. Drawing 11 is therefore at titles[20] and titles[21].
        var titles = Entries.Where(e => e.pack == (PackName)(1 << (episode - 1)) && e.rarity == 1).Select(e => e.view_name).ToList();
        for (var n = 1; n <= 20; n++)
        {
            var plain = $"第{episode}話 原画{n}";
            Assert.Equal(grey.Contains(n) ? plain + " グレー" : plain, titles[2 * (n - 1)]);
            Assert.Equal(plain + " カラー", titles[2 * (n - 1) + 1]);
        }
    }

    /// <summary>
    /// Goods001 has index 20, so Goods705 has 19 + 705 = 724, the last valid index. Both -1 and 725
    /// fall just outside and give the None entry instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, ItemName.None)]
    [InlineData(725, ItemName.None)]
    [InlineData(724, ItemName.Goods705)]
    [InlineData(20, ItemName.Goods001)]
    public void Lookup_by_index_falls_back_to_None(int index, ItemName expected) =>
        Assert.Equal(expected, Catalogue.getItemStats(index).name);

    [Fact]
    public void Returned_records_are_copies()
    {
        var copy = Catalogue.getItemStats(ItemName.LP);
        // The catalogue is shared by the whole class, so if this write reached the stored record,
        // it would also change what other tests read.
        copy.view_name = "changed";
        Assert.Equal("LP", Catalogue.getItemStats(ItemName.LP).view_name);
    }
}
