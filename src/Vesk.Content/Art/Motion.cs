/*
 * Turns an item row and its episode into a timed list of drawings, either a short character loop
 * or a paged script, chosen by the row's art kind. For is the entry point and hands over to Loop
 * or Script. Both seed their generator from the shared seed plus a key of kind, episode and art
 * index, so the same inputs repeat the same choices. The random choices that shape a frame's
 * layout are made while the list is built, and each Drawing keeps a callback that paints from
 * those captured values.
 */
using SkiaSharp;
using Vesk.Content.Items;

namespace Vesk.Content.Art;

/// <summary>A short frame animation: sprites shown in order, each for its own time.</summary>
internal sealed record FrameAnimation(int Width, int Height, IReadOnlyList<(Drawing Frame, float Seconds)> Frames);

/// <summary>The animated goods: four short loops of the heroine per episode, and the paged recording scripts.</summary>
internal sealed class Motion
{
    /// <summary>
    /// The cover and the sparkle area use fixed coordinates laid out for this size, so changing it
    /// means revisiting those numbers too.
    /// </summary>
    public const int FrameWidth = 960, FrameHeight = 540;
    /// <summary>
    /// Twelve frames of 0.125 s make a loop of 1.5 s.
    /// </summary>
    private const int LoopFrames = 12;
    private const float LoopFrameSeconds = 0.125f;

    private readonly int _seed;
    private readonly LineTable _lines;

    public Motion(int seed, LineTable lines)
    {
        _seed = seed;
        _lines = lines;
    }

    public FrameAnimation For(ItemRow item, Episode ep) => item.Art switch
    {
        "gif" => Loop(item, ep),
        "script" => Script(item, ep),
        _ => throw new InvalidOperationException($"[Content] no animation for art kind {item.Art} ({item.Name})"),
    };

    private FrameAnimation Loop(ItemRow item, Episode ep)
    {
        // The draws below come from one sequence, so adding, removing or reordering one changes
        // the values after it for existing items.
        var rng = Rng.For(_seed, $"gif-{item.Episode}-{item.ArtIndex}");
        var backdropSeed = rng.NextULong();
        var shift = rng.Range(-220, 220);
        var baseTilt = rng.Range(-5, 5);
        var outfit = ep.Outfit;
        // the background stays still: paint it once and reuse it under every frame
        var background = RenderBackground(ep, backdropSeed);
        var frames = new List<(Drawing, float)>();
        for (var f = 0; f < LoopFrames; f++)
        {
            // t stops at 11/12 and never reaches 1, so when the loop restarts, frame 0 follows
            // without a duplicate. The wave peaks at frame 3 and bottoms at frame 9.
            var t = f / (float)LoopFrames;
            var wave = MathF.Sin(2 * MathF.PI * t);
            // Cyclic movements complete whole cycles in twelve frames, which keeps the restart
            // smooth: index 2 swings the arm twice, and index 3 bobs three times, touching zero at
            // frames 0, 4 and 8. Index 1 blinks for frames 6 and 7, a quarter of a second. Any
            // other index holds one pose for six frames, then cuts to a second.
            var pose = item.ArtIndex switch
            {
                1 => Moods.Smile with
                {
                    Eyes = f is 6 or 7 ? Eyes.Closed : Eyes.Open,
                    HairSway = 9 * wave,
                    HeadTilt = baseTilt + 2 * wave,
                    Arms = Arms.Down
                },
                2 => Moods.Laugh with { Arms = Arms.Wave, ArmSwing = 16 * MathF.Sin(4 * MathF.PI * t), HeadTilt = baseTilt + 3, HairSway = 4 * wave },
                3 => Moods.Laugh with
                {
                    Arms = Arms.HandToMouth,
                    Mouth = f % 4 < 2 ? Mouth.Cat : Mouth.Smile,
                    Bob = 6 * MathF.Abs(MathF.Sin(3 * MathF.PI * t)),
                    HeadTilt = baseTilt - 4
                },
                _ => (f < 6 ? Moods.Smile : Moods.Wink) with
                {
                    Arms = f < 6 ? Arms.Down : Arms.Peace,
                    HeadTilt = baseTilt + (f < 6 ? 0 : 7),
                    HairSway = f < 6 ? 0 : 6
                },
            };
            // Applied after the switch so that every case wears the episode's outfit, which also
            // selects the ink below.
            pose = pose with { Outfit = outfit };
            var sparkle = item.ArtIndex == 4 && f >= 6;
            // A for variable is shared by all lambdas that capture it, so a callback run after the
            // loop would read 12; this copy gives each frame its own number.
            var frameIndex = f;
            frames.Add((new Drawing(FrameWidth, FrameHeight, c =>
            {
                // Every callback holds this one image, so it must stay undisposed until the last
                // frame has been painted.
                c.DrawImage(background, 0, 0);
                c.Save();
                Picture.FitHeroine(c, new SKRect(0, 20, FrameWidth, FrameHeight + 30), -205, 520, shift);
                Heroine.Draw(c, pose, Ink.Colour(pose.Outfit));
                c.Restore();
                // The area follows 0.7 of the figure's shift: a shift of 100 puts it at x 510 to
                // 810. The generator is created inside the callback, so repainting a frame
                // scatters the sparkles identically.
                if (sparkle) GoodsArt.Sparkles(c, new SKRect(FrameWidth / 2f + shift * 0.7f - 40, 40, FrameWidth / 2f + shift * 0.7f + 260, 260),
                    Rng.For(_seed, $"gif-sparkle-{frameIndex}"), 4);
            }), LoopFrameSeconds));
        }
        return new FrameAnimation(FrameWidth, FrameHeight, frames);
    }

    private static SKImage RenderBackground(Episode ep, ulong seed)
    {
        using var surface = SKSurface.Create(new SKImageInfo(FrameWidth, FrameHeight, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("[Content] cannot create an animation background surface");
        Backdrop.Draw(surface.Canvas, new SKRect(0, 0, FrameWidth, FrameHeight), ep, new Rng(seed));
        // The snapshot stays valid after the surface is disposed on return.
        return surface.Snapshot();
    }

    // ------------------------------------------------------------ recording scripts

    private static readonly SKColor ScriptInk = new(0x2E, 0x2E, 0x38);

    private FrameAnimation Script(ItemRow item, Episode ep)
    {
        var rng = Rng.For(_seed, $"script-{item.Episode}-{item.ArtIndex}");
        var pool = _lines.Dialogue();
        var frames = new List<(Drawing, float)> { (Cover(item, ep), 2.5f) };
        // Four scenes per script, numbered on across scripts: index 1 covers scenes 1 to 4, index
        // 2 covers 5 to 8.
        var scene = (item.ArtIndex - 1) * 4;
        for (var spread = 0; spread < 4; spread++)
        {
            // ToList fixes the entries now; a lazy sequence would draw fresh random lines each
            // time the callback enumerated it. Spread drops those that do not fit.
            var entries = Enumerable.Range(0, 16).Select(_ =>
                rng.Chance(0.7) ? ("アメロ", pool[rng.Next(pool.Count)]) : ("ト書き", rng.Pick(StageDirections))).ToList();
            var number = scene + spread + 1;
            frames.Add((new Drawing(FrameWidth, FrameHeight, c => Spread(c, item, number, entries)), 3f));
        }
        return new FrameAnimation(FrameWidth, FrameHeight, frames);
    }

    private static readonly string[] StageDirections = ScriptText.For("script");

    private static Drawing Cover(ItemRow item, Episode ep) => new(FrameWidth, FrameHeight, c =>
    {
        c.Clear(new SKColor(0x3A, 0x40, 0x5C));
        var page = new SKRect(300, 30, 660, 510);
        using (var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
            c.DrawRect(new SKRect(page.Left + 8, page.Top + 10, page.Right + 8, page.Bottom + 10), shadow);
        using (var paper = new SKPaint { Color = new SKColor(0xF7, 0xF3, 0xE8) }) c.DrawRect(page, paper);
        using (var band = new SKPaint { Color = ep.Accent }) c.DrawRect(new SKRect(page.Left, page.Top, page.Left + 34, page.Bottom), band);
        Text.DrawVertical(c, "ルミエ2", page.Right - 60, page.Top + 40, 34, ScriptInk, bold: true);
        Text.DrawVertical(c, $"第{item.Episode}話　{ep.Subtitle}", page.Right - 120, page.Top + 40, 26, ScriptInk, bold: true);
        Text.DrawVertical(c, $"アフレコ台本　{item.ArtIndex}", page.Right - 170, page.Top + 40, 20, ScriptInk);
        using (var stamp = new SKPaint { Color = new SKColor(0xD8, 0x2A, 0x3A), Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true })
            c.DrawRect(new SKRect(page.Left + 60, page.Bottom - 90, page.Left + 170, page.Bottom - 40), stamp);
        Text.Draw(c, "関係者外秘", page.Left + 115, page.Bottom - 58, 18, new SKColor(0xD8, 0x2A, 0x3A), bold: true, align: SKTextAlign.Center);
        c.Save();
        // Translating before scaling keeps the offset in page units; only the head shrinks.
        c.Translate(page.Left + 120, page.Top + 150);
        c.Scale(0.55f);
        Heroine.DrawHead(c, Moods.Wink, Ink.PencilInk());
        c.Restore();
    });

    private static void Spread(SKCanvas c, ItemRow item, int sceneNumber, IReadOnlyList<(string Speaker, string Text)> entries)
    {
        c.Clear(new SKColor(0x3A, 0x40, 0x5C));
        var page = new SKRect(40, 24, FrameWidth - 40, FrameHeight - 24);
        using (var paper = new SKPaint { Color = new SKColor(0xF7, 0xF3, 0xE8) }) c.DrawRect(page, paper);
        using (var fold = new SKPaint { Color = new SKColor(0, 0, 0, 40), StrokeWidth = 3 }) c.DrawLine(page.MidX, page.Top,
            page.MidX, page.Bottom, fold);
        using (var rule = new SKPaint { Color = new SKColor(0x9A, 0x9A, 0xB0, 120), StrokeWidth = 1 })
            c.DrawLine(page.Left + 10, page.Top + 96, page.Right - 10, page.Top + 96, rule);
        // vertical writing runs from the right edge to the left
        var x = page.Right - 40;
        Text.DrawVertical(c, $"シーン{sceneNumber}", x, page.Top + 20, 20, new SKColor(0xC0, 0x30, 0x40), bold: true);
        x -= 46;
        foreach (var (speaker, text) in entries)
        {
            // x is the cursor for the next column and only moves left; once it passes the margin,
            // the remaining entries are dropped.
            if (x < page.Left + 40) break;
            // An entry that would start within 24 units of the fold is moved one column further
            // left.
            if (Math.Abs(x - page.MidX) < 24) x -= 30;
            var isLine = speaker == "アメロ";
            if (isLine) Text.DrawVertical(c, speaker, x, page.Top + 20, 17, ScriptInk, bold: true);
            var body = isLine ? "「" + text + "」" : text;
            // The page is 492 high, so 362 / 18.36 gives 19 characters per column. Even from the
            // lower start at 140, 19 of them end near 489, inside the page.
            var maxChars = (int)((page.Bottom - page.Top - 130) / (17 * 1.08f));
            var start = page.Top + (isLine ? 110 : 140);
            foreach (var column in Columns(body, maxChars))
            {
                Text.DrawVertical(c, column, x, start, 17, ScriptInk);
                x -= 30;
            }
            x -= 16;
        }
        // Pages read right to left, so the odd number goes on the right: scene 5 carries 9 and 10.
        Text.Draw(c, $"- {sceneNumber * 2 - 1} -", page.Right - page.Width / 4, page.Bottom - 10, 13, ScriptInk, align: SKTextAlign.Center);
        Text.Draw(c, $"- {sceneNumber * 2} -", page.Left + page.Width / 4, page.Bottom - 10, 13, ScriptInk, align: SKTextAlign.Center);
    }

    private static IEnumerable<string> Columns(string text, int maxChars)
    {
        // With 19 per column, 45 characters split into 19, 19 and 7. An empty text yields no
        // column, and maxChars must be positive or the index would never advance.
        for (var i = 0; i < text.Length; i += maxChars)
            yield return text.Substring(i, Math.Min(maxChars, text.Length - i));
    }
}
