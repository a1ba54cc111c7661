/*
 * Checks the packs and the catalogue that one content build wrote to disk against the item
 * catalogue and the data tables beside the tests. The tests reach the build through the shared
 * BuiltContent: Entries and ReadEntry look inside a pack, while PlatformDir and PackPath give the
 * raw files. Some tests check the layout of the files, others check that whatever a screen or an
 * item refers to is in a pack that is open at that point. The rebuild test writes into the same
 * folder that the other tests read, so it has to end with the same bytes it began with.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vesk.Content.Items;
using Vesk.Platform.Animation;

namespace Vesk.Content.Tests;

/// <summary>
/// Classes in one xUnit collection share its fixture and run one after another, so the in-place
/// rebuild below does not overlap another test of the collection that is reading the packs.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public sealed class BuiltContentTests
{
    /// <summary>
    /// The fourteen packs that the word "menu" stands for in the screen table: common, home and gc1
    /// to gc12.
    /// </summary>
    private static readonly string[] MenuPacks = new[] { "common", "home" }.Concat(Enumerable.Range(1, 12).Select(k => $"gc{k}")).ToArray();
    private static readonly ItemCatalog Items = ItemCatalog.Load();

    private readonly BuiltContent _built;

    public BuiltContentTests(BuiltContent built) => _built = built;

    [Fact]
    public void Catalogue_lists_every_pack_with_its_true_size_and_a_matching_file()
    {
        // Read as bytes because the byte order mark and the carriage returns ruled out below are
        // part of the format, and ReadAllText would drop the mark unseen.
        var raw = File.ReadAllBytes(Path.Combine(_built.PlatformDir, "catalog.bytes"));
        var text = Encoding.UTF8.GetString(raw);
        Assert.DoesNotContain('\r', text);
        Assert.False(raw.Length >= 3 && raw[0] == 0xEF, "catalogue must not start with a byte order mark");
        var lines = text.Split('\n');
        // Split leaves an empty string for a blank line or a closing newline, so neither may
        // occur; that is what lets lines.Length - 1 equal the number of packs.
        Assert.DoesNotContain("", lines);
        Assert.Equal(_built.Report.CatalogVersion, lines[0]);
        Assert.DoesNotContain(',', lines[0]);
        Assert.Equal(_built.Report.Packs.Count, lines.Length - 1);
        foreach (var line in lines.Skip(1))
        {
            // A row holds the pack name, a field not checked here, the folder name, the size in
            // bytes and the SHA-256 in lower-case hex. No field may contain a comma, since the row
            // is split without quoting.
            var f = line.Split(',');
            Assert.Equal(5, f.Length);
            var file = Path.Combine(_built.PlatformDir, f[0], f[2], f[0]);
            Assert.True(File.Exists(file), $"{file} missing");
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(long.Parse(f[3]), bytes.LongLength);
            Assert.Equal(f[4], Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant());
            // The folder is named by the first 16 hex digits of the pack's own hash, so changed
            // content lands at a different path.
            Assert.Equal(f[2], f[4][..16]);
        }
        // Five fixed packs, twelve gc packs, a button and a title pack for each k (gc_button_001,
        // gc_title_001) and one pack per distinct item path. Both sides are sorted ordinally, so
        // build order does not matter but a missing, extra or doubled name does.
        var expected = new[] { "md", "common", "home", "jk_voice", "argm" }
            .Concat(Enumerable.Range(1, 12).Select(k => $"gc{k}"))
            .Concat(Enumerable.Range(1, 12).SelectMany(k => new[] { $"gc_button_{k:000}", $"gc_title_{k:000}" }))
            .Concat(Items.ContentPackOwners().Select(i => i.Path));
        Assert.Equal(expected.Order(StringComparer.Ordinal), _built.Report.Packs.Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.True(ContentBuilder.IsCurrent(_built.Root, BuiltContent.Seed));
        // A build counts as current only for the seed it was made with.
        Assert.False(ContentBuilder.IsCurrent(_built.Root, BuiltContent.Seed + 1));
    }

    public static IEnumerable<object[]> ScreenAssets()
    {
        // Blank lines and # lines are filtered out before Skip(1), so the row skipped is the
        // column header even when remarks stand above it.
        foreach (var row in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Data", "screen_assets.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Skip(1))
        {
            var c = row.Split('\t');
            foreach (var asset in Expand(c[1])) yield return new object[] { c[0], asset, c[2] };
        }
    }

    /// <summary>
    /// Turns a range into single names: "x_08..x_11" gives x_08, x_09, x_10 and x_11. A pattern
    /// without ".." is returned as it is.
    /// </summary>
    private static IEnumerable<string> Expand(string pattern)
    {
        var range = pattern.Split("..");
        if (range.Length == 1) { yield return pattern; yield break; }
        // The count of trailing digits on the left end serves both as the zero padding and as the
        // length cut from the right end, so both ends must be written with the same number of
        // digits.
        var digits = range[0].Reverse().TakeWhile(char.IsDigit).Count();
        var prefix = range[0][..^digits];
        for (var n = int.Parse(range[0][^digits..]); n <= int.Parse(range[1][^digits..]); n++)
            yield return prefix + n.ToString(new string('0', digits));
    }

    /// <summary>
    /// Any kind other than sprite, sound or table is looked up as an animation.
    /// </summary>
    private static string Extension(string kind) => kind switch { "sprite" => ".png", "sound" => ".wav", "table" => ".tsv", _ => ".anim.json" };

    [Theory]
    [MemberData(nameof(ScreenAssets))]
    public void Every_named_asset_is_in_a_pack_the_screen_has_open(string packs, string asset, string kind)
    {
        // One pack holding the asset is enough; the other packs named in the row need not have it.
        var open = packs.Split(' ').SelectMany(p => p == "menu" ? MenuPacks : new[] { p });
        Assert.Contains(open, p => _built.Entries(p).Contains(asset + Extension(kind)));
    }

    [Fact]
    public void Every_goods_item_has_its_thumbnail_open_in_the_menu_and_its_content_in_its_own_pack()
    {
        var menuEntries = MenuPacks.SelectMany(_built.Entries).ToHashSet();
        foreach (var item in Items.Items.Where(i => i.IsGoods))
        {
            Assert.Contains(item.Thumbnail + ".png", menuEntries);
            var entries = _built.Entries(item.Path);
            // These two types are animated: the pack carries a controller whose default state and
            // clip are both named after the item's path, plus every sprite the controller names.
            // Other goods need a single picture of that name.
            if (item.Type is "Anima" or "Book")
            {
                // Read the way the game's animator reads it.
                var controller = AnimatorController.Parse(Encoding.UTF8.GetString(_built.ReadEntry(item.Path, item.Path + ".anim.json")), item.Path);
                Assert.Equal(item.Path, controller.Layers[0].Default);
                Assert.True(controller.Clips[item.Path].Length > 0);
                Assert.NotEmpty(controller.SpriteNames);
                Assert.All(controller.SpriteNames, name => Assert.Contains(name + ".png", entries));
            }
            else Assert.Contains(item.Path + ".png", entries);
            if (item.Art is "selected" or "selected_special") Assert.Contains(item.Path + "_v.wav", entries);
        }
    }

    [Fact]
    public void The_home_mouth_animation_loops_over_the_three_mouth_pictures_of_its_pack()
    {
        var controller = AnimatorController.Parse(Encoding.UTF8.GetString(_built.ReadEntry("home", "home_amelo_talk.anim.json")), "home_amelo_talk");
        var talk = controller.Clips["Talk"];
        Assert.True(talk.Loop);
        Assert.Equal(0.4f, talk.Length, 4);
        // Sorted first, so the order in which the controller reports its sprites is not part of
        // the check.
        Assert.Equal(["home_amelo_0", "home_amelo_1", "home_amelo_2"], controller.SpriteNames.Order());
        Assert.All(controller.SpriteNames, name => Assert.Contains(name + ".png", _built.Entries("home")));
    }

    [Fact]
    public void Master_item_table_has_a_twelve_cell_row_per_item_carrying_its_content_name()
    {
        // The closing newline is trimmed so that Split does not add an empty last row.
        var lines = Encoding.UTF8.GetString(_built.ReadEntry("md", "master_itemdata.tsv")).TrimEnd('\n').Split('\n');
        // Row i is compared with Items[i], so the position in the table is the item's number and
        // rows cannot be reordered or dropped.
        Assert.Equal(725, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var cells = lines[i].Split('\t');
            Assert.Equal(12, cells.Length);
            var item = Items.Items[i];
            Assert.Equal((item.ViewName, item.Name, item.Pack, item.Thumbnail, item.Path), (cells[0], cells[1], cells[3], cells[5], cells[11]));
            // int.Parse throws on anything but a whole number, which fails the test; the values
            // themselves are not compared.
            Assert.All(new[] { cells[4], cells[6], cells[7], cells[9], cells[10] }, n => int.Parse(n));
        }
        // The third cell is not simply the item's Type: items 20 and 23 both have Type "AR" in the
        // catalogue, yet here they read AR_STANDARD and AR. The range end is excluded, so these
        // are rows 20 to 23.
        Assert.Equal(new[] { "AR_STANDARD", "AR_FULLPACKAGE", "AR_UPGRADE", "AR" }, lines[20..24].Select(l => l.Split('\t')[2]));
    }

    [Fact]
    public void Motion_table_rows_have_five_cells_and_their_voices_are_in_the_ar_pack()
    {
        var rows = Encoding.UTF8.GetString(_built.ReadEntry("md", "master_motiondata.tsv")).TrimEnd('\n').Split('\n')
            .Select(l => l.Split('\t')).ToList();
        Assert.Equal(1, int.Parse(rows[0][0]));
        var argm = _built.Entries("argm");
        foreach (var r in rows)
        {
            Assert.Equal(5, r.Length);
            Assert.True(DateTime.TryParseExact(r[3], "yyyy-MM-dd HH:mm:ss", null, System.Globalization.DateTimeStyles.None, out _), r[3]);
            var required = int.Parse(r[2]);
            // The id in the table is one above the catalogue index: 24 would mean Items[23]. Ids 0
            // and 1 name no item to check.
            if (required > 1) Assert.Equal("AR", Items.Items[required - 1].Type);
            if (r[4].Length > 0) Assert.Contains(r[4] + ".wav", argm);
        }
    }

    /// <summary>
    /// Divides the data size at offset 40 by the bytes per second at offset 28, so 88200 bytes at
    /// 44100 per second give 2.0. The offsets hold only for a plain 44-byte header with the data
    /// chunk directly after a 16-byte format chunk.
    /// </summary>
    private static double WavSeconds(byte[] wav) =>
        BitConverter.ToInt32(wav, 40) / (double)BitConverter.ToInt32(wav, 28);

    [Fact]
    public void Home_lines_end_within_their_talk_and_match_lines_stay_short()
    {
        // Talk lengths in sixtieths of a second for home_s001 to home_s017; the 60 at index 15
        // allows home_s016 at most 1.0 second.
        int[] frames = { 240, 300, 240, 120, 180, 240, 180, 120, 120, 120, 240, 180, 180, 120, 180, 60, 180 };
        for (var i = 0; i < frames.Length; i++)
        {
            var seconds = WavSeconds(_built.ReadEntry("home", $"home_s{i + 1:000}.wav"));
            Assert.InRange(seconds, 0.3, frames[i] / 60.0);
        }
        for (var n = 1; n <= 150; n++)
            Assert.InRange(WavSeconds(_built.ReadEntry("jk_voice", $"jk_s{n:000}.wav")), 0.3, 7.0);
    }

    [Fact]
    public void Packs_are_built_on_the_builds_own_threads_leaving_the_thread_pool_to_requests()
    {
        // The pack counts are reported by the thread that finished the pack; the first report comes from the caller.
        var workers = _built.ReportingThreads.Where(t => t.Key != _built.BuilderThread).ToList();
        // DoesNotContain passes on an empty list, so this first makes sure that some pack was
        // finished off the calling thread.
        Assert.NotEmpty(workers);
        Assert.DoesNotContain(workers, t => t.Value);
    }

    [Fact]
    public void Rebuilding_with_the_same_seed_gives_the_same_bytes_and_leaves_nothing_stale()
    {
        // The catalogue and the sample packs must be read before the rebuild, which writes to the
        // same paths.
        var catalog = File.ReadAllBytes(Path.Combine(_built.PlatformDir, "catalog.bytes"));
        var samples = new[] { "md", "common", "argm", "gc3", "gc_anim_item_00003", "gc_image_item_00703" }
            .ToDictionary(n => n, n => File.ReadAllBytes(_built.PackPath(_built.Pack(n))));
        // Plants a leftover version folder under a pack that still exists; the rebuild has to
        // clear it although it did not create it.
        var stale = Path.Combine(_built.PlatformDir, "md", "0000000000000000");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "md"), "old");

        // rebuilds the shared build in place: the same seed must give it back byte for byte
        var again = new ContentBuilder().Build(_built.Root, BuiltContent.Seed, null);

        Assert.Equal(_built.Report.CatalogVersion, again.CatalogVersion);
        Assert.Equal(_built.Report.Packs, again.Packs);
        Assert.Equal(catalog, File.ReadAllBytes(Path.Combine(_built.PlatformDir, "catalog.bytes")));
        foreach (var (name, bytes) in samples) Assert.Equal(bytes, File.ReadAllBytes(_built.PackPath(_built.Pack(name))));
        Assert.False(Directory.Exists(stale));
        // The sibling folder ending in ".building" must be gone once Build returns.
        Assert.False(Directory.Exists(_built.Root + ".building"));
    }
}
