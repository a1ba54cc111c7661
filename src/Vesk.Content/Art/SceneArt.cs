/*
 * Builds the larger game pictures, each as a Drawing made from a pixel size and a callback that
 * paints on the canvas. The callbacks paint back to front: a patterned or episode backdrop, then
 * the heroine scaled by Picture.FitHeroine, then text, badges and borders. Episode backdrops and
 * gacha pictures take their random choices from generators labelled by picture and built from the
 * stored seed. Reaction pictures come from a table that is loaded on first use and shared by all
 * instances. Save and Restore bracket the heroine's scaling wherever more is drawn afterwards in
 * canvas pixels.
 */
using SkiaSharp;
using Vesk.Content.Items;

namespace Vesk.Content.Art;

/// <summary>Larger pictures of screens: match sprites, home, title, gacha banners, goods thumbnails, the AR marker.</summary>
internal sealed class SceneArt
{
    /// <summary>
    /// Goes into Rng.For together with a text label, so each picture has its own repeatable stream.
    /// MatchHand uses constant seeds instead, and its looks do not depend on this value.
    /// </summary>
    private readonly int _seed;
    /// <summary>
    /// Used by position: entry 0 serves the match and home screens and entry 11 the title, so the
    /// list needs at least twelve entries in a fixed order.
    /// </summary>
    private readonly IReadOnlyList<Episode> _episodes;

    public SceneArt(int seed, IReadOnlyList<Episode> episodes)
    {
        _seed = seed;
        _episodes = episodes;
    }

    /// <summary>
    /// Keyed by the first cell; cells 1 to 6 give the pose, 7 and 8 the two colours and 9 the
    /// pattern name, so each row needs ten cells. A repeated key or a colour that does not parse
    /// throws on first access, and Lazy then rethrows the same exception on later ones.
    /// </summary>
    private static readonly Lazy<Dictionary<string, (HeroinePose Pose, SKColor A, SKColor B, string Pattern)>> Reactions = new(() =>
        EmbeddedData.ReadTable("reactions.tsv")
            .ToDictionary(c => c[0], c => (Moods.FromCells(c[1], c[2], c[3], c[4], c[5], c[6]), SKColor.Parse(c[7]), SKColor.Parse(c[8]), c[9])));

    /// <summary>
    /// Fills r with a radial gradient and lays a translucent white pattern over it. No clip is set,
    /// and rays and stripes run past r, so callers pass a rectangle that covers the whole canvas.
    /// </summary>
    public static void PatternBackground(SKCanvas c, SKRect r, SKColor a, SKColor b, string pattern)
    {
        // The first colour sits at the centre, so b glows about a third of the way down and a is
        // reached at 0.8 of the height. For 640x1136 the centre is at y 397.6 and the radius is
        // 908.8; Clamp keeps a beyond that.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Top + r.Height * 0.35f), r.Height * 0.8f,
            new[] { b, a }, SKShaderTileMode.Clamp))
        using (var bg = new SKPaint { Shader = shader })
            c.DrawRect(r, bg);
        using var ink = new SKPaint { Color = SKColors.White.WithAlpha(90), IsAntialias = true };
        switch (pattern)
        {
            case "burst":
                var centre = new SKPoint(r.MidX, r.Top + r.Height * 0.35f);
                // Stepping by 2 over 24 sectors of 15 degrees fills every other one, which gives
                // 12 rays with equal gaps between them.
                for (var i = 0; i < 24; i += 2)
                {
                    using var ray = new SKPath();
                    ray.MoveTo(centre);
                    var a0 = i * MathF.PI * 2 / 24;
                    var a1 = (i + 1) * MathF.PI * 2 / 24;
                    // A length of 2000 puts the outer edge of the ray well off the canvas: on
                    // 640x1136 the farthest corner is only about 805 pixels from the centre.
                    ray.LineTo(centre.X + 2000 * MathF.Cos(a0), centre.Y + 2000 * MathF.Sin(a0));
                    ray.LineTo(centre.X + 2000 * MathF.Cos(a1), centre.Y + 2000 * MathF.Sin(a1));
                    ray.Close();
                    c.DrawPath(ray, ink);
                }
                break;
            case "stripes":
                ink.StrokeWidth = 40;
                // Each stripe moves right by the full height as it falls, so it slopes at 45
                // degrees. Starting at -Height is what covers the lower left corner, where stripes
                // arrive from outside the left edge.
                for (var x = -r.Height; x < r.Width + r.Height; x += 110) c.DrawLine(r.Left + x, r.Top, r.Left + x + r.Height, r.Bottom, ink);
                break;
            default:
                // Rows are 70 apart and every second one is shifted by half a step. The division
                // is on floats: y 20 gives 0.29 * 35 = 10 and a first dot at x 30, y 90 gives 1.29
                // * 35 = 45 and x 65, and y 160 is back at 30.
                for (var y = 20f; y < r.Height; y += 70)
                    for (var x = 20f + (y / 70 % 2) * 35; x < r.Width; x += 70) c.DrawCircle(r.Left + x, r.Top + y, 12, ink);
                break;
        }
    }

    public Drawing ReactionBackground(string set)
    {
        // The lookup happens before the Drawing is made, so an unknown set throws
        // KeyNotFoundException at the call and not while painting.
        var (_, a, b, pattern) = Reactions.Value[set];
        return new Drawing(640, 1136, c => PatternBackground(c, new SKRect(0, 0, 640, 1136), a, b, pattern));
    }

    /// <summary>
    /// Scales her so that units -200 to 930 span the 990 pixels from y 10 to the bottom edge, a
    /// factor of about 0.88, with her x 0 at 320. Whatever lies below unit 930 is cut off by the
    /// canvas. The transform is not restored because nothing is drawn after her.
    /// </summary>
    public static Drawing Standing(HeroinePose pose) => new(640, 1000, c =>
    {
        Picture.FitHeroine(c, new SKRect(0, 10, 640, 1000), -200, 930);
        Heroine.Draw(c, pose, Ink.Colour(pose.Outfit));
    });

    /// <summary>
    /// Takes only the pose from the row; ReactionBackground takes the rest, so the same set name
    /// gives a matching pair of layers.
    /// </summary>
    public Drawing ReactionHeroine(string set) => Standing(Reactions.Value[set].Pose);

    public Drawing MatchBackground() => new(640, 1136, c =>
    {
        Backdrop.Draw(c, new SKRect(0, 0, 640, 1136), _episodes[0], Rng.For(_seed, "match-bg"));
    });

    public static Drawing MatchGreeting() => Standing(Moods.Smile with { Arms = Arms.Wave, Eyes = Eyes.Happy, Mouth = Mouth.Grin });

    /// <summary>Her hand thrown at the player, big, in one of three looks.</summary>
    public static Drawing MatchHand(HandShape shape, int variant) => new(600, 600, c =>
    {
        // Variants 1 and 2 are matched by number and anything else gets the third palette and
        // tilt. The speed lines further down test for exactly 3, so another number would get the
        // palette without them.
        var colours = variant switch
        {
            1 => (new SKColor(0xFF, 0xB0, 0xC8), new SKColor(0xFF, 0xF0, 0xF6)),
            2 => (new SKColor(0xA8, 0xD0, 0xFF), new SKColor(0xF0, 0xF8, 0xFF)),
            _ => (new SKColor(0xFF, 0xE0, 0x8A), new SKColor(0xFF, 0xFA, 0xE8)),
        };
        var r = new SKRect(0, 0, 600, 600);
        PatternBackground(c, r, colours.Item1, colours.Item2, variant == 2 ? "stripes" : "burst");
        if (variant == 3)
        {
            using var speed = new SKPaint
            {
                Color = SKColors.White.WithAlpha(200),
                StrokeWidth = 4,
                IsAntialias = true,
                StrokeCap = SKStrokeCap.Round
            };
            // A constant seed gives the same lines on every run. The order of the calls, y, then
            // x, then length, is part of the picture: swapping them moves every line.
            var rng = new Rng(42);
            for (var i = 0; i < 24; i++)
            {
                var y = rng.Range(20, 580);
                var x = rng.Range(0, 200);
                c.DrawLine(x, y, x + rng.Range(60, 160), y, speed);
            }
        }
        var angle = variant switch { 1 => 0f, 2 => -16f, _ => 12f };
        var ink = Ink.Colour(Outfit.Uniform);
        c.Save();
        // The pivot is the point where the hand is drawn, so sleeve, cuff and hand turn as one
        // arm. Positive angles turn clockwise on this canvas.
        c.RotateDegrees(angle, 300, 330);
        using (var sleeve = new SKPaint { Color = ink[Role.Jacket], IsAntialias = true })
        using (var line = ink.Line(5))
        {
            // The sleeve reaches y 640 on a canvas 600 high, so its lower outline stays out of
            // sight at all three angles; at -16 degrees its highest bottom corner is still at
            // about y 606.
            var s = new SKRect(220, 420, 380, 640);
            c.DrawRect(s, sleeve);
            c.DrawRect(s, line);
            using var cuff = new SKPaint { Color = ink[Role.Shirt], IsAntialias = true };
            // The cuff starts above the sleeve and overlaps it by 10 pixels, hiding the sleeve's
            // top outline. The hand is drawn after both and so lies over the cuff.
            c.DrawRect(new SKRect(230, 404, 370, 430), cuff);
            c.DrawRect(new SKRect(230, 404, 370, 430), line);
        }
        Heroine.DrawHand(c, ink, shape, new SKPoint(300, 330), 0, 3.3f);
        c.Restore();
        var word = shape switch { HandShape.Fist => "グー！", HandShape.Scissors => "チョキ！", _ => "パー！" };
        // Drawn after Restore so that the word stays upright. It sits top left for variant 1, top
        // right for 2 and bottom left for 3.
        Text.Draw(c, word, variant == 2 ? 440 : 160, variant == 3 ? 560 : 110, 64, SKColors.White, bold: true, align: SKTextAlign.Center,
            outline: UiArt.DeepPink, outlineWidth: 10);
        if (variant == 2) GoodsArt.Sparkles(c, r, new Rng(5), 8);
    });

    public Drawing HomeBackground() => new(640, 1136, c =>
    {
        // The with expression makes a changed copy, so the warmer sky applies here and the shared
        // first episode keeps its own colours.
        Backdrop.Draw(c, new SKRect(0, 0, 640, 1136),
            _episodes[0] with { SkyTop = new SKColor(0xFF, 0xE6, 0xD0), SkyBottom = new SKColor(0xFF, 0xF6, 0xEC) }, Rng.For(_seed, "home-bg"));
    });

    /// <summary>Her home picture with the mouth closed (0), slightly open (1) and open (2), for the talking animation.</summary>
    public static Drawing HomeHeroine(int mouth) => Standing(Moods.Smile with
    {
        Mouth = mouth switch { 0 => Mouth.Smile, 1 => Mouth.TalkSmall, _ => Mouth.TalkWide },
        Arms = Arms.Down,
        HeadTilt = -4,
        LookX = 0.2f,
    });

    public Drawing TitleBackground() => new(640, 1136, c =>
    {
        Backdrop.Draw(c, new SKRect(0, 0, 640, 1136), _episodes[11], Rng.For(_seed, "title-bg"));
        c.Save();
        // The box ends 24 pixels below the canvas, so she is cut at about unit 715 and not at 740.
        // A centreX of -20 at a scale of 0.97 moves her about 19 pixels to the right of the
        // middle.
        Picture.FitHeroine(c, new SKRect(0, 250, 640, 1160), -200, 740, -20);
        Heroine.Draw(c, Moods.Wink with { Arms = Arms.Peace, HeadTilt = 7 }, Ink.Colour(Outfit.Uniform));
        c.Restore();
    });

    public static Drawing TitleLogo() => new(560, 220, c =>
    {
        Text.Draw(c, "ヴェスク", 280, 120, 104, SKColors.White, bold: true, align: SKTextAlign.Center, outline: UiArt.DeepPink, outlineWidth: 16);
        Text.Draw(c, "アメロさんとじゃんけん", 280, 190, 36, UiArt.DeepPink, bold: true, align: SKTextAlign.Center, outline: SKColors.White, outlineWidth: 8);
        using var star = Heroine.StarPath(new SKPoint(500, 50), 30, 12);
        using var gold = new SKPaint { Color = new SKColor(0xFF, 0xD4, 0x4A), IsAntialias = true };
        c.DrawPath(star, gold);
    });

    /// <summary>The program's square icon (window and desktop entry): her face on a pink tile with the logo's star.</summary>
    public static Drawing AppIcon() => new(256, 256, c =>
    {
        // The inset of 8 leaves room for the outer half of the 8-pixel border, which is centred on
        // this edge and reaches 4 pixels beyond it.
        var tile = new SKRoundRect(new SKRect(8, 8, 248, 248), 48);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 248),
            new[] { new SKColor(0xFF, 0xE4, 0xEE), UiArt.Pink }, SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawRoundRect(tile, fill);
        c.Save();
        c.ClipRoundRect(tile, antialias: true);
        // The box runs far below the tile so that her head comes out large: the scale is 350 /
        // 530, about 0.66, and the tile's bottom edge cuts her at about unit 130.
        Picture.FitHeroine(c, new SKRect(8, 30, 248, 380), -200, 330);
        Heroine.Draw(c, Moods.Smile with { Arms = Arms.Down, LookX = 0.1f }, Ink.Colour(Outfit.Uniform));
        c.Restore();
        // Painted after Restore, so the clip does not remove the outer half of the stroke; the
        // inner half covers the edge where she was clipped.
        using (var border = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 8, IsAntialias = true })
            c.DrawRoundRect(tile, border);
        using var star = Heroine.StarPath(new SKPoint(206, 50), 26, 11);
        using var gold = new SKPaint { Color = new SKColor(0xFF, 0xD4, 0x4A), IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true };
        // The white stroke goes first and the gold fill covers its inner half, which leaves a rim
        // of 2 pixels around the star.
        c.DrawPath(star, edge);
        c.DrawPath(star, gold);
    });

    public static Drawing MakerLogo() => new(400, 200, c =>
    {
        using var disc = new SKPaint { Color = UiArt.Pink, IsAntialias = true };
        c.DrawCircle(90, 100, 62, disc);
        using var star = Heroine.StarPath(new SKPoint(90, 100), 40, 17);
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawPath(star, white);
        Text.Draw(c, "VESK", 175, 100, 62, UiArt.TextDark, bold: true);
        Text.Draw(c, "ヴェスク制作委員会", 178, 140, 22, UiArt.TextDark);
    });

    // ------------------------------------------------------------ gacha

    public Drawing GachaButton(Episode ep) => new(560, 140, c =>
    {
        // The inset of 4 keeps the 5-pixel border, which reaches 2.5 pixels outside this
        // rectangle, within the canvas.
        var r = new SKRect(4, 4, 556, 136);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0),
            new[] { ep.SkyTop, ep.SkyBottom }, SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawRoundRect(r, 22, 22, fill);
        c.Save();
        // The clip has to be set before the translate and scale below, because its path is given
        // in canvas pixels. It holds both the bokeh and the head inside the rounded button.
        using (var clip = new SKPath()) { clip.AddRoundRect(r, 22, 22); c.ClipPath(clip, antialias: true); }
        Backdrop.Bokeh(c, r, ep.Accent, Rng.For(_seed, $"button-{ep.Number}"), 10);
        c.Translate(472, 84);
        c.Scale(0.4f);
        // The mood has its own label, separate from the bokeh's, so a change in how many values
        // the bokeh uses does not change which face the button shows.
        Heroine.DrawHead(c, Rng.For(_seed, $"button-pose-{ep.Number}")
            .Pick(new[] { Moods.Smile, Moods.Laugh, Moods.Wink, Moods.Smug }) with
        { HeadTilt = 6 }, Ink.Colour(ep.Outfit));
        c.Restore();
        using (var border = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 5, IsAntialias = true })
            c.DrawRoundRect(r, 22, 22, border);
        Text.Draw(c, $"第{ep.Number}話", 30, 66, 42, SKColors.White, bold: true, outline: UiArt.Mix(ep.Accent, SKColors.Black, 0.35f), outlineWidth: 8);
        Text.Draw(c, ep.Subtitle, 32, 112, 26, UiArt.TextDark, bold: true, outline: SKColors.White, outlineWidth: 6);
    });

    public Drawing GachaArtwork(Episode ep) => new(600, 760, c =>
    {
        var r = new SKRect(0, 0, 600, 760);
        // One generator serves the backdrop, the mood, the arms and the tilt, in that order.
        // Adding, removing or reordering a draw changes everything that follows it. It is created
        // inside the callback, so painting again starts from the same state.
        var rng = Rng.For(_seed, $"gacha-art-{ep.Number}");
        Backdrop.Draw(c, r, ep, rng);
        c.Save();
        // A centreX of 60 at a scale of 670 / 800 moves her about 50 pixels left of the middle.
        // The box passes the canvas bottom by 40 pixels, so she is cut at about unit 552.
        Picture.FitHeroine(c, new SKRect(0, 130, 600, 800), -200, 600, 60);
        var pose = rng.Pick(new[] { Moods.Smile, Moods.Laugh, Moods.Wink, Moods.Tease }) with
        {
            Arms = rng.Pick(new[] { Arms.Wave, Arms.Peace, Arms.HandToMouth }),
            Outfit = ep.Outfit,
            HeadTilt = rng.Range(-7, 7),
            Blush = true,
        };
        Heroine.Draw(c, pose, Ink.Colour(pose.Outfit));
        c.Restore();
        using (var band = new SKPaint { Color = SKColors.White.WithAlpha(215) }) c.DrawRect(new SKRect(0, 20, 600, 120), band);
        Text.Draw(c, $"第{ep.Number}話ガチャ", 30, 76, 44, UiArt.DeepPink, bold: true);
        Text.Draw(c, $"「{ep.Subtitle}」", 34, 108, 24, UiArt.TextDark, bold: true);
        UiArt.Badge(c, new SKRect(410, 640, 580, 700), ep.Accent, "原画収録", 26);
        GoodsArt.GoldFrame(c, r, 8);
    });

    // ------------------------------------------------------------ thumbnails and the marker

    private static readonly SKColor[] RarityColours =
    {
        new(0x9A, 0xA8, 0xC0), new(0x6E, 0xC8, 0x8A), new(0x5A, 0xA8, 0xF0), new(0xB0, 0x6A, 0xF0), new(0xF2, 0xB8, 0x2A), new(0xFF, 0x6E, 0xA8),
    };

    public static Drawing Thumbnail(ItemRow item, Drawing picture) => new(200, 140, c =>
    {
        // The clamp keeps the index within the six colours: rarity 0 uses the first and rarity 9
        // the last.
        var colour = RarityColours[Math.Clamp(item.Rarity, 1, 6) - 1];
        var card = new SKRect(2, 2, 198, 138);
        using (var fill = new SKPaint { Color = colour, IsAntialias = true }) c.DrawRoundRect(card, 12, 12, fill);
        var inner = new SKRect(8, 8, 192, 132);
        c.Save();
        // The clip rounds the corners of the picture, and the 6 pixels between card and inner
        // remain visible as a rim in the rarity colour.
        using (var clip = new SKPath()) { clip.AddRoundRect(inner, 8, 8); c.ClipPath(clip, antialias: true); }
        picture.Cover(c, inner);
        c.Restore();
        // Other item types get an empty string, which the length test below turns into no badge.
        var badge = item.Type switch { "Anima" => "GIF", "Book" => "台本", "AR" => "AR", _ => "" };
        if (badge.Length > 0) UiArt.Badge(c, new SKRect(10, 10, 70, 40), UiArt.Mix(colour, SKColors.Black, 0.2f), badge, 17);
        var stars = Math.Max(1, item.Rarity);
        using var star = new SKPaint { Color = new SKColor(0xFF, 0xD4, 0x4A), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0x80, 0x50, 0x20), Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, IsAntialias = true };
        // Stars run from right to left, 18 pixels apart: rarity 3 puts them at x 180, 162 and 144.
        // A rarity below 1 still shows one star.
        for (var i = 0; i < stars; i++)
        {
            using var s = Heroine.StarPath(new SKPoint(180 - i * 18, 120), 9, 4);
            c.DrawPath(s, star);
            c.DrawPath(s, edge);
        }
    });

    /// <summary>The AR marker as the detector and the printed page know it, with a white margin.</summary>
    public Drawing ArMarker()
    {
        // Computed before the Drawing is made because its size, returned through the out
        // parameter, sets the dimensions of the picture.
        var grey = ArMarkerDesign.Greyscale(64, out var size);
        return new(size, size, c =>
        {
            using var bitmap = new SKBitmap(size, size, SKColorType.Gray8, SKAlphaType.Opaque);
            // Copies row by row because a bitmap row can be longer in memory than its pixels;
            // RowBytes gives the true step. Gray8 uses one byte a pixel, so grey must hold size *
            // size bytes, or Marshal.Copy throws.
            for (var y = 0; y < size; y++)
                System.Runtime.InteropServices.Marshal.Copy(grey, y * size, bitmap.GetPixels() + y * bitmap.RowBytes, size);
            c.DrawBitmap(bitmap, 0, 0);
        });
    }
}
