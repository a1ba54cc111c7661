/*
 * Checks how cached asset packs are opened, searched and closed. Each test builds its own game,
 * puts zip archives into that game's cache, loads them through the game's pack manager and looks
 * assets up by type and name. A pack needs two things before it can load: a row in the cache
 * record and a readable inverted zip file on disk. Loaded packs sit in one ordered list, which the
 * tests read to see what was added, kept or dropped.
 */
using System.Collections;
using SkiaSharp;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Audio;

namespace Vesk.Game.Tests.Assets;

public class PackLoaderTests
{
    /// <summary>
    /// Half a second of sound, so a clip read back from a pack must report a length of 0.5.
    /// </summary>
    private static readonly byte[] Wav = Sound.SoundTestGame.Wav(0.5);

    /// <summary>A game with three cached packs: "common" and "home" (group "system")
    /// both hold "icon"; "gc1" (group "gacha") holds its thumbnail.</summary>
    private static AssetTestGame GameWithPacks()
    {
        var game = new AssetTestGame();
        game.Cache("common", "c1", TestPacks.Zip(("icon.png", TestPacks.Png(4, 2, SKColors.Red)), ("ButtonPush.wav", Wav)));
        // The icon sits in a subfolder here, yet lookups ask for plain "icon": neither folder nor
        // extension is part of an asset's name. The differing picture sizes (4, 8 and 16 wide)
        // tell which pack answered.
        game.Cache("home", "h1",
            TestPacks.Zip(("sub/icon.png", TestPacks.Png(8, 8, SKColors.Blue)), ("home_s001.wav", Wav), ("note.txt", TestPacks.Text("こんにちは"))));
        game.Cache("gc1", "g1", TestPacks.Zip(("thumb_gc1_001.png", TestPacks.Png(16, 16, SKColors.Green))), group: "gacha");
        return game;
    }

    [Fact]
    public void Packs_load_once_and_assets_are_found_by_kind_pack_and_group()
    {
        using var game = GameWithPacks();
        var packs = game.Packs;
        Assert.True(packs.LoadBundle("common"));
        Assert.True(packs.LoadBundle("home"));
        // Loading a pack that is already open succeeds again but adds no second entry, as the list
        // of three names below shows.
        Assert.True(packs.LoadBundle("home"));
        Assert.True(packs.LoadBundle("gc1"));
        Assert.Equal(["common", "home", "gc1"], packs.assetDataList.Select(e => e.bundleName));

        // Load order decides among packs that hold the same name.
        Assert.Equal(4, packs.LoadAsset<Sprite>("icon")!.Width);
        Assert.Equal(8, packs.LoadAssetFromBundle<Sprite>("icon", "home")!.Width);
        // An empty group name does not shut out packs of group "system": the first loaded pack
        // with the name, "common", answers.
        Assert.Equal(4, packs.LoadAssetFromGroup<Sprite>("icon", "")!.Width);
        // Both packs that hold "icon" belong to "system", so asking within "gacha" finds nothing
        // although the name is loaded.
        Assert.Null(packs.LoadAssetFromGroup<Sprite>("icon", "gacha"));
        Assert.Equal(16, packs.LoadAssetFromGroup<Sprite>("thumb_gc1_001", "gacha")!.Height);
        Assert.Equal(0.5, packs.LoadAsset<AudioClip>("home_s001")!.Length, 3);
        Assert.Equal("こんにちは", packs.LoadAsset<string>("note"));
        // A name of the wrong kind, or in a pack other than the one asked for, is not found.
        Assert.Null(packs.LoadAsset<AudioClip>("icon"));
        Assert.Null(packs.LoadAssetFromBundle<Sprite>("thumb_gc1_001", "home"));
        // Repeated lookups hand out the object already made.
        Assert.Same(packs.LoadAsset<Sprite>("thumb_gc1_001"), packs.LoadAsset<Sprite>("thumb_gc1_001"));
    }

    [Fact]
    public void A_pack_not_loaded_is_not_searched_even_when_another_holds_the_name()
    {
        using var game = GameWithPacks();
        game.Packs.LoadBundle("common");
        // "home" is cached and has an icon, but only "common" is open. The lookup neither opens
        // "home" on demand nor falls back to the icon in "common".
        Assert.Null(game.Packs.LoadAssetFromBundle<Sprite>("icon", "home"));
        Assert.False(game.Packs.LoadBundle("not-in-the-record"));
        Assert.Single(game.Packs.assetDataList);
    }

    [Fact]
    public void Unloading_closes_the_file_and_drops_the_packs_objects()
    {
        using var game = GameWithPacks();
        var packs = game.Packs;
        packs.LoadBundle("common");
        packs.LoadBundle("home");
        var common = packs.assetDataList[0];
        // Take the stream before unloading, because the test needs the same object afterwards to
        // see that it was closed.
        var file = common.fileStream!;
        Assert.True(file.CanRead);

        // Unloading a name that is not in the list changes nothing and does not throw.
        packs.Unload("not-loaded");
        Assert.Equal(2, packs.assetDataList.Count);

        packs.Unload("common");
        Assert.False(file.CanRead);
        Assert.Null(common.assetBundle);
        // With "common" gone the same name now resolves to the 8-pixel icon in "home", so no
        // sprite from the closed pack is still handed out.
        Assert.Equal(8, packs.LoadAsset<Sprite>("icon")!.Width);

        var home = packs.assetDataList.Single().fileStream!;
        packs.UnloadAll();
        Assert.Empty(packs.assetDataList);
        Assert.False(home.CanRead);
        Assert.Null(packs.LoadAsset<Sprite>("icon"));
        Assert.Null(packs.LoadAsset<AudioClip>("home_s001"));
    }

    /// <summary>
    /// The text is matched against pack names, not group names: "gc" occurs in "gc1" and "gc12" but
    /// not in "gacha", the group both belong to. The two packs are loaded with "home" between them,
    /// so removal has to cope with matches that are not neighbours and keep the order of the rest.
    /// </summary>
    [Fact]
    public void Unloading_by_group_takes_every_pack_whose_name_contains_it()
    {
        using var game = GameWithPacks();
        game.Cache("gc12", "g1", TestPacks.Zip(("x.txt", TestPacks.Text("x"))), group: "gacha");
        foreach (var name in new[] { "common", "gc1", "home", "gc12" }) game.Packs.LoadBundle(name);

        game.Packs.UnloadFromGroup("gc");

        Assert.Equal(["common", "home"], game.Packs.assetDataList.Select(e => e.bundleName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_broken_pack_file_is_not_loaded_and_is_downloaded_again_next_time(bool fileMissing)
    {
        using var game = GameWithPacks();
        var path = game.Downloads.GetBundleFilePath("home", "h1");
        if (fileMissing) File.Delete(path);
        else File.WriteAllBytes(path, AssetTestGame.Inverted(TestPacks.Text("this is not a zip archive")));
        // The catalog offers the same version, h1, that the record holds. Its 77 bytes can
        // therefore count as a download only once the failed load has removed "home" from the
        // record.
        game.Downloads.catalog.rowList.Add(new CatalogRow { bundleName = "home", groupName = "system", version = "h1", fileSize = 77 });

        Assert.False(game.Packs.LoadBundle("home"));

        Assert.Empty(game.Packs.assetDataList);
        Assert.Contains(game.Log.Messages, m => m.StartsWith("[AssetDataManager]: ") && m.Contains("home"));
        // The quotes make this match the exact name. The record is read back from disk, so the
        // removal must have been saved and not just made in memory.
        Assert.DoesNotContain("\"home\"", File.ReadAllText(game.RecordFile));
        Assert.Equal(77, game.Downloads.GetDownloadSize());
        // On Windows this delete throws if the failed load still holds the file open without
        // delete sharing.
        if (!fileMissing) File.Delete(path);
    }

    [Fact]
    public void Loading_over_several_frames_reports_the_outcome_and_async_lookups_call_back_only_when_found()
    {
        using var game = GameWithPacks();
        var outcomes = new List<bool>();
        game.Run(game.Packs.LoadBundleAsync("gc1", outcomes.Add));
        // The second run meets an open pack: it reports true again, and the list still has one
        // entry at the end.
        game.Run(game.Packs.LoadBundleAsync("gc1", outcomes.Add));
        game.Run(game.Packs.LoadBundleAsync("nothing", outcomes.Add));
        Assert.Equal([true, true, false], outcomes);
        Assert.Single(game.Packs.assetDataList);

        var found = new List<Sprite>();
        game.Run(game.Packs.LoadAssetFromGroupAsync<Sprite>("thumb_gc1_001", "gacha", found.Add));
        // A miss never calls back, so the list keeps the one sprite from the group lookup. Callers
        // cannot wait for the callback to learn that an asset is absent.
        game.Run(game.Packs.LoadAssetAsync<Sprite>("no-such-asset", found.Add));
        Assert.Equal(16, Assert.Single(found).Width);
    }

    [Fact]
    public void A_pack_is_read_through_the_inverting_stream_so_a_plain_zip_in_the_cache_is_not_a_pack()
    {
        using var game = new AssetTestGame();
        var plain = TestPacks.Zip(("a.txt", TestPacks.Text("a")));
        var dir = Path.Combine(game.CacheRoot, "plain", "p1");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "plain"), plain);
        // The record row is added by hand and the file lies at name/version/name under the cache
        // root, so the load gets as far as reading the file and fails on its contents alone.
        game.Downloads.cachedAssetData.dataList.Add(new CachedAssetDataRow { bundleName = "plain", groupName = "system", version = "p1" });

        Assert.False(game.Packs.LoadBundle("plain"));
    }

    [Fact]
    public void Tables_and_templates_come_out_of_a_pack_as_the_objects_the_screens_use()
    {
        using var game = new AssetTestGame();
        // Columns are read by position, without a heading row. The sixth field is the thumbnail
        // name checked below, and the ninth is left empty.
        var row = string.Join('\t', "item_00003", "原画 第1話", "Image", "GC1", "2", "gc_thum_item_00003", "30", "10", "", "0", "1", "gc1_item_00003");
        var template = "root:\n  name: Card\n  rect: { anchor: center, size: [200, 120] }\n";
        game.Cache("md", "m1",
            TestPacks.Zip(("master_itemdata.tsv", TestPacks.Text("\uFEFF" + row + "\n")), ("card.yaml", TestPacks.Text(template))));
        game.Packs.LoadBundle("md");

        // The requested type decides what the entry is turned into: the tab-separated text becomes
        // a table and the YAML text a node. The trailing newline must not produce a second row, or
        // Assert.Single fails.
        var table = game.Packs.LoadAssetFromBundle<MasterItemData>("master_itemdata", "md");
        Assert.Equal("gc_thum_item_00003", Assert.Single(table!.list).Thumbnail);
        Assert.Equal("Card", game.Packs.LoadAsset<Vesk.Platform.Data.NodeSpec>("card")!.Name);
    }
}
