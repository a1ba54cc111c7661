/*
 * Paints a procedural scene into a rectangle, chosen and coloured by one row of the episode table.
 * Episode turns rows into typed settings; Backdrop.Draw lays down the sky gradient and then hands
 * the same canvas, rectangle and Rng to one scene method, which paints from back to front. Scenes
 * share Bokeh and Clouds, and some add a motif for a particular episode number. Lengths are mostly
 * scaled by r.Width / 640, so a scene keeps its look at different sizes. The Rng is consumed in
 * drawing order, so adding, dropping or moving a random call shifts the random shapes painted
 * after it.
 */
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>The settings of an episode, read from Data/episodes.tsv.</summary>
internal sealed record Episode(int Number, string Subtitle, string Backdrop, Outfit Outfit, SKColor SkyTop, SKColor SkyBottom, SKColor Accent)
{
    /// <summary>
    /// Columns are taken by position: number, subtitle, backdrop name, outfit, then the sky's top,
    /// the sky's bottom and the accent colour. ToList runs the parsing at once, so a bad number, an
    /// unknown outfit or a malformed colour throws here and not in the middle of a drawing.
    /// Enum.Parse is case-sensitive in this form, so the outfit must be spelled like its member.
    /// The backdrop name is not checked, and duplicate numbers are kept.
    /// </summary>
    public static IReadOnlyList<Episode> LoadAll() => EmbeddedData.ReadTable("episodes.tsv")
        .Select(c => new Episode(int.Parse(c[0]), c[1], c[2], Enum.Parse<Outfit>(c[3]), SKColor.Parse(c[4]),
            SKColor.Parse(c[5]), SKColor.Parse(c[6])))
        .ToList();

    /// <summary>A neutral setting for pictures that belong to no episode.</summary>
    public static Episode Neutral { get; } = new(0, "", "sky", Outfit.Uniform, new SKColor(0xA8, 0xD8, 0xFF), new SKColor(0xFF, 0xF0, 0xF6),
        new SKColor(0xFF, 0x8F, 0xA8));
}

/// <summary>Painted backgrounds behind the heroine, one look per kind of place.</summary>
internal static class Backdrop
{
    /// <summary>
    /// The gradient comes first because scenes such as Night, Stage and Snow leave parts of r
    /// uncovered and rely on it showing through. r is not set as a clip, so shapes near its border,
    /// such as bokeh circles, can reach past it.
    /// </summary>
    public static void Draw(SKCanvas canvas, SKRect r, Episode ep, Rng rng)
    {
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom),
            new[] { ep.SkyTop, ep.SkyBottom }, SKShaderTileMode.Clamp))
        using (var sky = new SKPaint { Shader = shader })
            canvas.DrawRect(r, sky);

        // Names are matched exactly, including case. A name that matches no case raises no error:
        // it gives 14 bokeh circles in the accent colour over the gradient.
        switch (ep.Backdrop)
        {
            case "room": Room(canvas, r, ep, rng); break;
            // Chance is evaluated before Sky starts, so it takes its number from the Rng ahead of
            // the clouds. The fence itself uses no random numbers, so it does not disturb the
            // shapes painted after it.
            case "sky": Sky(canvas, r, ep, rng, fence: rng.Chance(0.6)); break;
            case "rain": Rain(canvas, r, rng); break;
            case "night": Night(canvas, r, ep, rng); break;
            case "sea": Sea(canvas, r, ep, rng); break;
            case "stage": Stage(canvas, r, ep, rng); break;
            case "snow": Snow(canvas, r, ep, rng); break;
            case "sakura": Sakura(canvas, r, ep, rng); break;
            default: Bokeh(canvas, r, ep.Accent, rng, 14); break;
        }
    }

    /// <summary>
    /// Scatters count soft discs whose centres lie in r, with radii from minR to maxR in units of a
    /// 640-wide picture. At a width of 1280 the default 8 to 40 becomes 16 to 80 pixels. A count of
    /// zero draws nothing. Each disc takes x, y and radius from the Rng in that order.
    /// </summary>
    public static void Bokeh(SKCanvas canvas, SKRect r, SKColor colour, Rng rng, int count, float minR = 8, float maxR = 40)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < count; i++)
        {
            var c = new SKPoint(rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom));
            var radius = rng.Range(minR, maxR) * r.Width / 640f;
            // A gradient is fixed to canvas coordinates, so each disc needs its own, with the same
            // centre and radius as the circle. Alpha falls from 110 to 0 right at the rim, which
            // leaves no visible edge. The shader lives for one turn of the loop, and the shared
            // paint gets a new one before it draws again.
            using var shader = SKShader.CreateRadialGradient(c, radius, new[] { colour.WithAlpha(110), colour.WithAlpha(0) }, SKShaderTileMode.Clamp);
            paint.Shader = shader;
            canvas.DrawCircle(c, radius, paint);
        }
    }

    /// <summary>
    /// Builds each cloud from five overlapping circles and a flat rounded base. The scale comes
    /// from the width of the r passed in, so Room's window, 54% of the picture's width, gets clouds
    /// of about half the size. The circles are painted one by one, so a see-through alpha makes the
    /// overlaps denser, which shows more at Rain's 90 than at the default 230.
    /// </summary>
    private static void Clouds(SKCanvas canvas, SKRect r, Rng rng, int count, byte alpha = 230)
    {
        using var white = new SKPaint { Color = SKColors.White.WithAlpha(alpha), IsAntialias = true };
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(r.Left - 40, r.Right);
            var y = rng.Range(r.Top + r.Height * 0.05f, r.Top + r.Height * 0.45f);
            var s = rng.Range(0.6f, 1.3f) * r.Width / 640f;
            // With s = 1 the circles sit at x + 0, 26, 52, 78 and 104, the second and fourth
            // lifted by 14, with radii 26, 34, 42, 26 and 34, which gives an uneven top. The base
            // then runs from x - 20 to x + 120 and ties them together.
            for (var k = 0; k < 5; k++)
                canvas.DrawCircle(x + k * 26 * s, y - (k % 2) * 14 * s, (26 + (k % 3) * 8) * s, white);
            canvas.DrawRoundRect(new SKRect(x - 20 * s, y, x + 120 * s, y + 22 * s), 11 * s, 11 * s, white);
        }
    }

    /// <summary>
    /// The window, floor and board have fixed colours; ep only decides, by its number, what hangs
    /// on the wall.
    /// </summary>
    private static void Room(SKCanvas canvas, SKRect r, Episode ep, Rng rng)
    {
        // One unit of a 640-wide picture. At r.Width = 1280 it is 2, so the 10-unit window frame
        // becomes 20 pixels. The other scenes compute the same u.
        var u = r.Width / 640f;
        var window = new SKRect(r.Left + r.Width * 0.08f, r.Top + r.Height * 0.08f, r.Left + r.Width * 0.62f, r.Top + r.Height * 0.55f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, window.Top), new SKPoint(0, window.Bottom),
            new[] { new SKColor(0x8C, 0xCB, 0xFF), new SKColor(0xE6, 0xF5, 0xFF) }, SKShaderTileMode.Clamp))
        using (var glass = new SKPaint { Shader = shader })
            canvas.DrawRect(window, glass);
        // Clouds overshoot the rectangle they are given, so the clip holds them inside the glass.
        // Restore must come before the frame is drawn: its stroke is centred on the window's edge,
        // and the clip would cut off the outer half.
        canvas.Save();
        canvas.ClipRect(window);
        Clouds(canvas, window, rng, 3);
        canvas.Restore();
        using var frame = new SKPaint
        {
            Color = new SKColor(0xFF, 0xFF, 0xFF, 0xF0),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 10 * u,
            IsAntialias = true
        };
        canvas.DrawRect(window, frame);
        canvas.DrawLine(window.MidX, window.Top, window.MidX, window.Bottom, frame);
        canvas.DrawLine(window.Left, window.MidY, window.Right, window.MidY, frame);

        using var rays = new SKPaint { Color = SKColors.White.WithAlpha(50), IsAntialias = true };
        // Light spreads from the window's top edge to the floor, where it reaches from 30% of the
        // width to the right edge. It is painted before the board and the floor: the opaque board
        // hides it, while the floor's alpha of 0xC0 lets some of it through.
        using (var beam = new SKPath())
        {
            beam.MoveTo(window.Left, window.Top);
            beam.LineTo(window.Right, window.Top);
            beam.LineTo(r.Right, r.Bottom);
            beam.LineTo(r.Left + r.Width * 0.3f, r.Bottom);
            beam.Close();
            canvas.DrawPath(beam, rays);
        }

        // The board runs 20 units past r.Right, so the picture's edge appears to cut it off.
        var board = new SKRect(r.Left + r.Width * 0.7f, r.Top + r.Height * 0.14f, r.Right + 20 * u, r.Top + r.Height * 0.5f);
        // Episode 6 gets brown shelves of books in place of the green board with chalk lines. The
        // two branches take different amounts of random numbers, so the bokeh at the end comes out
        // differently too.
        var shelves = ep.Number == 6;
        using var boardPaint = new SKPaint { Color = shelves ? new SKColor(0x9A, 0x6A, 0x44) : new SKColor(0x3E, 0x6B, 0x58), IsAntialias = true };
        canvas.DrawRect(board, boardPaint);
        if (shelves)
        {
            using var book = new SKPaint { IsAntialias = true };
            for (var row = 0; row < 4; row++)
            {
                var y0 = board.Top + row * board.Height / 4;
                // Books stand 14 units apart and are 11 wide, which leaves gaps of 3. Each takes a
                // colour and then a top edge 6 to 14 units below the row's top, so heights vary
                // while the feet line up 3 units above the next row.
                for (var x = board.Left + 6 * u; x < board.Right - 10 * u; x += 14 * u)
                {
                    book.Color = rng.Pick(new[] { new SKColor(0xD8, 0x5A, 0x5A), new SKColor(0x5A, 0x8A, 0xD8), new SKColor(0xE8, 0xC2, 0x5A),
                        new SKColor(0x6A, 0xB0, 0x7A), new SKColor(0xF0, 0xE8, 0xD8) });
                    canvas.DrawRect(new SKRect(x, y0 + rng.Range(6, 14) * u, x + 11 * u, y0 + board.Height / 4 - 3 * u), book);
                }
            }
        }
        else
        {
            using var chalk = new SKPaint
            {
                Color = SKColors.White.WithAlpha(170),
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 3 * u,
                IsAntialias = true,
                StrokeCap = SKStrokeCap.Round
            };
            // Lines lie 30, 60, 90 and 120 units below the board's top and end at a random 60 to
            // 140 units from its left. These steps follow r's width, but the board's height is 36%
            // of r.Height, so the fourth line lies on the board only while r.Height is at least
            // about 0.52 times r.Width.
            for (var i = 0; i < 4; i++)
                canvas.DrawLine(board.Left + 20 * u, board.Top + (30 + i * 30) * u, board.Left + rng.Range(60, 140) * u,
                    board.Top + (30 + i * 30) * u, chalk);
        }

        using var floor = new SKPaint { Color = new SKColor(0xC8, 0x9A, 0x70, 0xC0) };
        canvas.DrawRect(new SKRect(r.Left, r.Top + r.Height * 0.78f, r.Right, r.Bottom), floor);
        using var skirting = new SKPaint { Color = new SKColor(0x9A, 0x6E, 0x4A, 0xC0) };
        canvas.DrawRect(new SKRect(r.Left, r.Top + r.Height * 0.76f, r.Right, r.Top + r.Height * 0.78f), skirting);
        Bokeh(canvas, r, SKColors.White, rng, 8);
    }

    private static void Sky(SKCanvas canvas, SKRect r, Episode ep, Rng rng, bool fence)
    {
        var u = r.Width / 640f;
        // The glow is centred 120 units from the right and 110 from the top with a radius of 180,
        // so it reaches 60 units past the right edge and 70 above the top.
        using (var sunShader = SKShader.CreateRadialGradient(new SKPoint(r.Right - 120 * u, r.Top + 110 * u), 180 * u,
            new[] { SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp))
        using (var sun = new SKPaint { Shader = sunShader })
            canvas.DrawCircle(r.Right - 120 * u, r.Top + 110 * u, 180 * u, sun);
        Clouds(canvas, r, rng, 4);
        var horizon = r.Top + r.Height * 0.72f;
        using var city = new SKPaint { Color = ep.SkyBottom.WithAlpha(255), IsAntialias = true };
        // Darkens the sky's top colour and shifts it towards blue, as red is cut the most. Factors
        // below 1 keep the results within a byte, and the casts drop fractions: Neutral's 168,
        // 216, 255 becomes 117, 162, 216. Alpha 150 lets the sky through and makes overlapping
        // buildings darker.
        var tone = new SKColor((byte)(ep.SkyTop.Red * 0.7), (byte)(ep.SkyTop.Green * 0.75), (byte)(ep.SkyTop.Blue * 0.85), 150);
        city.Color = tone;
        // Step (30 to 70 units) and width (26 to 60) are drawn separately, so buildings sometimes
        // overlap and sometimes leave a gap. The step stays well above zero, which is what brings
        // the loop to its end.
        for (var x = r.Left; x < r.Right; x += rng.Range(30, 70) * u)
        {
            var h = rng.Range(30, 110) * u;
            canvas.DrawRect(new SKRect(x, horizon - h, x + rng.Range(26, 60) * u, r.Bottom), city);
        }
        if (fence)
        {
            using var rail = new SKPaint { Color = new SKColor(0x6E, 0x8A, 0x9E), StrokeWidth = 6 * u, IsAntialias = true };
            var top = r.Top + r.Height * 0.68f;
            canvas.DrawLine(r.Left, top, r.Right, top, rail);
            canvas.DrawLine(r.Left, top + 60 * u, r.Right, top + 60 * u, rail);
            // The same paint is thinned from 6 to 3 units for the posts, so the two rails have to
            // be drawn before this.
            rail.StrokeWidth = 3 * u;
            for (var x = r.Left; x < r.Right; x += 22 * u) canvas.DrawLine(x, top, x, r.Bottom, rail);
        }
        if (ep.Number == 8)
        {
            using var leaf = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 40; i++)
            {
                leaf.Color = rng.Pick(new[] { new SKColor(0xE8, 0x6A, 0x3A), new SKColor(0xF2, 0xB0, 0x4A), new SKColor(0xC8, 0x4A, 0x2A) });
                var c = new SKPoint(rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom));
                // Rotating about the leaf's own centre turns it in place. Save and Restore confine
                // the turn to one leaf; without them the rotations would add up and throw later
                // leaves out of position.
                canvas.Save();
                canvas.RotateDegrees(rng.Range(0, 360), c.X, c.Y);
                canvas.DrawOval(new SKRect(c.X - 9 * u, c.Y - 5 * u, c.X + 9 * u, c.Y + 5 * u), leaf);
                canvas.Restore();
            }
        }
    }

    /// <summary>
    /// Works in white of different strengths and takes no episode settings, so a rain picture gets
    /// its tint from the gradient that Draw has already painted.
    /// </summary>
    private static void Rain(SKCanvas canvas, SKRect r, Rng rng)
    {
        var u = r.Width / 640f;
        Clouds(canvas, r, rng, 5, 90);
        using var streak = new SKPaint
        {
            Color = SKColors.White.WithAlpha(120),
            StrokeWidth = 2 * u,
            IsAntialias = true,
            StrokeCap = SKStrokeCap.Round
        };
        for (var i = 0; i < 120; i++)
        {
            var x = rng.Range(r.Left, r.Right);
            var y = rng.Range(r.Top, r.Bottom);
            // From a start inside r a streak runs 8 units left and 34 down, so they share one
            // slant, and those starting near the lower edge end below r.
            canvas.DrawLine(x, y, x - 8 * u, y + 34 * u, streak);
        }
        using var ripple = new SKPaint { Color = SKColors.White.WithAlpha(90), Style = SKPaintStyle.Stroke, StrokeWidth = 2 * u, IsAntialias = true };
        for (var i = 0; i < 10; i++)
        {
            // Ripples are centred in the lowest fifth of r, and their flat shape, 48 by 12 units,
            // makes that strip read as wet ground.
            var c = new SKPoint(rng.Range(r.Left, r.Right), rng.Range(r.Top + r.Height * 0.8f, r.Bottom));
            canvas.DrawOval(new SKRect(c.X - 24 * u, c.Y - 6 * u, c.X + 24 * u, c.Y + 6 * u), ripple);
        }
    }

    private static void Night(SKCanvas canvas, SKRect r, Episode ep, Rng rng)
    {
        var u = r.Width / 640f;
        using var star = new SKPaint { Color = SKColors.White, IsAntialias = true };
        // Stars keep to the upper 60% and come before the moon, whose opaque disc hides those
        // behind it.
        for (var i = 0; i < 70; i++)
            canvas.DrawCircle(rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Top + r.Height * 0.6f), rng.Range(0.8f, 2.4f) * u, star);
        using (var moonShader = SKShader.CreateRadialGradient(new SKPoint(r.Left + 130 * u, r.Top + 120 * u), 90 * u,
            new[] { new SKColor(0xFF, 0xF6, 0xD8, 0xC0), new SKColor(0xFF, 0xF6, 0xD8, 0) }, SKShaderTileMode.Clamp))
        using (var moonGlow = new SKPaint { Shader = moonShader })
            canvas.DrawCircle(r.Left + 130 * u, r.Top + 120 * u, 90 * u, moonGlow);
        using var moon = new SKPaint { Color = new SKColor(0xFF, 0xF6, 0xD8), IsAntialias = true };
        canvas.DrawCircle(r.Left + 130 * u, r.Top + 120 * u, 36 * u, moon);
        // Episode 10 swaps the row of lanterns for a decorated tree.
        if (ep.Number == 10)
        {
            using var tree = new SKPaint { Color = new SKColor(0x1E, 0x5A, 0x3E), IsAntialias = true };
            using var tri = new SKPath();
            var cx = r.Right - 130 * u;
            // The tiers have tips at 25, 39 and 53% of the height, bases at 45, 59 and 73%, and
            // half-widths of 90, 130 and 170 units. They overlap by 6% of the height; being wound
            // the same way in one path, they stay solid there under the default winding fill. The
            // axis is 130 units from the right edge, so the lowest tier reaches 40 units past it.
            for (var k = 0; k < 3; k++)
            {
                tri.MoveTo(cx, r.Top + r.Height * (0.25f + k * 0.14f));
                tri.LineTo(cx + (90 + k * 40) * u, r.Top + r.Height * (0.45f + k * 0.14f));
                tri.LineTo(cx - (90 + k * 40) * u, r.Top + r.Height * (0.45f + k * 0.14f));
                tri.Close();
            }
            canvas.DrawPath(tri, tree);
            using var topStar = Heroine.StarPath(new SKPoint(cx, r.Top + r.Height * 0.24f), 22 * u, 9 * u);
            using var gold = new SKPaint { Color = new SKColor(0xFF, 0xD4, 0x4A), IsAntialias = true };
            canvas.DrawPath(topStar, gold);
            Bokeh(canvas, r, ep.Accent, rng, 14, 6, 16);
            Bokeh(canvas, r, new SKColor(0xFF, 0xD4, 0x4A), rng, 14, 6, 16);
        }
        else
        {
            using var lantern = new SKPaint { IsAntialias = true };
            var rowY = r.Top + r.Height * 0.3f;
            using var cord = new SKPaint { Color = new SKColor(0x22, 0x22, 0x33), StrokeWidth = 2 * u, IsAntialias = true };
            canvas.DrawLine(r.Left, rowY - 20 * u, r.Right, rowY + 10 * u, cord);
            for (var x = r.Left + 30 * u; x < r.Right; x += 70 * u)
            {
                // Hangs the lantern on the slanting cord by repeating the cord's line, which falls
                // 30 units from rowY - 20u at the left to rowY + 10u at the right. Halfway across,
                // y is rowY - 5u. If the cord's ends change, this must change with them.
                var y = rowY - 20 * u + (x - r.Left) / r.Width * 30 * u;
                using var glowShader = SKShader.CreateRadialGradient(new SKPoint(x, y + 24 * u), 50 * u,
                    new[] { ep.Accent.WithAlpha(140), ep.Accent.WithAlpha(0) }, SKShaderTileMode.Clamp);
                lantern.Shader = glowShader;
                canvas.DrawCircle(x, y + 24 * u, 50 * u, lantern);
                // A paint with a shader takes its colours from the shader, so it has to be cleared
                // before the solid body is painted over its own glow.
                lantern.Shader = null;
                lantern.Color = ep.Accent;
                canvas.DrawOval(new SKRect(x - 14 * u, y + 8 * u, x + 14 * u, y + 40 * u), lantern);
            }
            Bokeh(canvas, r, ep.Accent, rng, 18, 8, 24);
        }
    }

    private static void Sea(SKCanvas canvas, SKRect r, Episode ep, Rng rng)
    {
        var u = r.Width / 640f;
        Clouds(canvas, r, rng, 3);
        var horizon = r.Top + r.Height * 0.55f;
        // Water covers everything from 55% of the height down, and the sand is laid over its lower
        // part later. The gradient ends at 82%, near the shoreline, and Clamp holds its last
        // colour below that.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, r.Top + r.Height * 0.82f),
            new[] { new SKColor(0x1E, 0x8C, 0xD8), new SKColor(0x7F, 0xE0, 0xE8) }, SKShaderTileMode.Clamp))
        using (var sea = new SKPaint { Shader = shader })
            canvas.DrawRect(new SKRect(r.Left, horizon, r.Right, r.Bottom), sea);
        using var wave = new SKPaint
        {
            Color = SKColors.White.WithAlpha(150),
            StrokeWidth = 3 * u,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round
        };
        for (var i = 0; i < 26; i++)
        {
            var x = rng.Range(r.Left, r.Right);
            // Waves stop at 80% of the height because the shore curve, from 82% to 84% with its
            // control point at 78%, rises to about 80.4%. A higher shore would cover some of them,
            // as the sand is painted afterwards.
            var y = rng.Range(horizon + 10 * u, r.Top + r.Height * 0.8f);
            canvas.DrawLine(x, y, x + rng.Range(20, 60) * u, y, wave);
        }
        using var sand = new SKPaint { Color = new SKColor(0xF6, 0xE2, 0xB8), IsAntialias = true };
        using var shore = new SKPath();
        shore.MoveTo(r.Left, r.Top + r.Height * 0.82f);
        shore.QuadTo(r.MidX, r.Top + r.Height * 0.78f, r.Right, r.Top + r.Height * 0.84f);
        shore.LineTo(r.Right, r.Bottom);
        shore.LineTo(r.Left, r.Bottom);
        shore.Close();
        canvas.DrawPath(shore, sand);
        Bokeh(canvas, r, SKColors.White, rng, 10);
    }

    private static void Stage(SKCanvas canvas, SKRect r, Episode ep, Rng rng)
    {
        var u = r.Width / 640f;
        using var beam = new SKPaint { IsAntialias = true };
        foreach (var x in new[] { 0.2f, 0.5f, 0.8f })
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                new[] { ep.Accent.WithAlpha(150), ep.Accent.WithAlpha(0) }, SKShaderTileMode.Clamp);
            beam.Shader = shader;
            using var cone = new SKPath();
            // A beam is 20 units wide at the top and 260 at the bottom. The centres are 192 units
            // apart, so neighbours overlap by 68 units at the floor and their light adds up,
            // though the gradient has nearly faded by then.
            cone.MoveTo(r.Left + r.Width * x - 10 * u, r.Top);
            cone.LineTo(r.Left + r.Width * x + 10 * u, r.Top);
            cone.LineTo(r.Left + r.Width * x + 130 * u, r.Bottom);
            cone.LineTo(r.Left + r.Width * x - 130 * u, r.Bottom);
            cone.Close();
            canvas.DrawPath(cone, beam);
        }
        using var curtain = new SKPaint { Color = new SKColor(0xB8, 0x1E, 0x3A), IsAntialias = true };
        using var fold = new SKPaint { Color = new SKColor(0x8A, 0x12, 0x2A), StrokeWidth = 4 * u, IsAntialias = true };
        // One pass builds the left curtain, the other its mirror image: 90 units wide at the top
        // and drawn in to 40 at the bottom. They follow the beams so that the opaque cloth hides
        // the light behind it.
        foreach (var left in new[] { true, false })
        {
            using var side = new SKPath();
            var edge = left ? r.Left : r.Right;
            var inner = left ? r.Left + 90 * u : r.Right - 90 * u;
            side.MoveTo(edge, r.Top);
            side.LineTo(inner, r.Top);
            side.QuadTo(inner + (left ? -30 : 30) * u, r.MidY, left ? r.Left + 40 * u : r.Right - 40 * u, r.Bottom);
            side.LineTo(edge, r.Bottom);
            side.Close();
            canvas.DrawPath(side, curtain);
            for (var k = 1; k < 4; k++)
            {
                var x = left ? r.Left + k * 22 * u : r.Right - k * 22 * u;
                canvas.DrawLine(x, r.Top, x, r.Bottom, fold);
            }
        }
        using var valance = new SKPaint { Color = new SKColor(0xB8, 0x1E, 0x3A) };
        // Comes after the curtains and beams to cover their upper ends with one straight band.
        canvas.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.Top + 40 * u), valance);
        Bokeh(canvas, r, new SKColor(0xFF, 0xE0, 0x8A), rng, 16, 6, 18);
    }

    private static void Snow(SKCanvas canvas, SKRect r, Episode ep, Rng rng)
    {
        var u = r.Width / 640f;
        // Episode 11 gets a red gate, which must be painted before the snow. Its posts end at 80%
        // of the height, where the mound's edge lies at roughly 76 to 78%, so the snow buries
        // their feet.
        if (ep.Number == 11)
        {
            using var torii = new SKPaint { Color = new SKColor(0xD8, 0x32, 0x2E), IsAntialias = true };
            var cx = r.Left + r.Width * 0.26f;
            canvas.DrawRect(new SKRect(cx - 110 * u, r.Top + r.Height * 0.22f, cx + 110 * u, r.Top + r.Height * 0.25f), torii);
            canvas.DrawRect(new SKRect(cx - 90 * u, r.Top + r.Height * 0.29f, cx + 90 * u, r.Top + r.Height * 0.31f), torii);
            canvas.DrawRect(new SKRect(cx - 80 * u, r.Top + r.Height * 0.24f, cx - 64 * u, r.Top + r.Height * 0.8f), torii);
            canvas.DrawRect(new SKRect(cx + 64 * u, r.Top + r.Height * 0.24f, cx + 80 * u, r.Top + r.Height * 0.8f), torii);
        }
        using var ground = new SKPaint { Color = new SKColor(0xF6, 0xFA, 0xFF), IsAntialias = true };
        using var mound = new SKPath();
        mound.MoveTo(r.Left, r.Top + r.Height * 0.8f);
        mound.QuadTo(r.MidX, r.Top + r.Height * 0.72f, r.Right, r.Top + r.Height * 0.82f);
        mound.LineTo(r.Right, r.Bottom);
        mound.LineTo(r.Left, r.Bottom);
        mound.Close();
        canvas.DrawPath(mound, ground);
        // Flakes follow the mound, so they also fall in front of the ground.
        using var flake = new SKPaint { Color = SKColors.White.WithAlpha(220), IsAntialias = true };
        for (var i = 0; i < 90; i++)
            canvas.DrawCircle(rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom), rng.Range(1.5f, 4.5f) * u, flake);
        Bokeh(canvas, r, SKColors.White, rng, 10);
    }

    private static void Sakura(SKCanvas canvas, SKRect r, Episode ep, Rng rng)
    {
        var u = r.Width / 640f;
        using var branch = new SKPaint
        {
            Color = new SKColor(0x6E, 0x4A, 0x44),
            StrokeWidth = 14 * u,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round
        };
        // Both strokes share one path. The side branch starts about 9 units below the main curve,
        // near enough for two strokes of 14 units to merge without a gap.
        using (var b = new SKPath())
        {
            b.MoveTo(r.Right + 10, r.Top + 40 * u);
            b.QuadTo(r.Right - 160 * u, r.Top + 70 * u, r.Right - 300 * u, r.Top + 20 * u);
            b.MoveTo(r.Right - 140 * u, r.Top + 60 * u);
            b.QuadTo(r.Right - 200 * u, r.Top + 120 * u, r.Right - 260 * u, r.Top + 140 * u);
            canvas.DrawPath(b, branch);
        }
        using var blossom = new SKPaint { Color = new SKColor(0xFF, 0xB8, 0xCC), IsAntialias = true };
        // Blossoms are centred in a box of 320 by 160 units at the top right. The branches end 300
        // units in and 140 down, so the box takes in their tips, and the blossoms must be painted
        // after them.
        for (var i = 0; i < 40; i++)
            canvas.DrawCircle(r.Right - rng.Range(0, 320) * u, r.Top + rng.Range(0, 160) * u, rng.Range(10, 22) * u, blossom);
        using var petal = new SKPaint { Color = new SKColor(0xFF, 0xA8, 0xC0, 0xE0), IsAntialias = true };
        for (var i = 0; i < 50; i++)
        {
            var c = new SKPoint(rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom));
            // Each petal is turned about its own centre, and Restore undoes the turn before the
            // next one and before the final bokeh.
            canvas.Save();
            canvas.RotateDegrees(rng.Range(0, 360), c.X, c.Y);
            canvas.DrawOval(new SKRect(c.X - 7 * u, c.Y - 4 * u, c.X + 7 * u, c.Y + 4 * u), petal);
            canvas.Restore();
        }
        Bokeh(canvas, r, ep.Accent, rng, 10);
    }
}
