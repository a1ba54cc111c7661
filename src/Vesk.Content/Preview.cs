/*
 * Writes a fixed choice of goods, thumbnails and scene pictures as loose PNG files. Write loads
 * the same tables and makers as ContentPlan, gathers named drawings in a list, then encodes and
 * saves them in parallel.
 */
using Vesk.Content.Art;
using Vesk.Content.Items;

namespace Vesk.Content;

/// <summary>Sample pictures for looking at the art without unpacking a build.</summary>
internal static class Preview
{
    public static void Write(string dir, int seed)
    {
        Directory.CreateDirectory(dir);
        var items = ItemCatalog.Load();
        var episodes = Episode.LoadAll();
        var goods = new GoodsArt(seed, episodes);
        var motion = new Motion(seed, LineTable.Load());
        var scenes = new SceneArt(seed, episodes);
        var samples = new List<(string Name, Drawing Drawing)>();
        // These are positions in the item list, not identifiers: reordering the table changes the
        // samples, and it must hold at least 402 items.
        foreach (var value in new[] { 20, 28, 29, 32, 33, 34, 36, 39, 42, 43, 44, 45, 100, 300, 401 })
        {
            var item = items.Items[value];
            // Takes the second frame, where the packs' thumbnails take the first, so a sampled
            // animation needs two frames or more.
            var drawing = item.Type is "Anima" or "Book" ? motion.For(item, goods.EpisodeOf(item)).Frames[1].Frame : goods.Still(item);
            samples.Add((item.Path, drawing));
            samples.Add((item.Thumbnail, SceneArt.Thumbnail(item, drawing)));
        }
        samples.Add(("match_hand_rock1", SceneArt.MatchHand(HandShape.Fist, 1)));
        samples.Add(("match_hand_scissors2", SceneArt.MatchHand(HandShape.Scissors, 2)));
        samples.Add(("reaction_PlayerWin4", scenes.ReactionHeroine("PlayerWin4")));
        samples.Add(("gc_button_004", scenes.GachaButton(episodes[3])));
        samples.Add(("gc_title_010", scenes.GachaArtwork(episodes[9])));
        samples.Add(("title_bg", scenes.TitleBackground()));
        // Names must differ, since each one is a file written by its own parallel task.
        Parallel.ForEach(samples, s => File.WriteAllBytes(Path.Combine(dir, s.Name + ".png"), s.Drawing.Png()));
    }
}
