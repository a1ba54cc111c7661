/*
 * Turns a goods item into a Drawing, a size plus a paint callback that can be rendered later at
 * its own size or cropped into a box. GoodsArt.Still finds the episode, then chooses a builder
 * from item.Art. The builders here make their random choices at once, from an Rng keyed by the
 * seed and the item, and capture only the results, so painting a Drawing twice gives the same
 * picture. Inside a callback the order is backdrop, heroine, then marks, lettering and frames over
 * her. GoldFrame, Sparkles and Seal keep no state and can decorate other canvases.
 */
using SkiaSharp;
using Vesk.Content.Items;

namespace Vesk.Content.Art;

/// <summary>A drawing at its own logical size; it can be rendered at that size or scaled into any box.</summary>
internal sealed record Drawing(int Width, int Height, Action<SKCanvas> Paint)
{
    public byte[] Png() => Picture.Png(Width, Height, Paint);

    /// <summary>Draws scaled so that it covers <paramref name="box"/>, cropped to it.</summary>
    public void Cover(SKCanvas canvas, SKRect box)
    {
        // The larger ratio makes both sides reach the box. A 600 by 450 drawing in a 300 by 300
        // box gets max(0.5, 0.667), so it becomes 400 by 300 and loses 50 at the left and right.
        var scale = Math.Max(box.Width / Width, box.Height / Height);
        canvas.Save();
        // The clip is set before the transform because box is in the caller's coordinates.
        canvas.ClipRect(box, antialias: true);
        // Paint's coordinates are scaled first and then moved, so this offset is in the caller's
        // units. In the 300 by 300 example it is -50 across and 0 down, which centres the
        // overhang.
        canvas.Translate(box.MidX - Width * scale / 2, box.MidY - Height * scale / 2);
        canvas.Scale(scale);
        Paint(canvas);
        canvas.Restore();
    }
}

/// <summary>The pictures of the collectible goods: key drawings, setting sheets, storyboards, package art.</summary>
internal sealed class GoodsArt
{
    public static readonly SKColor Paper = new(0xFB, 0xFA, 0xF5);
    private static readonly SKColor PencilText = new(0x50, 0x52, 0x5C);
    private static readonly SKColor RedPencil = new(0xD8, 0x40, 0x40);

    private readonly int _seed;
    /// <summary>
    /// Held in episode order: episode n sits at index n - 1.
    /// </summary>
    private readonly IReadOnlyList<Episode> _episodes;
    private readonly IReadOnlyList<string> _dialogue;

    public GoodsArt(int seed, IReadOnlyList<Episode> episodes, IReadOnlyList<string> dialogue)
    {
        _seed = seed;
        _episodes = episodes;
        _dialogue = dialogue;
    }

    /// <summary>
    /// Episode numbers start at 1, and zero or a negative number gives the neutral episode. A
    /// number beyond the list makes the indexer throw.
    /// </summary>
    public Episode EpisodeOf(ItemRow item) => item.Episode >= 1 ? _episodes[item.Episode - 1] : Episode.Neutral;

    /// <summary>The still picture of an Image or AR goods item.</summary>
    public Drawing Still(ItemRow item)
    {
        // Looked up before the switch, so a bad episode number throws even for the AR kinds, which
        // do not use the episode.
        var ep = EpisodeOf(item);
        return item.Art switch
        {
            "key_grey" => KeyDrawing(item, ep, colour: false),
            "key_colour" => KeyDrawing(item, ep, colour: true),
            "selected" or "selected_special" => Selected(item, ep, item.Art == "selected_special"),
            "storyboard" => Storyboard.Page(_seed, item, ep, _dialogue),
            "ar_standard" or "ar_full" or "ar_upgrade" or "ar_motion" => PackageArt(item),
            _ when item.Art.StartsWith("setting_", StringComparison.Ordinal) => SettingSheet.For(_seed, item, ep),
            _ => throw new InvalidOperationException($"[Content] no still picture for art kind {item.Art} ({item.Name})"),
        };
    }

    // ------------------------------------------------------------ key drawings

    private readonly record struct Framing(float Top, float Bottom, float CentreX);

    /// <summary>
    /// Chooses how much of the heroine is shown. Top and Bottom are heights in Heroine's units,
    /// where the chin is at 124, the waist at 520 and the skirt's hem near 730, so a smaller Bottom
    /// gives a closer view.
    /// </summary>
    private static Framing PickFraming(Rng rng)
    {
        var kind = rng.Next(4);
        // Drawn before the switch whatever the kind, so the values the caller draws next keep
        // their place in the random sequence.
        var shift = rng.Range(-150, 150);
        // The sideways shift shrinks as the view gets closer: at most 60 units for the closest
        // framing and 180 for the widest. The same shift would push a close face much further off
        // centre.
        return kind switch
        {
            0 => new Framing(-200, 330, shift * 0.6f),
            3 => new Framing(-195, 175, shift * 0.4f),
            1 => new Framing(-210, 520, shift),
            _ => new Framing(-200, 720, shift * 1.2f),
        };
    }

    private Drawing KeyDrawing(ItemRow item, Episode ep, bool colour)
    {
        const int w = 600, h = 450;
        // both drawings of a pair share one composition: the colour one is the grey one painted
        var rng = Rng.For(_seed, $"key-{item.Episode}-{item.ArtIndex}");
        // The draws below must keep their order, since a new one in between changes each later
        // value and so the pictures. The key holds only episode and index, not colour, which is
        // what makes the two versions of a pair match.
        var pose = Moods.Random(rng, ep);
        var framing = PickFraming(rng);
        // A seed is kept instead of an Rng, because a captured Rng would carry on where the last
        // painting stopped and give a different backdrop the second time.
        var backdropSeed = rng.NextULong();
        // Steps of three leave room for the random part, so cut numbers rise with the index. Index
        // 4 starts at 12, index 5 at 15.
        var cut = item.ArtIndex * 3 + rng.Next(3);
        return new Drawing(w, h, c =>
        {
            var r = new SKRect(0, 0, w, h);
            if (colour)
            {
                Backdrop.Draw(c, r, ep, new Rng(backdropSeed));
                // FitHeroine changes the canvas transform. Save and Restore keep that change to
                // the figure, so the vignette below works in page units again.
                c.Save();
                // The box ends 10 units below the page, so the cropped figure runs off the lower
                // edge instead of stopping short of it.
                Picture.FitHeroine(c, new SKRect(0, 18, w, h + 10), framing.Top, framing.Bottom, framing.CentreX);
                Heroine.Draw(c, pose, Ink.Colour(pose.Outfit));
                c.Restore();
                Vignette(c, r);
            }
            else
            {
                // Clear respects the current clip, so when Cover paints this sheet into a box the
                // paper colour stays inside that box.
                c.Clear(Paper);
                c.Save();
                Picture.FitHeroine(c, new SKRect(0, 18, w, h + 10), framing.Top, framing.Bottom, framing.CentreX);
                Heroine.Draw(c, pose, Ink.PencilInk());
                c.Restore();
                // Comes after Restore so that the notes are placed in page units, and after the
                // figure so that they lie on top of it.
                KeySheetMarks(c, r, item.Episode, cut, item.ArtIndex);
            }
        });
    }

    /// <summary>The frame guide, cut number and timing notes an animator writes on a key drawing.</summary>
    private static void KeySheetMarks(SKCanvas c, SKRect r, int episode, int cut, int keyNumber)
    {
        using var guide = new SKPaint
        {
            Color = PencilText.WithAlpha(150),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 1.2f,
            IsAntialias = true,
            PathEffect = SKPathEffect.CreateDash(new[] { 8f, 5f }, 0)
        };
        // On a 600 by 450 sheet the guide is 556 by 406, and its middle, where the small cross
        // goes, is at (300, 225).
        var frame = new SKRect(r.Left + 22, r.Top + 22, r.Right - 22, r.Bottom - 22);
        c.DrawRect(frame, guide);
        using var corner = new SKPaint { Color = PencilText, StrokeWidth = 1.6f, IsAntialias = true };
        c.DrawLine(frame.MidX - 10, frame.MidY, frame.MidX + 10, frame.MidY, corner);
        c.DrawLine(frame.MidX, frame.MidY - 10, frame.MidX, frame.MidY + 10, corner);

        using var tag = new SKPaint { Color = SKColors.White.WithAlpha(230), IsAntialias = true };
        // A nearly opaque white plate under the lettering keeps it readable where pencil lines
        // pass behind it.
        c.DrawRect(new SKRect(r.Left + 30, r.Top + 30, r.Left + 170, r.Top + 62), tag);
        // Numbers are padded with zeros: episode 3 and cut 14 print as #03 and C-014.
        Text.Draw(c, $"ルミエ2 #{episode:00}  C-{cut:000}", r.Left + 36, r.Top + 52, 15, PencilText, bold: true);
        using var circle = new SKPaint { Color = RedPencil, Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f, IsAntialias = true };
        c.DrawCircle(r.Right - 58, r.Top + 56, 22, circle);
        Text.Draw(c, $"A{keyNumber}", r.Right - 58, r.Top + 63, 19, RedPencil, bold: true, align: SKTextAlign.Center);
        Text.Draw(c, "原", r.Right - 96, r.Top + 62, 18, RedPencil, bold: true, align: SKTextAlign.Center);
        Text.Draw(c, "影：青　ハイライト：赤", r.Left + 36, r.Bottom - 34, 13, PencilText);
    }

    /// <summary>
    /// Darkens the corners. On a 600 by 450 picture the radius is 450 and the gradient stays clear
    /// up to 270 from the centre. A corner, 375 away, gets an alpha of about 35 out of the full 60.
    /// </summary>
    private static void Vignette(SKCanvas c, SKRect r)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), Math.Max(r.Width, r.Height) * 0.75f,
            new[] { SKColors.Transparent, SKColors.Transparent, new SKColor(0x20, 0x10, 0x30, 60) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        c.DrawRect(r, paint);
    }

    private Drawing Selected(ItemRow item, Episode ep, bool special)
    {
        const int w = 600, h = 450;
        // The key includes special, so the plain and special pictures of an episode differ in
        // composition. ArtIndex is not in it, so two items with the same episode and kind share
        // one.
        var rng = Rng.For(_seed, $"selected-{item.Episode}-{special}");
        var pose = Moods.Random(rng, ep) with { Blush = true };
        // The face comes from one of five cheerful moods, while arms, outfit, head tilt, sideways
        // look and hair sway come from the random pose. Properties not listed, such as LookY and
        // ArmSwing, stay as the chosen mood has them.
        pose = rng.Pick(new[] { Moods.Smile, Moods.Laugh, Moods.Wink, Moods.Tease, Moods.Gentle }) with
        {
            Arms = pose.Arms,
            Outfit = pose.Outfit,
            HeadTilt = pose.HeadTilt,
            LookX = pose.LookX,
            HairSway = pose.HairSway,
            Blush = true,
        };
        // The special picture ends at 360 instead of 520, a closer view that stops above the
        // waist.
        var framing = new Framing(-205, special ? 360 : 520, rng.Range(-90, 90));
        var backdropSeed = rng.NextULong();
        // Used for two separate generators, one for the bokeh and one for the sparkles, so the
        // number of values one takes does not affect the other.
        var sparkleSeed = rng.NextULong();
        return new Drawing(w, h, c =>
        {
            var r = new SKRect(0, 0, w, h);
            Backdrop.Draw(c, r, ep, new Rng(backdropSeed));
            Backdrop.Bokeh(c, r, SKColors.White, new Rng(sparkleSeed), 12, 10, 30);
            c.Save();
            Picture.FitHeroine(c, new SKRect(0, 12, w, h + 6), framing.Top, framing.Bottom, framing.CentreX);
            Heroine.Draw(c, pose, Ink.Colour(pose.Outfit));
            c.Restore();
            // Must come before the frame, seal and caption, which would otherwise be darkened near
            // the edges.
            Vignette(c, r);
            if (special)
            {
                GoldFrame(c, r);
                Sparkles(c, r, new Rng(sparkleSeed));
                // With a radius of 40 and a centre 64 from both edges, the seal stops 24 short of
                // them and clears the 14-wide gold frame by 10.
                Seal(c, new SKPoint(r.Right - 64, r.Bottom - 64), "特製");
            }
            Text.Draw(c, $"第{item.Episode}話「{ep.Subtitle}」", r.Left + 24, r.Bottom - 24, 20, SKColors.White, bold: true,
                outline: new SKColor(0x40, 0x20, 0x40, 200), outlineWidth: 5);
        });
    }

    public static void GoldFrame(SKCanvas c, SKRect r, float width = 14)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
            new[] { new SKColor(0xFF, 0xE8, 0x8A), new SKColor(0xC8, 0x90, 0x2A), new SKColor(0xFF, 0xF2, 0xB0), new SKColor(0xB8, 0x80, 0x20) },
                SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, Style = SKPaintStyle.Stroke, StrokeWidth = width, IsAntialias = true };
        // A stroke lies half on each side of its path. Moving the path in by half the width puts
        // the outer edge of the gold exactly on r: at width 14 the path is 7 in and the gold
        // covers 0 to 14.
        var inset = width / 2;
        c.DrawRect(new SKRect(r.Left + inset, r.Top + inset, r.Right - inset, r.Bottom - inset), paint);
        using var thin = new SKPaint
        {
            Color = new SKColor(0xFF, 0xFF, 0xFF, 160),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 1.5f,
            IsAntialias = true
        };
        c.DrawRect(new SKRect(r.Left + width + 3, r.Top + width + 3, r.Right - width - 3, r.Bottom - width - 3), thin);
    }

    public static void Sparkles(SKCanvas c, SKRect r, Rng rng, int count = 10)
    {
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < count; i++)
        {
            // The margin of 20 exceeds the largest star radius, 16, so stars stay whole inside r.
            // The rectangle must be more than 40 wide and high for these ranges to make sense.
            var p = new SKPoint(rng.Range(r.Left + 20, r.Right - 20), rng.Range(r.Top + 20, r.Bottom - 20));
            var s = rng.Range(6, 16);
            // Four points with an inner radius of a quarter give a thin glint with its arms along
            // the axes. A size of 12 has its inner corners at 3.
            using var star = Heroine.StarPath(p, s, s * 0.25f, 4, 0);
            c.DrawPath(star, paint);
        }
    }

    /// <summary>
    /// The size is fixed whatever the text. Two full-width characters at size 25 take about 50
    /// across, which fits the ring's 66; longer text would cross it.
    /// </summary>
    public static void Seal(SKCanvas c, SKPoint at, string text)
    {
        using var red = new SKPaint { Color = new SKColor(0xD8, 0x2A, 0x3A, 0xE8), IsAntialias = true };
        c.DrawCircle(at, 40, red);
        using var ring = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, IsAntialias = true };
        c.DrawCircle(at, 33, ring);
        Text.Draw(c, text, at.X, at.Y + 9, 25, SKColors.White, bold: true, align: SKTextAlign.Center);
    }

    // ------------------------------------------------------------ AR package art

    private Drawing PackageArt(ItemRow item)
    {
        const int w = 600, h = 800;
        // The first row whose first cell equals the art kind is used. The lookup happens while the
        // Drawing is built, so a missing row fails here, with the kind in the message, and not
        // during painting.
        var row = EmbeddedData.ReadTable("package_art.tsv").FirstOrDefault(c => c[0] == item.Art)
            ?? throw new InvalidDataException($"[Content] package_art.tsv has no row for {item.Art}");
        // A row needs at least ten cells, and a tint that does not parse throws. Only the note in
        // cell 10 is optional; when it is absent it becomes an empty string and is not drawn.
        var (title, sub, tint, note) = (row[1], row[2], SKColor.Parse(row[9]), row.Length > 10 ? row[10] : "");
        var pose = Moods.FromCells(row[3], row[4], row[5], row[6], row[7], row[8]);
        // The key is the art kind alone, so items of the same kind get identical packages.
        var rng = Rng.For(_seed, "package-" + item.Art);
        var sparkleSeed = rng.NextULong();
        return new Drawing(w, h, c =>
        {
            var r = new SKRect(0, 0, w, h);
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                new[] { tint, new SKColor(0xFF, 0xF4, 0xFA) }, SKShaderTileMode.Clamp))
            using (var bg = new SKPaint { Shader = shader })
                c.DrawRect(r, bg);
            // the printed marker she stands on, seen in perspective
            using (var marker = new SKPaint { Color = new SKColor(0x20, 0x20, 0x30, 220), IsAntialias = true })
            using (var white = new SKPaint { Color = SKColors.White, IsAntialias = true })
            {
                // Builds a trapezium, narrow at the far edge and wide at the near one. The inset
                // counts for less at the far edge, as perspective requires: Quad(40) runs from 174
                // to 426 at the top and 80 to 520 at the bottom. The caller disposes the path.
                SKPath Quad(float inset)
                {
                    var q = new SKPath();
                    q.MoveTo(150 + inset * 0.6f, 640 + inset * 0.3f);
                    q.LineTo(450 - inset * 0.6f, 640 + inset * 0.3f);
                    q.LineTo(560 - inset, 780 - inset * 0.3f);
                    q.LineTo(40 + inset, 780 - inset * 0.3f);
                    q.Close();
                    return q;
                }
                using var outer = Quad(0);
                using var inner = Quad(40);
                c.DrawPath(outer, marker);
                // Painting the smaller quad in white over the dark one leaves a dark border around
                // the marker.
                c.DrawPath(inner, white);
                using var star = new SKPath();
                star.AddOval(new SKRect(250, 680, 350, 730));
                using var pink = new SKPaint { Color = UiArt.Pink, IsAntialias = true };
                c.DrawPath(star, pink);
            }
            Backdrop.Bokeh(c, r, SKColors.White, new Rng(sparkleSeed), 16);
            c.Save();
            // The span from -200 to 1160 takes in the whole figure, whose soles are at 1156, and
            // the box ends at 735 so that the feet come down on the marker between 640 and 780.
            Picture.FitHeroine(c, new SKRect(0, 150, w, 735), -200, 1160);
            Heroine.Draw(c, pose, Ink.Colour(pose.Outfit));
            c.Restore();
            Sparkles(c, r, new Rng(sparkleSeed), 14);
            // Covers whatever sparkles or bokeh fell behind the titles, so it has to precede the
            // text.
            using (var band = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 210) })
                c.DrawRect(new SKRect(0, 24, w, 128), band);
            Text.Draw(c, "AR", 36, 100, 64, tint, bold: true);
            Text.Draw(c, title, 150, 78, 34, new SKColor(0x40, 0x30, 0x50), bold: true);
            Text.Draw(c, sub, 152, 112, 20, new SKColor(0x60, 0x50, 0x70));
            if (note.Length > 0)
                Text.Draw(c, note, w / 2f, h - 26, 20, SKColors.White, bold: true, align: SKTextAlign.Center,
                    outline: new SKColor(0x30, 0x30, 0x50, 200), outlineWidth: 5);
            // Drawn last because the title band runs the full width and would cover the gold at
            // both sides.
            GoldFrame(c, r, 10);
        });
    }
}
