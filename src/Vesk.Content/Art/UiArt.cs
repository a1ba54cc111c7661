/*
 * Draws interface pictures straight onto a Skia canvas that the caller supplies, with the caller's
 * width and height setting the layout. The methods hold no state between calls: colours are
 * read-only fields, and paints and paths are created per call. Layers go down back to front, so
 * the order of draw calls decides what stays visible. Mix derives lighter and darker tones from
 * one base colour, Text.Draw adds lettering, and hands, stars and sparkles come from Heroine and
 * GoodsArt. Many insets and stroke widths are fixed pixels while other sizes are fractions of the
 * picture, so changing the size also changes the proportions.
 */
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>Interface pictures: buttons, marks, list backgrounds, hand icons, present boxes and icons.</summary>
internal static class UiArt
{
    public static readonly SKColor Pink = new(0xFF, 0x7E, 0xA6);
    public static readonly SKColor DeepPink = new(0xE8, 0x4E, 0x86);
    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xF0);
    public static readonly SKColor TextDark = new(0x4A, 0x34, 0x48);

    /// <summary>
    /// Matching is case-sensitive, and a name outside the list goes to SKColor.Parse, so a hex
    /// string such as "FF7EA6" also works while a misspelt name throws. PointIcon keeps its own
    /// colours: "gp" is amber here but blue there, so changing one table leaves the other as it
    /// was.
    /// </summary>
    public static SKColor NamedColour(string name) => name switch
    {
        "pink" => Pink,
        "white" => SKColors.White,
        "grey" => new SKColor(0xB8, 0xB4, 0xC0),
        "gp" => new SKColor(0xFF, 0xB8, 0x3E),
        "lp" => new SKColor(0xFF, 0x6E, 0x8A),
        "ar" => new SKColor(0x5A, 0xB8, 0xF0),
        "trade" => new SKColor(0x8A, 0x6A, 0xE0),
        "hp" => new SKColor(0xFF, 0x8E, 0xC8),
        _ => SKColor.Parse(name),
    };

    public static void RoundedButton(SKCanvas c, SKRect r, SKColor colour, string label)
    {
        // Half the height as radius gives the button fully round ends. The body is 8 pixels
        // shorter than r, so its radius - 2 is slightly more than half its height, and Skia scales
        // such radii down to fit.
        var radius = r.Height / 2;
        using (var shadow = new SKPaint { Color = new SKColor(0x60, 0x30, 0x50, 70), IsAntialias = true })
            c.DrawRoundRect(new SKRect(r.Left + 2, r.Top + 6, r.Right - 2, r.Bottom), radius, radius, shadow);
        // The body stops 6 pixels above the bottom of r while the shadow runs to the bottom, which
        // leaves a strip of shadow showing underneath. Changing one inset without the other alters
        // the apparent depth.
        var body = new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 6);
        var lighter = Mix(colour, SKColors.White, 0.45f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
            new[] { lighter, colour }, SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawRoundRect(body, radius - 2, radius - 2, fill);
        // Mixing white with the dark tone would give a greyish rim, so a white button takes a pink
        // edge instead. The label below makes the same test, because white letters would vanish on
        // a white body.
        var edge = colour == SKColors.White ? Pink : Mix(colour, new SKColor(0x50, 0x20, 0x40), 0.3f);
        using (var border = new SKPaint { Color = edge, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true })
            c.DrawRoundRect(body, radius - 2, radius - 2, border);
        using (var gloss = new SKPaint { Color = SKColors.White.WithAlpha(90), IsAntialias = true })
            c.DrawRoundRect(new SKRect(body.Left + radius * 0.5f, body.Top + 5, body.Right - radius * 0.5f, body.MidY - 2),
                radius / 2, radius / 2, gloss);
        // An empty label leaves a plain button face; the "button" drawer in BuiltinResources
        // relies on this.
        if (label.Length > 0)
            Text.Draw(c, label, r.MidX, r.MidY + r.Height * 0.12f, r.Height * 0.34f, colour == SKColors.White ? DeepPink : SKColors.White, bold: true,
                align: SKTextAlign.Center);
    }

    /// <summary>
    /// Blends linearly per channel, alpha included: t = 0 gives a and t = 1 gives b. Fractions are
    /// cut off, not rounded: Pink's green 126 mixed 0.45 towards white is 126 + 129 * 0.45 =
    /// 184.05, stored as 184. Keep t within 0 to 1, because the byte casts do not clamp.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The text is drawn at the size the caller passes and is not shrunk to fit r, so the caller
    /// has to choose a size that suits the text's length.
    /// </summary>
    public static void Badge(SKCanvas c, SKRect r, SKColor colour, string text, float textSize)
    {
        // Dividing by 2.6 instead of 2 leaves a short straight stretch at the sides: a badge 52
        // high gets a radius of 20, where a full pill would need 26.
        using (var fill = new SKPaint { Color = colour, IsAntialias = true })
            c.DrawRoundRect(r, r.Height / 2.6f, r.Height / 2.6f, fill);
        using (var border = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true })
            c.DrawRoundRect(new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 2), r.Height / 2.6f, r.Height / 2.6f, border);
        Text.Draw(c, text, r.MidX, r.MidY + textSize * 0.36f, textSize, SKColors.White, bold: true, align: SKTextAlign.Center);
    }

    /// <summary>The "new" mark: a small burst in the top-right corner of a transparent overlay the size of a thumbnail.</summary>
    public static void MarkNew(SKCanvas c, int w, int h)
    {
        // Everything scales from the height; the width only places the burst against the right
        // edge. With h = 100, size is 50 and the centre is at (w - 52.5, 31).
        var size = h * 0.5f;
        var centre = new SKPoint(w - size * 1.05f, size * 0.62f);
        using var burst = Heroine.StarPath(centre, size * 0.62f, size * 0.48f, 12, 0);
        using var fill = new SKPaint { Color = new SKColor(0xFF, 0x4E, 0x6E), IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, IsAntialias = true };
        c.Save();
        // Stretches the burst sideways about its own centre, so the centre stays put. With h = 100
        // the larger radius of 31 becomes 49.6 across, which ends 2.9 pixels short of the right
        // edge; a bigger factor would push it out of the picture. The white stroke is stretched
        // too, so it is thicker at the sides.
        c.Scale(1.6f, 1, centre.X, centre.Y);
        c.DrawPath(burst, fill);
        c.DrawPath(burst, edge);
        // Restoring before the text keeps the letters from being stretched by the same 1.6.
        c.Restore();
        Text.Draw(c, "NEW", centre.X, centre.Y + size * 0.2f, size * 0.52f, SKColors.White, bold: true, align: SKTextAlign.Center,
            outline: new SKColor(0xB8, 0x1E, 0x4A), outlineWidth: 3);
    }

    /// <summary>The "converted into exchange points" mark: a small round badge in the bottom-right corner of a transparent overlay.</summary>
    public static void MarkConvert(SKCanvas c, int w, int h)
    {
        // The radius comes from the width alone, and the centre is set so that the disc stays 3
        // pixels clear of the right and bottom edges. With w = 100 the radius is 22, the centre x
        // is 75 and the disc ends at 97.
        var r = w * 0.22f;
        var centre = new SKPoint(w - r - 3, h - r - 3);
        using var fill = new SKPaint { Color = new SKColor(0x7A, 0x5A, 0xE0), IsAntialias = true };
        c.DrawCircle(centre, r, fill);
        using var ring = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, IsAntialias = true };
        c.DrawCircle(centre, r - 3, ring);
        Text.Draw(c, "EP", centre.X, centre.Y + r * 0.36f, r * 0.95f, SKColors.White, bold: true, align: SKTextAlign.Center);
    }

    public static void AlbumMask(SKCanvas c, int w, int h)
    {
        using (var fill = new SKPaint { Color = new SKColor(0xE4, 0xDE, 0xEA), IsAntialias = true })
            c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), 12, 12, fill);
        // Integer division turns y into a row number: y = 12, 34 and 56 give rows 0, 1 and 2. Odd
        // rows start 11 pixels, half a step, further right, which staggers the dots. The 22 in the
        // division must match the row step for this to hold.
        using (var dots = new SKPaint { Color = new SKColor(0xD4, 0xCC, 0xDE), IsAntialias = true })
            for (var y = 12; y < h; y += 22)
                for (var x = 12 + (y / 22 % 2) * 11; x < w; x += 22) c.DrawCircle(x, y, 3, dots);
        // the heroine's silhouette, not yet collected
        c.Save();
        // The figure below is laid out in its own units around the middle of the head, and this
        // factor fits 560 of them into 85% of the height.
        var scale = h * 0.85f / 560f;
        // Translate comes before Scale, so its distances are in picture pixels; that is why the
        // 200 units are multiplied by scale by hand. With h = 560 the scale is 0.85 and the head's
        // centre lies at 84 + 170 = 254.
        c.Translate(w / 2f, h * 0.15f + 200 * scale);
        c.Scale(scale);
        // One opaque colour for the three shapes makes their overlaps merge into a single outline;
        // a translucent paint would show darker seams.
        using (var shadow = new SKPaint { Color = new SKColor(0xB8, 0xAE, 0xC6), IsAntialias = true })
        {
            c.DrawCircle(0, 0, 130, shadow);
            // The body runs past the lower edge on purpose of layout: with h = 560 it would end at
            // 254 + 420 * 0.85 = 611.
            c.DrawRoundRect(new SKRect(-150, 120, 150, 420), 60, 60, shadow);
            c.DrawCircle(-100, -100, 30, shadow);
        }
        c.Restore();
        Text.Draw(c, "？", w / 2f, h * 0.64f, h * 0.42f, SKColors.White, bold: true, align: SKTextAlign.Center);
        // The frame is drawn last, after the transform is restored, so it follows the card's edge
        // and covers the silhouette where the two cross.
        using var border = new SKPaint { Color = new SKColor(0xC8, 0xBE, 0xD6), Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true };
        c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), 12, 12, border);
    }

    public static void LineupBackground(SKCanvas c, int w, int h, SKColor colour)
    {
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var fill = new SKPaint { Color = Cream, IsAntialias = true }) c.DrawRoundRect(r, 18, 18, fill);
        // The tint fades to nothing over the left 40% of the width. Clamp then carries the fully
        // transparent end colour on to the right, so the cream shows unchanged there. Both stops
        // use the same hue, so only the opacity changes.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.4f, 0),
            new[] { colour.WithAlpha(120), colour.WithAlpha(0) }, SKShaderTileMode.Clamp))
        using (var wash = new SKPaint { Shader = shader, IsAntialias = true }) c.DrawRoundRect(r, 18, 18, wash);
        using (var border = new SKPaint { Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true }) c.DrawRoundRect(r, 18,
            18, border);
        using var dot = new SKPaint { Color = colour.WithAlpha(60), IsAntialias = true };
        // Gives seven dots, from w - 120 to w - 12 in steps of 18, because the next one would land
        // at w + 6.
        for (var x = w - 120; x < w - 10; x += 18) c.DrawCircle(x, h - 20, 4, dot);
    }

    public static void HandIcon(SKCanvas c, int w, int h, HandShape shape)
    {
        // A shape other than fist or scissors gets the blue disc here and the "パー" label below.
        // The two switches must keep the same fallback, or the colour and the word would disagree.
        var colour = shape switch
        {
            HandShape.Fist => new SKColor(0xFF, 0x8A, 0x6E),
            HandShape.Scissors => new SKColor(0x6E, 0xC8, 0x8A),
            _ => new SKColor(0x6E, 0xA8, 0xFF)
        };
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.45f, h * 0.4f), w * 0.55f,
            new[] { Mix(colour, SKColors.White, 0.5f), colour }, SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawCircle(w / 2f, h / 2f, w * 0.46f, fill);
        // The ring lies just inside the disc: with w = 150 its outer edge is at 64.5 + 3 = 67.5
        // against a disc radius of 69. The stroke width is fixed, so below w = 100 the ring would
        // reach past the disc. Both radii come from the width, so the layout expects a roughly
        // square picture.
        using (var ring = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 6, IsAntialias = true })
            c.DrawCircle(w / 2f, h / 2f, w * 0.43f, ring);
        Heroine.DrawHand(c, Ink.Colour(Outfit.Uniform), shape, new SKPoint(w / 2f, h * 0.56f), shape == HandShape.Fist ? 0 : -8, w / 150f);
        var label = shape switch { HandShape.Fist => "グー", HandShape.Scissors => "チョキ", _ => "パー" };
        Text.Draw(c, label, w / 2f, h * 0.9f, h * 0.13f, SKColors.White, bold: true, align: SKTextAlign.Center,
            outline: Mix(colour, SKColors.Black, 0.3f), outlineWidth: 4);
    }

    public static void PresentBox(SKCanvas c, int w, int h, string colour)
    {
        // An unlisted colour name does not fail; it gives the near-white box with the blue ribbon.
        var (body, ribbon) = colour switch
        {
            "red" => (new SKColor(0xF0, 0x4A, 0x5E), new SKColor(0xFF, 0xE0, 0x6A)),
            "gold" => (new SKColor(0xF2, 0xC0, 0x3A), new SKColor(0xE8, 0x3A, 0x52)),
            "rainbow" => (new SKColor(0xB0, 0x6A, 0xF0), SKColors.White),
            _ => (new SKColor(0xF6, 0xF4, 0xFA), new SKColor(0x7E, 0xB8, 0xF0)),
        };
        var box = new SKRect(w * 0.14f, h * 0.38f, w * 0.86f, h * 0.9f);
        var lid = new SKRect(w * 0.08f, h * 0.26f, w * 0.92f, h * 0.42f);
        using var line = new SKPaint
        {
            Color = new SKColor(0x50, 0x34, 0x48),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 4,
            IsAntialias = true,
            StrokeJoin = SKStrokeJoin.Round
        };
        using var fill = new SKPaint { Color = body, IsAntialias = true };
        // A shader replaces the paint's plain colour, so the body colour chosen above does not
        // show on the rainbow box. The gradient spans the box, and Clamp extends the end colours
        // over the parts of the lid that stick out on either side.
        if (colour == "rainbow")
        {
            var rainbow = new[] { new SKColor(0xFF, 0x6E, 0x8A), new SKColor(0xFF, 0xC8, 0x4A), new SKColor(0x7E, 0xE0, 0x8A),
                new SKColor(0x6E, 0xB8, 0xFF), new SKColor(0xB0, 0x7E, 0xF0) };
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(box.Left, 0), new SKPoint(box.Right, 0), rainbow, SKShaderTileMode.Clamp);
        }
        // The box goes down before the lid, which overlaps it from 0.38 to 0.42 of the height and
        // hides its top edge. The ribbon follows, since it has to cross both.
        c.DrawRoundRect(box, 8, 8, fill);
        c.DrawRoundRect(box, 8, 8, line);
        c.DrawRoundRect(lid, 8, 8, fill);
        c.DrawRoundRect(lid, 8, 8, line);
        using var band = new SKPaint { Color = ribbon, IsAntialias = true };
        c.DrawRect(new SKRect(w * 0.44f, lid.Top, w * 0.56f, box.Bottom), band);
        c.DrawRect(new SKRect(w * 0.44f, lid.Top, w * 0.56f, box.Bottom), line);
        // The sign mirrors one curve into the two loops of the bow. Both start at the middle of
        // the lid's top edge, swing up above it and come back 6% of the width out from the middle.
        foreach (var side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(w / 2f, lid.Top);
            loop.CubicTo(w / 2f + side * w * 0.1f, h * 0.06f, w / 2f + side * w * 0.32f, h * 0.1f, w / 2f + side * w * 0.06f, lid.Top);
            loop.Close();
            c.DrawPath(loop, band);
            c.DrawPath(loop, line);
        }
        using (var gloss = new SKPaint { Color = SKColors.White.WithAlpha(80), IsAntialias = true })
            c.DrawRect(new SKRect(box.Left + 10, box.Top + 8, box.Left + 26, box.Bottom - 10), gloss);
        if (colour is "gold" or "rainbow")
            GoodsArt.Sparkles(c, new SKRect(0, 0, w, h * 0.5f), new Rng(colour == "gold" ? 7UL : 9UL), 5);
    }

    public static void PointIcon(SKCanvas c, int w, int h, string kind)
    {
        // An unlisted kind takes the HP colour and label here, but the shape switch below gives it
        // the star. A new kind therefore needs an entry in both switches.
        var (colour, label) = kind switch
        {
            "lp" => (new SKColor(0xFF, 0x5E, 0x7E), "LP"),
            "tc" => (new SKColor(0xF2, 0xB8, 0x2A), "TC"),
            "gp" => (new SKColor(0x5A, 0xB0, 0xF0), "GP"),
            _ => (new SKColor(0xFF, 0x8E, 0xC8), "HP"),
        };
        using (var bg = new SKPaint { Color = Mix(colour, SKColors.White, 0.82f), IsAntialias = true })
            c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), 14, 14, bg);
        var centre = new SKPoint(w / 2f, h * 0.46f);
        var r = h * 0.34f;
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        using var line = new SKPaint
        {
            Color = Mix(colour, SKColors.Black, 0.35f),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3.5f,
            IsAntialias = true
        };
        using var shape = new SKPath();
        switch (kind)
        {
            case "lp":
            case "hp":
                // The heart starts at its bottom tip, curves up the left side to the notch and
                // returns down the right with mirrored control points. With h = 100, r is 34 and
                // the centre y is 46, so the tip is at 80 and the notch at 30.7. Change the two
                // curves together to keep the halves alike.
                shape.MoveTo(centre.X, centre.Y + r);
                shape.CubicTo(centre.X - r * 1.6f, centre.Y - r * 0.2f, centre.X - r * 0.7f, centre.Y - r * 1.3f, centre.X, centre.Y - r * 0.45f);
                shape.CubicTo(centre.X + r * 0.7f, centre.Y - r * 1.3f, centre.X + r * 1.6f, centre.Y - r * 0.2f, centre.X, centre.Y + r);
                shape.Close();
                break;
            case "tc":
                shape.AddCircle(centre.X, centre.Y, r);
                break;
            default:
                // Copying the star into shape lets the fill and outline below serve all the kinds
                // with the same two calls.
                shape.AddPath(Heroine.StarPath(centre, r * 1.15f, r * 0.55f));
                break;
        }
        c.DrawPath(shape, fill);
        c.DrawPath(shape, line);
        if (kind == "tc")
        {
            using var inner = new SKPaint { Color = SKColors.White.WithAlpha(140), Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true };
            c.DrawCircle(centre, r * 0.78f, inner);
            Text.Draw(c, "A", centre.X, centre.Y + r * 0.4f, r * 1.1f, SKColors.White, bold: true, align: SKTextAlign.Center);
        }
        if (kind == "hp")
            Text.Draw(c, "♪", centre.X, centre.Y + r * 0.3f, r * 0.9f, SKColors.White, bold: true, align: SKTextAlign.Center);
        Text.Draw(c, label, w / 2f, h - 10, h * 0.2f, Mix(colour, SKColors.Black, 0.3f), bold: true, align: SKTextAlign.Center);
    }

    public static void Window(SKCanvas c, int w, int h)
    {
        // The 6-pixel inset leaves a margin around the panel for the blurred shadow, which sits
        // slightly lower than the panel.
        var r = new SKRect(6, 6, w - 6, h - 6);
        using (var shadow = new SKPaint { Color = new SKColor(0x40, 0x20, 0x40, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 2), 28, 28, shadow);
        using (var fill = new SKPaint { Color = Cream, IsAntialias = true }) c.DrawRoundRect(r, 28, 28, fill);
        // The heading band has a fixed height: it runs from y = 16 to y = 70 whatever h is. Its
        // left, top and right edges and its corner radius match the dashed frame drawn below, so
        // move the two together.
        using (var band = new SKPaint { Color = Pink.WithAlpha(60), IsAntialias = true })
            c.DrawRoundRect(new SKRect(r.Left + 10, r.Top + 10, r.Right - 10, r.Top + 64), 20, 20, band);
        using (var border = new SKPaint { Color = Pink, Style = SKPaintStyle.Stroke, StrokeWidth = 5, IsAntialias = true }) c.DrawRoundRect(r, 28, 28,
            border);
        using (var inner = new SKPaint
        {
            Color = Pink.WithAlpha(120),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 2,
            IsAntialias = true,
            PathEffect = SKPathEffect.CreateDash(new[] { 6f, 6f }, 0)
        })
            c.DrawRoundRect(new SKRect(r.Left + 10, r.Top + 10, r.Right - 10, r.Bottom - 10), 20, 20, inner);
    }

    public static void FooterIcon(SKCanvas c, int w, int h, string label, SKColor colour)
    {
        using (var fill = new SKPaint { Color = colour, IsAntialias = true }) c.DrawRoundRect(new SKRect(6, 6, w - 6, h - 6), 24, 24, fill);
        using (var gloss = new SKPaint { Color = SKColors.White.WithAlpha(70), IsAntialias = true }) c.DrawRoundRect(
            new SKRect(14, 12, w - 14, h / 2f), 18, 18, gloss);
        using (var border = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true }) c.DrawRoundRect(
            new SKRect(8, 8, w - 8, h - 8), 22, 22, border);
        // Treats a character as about as wide as the text size and shrinks long labels to fit.
        // With w = h = 160, four characters give min(41.6, 136 / 4) = 34, while two keep the full
        // 41.6. An empty label does not throw, as the division is in floating point.
        Text.Draw(c, label, w / 2f, h / 2f + h * 0.1f, MathF.Min(h * 0.26f, (w - 24f) / label.Length), SKColors.White, bold: true,
            align: SKTextAlign.Center, outline: Mix(colour, SKColors.Black, 0.3f), outlineWidth: 4);
    }

    public static void Bar(SKCanvas c, int w, int h, bool fill)
    {
        // The filled part and the empty track share this rectangle and the same end radius, so the
        // two pictures line up when one is laid over the other.
        var r = new SKRect(2, 2, w - 2, h - 2);
        if (fill)
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                new[] { new SKColor(0xFF, 0x9E, 0xC4), DeepPink }, SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            c.DrawRoundRect(r, h / 2f, h / 2f, paint);
            using var gloss = new SKPaint { Color = SKColors.White.WithAlpha(90), IsAntialias = true };
            c.DrawRoundRect(new SKRect(r.Left + 6, r.Top + 3, r.Right - 6, r.MidY), h / 4f, h / 4f, gloss);
        }
        else
        {
            using var paint = new SKPaint { Color = new SKColor(0x5A, 0x44, 0x5E, 200), IsAntialias = true };
            c.DrawRoundRect(r, h / 2f, h / 2f, paint);
            using var border = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true };
            c.DrawRoundRect(r, h / 2f, h / 2f, border);
        }
    }

    public static void Arrow(SKCanvas c, int w, int h, bool left)
    {
        using var path = new SKPath();
        // Mirrors the triangle about the vertical middle. With w = 100, the right arrow has its
        // base at x = 30 and its tip at 75; the left arrow has them at 70 and 25.
        var d = left ? -1 : 1;
        path.MoveTo(w / 2f - d * w * 0.2f, h * 0.2f);
        path.LineTo(w / 2f + d * w * 0.25f, h / 2f);
        path.LineTo(w / 2f - d * w * 0.2f, h * 0.8f);
        path.Close();
        using var fill = new SKPaint { Color = Pink, IsAntialias = true };
        using var line = new SKPaint
        {
            Color = SKColors.White,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 5,
            IsAntialias = true,
            StrokeJoin = SKStrokeJoin.Round
        };
        // The outline goes under the fill, which covers the inner half of the 5-pixel stroke.
        // About 2.5 pixels of white remain outside, and the pink keeps its full size.
        c.DrawPath(path, line);
        c.DrawPath(path, fill);
    }

    public static void Cursor(SKCanvas c, int w, int h)
    {
        // The Outer blur style paints only outside the stroke itself, so the halo does not tint
        // the line's own area; the crisp line is drawn afterwards. Nothing fills the middle, so
        // whatever lies beneath the cursor stays visible.
        using var glow = new SKPaint
        {
            Color = new SKColor(0xFF, 0xD4, 0x4A),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 8,
            IsAntialias = true,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, 4)
        };
        c.DrawRoundRect(new SKRect(8, 8, w - 8, h - 8), 20, 20, glow);
        using var line = new SKPaint { Color = new SKColor(0xFF, 0xD4, 0x4A), Style = SKPaintStyle.Stroke, StrokeWidth = 6, IsAntialias = true };
        c.DrawRoundRect(new SKRect(8, 8, w - 8, h - 8), 20, 20, line);
    }

    public static void SoldOut(SKCanvas c, int w, int h)
    {
        c.Save();
        // A negative angle turns counter-clockwise in Skia, so the stamp rises to the right. Frame
        // and text are both drawn before Restore so that they tilt together about the centre.
        c.RotateDegrees(-8, w / 2f, h / 2f);
        using var line = new SKPaint { Color = new SKColor(0xD8, 0x2A, 0x3A, 230), Style = SKPaintStyle.Stroke, StrokeWidth = 5, IsAntialias = true };
        c.DrawRoundRect(new SKRect(10, 8, w - 10, h - 8), 10, 10, line);
        Text.Draw(c, "交換済み", w / 2f, h / 2f + h * 0.16f, h * 0.42f, new SKColor(0xD8, 0x2A, 0x3A), bold: true, align: SKTextAlign.Center);
        c.Restore();
    }
}
