/*
 * Turns the item, line and episode tables into a list of named pack jobs, each holding a routine
 * that produces the pack's assets as encoded bytes. The constructor loads and checks the tables
 * and sets up the art makers; Jobs only describes the work, and drawing, speech and music are made
 * when a job's Build runs. SelectedPacks runs those routines on several threads, so they share the
 * plan's fields and must not change them. Sounds take their random stream from the build seed and
 * a name, which keeps them independent of the order in which jobs run.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vesk.Content.Art;
using Vesk.Content.Art.Model;
using Vesk.Content.Items;
using Vesk.Content.Sound;

namespace Vesk.Content.Packs;

/// <summary>One pack to build: its name, its catalogue group and the routine that makes its assets.</summary>
internal sealed record PackJob(string Name, string Group, Func<IReadOnlyList<PackEntry>> Build);

/// <summary>Every pack of the content and what goes into each, in catalogue order.</summary>
internal sealed class ContentPlan
{
    /// <summary>
    /// Sets the range of the gacha loops in Jobs and must equal the row count of episodes.tsv,
    /// which the constructor enforces.
    /// </summary>
    public const int EpisodeCount = 12;

    private readonly int _seed;
    private readonly ItemCatalog _items;
    private readonly LineTable _lines;
    private readonly IReadOnlyList<Episode> _episodes;
    private readonly GoodsArt _goods;
    private readonly Motion _motion;
    private readonly SceneArt _scenes;

    public ContentPlan(int seed)
    {
        _seed = seed;
        _items = ItemCatalog.Load();
        _lines = LineTable.Load();
        _episodes = Episode.LoadAll();
        // Jobs reads _episodes[k - 1] for k from 1 to EpisodeCount, so a short table has to stop
        // the build here and not in the middle of the plan.
        if (_episodes.Count != EpisodeCount) throw new InvalidDataException(
            $"[Content] episodes.tsv lists {_episodes.Count} episodes, expected {EpisodeCount}");
        _goods = new GoodsArt(seed, _episodes, _lines.Dialogue());
        _motion = new Motion(seed, _lines);
        _scenes = new SceneArt(seed, _episodes);
    }

    /// <summary>
    /// Returns the jobs in a fixed order: shared packs, episode thumbnails, gacha pictures, then
    /// goods. Pack names double as lookup keys in SelectedPacks.
    /// </summary>
    public IReadOnlyList<PackJob> Jobs()
    {
        var jobs = new List<PackJob>
        {
            new("md", "system", MasterTables),
            new("common", "system", Common),
            new("home", "system", Home),
            new("jk_voice", "system", () => Voices("jk_s", 0)),
            new("argm", "ar", ArPack),
        };
        for (var k = 1; k <= EpisodeCount; k++)
        {
            // A for loop has one k for all its turns, and the lambda runs only after the loop has
            // ended. Without this copy each job would see k as 13.
            var episode = k;
            jobs.Add(new($"gc{episode}", "gacha", () => EpisodeThumbnails(episode)));
        }
        for (var k = 1; k <= EpisodeCount; k++)
        {
            // The episode and both names are worked out now, per turn, so the lambdas below don't
            // capture k. For k = 4 this is the episode at index 3, with gc_button_004 and
            // gc_title_004.
            var ep = _episodes[k - 1];
            var button = $"gc_button_{k:000}";
            var title = $"gc_title_{k:000}";
            jobs.Add(new(button, "gacha", () => new[] { Sprite(button, _scenes.GachaButton(ep)) }));
            jobs.Add(new(title, "gacha", () => new[] { Sprite(title, _scenes.GachaArtwork(ep)) }));
        }
        foreach (var item in _items.ContentPackOwners())
        {
            var owner = item;
            // Episode 3 gives the group goods03; an item whose episode is below 1 goes to
            // goods_ar. The pack itself is named after the item's path, which ContentPackOwners
            // yields only once.
            var group = owner.Episode >= 1 ? $"goods{owner.Episode:00}" : "goods_ar";
            jobs.Add(new(owner.Path, group, () => GoodsContent(owner)));
        }
        return jobs;
    }

    // ------------------------------------------------------------ master tables

    private IReadOnlyList<PackEntry> MasterTables() => new[]
    {
        new PackEntry("master_itemdata", AssetKind.Table, Encoding.UTF8.GetBytes(MasterItemTable())),
        new PackEntry("master_motiondata", AssetKind.Table, Encoding.UTF8.GetBytes(MasterMotionTable())),
    };

    /// <summary>
    /// One line per item in ItemName order, twelve tab-separated cells: name, identifier, type, pack, rarity,
    /// thumbnail, album-shop price, exchange credit, an unused cell, holding minimum and maximum, and the
    /// content name (the item's path) in the last cell.
    /// </summary>
    public string MasterItemTable()
    {
        var sb = new StringBuilder();
        // Items that are not goods are listed too. There is no header, and each line ends in LF,
        // the last included. The empty string holds the ninth cell open, so dropping it would
        // shift the minimum, maximum and path.
        foreach (var i in _items.Items)
            sb.Append(string.Join('\t', i.ViewName, i.Name, i.MasterType, i.Pack, Num(i.Rarity), i.Thumbnail, Num(i.BuyEp), Num(i.ConvertEp), "",
                Num(i.Min), Num(i.Max), i.Path)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Copies motions.tsv through in its own row order once each row is known to have five cells; a
    /// row of another width fails the build.
    /// </summary>
    public static string MasterMotionTable()
    {
        var sb = new StringBuilder();
        foreach (var row in EmbeddedData.ReadTable("motions.tsv"))
        {
            if (row.Length != 5) throw new InvalidDataException($"[Content] motions.tsv: row '{string.Join('|', row)}' needs 5 cells");
            sb.Append(string.Join('\t', row)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the table's bytes the same whatever the language settings of the
    /// build machine.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------ shared packs

    private IReadOnlyList<PackEntry> Common()
    {
        var entries = new List<PackEntry>();
        // Each tune gets a stream seeded by its own name, so adding or reordering tunes leaves the
        // others unchanged, while renaming one changes its melody. The 2 is the channel count,
        // matching the interleaved stereo from Music.Render.
        foreach (var tune in Music.LoadTunes())
            entries.Add(new PackEntry(tune.Name, AssetKind.Sound, Wav.Encode(Music.Render(tune, Rng.For(_seed, tune.Name)), Music.SampleRate, 2)));
        foreach (var kind in new[] { "lp", "tc", "gp", "hp" })
            entries.Add(Sprite("item_thum_" + kind, new Drawing(200, 140, c => UiArt.PointIcon(c, 200, 140, kind))));
        // the AR goods belong to no single episode, so their thumbnails ride with the always-loaded pack
        foreach (var item in _items.ContentPackOwners().Where(i => i.Type == "AR"))
            entries.Add(Sprite(item.Thumbnail, SceneArt.Thumbnail(item, _goods.Still(item))));
        entries.AddRange(Voices("gc_s", 0));
        return entries;
    }

    private IReadOnlyList<PackEntry> Home()
    {
        var entries = new List<PackEntry>
        {
            Sprite("home_bg", _scenes.HomeBackground()),
            Sprite("home_amelo_0", SceneArt.HomeHeroine(0)),
            Sprite("home_amelo_1", SceneArt.HomeHeroine(1)),
            Sprite("home_amelo_2", SceneArt.HomeHeroine(2)),
            new PackEntry("home_amelo_talk", AssetKind.Animation, JsonSerializer.SerializeToUtf8Bytes(MouthController())),
        };
        // each home line must end within its talk: frames at 60 per second, see home_talk.tsv
        var limits = EmbeddedData.ReadTable("home_talk.tsv")
            .ToDictionary(r => r[0], r => int.Parse(r[1], CultureInfo.InvariantCulture) / 60f * 0.92f);
        // A line with no row in home_talk.tsv gets 0, the same value Voices receives for lines
        // that have no talk to fit.
        foreach (var line in _lines.WithPrefix("home_s"))
            entries.Add(VoiceEntry(line.Key, line, limits.TryGetValue(line.Key, out var max) ? max : 0));
        return entries;
    }

    /// <summary>The home picture's mouth while she talks: closed, half, open, half, looping.</summary>
    private static object MouthController()
    {
        // Four frames of 0.1 s make a 0.4 s cycle; the half-open picture appears twice so the
        // mouth passes through it both ways. The names must match the three sprites Home adds.
        // Property names of these anonymous objects become the JSON keys, so renaming one changes
        // the file format.
        var frames = new[] { 0, 1, 2, 1 }.Select(f => new { sprite = $"home_amelo_{f}", seconds = 0.1f }).ToArray();
        return new
        {
            name = "home_amelo_talk",
            width = 640,
            height = 1000,
            layers = new[] { new { name = "Base Layer", states = new[] { new { name = "Talk", loop = true, frames } } } },
        };
    }

    private IReadOnlyList<PackEntry> ArPack()
    {
        var entries = new List<PackEntry> { Sprite("ar_marker", _scenes.ArMarker()) };
        entries.AddRange(Voices("ar_v", 0));
        foreach (var model in ModelAssets.Build())
        {
            entries.Add(new PackEntry(model.Name, AssetKind.Model, model.Glb));
            entries.Add(new PackEntry(model.ControllerName, AssetKind.Yaml, Encoding.UTF8.GetBytes(model.Controller)));
            entries.Add(new PackEntry(model.TemplateName, AssetKind.Yaml, Encoding.UTF8.GetBytes(model.Template)));
        }
        return entries;
    }

    /// <summary>
    /// Speaks every line whose key starts with the prefix, in table order, naming each asset after
    /// its line's key.
    /// </summary>
    private IReadOnlyList<PackEntry> Voices(string prefix, float maxSeconds) =>
        _lines.WithPrefix(prefix).Select(l => VoiceEntry(l.Key, l, maxSeconds)).ToList();

    /// <summary>
    /// The stream is seeded by the asset name, not the line's key, so a line stored under another
    /// name, as GoodsContent does, draws its own variation. Speech is encoded with one channel.
    /// </summary>
    private PackEntry VoiceEntry(string assetName, Line line, float maxSeconds) =>
        new(assetName, AssetKind.Sound, Wav.Encode(Voice.Speak(line.Text, line.Mood, Rng.For(_seed, assetName), maxSeconds), Voice.SampleRate, 1));

    // ------------------------------------------------------------ episode and goods packs

    private IReadOnlyList<PackEntry> EpisodeThumbnails(int episode)
    {
        var entries = new List<PackEntry>();
        foreach (var item in _items.Items.Where(i => i.Episode == episode && i.IsGoods))
        {
            // Anima and Book items have no still here, so the first frame of their motion stands
            // for them; other goods use their still picture.
            var picture = item.Type is "Anima" or "Book" ? _motion.For(item, _goods.EpisodeOf(item)).Frames[0].Frame : _goods.Still(item);
            entries.Add(Sprite(item.Thumbnail, SceneArt.Thumbnail(item, picture)));
        }
        return entries;
    }

    /// <summary>
    /// Builds the pack of one item: numbered frames plus a controller for Anima and Book, otherwise
    /// a single picture, with a voice for the two selected kinds.
    /// </summary>
    private IReadOnlyList<PackEntry> GoodsContent(ItemRow item)
    {
        if (item.Type is "Anima" or "Book")
        {
            var animation = _motion.For(item, _goods.EpisodeOf(item));
            var entries = new List<PackEntry>();
            var frames = new List<object>();
            for (var f = 0; f < animation.Frames.Count; f++)
            {
                // Frame 0 of path x is stored as x_00. The same name goes into the controller's
                // frame list, which is how the animation finds its sprites, so both must come from
                // this one variable.
                var name = $"{item.Path}_{f:00}";
                entries.Add(Sprite(name, animation.Frames[f].Frame));
                frames.Add(new { sprite = name, seconds = animation.Frames[f].Seconds });
            }
            var controller = new
            {
                name = item.Path,
                width = animation.Width,
                height = animation.Height,
                layers = new[] { new { name = "Base Layer", states = new[] { new { name = item.Path, loop = false, frames } } } },
            };
            // The controller carries the bare path as its name, and the frames' number suffix
            // keeps them apart from it.
            entries.Add(new PackEntry(item.Path, AssetKind.Animation, JsonSerializer.SerializeToUtf8Bytes(controller)));
            return entries;
        }

        var result = new List<PackEntry> { Sprite(item.Path, _goods.Still(item)) };
        if (item.Art is "selected" or "selected_special")
        {
            // Episode 3 gives sel_03_1 for selected and sel_03_2 for selected_special. The indexer
            // of LineTable throws when the line is missing, which fails the pack instead of
            // leaving it silent.
            var key = $"sel_{item.Episode:00}_{(item.Art == "selected" ? 1 : 2)}";
            result.Add(VoiceEntry(item.Path + "_v", _lines[key], 0));
        }
        return result;
    }

    /// <summary>
    /// The PNG is encoded right here, so the cost of drawing falls in the job that asks for the
    /// sprite.
    /// </summary>
    private static PackEntry Sprite(string name, Drawing drawing) => new(name, AssetKind.Sprite, drawing.Png());
}
