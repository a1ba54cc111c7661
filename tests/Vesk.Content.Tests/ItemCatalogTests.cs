/*
 * Pins the item catalogue to known totals and sample entries. The catalogue is loaded once and
 * only read, so the tests do not depend on their order. An item's position in Items is its number,
 * which other code uses as an index, so these tests guard positions as well as contents.
 */
using Vesk.Content.Items;

namespace Vesk.Content.Tests;

public sealed class ItemCatalogTests
{
    private static readonly ItemCatalog Catalog = ItemCatalog.Load();

    /// <summary>
    /// The seven counts add up to 725, the number of rows that the master item table must have.
    /// </summary>
    [Theory]
    [InlineData("None", 2)]
    [InlineData("Points", 6)]
    [InlineData("EPs", 12)]
    [InlineData("AR", 9)]
    [InlineData("Anima", 48)]
    [InlineData("Image", 624)]
    [InlineData("Book", 24)]
    public void Type_totals_match_the_catalogue(string type, int count) =>
        Assert.Equal(count, Catalog.Items.Count(i => i.Type == type));

    [Theory]
    [InlineData(1, 480)]
    [InlineData(2, 120)]
    [InlineData(3, 48)]
    [InlineData(4, 48)]
    [InlineData(5, 6)]
    [InlineData(6, 1)]
    public void Rarity_totals_among_goods(int rarity, int count) =>
        Assert.Equal(count, Catalog.Items.Count(i => i.IsGoods && i.Rarity == rarity));

    /// <summary>
    /// The first argument is the index in Items. Goods numbers run 19 behind it: Goods001 is at 20
    /// and Goods705 at 724. Goods004 and Goods121 share one thumbnail and one path, so there are
    /// fewer content packs than goods. Points and EP entries carry -1 for rarity and both EP
    /// amounts.
    /// </summary>
    [Theory]
    [InlineData(20, "Goods001", "AR", "ALL", "スタンダードパッケージ", "gc_thum_item_00001", "gc_image_item_00001", 6, -1, 128)]
    [InlineData(23, "Goods004", "AR", "P1P2", "ARモーション（見つめる）", "gc_thum_item_00002", "gc_image_item_00002", 5, 128, 48)]
    [InlineData(140, "Goods121", "AR", "P3P4", "AR追加モーション（勝ち誇る）", "gc_thum_item_00002", "gc_image_item_00002", 5, 128, 48)]
    [InlineData(24, "Goods005", "Anima", "P1", "第1話 GIF1", "gc_thum_item_00003", "gc_anim_item_00003", 4, 48, 24)]
    [InlineData(42, "Goods023", "Image", "P1", "第1話 原画1 グレー", "gc_thum_item_00021", "gc_image_item_00021", 1, 3, 1)]
    [InlineData(43, "Goods024", "Image", "P1", "第1話 原画1 カラー", "gc_thum_item_00022", "gc_image_item_00022", 1, 3, 1)]
    [InlineData(100, "Goods081", "Image", "P2", "第2話 原画1", "gc_thum_item_00079", "gc_image_item_00079", 1, 3, 1)]
    [InlineData(724, "Goods705", "Image", "P12", "第12話 原画20 カラー", "gc_thum_item_00703", "gc_image_item_00703", 1, 3, 1)]
    [InlineData(2, "FreeTC", "Points", "None", "TC", "item_thum_tc", "", -1, -1, -1)]
    [InlineData(3, "CompTC", "Points", "None", "TC", "item_thum_tc", "", -1, -1, -1)]
    [InlineData(19, "EP12", "EPs", "None", "第12話EP", "", "", -1, -1, -1)]
    public void Named_entries(int value, string name, string type, string pack, string view, string thumbnail, string path,
        int rarity, int buy, int cnv)
    {
        var item = Catalog.Items[value];
        Assert.Equal((name, type, pack, view, thumbnail, path, rarity, buy, cnv),
            (item.Name, item.Type, item.Pack, item.ViewName, item.Thumbnail, item.Path, item.Rarity, item.BuyEp, item.ConvertEp));
    }

    [Fact]
    public void Grey_titles_follow_the_listed_key_drawings()
    {
        // The suffix includes its leading space. Pairs of episode and drawing number are compared
        // as sets, so catalogue order does not matter; sixteen pairs are expected.
        var grey = Catalog.Items.Where(i => i.ViewName.EndsWith(" グレー", StringComparison.Ordinal))
            .Select(i => (i.Episode, i.ArtIndex)).ToHashSet();
        var expected = new[] { 1, 3, 4, 5, 6, 7, 8 }.Select(n => (1, n))
            .Concat(new[] { 11, 13, 14, 15, 17, 18 }.Select(n => (3, n)))
            .Concat(new[] { 4, 11, 12 }.Select(n => (4, n))).ToHashSet();
        Assert.Equal(expected, grey);
    }

    [Fact]
    public void Content_packs_are_one_per_distinct_path_and_skip_the_unused_numbers()
    {
        // ContentPackOwners must yield one item per path even where several goods share it,
        // because each path becomes one pack name in the build.
        var paths = Catalog.ContentPackOwners().Select(i => i.Path).ToList();
        Assert.Equal(700, paths.Count);
        Assert.Equal(paths.Count, paths.Distinct().Count());
        // Paths end in a five-digit number, so comparing the ending is enough to show that these
        // numbers were skipped.
        foreach (var unused in new[] { "00119", "00236", "00353", "00470", "00587" })
            Assert.DoesNotContain(paths, p => p.EndsWith(unused, StringComparison.Ordinal));
    }
}
