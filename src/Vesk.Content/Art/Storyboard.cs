/*
 * Lays out one storyboard page as a ruled table of five cuts, each with a pencil frame, an action,
 * an optional spoken line and a length. Page draws the random content for all five cuts first,
 * then returns a Drawing whose callback only reads that list while ruling the table and filling
 * the rows. The generator is keyed by seed, episode and page number, so the same inputs lead to
 * the same choices.
 */
using SkiaSharp;
using Vesk.Content.Items;

namespace Vesk.Content.Art;

/// <summary>A storyboard page: five cuts with a rough frame, the action, the dialogue and the length.</summary>
internal static class Storyboard
{
    private const int W = 600, H = 800;
    private static readonly SKColor Ink_ = new(0x3C, 0x3E, 0x48);

    /// <summary>
    /// Entries are picked at random, so adding, removing or reordering them can change the action
    /// shown on existing pages.
    /// </summary>
    private static readonly string[] Actions =
    {
        "アメロ、振り向く", "こちらを見て、にやり", "髪が風になびく", "PAN UP", "T.B.（引き）", "口元に手をあてて笑う",
        "アップ。瞳に光", "ゆっくりまばたき", "手を振る", "F.I.", "O.L.", "目線を外して照れる",
    };

    public static Drawing Page(int seed, ItemRow item, Episode ep, IReadOnlyList<string>? dialogue = null)
    {
        var rng = Rng.For(seed, $"storyboard-{item.Episode}-{item.ArtIndex}");
        // ToList makes the draws happen now, once, in member order from Pose to Seconds.
        // Reordering the members changes the pages. Without dialogue no number is drawn for Line,
        // so Seconds and the later cuts differ from a page that has some. Draws of 2 and 5 for the
        // length print as "3+05".
        var cuts = Enumerable.Range(0, 5).Select(i => (
            Pose: Moods.Random(rng, ep),
            Top: rng.Pick(new[] { -200f, -210f, -190f }),
            Bottom: rng.Pick(new[] { 300f, 520f, 740f }),
            Shift: rng.Range(-140, 140),
            Action: rng.Pick(Actions),
            Line: dialogue is { Count: > 0 } ? dialogue[rng.Next(dialogue.Count)] : "",
            Seconds: $"{1 + rng.Next(4)}+{rng.Next(24):00}")).ToList();
        // ArtIndex counts from 1, so cuts number on across pages: page 1 starts at cut 1 and page
        // 3 at cut 11.
        var firstCut = (item.ArtIndex - 1) * 5 + 1;
        return new Drawing(W, H, c =>
        {
            c.Clear(GoodsArt.Paper);
            Text.Draw(c, $"ルミエ2　第{item.Episode}話「{ep.Subtitle}」　絵コンテ", 20, 34, 18, Ink_, bold: true);
            Text.Draw(c, $"No.{item.ArtIndex}", W - 20, 34, 18, Ink_, bold: true, align: SKTextAlign.Right);
            using var rule = new SKPaint { Color = Ink_, StrokeWidth = 1.4f, IsAntialias = true, Style = SKPaintStyle.Stroke };
            // Six edges bound five columns. The heading loop reads the edge after each heading, so
            // this array must stay one longer than heads.
            float[] cols = { 20, 70, 300, 430, 540, 580 };
            string[] heads = { "カット", "画面", "内容", "台詞", "秒" };
            const float top = 50, headH = 28;
            // Shares out what is left under the heading: 702 pixels over five rows, or 140.4 each.
            var rowH = (H - 20 - top - headH) / 5f;
            c.DrawRect(new SKRect(cols[0], top, cols[^1], H - 20), rule);
            c.DrawLine(cols[0], top + headH, cols[^1], top + headH, rule);
            for (var i = 1; i < cols.Length - 1; i++) c.DrawLine(cols[i], top, cols[i], H - 20, rule);
            for (var i = 0; i < heads.Length; i++)
                Text.Draw(c, heads[i], (cols[i] + cols[i + 1]) / 2, top + 20, 14, Ink_, bold: true, align: SKTextAlign.Center);

            for (var row = 0; row < 5; row++)
            {
                var y = top + headH + row * rowH;
                c.DrawLine(cols[0], y, cols[^1], y, rule);
                var cut = cuts[row];
                Text.Draw(c, (firstCut + row).ToString(), (cols[0] + cols[1]) / 2, y + 26, 16, Ink_, bold: true, align: SKTextAlign.Center);
                var frame = new SKRect(cols[1] + 10, y + 12, cols[2] - 10, y + rowH - 12);
                using (var paper = new SKPaint { Color = SKColors.White }) c.DrawRect(frame, paper);
                c.Save();
                // The picked Top and Bottom set how much of the figure is framed, and parts beyond
                // the frame are cut off here.
                c.ClipRect(frame);
                Picture.FitHeroine(c, new SKRect(frame.Left, frame.Top + 4, frame.Right, frame.Bottom + 4), cut.Top, cut.Bottom, cut.Shift);
                Heroine.Draw(c, cut.Pose, Ink.PencilInk());
                c.Restore();
                // Ruled after the clip is lifted, so the figure cannot cover the border and its
                // full width shows.
                c.DrawRect(frame, rule);
                Text.DrawWrapped(c, cut.Action, cols[2] + 8, y + 26, cols[3] - cols[2] - 14, 14, Ink_);
                // A cut without a line leaves the cell blank instead of showing a name with empty
                // brackets.
                if (cut.Line.Length > 0)
                    Text.DrawWrapped(c, "アメロ「" + cut.Line + "」", cols[3] + 6, y + 26, cols[4] - cols[3] - 10, 12, Ink_);
                Text.Draw(c, cut.Seconds, (cols[4] + cols[5]) / 2, y + 26, 12, Ink_, align: SKTextAlign.Center);
            }
        });
    }
}
