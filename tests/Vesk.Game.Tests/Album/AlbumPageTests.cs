/*
 * Drives the album page through a headless menu and checks its category filters, favourites-first
 * switch, thumbnails and scrolling grid. Each test builds its own AlbumPage, whose optional
 * callbacks set up the device and then the inventory before the footer button opens the album. The
 * test then taps as a player would and compares the counter, list, highlights and stored
 * preferences. The backend is shared by the tests of the class, while the menu is disposed with
 * each page.
 */
using Vesk.Game.Tests.Menu;
using Vesk.Platform;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Album;

public sealed class AlbumPageTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    private const string Types = "GoodsTypeListPanel/";

    /// <summary>
    /// The four counts add up to the full catalogue: 624 + 24 + 48 + 9 = 705, so each item falls
    /// under one button.
    /// </summary>
    [Theory]
    [InlineData("TypeImageButton", ItemType.Image, 624)]
    [InlineData("TypeSoundButton", ItemType.Book, 24)]
    [InlineData("TypeAnimaButton", ItemType.Anima, 48)]
    [InlineData("TypeARButton", ItemType.AR, 9)]
    public void A_category_button_filters_with_its_highlight_and_a_second_tap_lists_everything_again(string button, ItemType type, int listed)
    {
        using var page = new AlbumPage(backend);
        Assert.Equal("総数：0 / 705", page.Counter);
        Assert.Equal("アルバム", page.Menu.TextAt("UIArea/ScreenTitle/BoxImage/Text"));

        page.TapAlbum(Types + button);

        Assert.Equal("総数：0 / " + listed, page.Counter);
        Assert.Equal(type, page.Album.nowFilter);
        Assert.All(page.Album.list, t => Assert.Equal(type, t.info.stats.type));
        Assert.True(page.Menu.IsShown(AlbumPage.Panel + "/" + Types + button + "/Cursol"));
        // Assert.Single with a predicate fails on none as well as on two, so the tapped button's
        // highlight must be the one lit.
        Assert.Single(new[] { "TypeImageButton", "TypeSoundButton", "TypeAnimaButton", "TypeARButton" },
            b => page.Menu.IsShown(AlbumPage.Panel + "/" + Types + b + "/Cursol"));

        page.TapAlbum(Types + button);

        Assert.Equal("総数：0 / 705", page.Counter);
        Assert.Equal(ItemType.None, page.Album.nowFilter);
        Assert.False(page.Menu.IsShown(AlbumPage.Panel + "/" + Types + button + "/Cursol"));
        page.Menu.AssertNoErrors();
    }

    [Fact]
    public void Favourites_first_lists_favourites_in_catalogue_order_before_the_rest_clears_the_filter_and_is_stored()
    {
        // Goods200 is a favourite without being held. It still moves to the front, but the counter
        // stays at 1 because only Goods705 was added.
        using var page = new AlbumPage(backend, inventory =>
        {
            inventory.Add(ItemName.Goods705, 1);
            inventory.setFavorite(ItemName.Goods705, true);
            inventory.setFavorite(ItemName.Goods200, true);
        });
        Assert.Equal("総数：1 / 705", page.Counter);
        Assert.Equal(ItemName.Goods001, page.Listed[0]);

        // A filter is set first so that the favourites switch has one to clear.
        page.TapAlbum(Types + "TypeAnimaButton");
        page.TapAlbum("GoodsListPanel/FavoritButton");

        Assert.Equal(ItemType.None, page.Album.nowFilter);
        Assert.Equal("総数：1 / 705", page.Counter);
        Assert.Equal([ItemName.Goods200, ItemName.Goods705, ItemName.Goods001, ItemName.Goods002], page.Listed.Take(4));
        Assert.True(page.Listed.IndexOf(ItemName.Goods705) < page.Listed.IndexOf(ItemName.Goods005));
        Assert.True(page.Menu.IsShown(AlbumPage.Panel + "/GoodsListPanel/FavoritButton/Cursol"));
        Assert.True(page.Cell(ItemName.Goods705).Find("FavoriteImage")!.ActiveSelf);
        // The fallback is 0, so reading 1 proves that the switch was stored.
        Assert.Equal(1, page.Menu.Device.Preferences.GetInt(SaveData.FavoriteFirstKey, 0));

        // Turning the switch off must clear a filter too, so one is set again before the second
        // tap.
        page.TapAlbum(Types + "TypeImageButton");
        page.TapAlbum("GoodsListPanel/FavoritButton");

        Assert.Equal(ItemType.None, page.Album.nowFilter);
        Assert.Equal(ItemName.Goods001, page.Listed[0]);
        Assert.False(page.Menu.IsShown(AlbumPage.Panel + "/GoodsListPanel/FavoritButton/Cursol"));
        Assert.Equal(0, page.Menu.Device.Preferences.GetInt(SaveData.FavoriteFirstKey, 0));
        page.Menu.AssertNoErrors();
    }

    [Fact]
    public void The_stored_switch_opens_the_album_with_favourites_first()
    {
        // The preference is written while the menu is being set up, before the album opens, so the
        // page has to read it on opening.
        using var page = new AlbumPage(backend, inventory => inventory.setFavorite(ItemName.Goods600, true),
            device => device.Preferences.SetInt(SaveData.FavoriteFirstKey, 1));

        Assert.True(page.Album.enable_favorite);
        Assert.Equal(ItemName.Goods600, page.Listed[0]);
        Assert.True(page.Menu.IsShown(AlbumPage.Panel + "/GoodsListPanel/FavoritButton/Cursol"));
    }

    [Fact]
    public void Held_goods_show_their_thumbnail_and_open_while_the_others_are_masked_and_a_missing_thumbnail_still_opens()
    {
        using var page = new AlbumPage(backend, inventory =>
        {
            inventory.Add(ItemName.Goods010, 1);
            inventory.Add(ItemName.Goods013, 1);
        });
        // Cell scrolls the grid and cells are reused, so the checks on one cell are finished
        // before the next is asked for.
        var held = page.Cell(ItemName.Goods010);
        Assert.Equal(AlbumTestPacks.VoicedImageThumbnail, held.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(held.GetComponent<Button>()!.Interactable);
        Assert.True(held.Find("NewImage")!.ActiveSelf);
        var masked = page.Cell(ItemName.Goods009);
        Assert.EndsWith(GoodsThumbnail.MaskSprite, masked.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(masked.GetComponent<Button>()!.Interactable);
        Assert.False(masked.Find("NewImage")!.ActiveSelf);

        // Both held goods are images, hence 2 of 624 under this filter.
        page.TapAlbum(Types + "TypeImageButton");
        Assert.Equal("総数：2 / 624", page.Counter);
        var noThumbnail = page.Cell(ItemName.Goods013);
        // Goods013 shows the same mask as goods not held, because its thumbnail is left out of the
        // test pack. Only a warning is logged, and the tap below must still open it.
        Assert.EndsWith(GoodsThumbnail.MaskSprite, noThumbnail.GetComponent<Image>()!.Sprite!.Name);
        Assert.Contains(page.Menu.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("gc_thum_item_00011"));

        page.TapCell(ItemName.Goods013);

        Assert.Equal(ItemName.Goods013, page.Player.goodsinfo.stats.name);
        page.Menu.AssertNoErrors();
    }

    [Fact]
    public void Scrolling_the_whole_grid_reuses_a_few_cells_and_binds_each_row_its_own_goods()
    {
        using var page = new AlbumPage(backend, inventory => inventory.Add(ItemName.Goods705, 1));
        // Goods705 is at index 704, so fetching its cell scrolls to the end of the grid.
        var last = page.Cell(ItemName.Goods705);

        Assert.True(page.Grid.CellsBuilt < 30, page.Grid.CellsBuilt + " cells built");
        Assert.True(last.GetComponent<Button>()!.Interactable);
        // Back at the top, goods not held must be disabled even if their cell last showed the held
        // Goods705.
        Assert.False(page.Cell(ItemName.Goods001).GetComponent<Button>()!.Interactable);
        page.Menu.AssertNoErrors();
    }
}
