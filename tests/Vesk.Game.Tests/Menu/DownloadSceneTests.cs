/*
 * Drives the download scene inside a running menu game, both when there is nothing to fetch and
 * when a pack has gone from the cache. The first test opens the scene with an empty list and
 * follows it back to the requested page; the second removes a pack, reloads the menu and accepts
 * the offered download. Both end by waiting for the menu, since its checks run while it loads.
 */
using Vesk.Common.AssetManagement;
using VeskProjectCode;

namespace Vesk.Game.Tests.Menu;

/// <summary>The download scene: the page it returns to, and the download offered when the menu's packs are missing.</summary>
public sealed class DownloadSceneTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    [Theory]
    [InlineData(AssetDownloadScene.BACK_SCENE.GACHA, PAGE_LIST.GACHA)]
    [InlineData(AssetDownloadScene.BACK_SCENE.ALBUM, PAGE_LIST.ALBUM)]
    [InlineData(AssetDownloadScene.BACK_SCENE.SHOP_Trade, PAGE_LIST.SHOP_Trade)]
    public void With_nothing_to_fetch_it_opens_the_menu_at_once_on_its_page_which_applies_to_one_start_only(AssetDownloadScene.BACK_SCENE back,
        PAGE_LIST page)
    {
        using var menu = new MenuGame(backend);
        AssetDownloadScene.Open([], back);
        // One step makes the download scene active; the two after it already lead to the menu, as
        // the list of groups is empty.
        menu.Game.Step();
        Assert.Equal(AssetDownloadScene.SceneName, menu.Game.Runtime.Scenes.ActiveScene.Name);
        menu.Game.Step(2);
        Assert.Equal(MenuSceneScript.SceneIndex, menu.Road.Scene);
        menu.WaitForMenu();
        Assert.Equal(page, menu.UIArea.currentPage);
        // The requested page is used up by this start: firstPage is back at HOME, so the plain
        // reload below must open the home page.
        Assert.Equal(PAGE_LIST.HOME, Cut_MainMenu.firstPage);

        menu.Game.Runtime.Scenes.LoadScene(MenuSceneScript.SceneIndex);
        menu.WaitForMenu();
        Assert.Equal(PAGE_LIST.HOME, menu.UIArea.currentPage);
        menu.AssertNoErrors();
    }

    [Fact]
    public void A_pack_missing_from_the_cache_is_offered_for_download_which_brings_the_menu_back_with_it()
    {
        using var menu = new MenuGame(backend);
        var downloads = AssetDownloadManager.Instance!;
        // The row is read first because both calls below need its version. The record and the
        // cached pack are removed separately.
        var row = downloads.cachedAssetData.dataList.Single(r => r.bundleName == "gc3");
        downloads.ForgetCachedVersion("gc3", row.version);
        Assert.True(downloads.ClearCachedVersion("gc3", row.version));

        menu.Game.Runtime.Scenes.LoadScene(MenuSceneScript.SceneIndex);
        menu.WaitForMenu();
        Assert.Equal(["gc3"], menu.Driver.missingPacks);
        Assert.Equal("データが不足しています", menu.DialogTitle);
        Assert.Equal(["いいえ", "はい"], menu.DialogButtons);

        menu.Road.Press("はい");
        menu.Game.Step();
        // The download is aimed at the pack's group, not at gc3 itself.
        Assert.Equal(["gacha"], AssetDownloadScene.TARGET_GROUPNAME);
        Assert.True(menu.Road.IsActive("Canvas/DownloadScene/ProgressPanel"));
        Assert.True(menu.Road.IsActive("Canvas/DownloadScene/ContentsPanel/TutorialDialog"));
        menu.WaitForMenu();
        Assert.Contains(downloads.cachedAssetData.dataList, r => r.bundleName == "gc3");
        Assert.Empty(menu.Driver.missingPacks);
        Assert.Null(menu.Dialog);
        Assert.Equal(PAGE_LIST.HOME, menu.UIArea.currentPage);
        Assert.DoesNotContain(menu.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error);
    }
}
