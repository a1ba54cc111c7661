/*
 * Draws the gacha's graphics in code, each public method painting one picture of w by h pixels
 * from the canvas origin without clearing it first. The methods stand alone and stack layers from
 * back to front, so their order decides what covers what. Bubble is the shared last step of the
 * two speech bubbles, while further colours, text, stars and sparkles come from UiArt, Text,
 * Heroine and GoodsArt. Rng seeds are set here and not by the caller. Many margins are fixed pixel
 * counts, so a very small w or h leaves no room for the inner shapes.
 */
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>Built-in pictures of the gacha: draw buttons, the free bubble, the roll's backdrop,
/// cursor, tap hint and slow-down darkening, the reveal's glow and name plate.</summary>
internal static class GachaArt
{
    /// <summary>
    /// These tones are opaque. WithAlpha returns a new colour, so methods can thin them without
    /// changing the shared fields.
    /// </summary>
    private static readonly SKColor Night = new(0x2A, 0x14, 0x4A);
    private static readonly SKColor Violet = new(0x6A, 0x3A, 0xB8);
    private static readonly SKColor Gold = new(0xFF, 0xD4, 0x4A);

    /// <summary>A draw button: the label on the upper half, the lower half left for the cost text.</summary>
    public static void RollButton(SKCanvas c, int w, int h, string label, SKColor colour)
    {
        // The body keeps 10 pixels free at the bottom, against 4 on the other sides, because the
        // shadow reaches down to body.Bottom + 6, which is h - 4.
        var body = new SKRect(4, 4, w - 4, h - 10);
        var radius = h * 0.28f;
        using (var shadow = new SKPaint { Color = new SKColor(0x50, 0x20, 0x40, 80), IsAntialias = true })
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 6), radius, radius, shadow);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   new[] { UiArt.Mix(colour, SKColors.White, 0.5f), colour, UiArt.Mix(colour, SKColors.Black, 0.12f) },
                       new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawRoundRect(body, radius, radius, fill);
        using (var border = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true })
            c.DrawRoundRect(new SKRect(body.Left + 3, body.Top + 3, body.Right - 3, body.Bottom - 3), radius - 3, radius - 3, border);
        // This plate carries the cost text, so code that writes the cost depends on its place.
        // With h = 150 the body spans 4 to 140 and the plate 74 to 128, while the label is placed
        // at y = 58.4, above it.
        using (var plate = new SKPaint { Color = SKColors.White.WithAlpha(210), IsAntialias = true })
            c.DrawRoundRect(new SKRect(body.Left + 18, body.MidY + 2, body.Right - 18, body.Bottom - 12), 14, 14, plate);
        using (var gloss = new SKPaint { Color = SKColors.White.WithAlpha(80), IsAntialias = true })
            c.DrawRoundRect(new SKRect(body.Left + radius, body.Top + 6, body.Right - radius, body.Top + body.Height * 0.24f), 10, 10, gloss);
        Text.Draw(c, label, w / 2f, body.Top + body.Height * 0.4f, body.Height * 0.3f, SKColors.White, bold: true, align: SKTextAlign.Center,
            outline: UiArt.Mix(colour, SKColors.Black, 0.35f), outlineWidth: 6);
        // The seed depends only on the label's length: four UTF-16 units select one sparkle
        // pattern, any other length the second.
        GoodsArt.Sparkles(c, new SKRect(body.Right - 70, body.Top - 10, body.Right + 10, body.MidY), new Rng(label.Length == 4 ? 3UL : 5UL), 2);
    }

    /// <summary>The "free" marker: a round bubble with a tail down to the left.</summary>
    public static void FreeBubble(SKCanvas c, int w, int h)
    {
        var colour = new SKColor(0xFF, 0x6E, 0x3A);
        using var path = new SKPath();
        // The body takes the upper 78% of the height and leaves the rest to the tail. A corner
        // radius of half its height gives it round ends.
        var body = new SKRect(4, 4, w - 4, h * 0.78f);
        path.AddRoundRect(body, body.Height / 2, body.Height / 2);
        using var tail = new SKPath();
        // The tail's base lies 4 pixels inside the body, so no gap opens between the two shapes.
        tail.MoveTo(w * 0.22f, body.Bottom - 4);
        tail.LineTo(w * 0.14f, h - 2);
        tail.LineTo(w * 0.4f, body.Bottom - 4);
        tail.Close();
        Bubble(c, path, tail, colour, 4);
        Text.Draw(c, "無料", w / 2f, body.MidY + body.Height * 0.2f, body.Height * 0.56f, SKColors.White, bold: true, align: SKTextAlign.Center,
            outline: new SKColor(0xB8, 0x3A, 0x1A), outlineWidth: 4);
    }

    /// <summary>A speech bubble (body and tail) in <paramref name="colour"/> with a white outline of <paramref name="outline"/> pixels.</summary>
    static void Bubble(SKCanvas c, SKPath body, SKPath tail, SKColor colour, float outline)
    {
        // Half of a stroke falls outside its path and the fills cover the inner half, so an
        // outline of 4 shows as 2 pixels and one of 6 as 3. The round join holds the tail's sharp
        // tip to that same half width; FreeBubble leaves just 2 pixels below its tip, so a mitred
        // join would be cut off.
        using var line = new SKPaint
        {
            Color = SKColors.White,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = outline,
            IsAntialias = true,
            StrokeJoin = SKStrokeJoin.Round
        };
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        // Both outlines go first, then both fills. Finishing one shape before the other would
        // leave a white line across the joint between body and tail. The paths still belong to the
        // caller, which disposes them.
        c.DrawPath(tail, line);
        c.DrawPath(body, line);
        c.DrawPath(tail, fill);
        c.DrawPath(body, fill);
    }

    /// <summary>A translucent band behind a remaining-time text.</summary>
    public static void TimeBox(SKCanvas c, int w, int h)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        // The radius h / 2 is a little more than half of the band's height of h - 4; Skia scales
        // such radii down to fit, which gives fully round ends.
        using (var fill = new SKPaint { Color = Night.WithAlpha(190), IsAntialias = true }) c.DrawRoundRect(r, h / 2f, h / 2f, fill);
        using (var border = new SKPaint { Color = Gold, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, IsAntialias = true })
            c.DrawRoundRect(new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3), h / 2f - 3, h / 2f - 3, border);
        using var clock = new SKPaint
        {
            Color = Gold,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            IsAntialias = true,
            StrokeCap = SKStrokeCap.Round
        };
        // The clock takes the band's left end. With h = 50 its centre is at x = 31 and its radius
        // is 13, so the time text has to start to the right of about 44, or 0.88 h.
        var centre = new SKPoint(h * 0.62f, h / 2f);
        c.DrawCircle(centre, h * 0.26f, clock);
        c.DrawLine(centre, new SKPoint(centre.X, centre.Y - h * 0.16f), clock);
        c.DrawLine(centre, new SKPoint(centre.X + h * 0.12f, centre.Y), clock);
    }

    /// <summary>The roll's backdrop: a night-violet sky with a sunburst behind the strip and drifting lights.</summary>
    public static void RollBackground(SKCanvas c, int w, int h)
    {
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            new[] { Night, Violet, new SKColor(0xE8, 0x6E, 0xB0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp))
        using (var sky = new SKPaint { Shader = shader })
            c.DrawRect(0, 0, w, h, sky);
        var centre = new SKPoint(w / 2f, h * 0.5f);
        using (var ray = new SKPaint { Color = SKColors.White.WithAlpha(26), IsAntialias = true })
            for (var i = 0; i < 24; i += 2)
            {
                using var wedge = new SKPath();
                var a0 = i * MathF.PI / 12;
                var a1 = (i + 1) * MathF.PI / 12;
                wedge.MoveTo(centre);
                wedge.LineTo(centre.X + MathF.Cos(a0) * h, centre.Y + MathF.Sin(a0) * h);
                wedge.LineTo(centre.X + MathF.Cos(a1) * h, centre.Y + MathF.Sin(a1) * h);
                wedge.Close();
                c.DrawPath(wedge, ray);
            }
        using (var halo = SKShader.CreateRadialGradient(centre, w * 0.6f,
            new[] { new SKColor(0xFF, 0xF0, 0xC8, 150), new SKColor(0xFF, 0xF0, 0xC8, 0) }, SKShaderTileMode.Clamp))
        using (var glow = new SKPaint { Shader = halo })
            c.DrawCircle(centre, w * 0.6f, glow);
        // Bokeh scales its radii by the width, so 4 to 18 becomes 8 to 36 pixels at w = 1280. The
        // lights and sparkles come last, to float over the rays and halo.
        Backdrop.Bokeh(c, new SKRect(0, 0, w, h), new SKColor(0xFF, 0xC8, 0xF0), new Rng(11UL), 26, 4, 18);
        GoodsArt.Sparkles(c, new SKRect(0, 0, w, h), new Rng(13UL), 18);
    }

    /// <summary>The cursor that frames the box the strip stops on: a gold frame with a pointer above and below.</summary>
    public static void StripFrame(SKCanvas c, int w, int h)
    {
        // The 30 pixels above and below hold the pointers, and the 14 at the sides give the
        // blurred glow room to fade. The inside is not filled, so the strip stays visible through
        // the frame.
        var r = new SKRect(14, 30, w - 14, h - 30);
        using (var glow = new SKPaint
        {
            Color = Gold.WithAlpha(150),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 14,
            IsAntialias = true,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6)
        })
            c.DrawRoundRect(r, 24, 24, glow);
        using (var line = new SKPaint { Color = Gold, Style = SKPaintStyle.Stroke, StrokeWidth = 7, IsAntialias = true })
            c.DrawRoundRect(r, 24, 24, line);
        // The gold line is 7 wide and centred on r, so it reaches 3.5 pixels inwards. Set in by 7,
        // the 2-pixel white line leaves a gap of 2.5 between them.
        using (var inner = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true })
            c.DrawRoundRect(new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7), 18, 18, inner);
        using var fill = new SKPaint { Color = Gold, IsAntialias = true };
        using var edge = new SKPaint
        {
            Color = new SKColor(0xB8, 0x80, 0x20),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            IsAntialias = true,
            StrokeJoin = SKStrokeJoin.Round
        };
        // Each pair holds the y of a pointer's tip and of its back. The upper one runs from y = 4
        // to 36 and the lower one from h - 4 to h - 36, so both point inwards and their tips end 6
        // pixels inside the frame.
        foreach (var (tip, back) in new[] { (r.Top + 6, 4f), (r.Bottom - 6, h - 4f) })
        {
            using var arrow = new SKPath();
            arrow.MoveTo(w / 2f, tip);
            arrow.LineTo(w / 2f - 20, back);
            arrow.LineTo(w / 2f + 20, back);
            arrow.Close();
            c.DrawPath(arrow, fill);
            c.DrawPath(arrow, edge);
        }
    }

    /// <summary>The tap hint: a pink bubble pointing down at the strip.</summary>
    public static void TapHint(SKCanvas c, int w, int h)
    {
        // The bottom margin of 26 makes room for the tail, which starts 2 pixels inside the body
        // and ends at h - 4. That leaves space for the 3 pixels of outline that Bubble shows
        // around the tip.
        var body = new SKRect(6, 6, w - 6, h - 26);
        using var path = new SKPath();
        path.AddRoundRect(body, body.Height / 2, body.Height / 2);
        using var tail = new SKPath();
        tail.MoveTo(w / 2f - 18, body.Bottom - 2);
        tail.LineTo(w / 2f, h - 4);
        tail.LineTo(w / 2f + 18, body.Bottom - 2);
        tail.Close();
        Bubble(c, path, tail, UiArt.DeepPink, 6);
        Text.Draw(c, "タップしてストップ！", w / 2f, body.MidY + body.Height * 0.16f, body.Height * 0.42f, SKColors.White, bold: true,
            align: SKTextAlign.Center,
            outline: new SKColor(0x9A, 0x1E, 0x50), outlineWidth: 5);
    }

    /// <summary>The darkening of the slow-down: a clear centre band, dark edges and speed lines towards the strip.</summary>
    public static void SlowEffect(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // The clear area is a disc, as the gradient is radial. With h = 1000 it is clear up to 124
        // pixels from the centre, reaches alpha 90 at 279 and 235 at 620, and Clamp keeps that
        // darkness out to the corners.
        using (var shader = SKShader.CreateRadialGradient(centre, h * 0.62f,
                   new[] { new SKColor(0x10, 0x04, 0x20, 0), new SKColor(0x10, 0x04, 0x20, 90), new SKColor(0x08, 0x02, 0x10, 235) },
                       new[] { 0.2f, 0.45f, 1f }, SKShaderTileMode.Clamp))
        using (var dark = new SKPaint { Shader = shader })
            c.DrawRect(0, 0, w, h, dark);
        var rng = new Rng(17UL);
        using var streak = new SKPaint { Color = SKColors.White.WithAlpha(60), StrokeWidth = 3, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 48; i++)
        {
            // Each streak lies on a ray from the centre, starting 0.3 to 0.42 h out and running
            // 0.12 to 0.3 h further, so it never comes nearer than 0.3 h and the middle stays
            // free. The width set here replaces the paint's initial one.
            var angle = rng.Range(0, MathF.PI * 2);
            var near = rng.Range(h * 0.3f, h * 0.42f);
            var far = near + rng.Range(h * 0.12f, h * 0.3f);
            streak.StrokeWidth = rng.Range(1.5f, 4f);
            c.DrawLine(centre.X + MathF.Cos(angle) * near, centre.Y + MathF.Sin(angle) * near,
                centre.X + MathF.Cos(angle) * far, centre.Y + MathF.Sin(angle) * far, streak);
        }
    }

    /// <summary>The light behind a revealed goods: rays and a soft halo, white with a touch of gold.</summary>
    public static void RevealGlow(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // One gradient shades all the rays and reaches alpha 0 at w / 2. The wedges are about w
        // long, so their straight outer ends lie where nothing is visible any more.
        using (var fade = SKShader.CreateRadialGradient(centre, w / 2f,
            new[] { new SKColor(0xFF, 0xF2, 0xC0, 150), new SKColor(0xFF, 0xE0, 0x80, 0) }, SKShaderTileMode.Clamp))
        using (var ray = new SKPaint { Shader = fade, IsAntialias = true })
            for (var i = 0; i < 32; i += 2)
            {
                using var wedge = new SKPath();
                var a0 = i * MathF.PI / 16;
                var a1 = (i + 1) * MathF.PI / 16;
                wedge.MoveTo(centre);
                wedge.LineTo(centre.X + MathF.Cos(a0) * w, centre.Y + MathF.Sin(a0) * w);
                wedge.LineTo(centre.X + MathF.Cos(a1) * w, centre.Y + MathF.Sin(a1) * w);
                wedge.Close();
                c.DrawPath(wedge, ray);
            }
        // Goes over the rays and softens them near the centre, from almost solid white through
        // thin gold to nothing. The radius comes from w alone, so the halo fits completely only
        // when h is at least w.
        using (var halo = SKShader.CreateRadialGradient(centre, w / 2f,
            new[] { SKColors.White.WithAlpha(230), Gold.WithAlpha(90), Gold.WithAlpha(0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp))
        using (var glow = new SKPaint { Shader = halo })
            c.DrawCircle(centre, w / 2f, glow);
        GoodsArt.Sparkles(c, new SKRect(0, 0, w, h), new Rng(19UL), 10);
    }

    /// <summary>The plate under a revealed goods that carries its name.</summary>
    public static void NamePlate(SKCanvas c, int w, int h)
    {
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var fill = new SKPaint { Color = UiArt.Cream, IsAntialias = true }) c.DrawRoundRect(r, h / 2f, h / 2f, fill);
        // The pink tint is strongest at both ends and vanishes in the middle, so the cream stays
        // plain behind the name.
        using (var band = SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0),
                   new[] { UiArt.Pink.WithAlpha(90), UiArt.Pink.WithAlpha(0), UiArt.Pink.WithAlpha(90) }, SKShaderTileMode.Clamp))
        using (var wash = new SKPaint { Shader = band, IsAntialias = true })
            c.DrawRoundRect(r, h / 2f, h / 2f, wash);
        using (var border = new SKPaint { Color = UiArt.Pink, Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true })
            c.DrawRoundRect(r, h / 2f, h / 2f, border);
        using var star = new SKPaint { Color = Gold, IsAntialias = true };
        // Stars are centred 0.55 h from each end, 44 pixels at h = 80, so a long name has to fit
        // between them. StarPath returns a path that is disposed here after each star.
        foreach (var x in new[] { h * 0.55f, w - h * 0.55f })
        {
            using var p = Heroine.StarPath(new SKPoint(x, h / 2f), h * 0.22f, h * 0.1f);
            c.DrawPath(p, star);
        }
    }
}
