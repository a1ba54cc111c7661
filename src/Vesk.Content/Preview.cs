/*
 * Writes a hand-picked set of item pictures, thumbnails, match and gacha art as PNG files, plus
 * the AR models as .glb, into one folder. Write first collects named drawings from the same art
 * makers the packs use, then encodes them in parallel. BuiltinSheet adds one contact sheet of the
 * smaller built-in pictures. The folder is created if needed but not emptied, so files of other
 * names stay.
 */
using Vesk.Content.Art;
using Vesk.Content.Art.Model;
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
        var goods = new GoodsArt(seed, episodes, LineTable.Load().Dialogue());
        var motion = new Motion(seed, LineTable.Load());
        var scenes = new SceneArt(seed, episodes);
        var samples = new List<(string Name, Drawing Drawing)>();
        foreach (var value in new[] { 20, 21, 23, 24, 25, 26, 27, 28, 29, 30, 32, 33, 34, 35, 36, 37, 38, 39, 40, 42, 43, 101,
            210, 218, 262, 300, 401 })
        {
            // The value can serve as a list index because ItemCatalog.Load rejects a table in
            // which row i does not carry value i.
            var item = items.Items[value];
            // Takes the second frame, so the motion needs at least two. EpisodeThumbnails uses the
            // first, so an animated item's sample thumbnail may differ from the packed one.
            var drawing = item.Type is "Anima" or "Book" ? motion.For(item, goods.EpisodeOf(item)).Frames[1].Frame : goods.Still(item);
            samples.Add((item.Path, drawing));
            samples.Add((item.Thumbnail, SceneArt.Thumbnail(item, drawing)));
        }
        samples.Add(("match_hand_rock1", SceneArt.MatchHand(HandShape.Fist, 1)));
        samples.Add(("match_hand_scissors2", SceneArt.MatchHand(HandShape.Scissors, 2)));
        samples.Add(("reaction_PlayerWin4", scenes.ReactionHeroine("PlayerWin4")));
        // The list counts from 0 while the names count from 1: index 3 is written as 004, and
        // index 9 below as 010.
        samples.Add(("gc_button_004", scenes.GachaButton(episodes[3])));
        samples.Add(("gc_title_010", scenes.GachaArtwork(episodes[9])));
        samples.Add(("title_bg", scenes.TitleBackground()));
        samples.Add(("builtin_sheet", BuiltinSheet(seed)));
        // Each sample is drawn and written on its own, with its name as the file name, so names in
        // the list need to be distinct.
        Parallel.ForEach(samples, s => File.WriteAllBytes(Path.Combine(dir, s.Name + ".png"), s.Drawing.Png()));
        foreach (var model in ModelAssets.Build()) File.WriteAllBytes(Path.Combine(dir, model.Name + ".glb"), model.Glb);
    }

    /// <summary>The smaller built-in pictures side by side on a checkered ground, to judge them together.</summary>
    private static Drawing BuiltinSheet(int seed)
    {
        var small = BuiltinResources.Pictures(seed).Where(p => p.Drawing.Width <= 600 && p.Drawing.Height <= 600).ToList();
        const int cell = 200, columns = 8;
        // Rounds up so a part-filled last row still gets its space: 17 pictures give (17 + 7) / 8
        // = 3 rows.
        var rows = (small.Count + columns - 1) / columns;
        return new Drawing(cell * columns, cell * rows, c =>
        {
            using var light = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(0xE8, 0xE8, 0xEE) };
            c.Clear(SkiaSharp.SKColors.White);
            // Odd rows of squares start 20 to the right, and stepping by 40 skips every other
            // square, which makes the checker pattern that shows up transparent areas.
            for (var y = 0; y < cell * rows; y += 20)
                for (var x = (y / 20 % 2) * 20; x < cell * columns; x += 40) c.DrawRect(x, y, 20, 20, light);
            for (var i = 0; i < small.Count; i++)
            {
                var box = new SkiaSharp.SKRect(i % columns * cell + 6, i / columns * cell + 6, (i % columns + 1) * cell - 6,
                    (i / columns + 1) * cell - 6);
                var d = small[i].Drawing;
                // Fits the picture into a box of 188 by 188, the cell less 6 on each side, keeping
                // its proportions. A 600 by 300 picture is scaled by about 0.313 to 188 by 94; a
                // 94 by 94 one is doubled.
                var scale = Math.Min(box.Width / d.Width, box.Height / d.Height);
                // Save and Restore confine the shift and scale to this picture; without them the
                // transforms would pile up from cell to cell.
                c.Save();
                c.Translate(box.MidX - d.Width * scale / 2, box.MidY - d.Height * scale / 2);
                c.Scale(scale);
                d.Paint(c);
                c.Restore();
            }
        });
    }
}
