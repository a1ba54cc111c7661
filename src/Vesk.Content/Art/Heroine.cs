/*
 * Paints the heroine as layered Skia paths at fixed coordinates, so a later shape hides the joins
 * of earlier ones. Draw goes from back hair through hanging arms, body and head to raised arms;
 * DrawHead reuses the head parts without a body. The caller places and scales the canvas first,
 * and the methods hand it back with its transform and clip as they were. HeroinePose supplies
 * expression, outfit and movement, while Ink supplies the paints and decides between colour and
 * pencil. In loops over side, -1 is the viewer's left, which is her right.
 */
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>
/// The heroine Amelo: caramel hair to the middle of her back with a red bow on her right side and a
/// star pin on her left, teal eyes, navy school blazer with a red ribbon tie and a plaid skirt.
/// Drawn in her own units: the head's centre is the origin, the face is 200 units wide, the waist
/// sits at y = 520, the skirt's hem near y = 730 and the soles of her shoes at y = 1156.
/// </summary>
internal static class Heroine
{
    /// <summary>
    /// The point the head and back hair turn around. It lies just above the chin's lowest point at
    /// 124, so a tilted head stays seated on the neck.
    /// </summary>
    private static readonly SKPoint Neck = new(0, 112);

    /// <summary>
    /// The order of the calls is the depth order. Moving one changes what covers what, for example
    /// whether a hand passes in front of the face.
    /// </summary>
    public static void Draw(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        canvas.Save();
        // The y axis points down, so a positive Bob lifts the whole figure.
        canvas.Translate(0, -pose.Bob);
        DrawBackHair(canvas, pose, ink);
        // Hanging arms come before the body so that the jacket covers the tops of the sleeves.
        DrawLowerArms(canvas, pose, ink);
        DrawBody(canvas, pose, ink);

        canvas.Save();
        // Only the face, front hair and accessories turn by the full tilt. The body is already
        // painted and stays upright.
        canvas.RotateDegrees(pose.HeadTilt, Neck.X, Neck.Y);
        DrawFace(canvas, pose, ink);
        DrawFrontHair(canvas, pose, ink);
        DrawAccessories(canvas, ink);
        canvas.Restore();

        // Follows the inner Restore, so a hand near the face lies over it but does not turn with
        // the head.
        DrawRaisedArms(canvas, pose, ink);
        canvas.Restore();
    }

    /// <summary>The head alone (hair, face, accessories), for expression sheets and small icons.</summary>
    public static void DrawHead(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        canvas.Save();
        // Here the back hair turns by the full tilt with everything else, while Draw gives it only
        // half. Bob is not applied.
        canvas.RotateDegrees(pose.HeadTilt, Neck.X, Neck.Y);
        // The short version ends around y = 300 instead of 440, which suits a picture with no
        // shoulders.
        using (var back = BackHairPath(pose, shortCut: true))
            ink.FillAndLine(canvas, back, Role.HairShadow, 3f, hair: true);
        DrawFace(canvas, pose, ink);
        DrawFrontHair(canvas, pose, ink);
        DrawAccessories(canvas, ink);
        canvas.Restore();
    }

    // ---------------------------------------------------------------- hair

    private static SKPath BackHairPath(HeroinePose pose, bool shortCut = false)
    {
        // Sway is added only towards the lower ends. The roots at y = -40 never move, so the hair
        // swings from the head.
        var s = pose.HairSway;
        var bottom = shortCut ? 300f : 440f;
        var path = new SKPath();
        path.MoveTo(-114, -40);
        path.CubicTo(-150, 40, -168, 200, -158 + s, bottom - 20);
        // ragged hem of pointed locks, left to right
        float[] xs = { -158, -128, -96, -60, -24, 14, 52, 90, 126, 158 };
        // Starts at 1 because the curve above has already reached xs[0]. Each pass draws one
        // pointed lock to the next x.
        for (var i = 1; i < xs.Length; i++)
        {
            // Alternating lengths make the hem uneven, and locks further from the middle are
            // slightly shorter. For i = 1 in the long version, x is -128 and tipY is 440 + 26 -
            // 10.24 = 455.76.
            var tipY = bottom + (i % 2 == 0 ? 10 : 26) - Math.Abs(xs[i]) * 0.08f;
            var mid = (xs[i - 1] + xs[i]) / 2;
            // The control point lies below both ends and pulls the lock down between them. In that
            // example it is at y = 469.76 and the lock ends at 424. It takes 1.2 times the sway,
            // so tips swing further than the gaps between them.
            path.QuadTo(mid + s * 1.2f, tipY + 14, xs[i] + s, bottom - 22 + (i % 3) * 6);
        }
        // Mirrors the left side back up to the root. It starts at the last lock's end, which
        // already contains the sway, so the outline has no break.
        path.CubicTo(168, 200, 150, 40, 114, -40);
        path.Close();
        return path;
    }

    private static void DrawBackHair(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        canvas.Save();
        // Half the head's tilt, so long hair seems to hang and lag behind: a head tilted by 10
        // degrees turns it by 5.
        canvas.RotateDegrees(pose.HeadTilt * 0.5f, Neck.X, Neck.Y);
        using var back = BackHairPath(pose);
        ink.FillAndLine(canvas, back, Role.HairShadow, 3.2f, hair: true);
        // A darker patch behind the neck for depth. It is left out in pencil, where a solid fill
        // would not suit a line drawing.
        using (var nape = new SKPath())
        {
            nape.MoveTo(-70, 60);
            nape.QuadTo(0, 40, 70, 60);
            nape.LineTo(60, 200);
            nape.QuadTo(0, 220, -60, 200);
            nape.Close();
            if (!ink.Pencil)
            {
                using var dark = new SKPaint { Color = UiShade(ink[Role.HairShadow]), IsAntialias = true };
                canvas.DrawPath(nape, dark);
            }
        }
        using var strands = ink.Line(1.6f, hair: true);
        // Five strands spread out downwards: for i = -2 one runs from x = -90 at the top to -112
        // at the bottom. The bend takes 0.6 of the sway and the tip all of it, so they follow the
        // hem.
        for (var i = -2; i <= 2; i++)
        {
            using var p = new SKPath();
            p.MoveTo(i * 45, 120);
            p.QuadTo(i * 52 + pose.HairSway * 0.6f, 280, i * 56 + pose.HairSway, 400);
            canvas.DrawPath(p, strands);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Darkens a colour, green and blue slightly more than red: (200, 160, 120) becomes (160, 120,
    /// 90). The factors are below 1, so the byte casts cannot overflow. The result is opaque
    /// whatever the input's alpha.
    /// </summary>
    private static SKColor UiShade(SKColor c) => new((byte)(c.Red * 0.8f), (byte)(c.Green * 0.75f), (byte)(c.Blue * 0.75f));

    /// <summary>
    /// The cap of hair over the crown with its fringe. DrawFrontHair paints it as hair and DrawFace
    /// uses the same shape for the shadow, so a change here moves both together.
    /// </summary>
    private static SKPath BangsPath()
    {
        var p = new SKPath();
        p.MoveTo(-120, 20);
        p.CubicTo(-130, -90, -66, -146, 0, -146);
        p.CubicTo(66, -146, 130, -90, 120, 20);
        // bangs edge from her left temple back to her right, strands ending in soft points
        (float x, float y)[] tips = { (106, 10), (82, 4), (54, -6), (24, 8), (-6, -2), (-36, 8), (-64, -4), (-92, 6), (-114, 8) };
        (float x, float y)[] notches = { (96, -46), (68, -40), (40, -56), (10, -44), (-20, -52), (-50, -42), (-78, -48), (-104, -40), (-120, 20) };
        // The two arrays are read in pairs and must have the same length. Each pass goes down to a
        // tip and back up to the notch beside it.
        for (var i = 0; i < tips.Length; i++)
        {
            var (tx, ty) = tips[i];
            var (nx, ny) = notches[i];
            // The first strand starts at x = 120, where the crown's curve ended. Its control point
            // is ((120 + 106) / 2 + 4, 10 - 8) = (117, 2). The last notch is the path's starting
            // point, so closing adds no visible edge.
            var prevX = i == 0 ? 120f : notches[i - 1].x;
            p.QuadTo((prevX + tx) / 2 + 4, ty - 8, tx, ty);
            p.QuadTo((tx + nx) / 2 - 2, ty - 14, nx, ny);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// One strand hanging beside the face. Multiplying x by side mirrors it, but sway is added
    /// unmirrored, so both locks swing the same way on screen. The roots stay fixed.
    /// </summary>
    private static SKPath SideLock(float side, float sway)
    {
        var p = new SKPath();
        p.MoveTo(side * 100, -20);
        p.CubicTo(side * 128, 50, side * 126, 140, side * 112 + sway, 218);
        p.CubicTo(side * 100 + sway * 0.5f, 160, side * 90, 80, side * 80, -8);
        p.Close();
        return p;
    }

    /// <summary>
    /// Has to run after DrawFace, because the fringe and the side locks cover parts of the face.
    /// </summary>
    private static void DrawFrontHair(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        using var bangs = BangsPath();
        ink.FillAndLine(canvas, bangs, Role.Hair, 3.2f, hair: true);

        // the shine band across the crown
        using (var shine = new SKPath())
        {
            shine.MoveTo(-92, -92);
            shine.QuadTo(0, -136, 92, -92);
            // The lower edge of the shine runs back from right to left in a zigzag. The first two
            // points are at -92 + 6 - 8 = -94 and -92 + 22 - 6 = -76, which gives the band its
            // jagged teeth.
            float[] xs = { 80, 60, 40, 20, 0, -20, -40, -60, -80 };
            for (var i = 0; i < xs.Length; i++)
                shine.LineTo(xs[i], -92 + (i % 2 == 0 ? 6 : 22) - Math.Abs(xs[i]) * 0.1f);
            shine.Close();
            using var tone = ink.Tone(Role.HairHighlight, highlight: true);
            canvas.DrawPath(shine, tone);
        }

        // A few loose lines break up the flat fringe, running from the crown at y = -70 down to
        // its lower edge.
        using (var strands = ink.Line(1.8f, hair: true))
        {
            foreach (var (x0, x1) in new[] { (-50f, -38f), (20f, 10f), (70f, 56f), (-90f, -76f) })
            {
                using var p = new SKPath();
                p.MoveTo(x0, -70);
                p.QuadTo((x0 + x1) / 2 - 4, -30, x1, 4);
                canvas.DrawPath(p, strands);
            }
        }

        // Painted over the ends of the fringe, so the locks hide its outer corners. They take 0.8
        // of the sway and so move a little less than the long hair behind.
        foreach (var side in new[] { -1f, 1f })
        {
            using var lockPath = SideLock(side, pose.HairSway * 0.8f);
            ink.FillAndLine(canvas, lockPath, Role.Hair, 3f, hair: true);
        }

        // A small tuft on the crown. Its base lies just inside the cap, whose top is at -146, so
        // its fill covers the cap's outline there and the two look joined.
        using var ahoge = new SKPath();
        ahoge.MoveTo(4, -140);
        ahoge.CubicTo(10, -186, 52, -196, 46, -160);
        ahoge.CubicTo(40, -176, 22, -170, 18, -142);
        ahoge.Close();
        ink.FillAndLine(canvas, ahoge, Role.Hair, 2.6f, hair: true);
    }

    private static void DrawAccessories(SKCanvas canvas, Ink ink)
    {
        // red bow on her right (the viewer's left)
        canvas.Save();
        // From here to Restore the origin is the middle of the bow, and the whole bow is tilted
        // together.
        canvas.Translate(-96, -96);
        canvas.RotateDegrees(-24);
        foreach (var side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(0, 0);
            loop.CubicTo(side * 18, -34, side * 54, -30, side * 48, 2);
            loop.CubicTo(side * 44, 28, side * 16, 20, 0, 0);
            loop.Close();
            ink.FillAndLine(canvas, loop, Role.Ribbon, 2.8f);
            using var fold = new SKPath();
            fold.MoveTo(side * 8, 0);
            fold.QuadTo(side * 26, -6, side * 36, -14);
            using var line = ink.Line(1.6f);
            canvas.DrawPath(fold, line);
        }
        // Tails come after the loops and before the knot, which then covers the place where the
        // four pieces meet.
        foreach (var side in new[] { -1f, 1f })
        {
            using var tail = new SKPath();
            tail.MoveTo(side * 4, 6);
            tail.LineTo(side * 22, 44);
            tail.LineTo(side * 12, 40);
            tail.LineTo(side * 8, 50);
            // The negative factor takes the inner edge slightly past the middle, so the two tails
            // overlap under the knot and leave no gap.
            tail.LineTo(side * -2, 8);
            tail.Close();
            ink.FillAndLine(canvas, tail, Role.RibbonShadow, 2.4f);
        }
        using (var knot = new SKPath())
        {
            knot.AddRoundRect(new SKRect(-10, -10, 10, 10), 6, 6);
            ink.FillAndLine(canvas, knot, Role.Ribbon, 2.6f);
        }
        canvas.Restore();

        // star pin on her left
        using var star = StarPath(new SKPoint(74, -62), 13, 6);
        // The pin is outside the bow's Save and Restore, so its centre is in head coordinates.
        ink.FillAndLine(canvas, star, Role.Star, 2.2f);
    }

    /// <summary>
    /// Builds a star from corners that alternate between the outer and inner radius. The default
    /// rotation puts the first tip at the top, since y points down. The caller owns the path and
    /// must dispose it.
    /// </summary>
    public static SKPath StarPath(SKPoint centre, float outer, float inner, int points = 5, float rotation = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Corners are 180 / points degrees apart. Five points give steps of 36 degrees: a tip
            // at -90, an inner corner at -54, the next tip at -18.
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    // ---------------------------------------------------------------- face

    private static SKPath FacePath()
    {
        // The outline is symmetrical around x = 0, with its chin at y = 124. The top curve rises
        // under the fringe, so the forehead's line is hidden once the front hair is painted.
        var p = new SKPath();
        p.MoveTo(-100, -30);
        p.CubicTo(-102, 24, -92, 62, -58, 96);
        p.CubicTo(-34, 116, -14, 124, 0, 124);
        p.CubicTo(14, 124, 34, 116, 58, 96);
        p.CubicTo(92, 62, 102, 24, 100, -30);
        p.CubicTo(96, -112, -96, -112, -100, -30);
        p.Close();
        return p;
    }

    /// <summary>
    /// Features go on after the skin and its shadow. The front hair follows in a separate call, so
    /// anything placed high on the face ends up beneath it.
    /// </summary>
    private static void DrawFace(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        using var face = FacePath();
        ink.FillAndLine(canvas, face, Role.Skin, 3.2f);

        // shade cast by the bangs
        canvas.Save();
        // Keeps the shadow on the skin, because the shape of the fringe is wider than the face.
        canvas.ClipPath(face, antialias: true);
        using (var shade = BangsPath())
        {
            // Moves a fresh copy of the fringe down by 12. The real fringe later covers most of
            // it, leaving a narrow strip of shadow along the hair's edge.
            shade.Offset(0, 12);
            using var tone = ink.Tone(Role.SkinShadow);
            canvas.DrawPath(shade, tone);
        }
        canvas.Restore();

        if (pose.Blush) DrawBlush(canvas, ink);
        foreach (var side in new[] { -1f, 1f }) DrawEye(canvas, pose, ink, side);
        foreach (var side in new[] { -1f, 1f }) DrawBrow(canvas, pose, ink, side);

        using (var nose = new SKPath())
        {
            nose.MoveTo(4, 50);
            nose.LineTo(1, 58);
            using var line = ink.Line(2.2f);
            canvas.DrawPath(nose, line);
        }
        DrawMouth(canvas, pose.Mouth, ink);
    }

    private static void DrawBlush(SKCanvas canvas, Ink ink)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var c = new SKPoint(side * 62, 62);
            // The soft glow belongs to colour only; the short strokes below are drawn in both
            // styles.
            if (!ink.Pencil)
            {
                using var shader = SKShader.CreateRadialGradient(c, 24,
                    new[] { ink[Role.Blush].WithAlpha(150), ink[Role.Blush].WithAlpha(0) }, SKShaderTileMode.Clamp);
                using var glow = new SKPaint { Shader = shader, IsAntialias = true };
                canvas.Save();
                // Halves the height around the cheek's own centre. The gradient is squeezed with
                // the circle, giving a soft patch 48 wide and 24 high.
                canvas.Scale(1, 0.5f, c.X, c.Y);
                canvas.DrawCircle(c, 24, glow);
                canvas.Restore();
            }
            using var hatch = new SKPaint
            {
                Color = ink.Pencil ? Ink.HighlightLineColour : ink[Role.Blush].WithAlpha(220),
                StrokeWidth = 2,
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeCap = SKStrokeCap.Round
            };
            // Three strokes 9 apart, leaning from upper right to lower left. The x offsets are not
            // multiplied by side, so they lean the same way on both cheeks.
            for (var i = -1; i <= 1; i++)
                canvas.DrawLine(c.X + i * 9 + 3, c.Y - 5, c.X + i * 9 - 3, c.Y + 5, hatch);
        }
    }

    private static void DrawEye(SKCanvas canvas, HeroinePose pose, Ink ink, float side)
    {
        var eyes = pose.Eyes;
        // A wink becomes an ordinary open eye on the viewer's left and a happy closed one on the
        // right, so the code below needs no wink case.
        if (eyes == Eyes.Wink) eyes = side < 0 ? Eyes.Open : Eyes.Happy;

        canvas.Save();
        canvas.Translate(side * 46, 22);
        // Mirrors the eye for side -1. After this a positive x points away from the nose in both
        // eyes, so one set of coordinates serves both.
        canvas.Scale(side, 1);

        using var lash = ink.Line(6.5f);
        // Replaces the colour that came with the line paint. The later lash fill copies it from
        // here, keeping stroke and fill the same.
        lash.Color = ink.Pencil ? Ink.PencilColour : ink[Role.Lash];

        // Closed shapes need only one lash line. This branch returns early, so it has to restore
        // the canvas itself.
        if (eyes is Eyes.Happy or Eyes.Closed)
        {
            using var arc = new SKPath();
            if (eyes == Eyes.Happy)
            {
                arc.MoveTo(-24, 12);
                arc.CubicTo(-12, -14, 16, -14, 30, 10);
            }
            else
            {
                arc.MoveTo(-24, 4);
                arc.CubicTo(-10, 16, 16, 16, 30, 2);
                // Begins a second contour at the outer corner to add a small lash flick.
                arc.MoveTo(30, 2);
                arc.LineTo(38, -4);
            }
            lash.StrokeWidth = ink.Pencil ? 4 : 5;
            canvas.DrawPath(arc, lash);
            canvas.Restore();
            return;
        }

        // The visible shape of the eye. It is filled here, then used as the clip for the iris and
        // again for the half-closed lid.
        using var white = new SKPath();
        white.MoveTo(-26, 6);
        white.CubicTo(-20, -26, 18, -32, 32, -6);
        white.CubicTo(30, 10, 24, 26, 10, 32);
        white.CubicTo(-4, 34, -18, 28, -26, 6);
        white.Close();
        using (var fill = ink.Fill(Role.EyeWhite)) canvas.DrawPath(white, fill);

        canvas.Save();
        // The iris is nearly as tall as the eye and moves with the gaze. The clip keeps it from
        // spilling onto the skin.
        canvas.ClipPath(white, antialias: true);
        var wide = eyes == Eyes.Wide;
        // Multiplying by side cancels the mirroring, so both eyes look the same way on screen.
        // With LookX = 1 the right eye gets ix = 9 and the mirrored one -5, which shows as +5. The
        // constant 2 sets both irises slightly outwards.
        var ix = 2 + pose.LookX * 7 * side;
        var iy = 4 + pose.LookY * 5;
        // Wide eyes have a smaller iris, so more white shows around it and they look surprised.
        var rx = wide ? 15f : 19f;
        var ry = wide ? 20f : 25f;
        var irisRect = new SKRect(ix - rx, iy - ry, ix + rx, iy + ry);
        // Pencil draws outlines for iris and pupil. Colour builds up gradient, ring, pupil, lower
        // glow and lid shadow, each over the one before.
        if (ink.Pencil)
        {
            using var line = ink.Line(2f);
            canvas.DrawOval(irisRect, line);
            canvas.DrawOval(new SKRect(ix - 8, iy - 10, ix + 8, iy + 12), line);
        }
        else
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, iy - ry), new SKPoint(0, iy + ry),
                new[] { ink[Role.IrisTop], ink[Role.IrisBottom] }, SKShaderTileMode.Clamp);
            using var iris = new SKPaint { Shader = shader, IsAntialias = true };
            canvas.DrawOval(irisRect, iris);
            using var ring = new SKPaint { Color = ink[Role.IrisTop], IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
            canvas.DrawOval(irisRect, ring);
            using var pupil = new SKPaint { Color = ink[Role.Pupil], IsAntialias = true };
            canvas.DrawOval(new SKRect(ix - 8, iy - 11, ix + 8, iy + 11), pupil);
            using var glow = new SKPaint { Color = ink[Role.IrisBottom].WithAlpha(160), IsAntialias = true };
            canvas.DrawOval(new SKRect(ix - 12, iy + 8, ix + 12, iy + 20), glow);
            using var lid = new SKPaint { Color = ink[Role.IrisTop].WithAlpha(120), IsAntialias = true };
            // A translucent band across the top of the eye, over white and iris alike. It is
            // larger than the eye, and the clip cuts it to shape.
            canvas.DrawRect(new SKRect(-30, -40, 34, -12), lid);
        }
        using (var shine = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            // Highlights go last so that they lie over the pupil. They are painted white in pencil
            // too, where they blank out the lines beneath.
            canvas.DrawCircle(ix - 6, iy - 9, wide ? 5 : 6.5f, shine);
            canvas.DrawCircle(ix + 8, iy + 11, 3, shine);
        }
        // Drops the clip before the lashes, which reach beyond the white of the eye.
        canvas.Restore();

        if (eyes == Eyes.Half)
        {
            using var lidShape = new SKPath();
            lidShape.MoveTo(-30, 8);
            lidShape.LineTo(-30, -40);
            lidShape.LineTo(36, -40);
            lidShape.LineTo(36, -2);
            lidShape.CubicTo(18, -10, -12, -8, -30, 8);
            lidShape.Close();
            canvas.Save();
            canvas.ClipPath(white, antialias: true);
            // A half-closed eye is a fully drawn one with its upper part covered in skin colour.
            // The clip keeps the lid inside the eye, and the lash line below is drawn without it.
            using (var skin = ink.Fill(Role.Skin)) canvas.DrawPath(lidShape, skin);
            canvas.Restore();
            using var lidLine = new SKPath();
            lidLine.MoveTo(-26, 6);
            lidLine.CubicTo(-12, -8, 18, -10, 34, -4);
            lidLine.LineTo(40, -10);
            canvas.DrawPath(lidLine, lash);
        }
        else
        {
            using var upper = new SKPath();
            // Repeats the upper curve of the white so that the lash lies exactly on its edge, then
            // runs on to a flick outside the corner. Change both curves together.
            upper.MoveTo(-26, 6);
            upper.CubicTo(-20, -26, 18, -32, 32, -6);
            upper.LineTo(41, -13);
            canvas.DrawPath(upper, lash);
            using var outer = new SKPath();
            outer.MoveTo(22, -22);
            outer.QuadTo(34, -16, 36, -4);
            outer.LineTo(44, -6);
            outer.QuadTo(38, -20, 24, -27);
            outer.Close();
            using var lashFill = new SKPaint { Color = lash.Color, IsAntialias = true };
            canvas.DrawPath(outer, lashFill);
            using var crease = new SKPath();
            crease.MoveTo(-14, -24);
            crease.QuadTo(8, -36, 28, -26);
            using var thinLine = ink.Line(1.6f);
            canvas.DrawPath(crease, thinLine);
        }
        using var lower = new SKPath();
        // Only the outer part of the lower edge gets a line, for half-closed eyes as well as open
        // ones.
        lower.MoveTo(8, 31);
        lower.QuadTo(20, 28, 26, 18);
        using var thin = ink.Line(2f);
        canvas.DrawPath(lower, thin);
        canvas.Restore();
    }

    private static void DrawBrow(SKCanvas canvas, HeroinePose pose, Ink ink, float side)
    {
        // Brow settings not listed in the switch keep both values at zero, the neutral position.
        float lift = 0, tilt = 0;
        switch (pose.Brows)
        {
            case Brows.Raised: lift = 8; break;
            // The one uneven expression: the brow on the viewer's right rises by 9 and the other
            // drops by 1.
            case Brows.Smug: lift = side > 0 ? 9 : -1; tilt = side > 0 ? -4 : 3; break;
            case Brows.Worried: lift = 3; tilt = 8; break;
        }
        canvas.Save();
        // Lift is subtracted because y points down. The mirroring works as in DrawEye, so negative
        // x is the end nearest the nose.
        canvas.Translate(side * 46, -24 - lift);
        canvas.Scale(side, 1);
        using var brow = new SKPath();
        // A positive tilt raises the inner end and lowers the outer one. For Worried, with tilt 8,
        // they land at y = -6 and 1.2; a negative tilt does the reverse.
        brow.MoveTo(-20, 2 - tilt);
        brow.QuadTo(2, -8 - tilt * 0.3f, 24, -2 + tilt * 0.4f);
        using var line = ink.Line(3.6f, hair: true);
        canvas.DrawPath(brow, line);
        canvas.Restore();
    }

    private static void DrawMouth(SKCanvas canvas, Mouth mouth, Ink ink)
    {
        canvas.Save();
        // Mouth shapes are drawn around their own origin, 82 below the centre of the head.
        canvas.Translate(0, 82);
        using var line = ink.Line(3f);
        switch (mouth)
        {
            case Mouth.Smile:
                {
                    using var p = new SKPath();
                    p.MoveTo(-13, -1);
                    p.QuadTo(0, 9, 13, -1);
                    canvas.DrawPath(p, line);
                    break;
                }
            case Mouth.Smirk:
                {
                    using var p = new SKPath();
                    p.MoveTo(-12, 3);
                    p.QuadTo(4, 8, 16, -5);
                    p.LineTo(19, -8);
                    canvas.DrawPath(p, line);
                    break;
                }
            case Mouth.Cat:
                {
                    using var p = new SKPath();
                    p.MoveTo(-16, -3);
                    p.QuadTo(-8, 9, 0, 0);
                    p.QuadTo(8, 9, 16, -3);
                    canvas.DrawPath(p, line);
                    break;
                }
            case Mouth.Pout:
                {
                    using var p = new SKPath();
                    p.MoveTo(-9, 4);
                    p.QuadTo(-4, -1, 0, 3);
                    p.QuadTo(4, -1, 9, 4);
                    canvas.DrawPath(p, line);
                    break;
                }
            case Mouth.O:
                {
                    using var p = new SKPath();
                    p.AddOval(new SKRect(-7, -3, 7, 15));
                    ink.FillAndLine(canvas, p, Role.MouthInside, 2.6f);
                    break;
                }
            case Mouth.Tongue:
                {
                    // The tongue comes first, so the lip line drawn afterwards covers its upper
                    // edge and it seems to hang out of the mouth.
                    using var tongue = new SKPath();
                    tongue.MoveTo(-3, 3);
                    tongue.QuadTo(-5, 19, 5, 19);
                    tongue.QuadTo(13, 18, 11, 2);
                    tongue.Close();
                    ink.FillAndLine(canvas, tongue, Role.Tongue, 2.4f);
                    canvas.DrawLine(4, 6, 4, 13, line);
                    using var p = new SKPath();
                    p.MoveTo(-14, -1);
                    p.QuadTo(0, 7, 15, -1);
                    canvas.DrawPath(p, line);
                    break;
                }
            default:
                {
                    // Open mouths share one shape and differ in half-width and depth. A value
                    // without its own case, here or above, gets the largest, 20 by 25.
                    var (w, h) = mouth switch { Mouth.TalkSmall => (10f, 11f), Mouth.TalkWide => (17f, 22f), _ => (20f, 25f) };
                    using var p = new SKPath();
                    p.MoveTo(-w, -2);
                    p.QuadTo(0, 3, w, -2);
                    p.QuadTo(w * 0.7f, h - 2, 0, h);
                    p.QuadTo(-w * 0.7f, h - 2, -w, -2);
                    p.Close();
                    using (var fill = ink.Fill(Role.MouthInside)) canvas.DrawPath(p, fill);
                    // The smallest mouth has no room for a tongue.
                    if (mouth != Mouth.TalkSmall)
                    {
                        canvas.Save();
                        canvas.ClipPath(p, antialias: true);
                        using var tongue = ink.Fill(Role.Tongue);
                        // The oval reaches below the mouth and is cut by the clip. For TalkWide it
                        // runs from 12.1 to 25.3 while the mouth ends at 22.
                        canvas.DrawOval(new SKRect(-w * 0.55f, h * 0.55f, w * 0.55f, h * 1.15f), tongue);
                        canvas.Restore();
                    }
                    using var outline = ink.Line(2.6f);
                    // The outline follows the fill and tongue, so neither covers its inner half.
                    canvas.DrawPath(p, outline);
                    break;
                }
        }
        canvas.Restore();
    }

    // ---------------------------------------------------------------- body

    private static void DrawBody(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        // The yukata replaces the whole uniform. Its robe reaches down to y = 1130, so skirt and
        // legs are not drawn.
        if (pose.Outfit == Outfit.Yukata)
        {
            DrawNeck(canvas, ink);
            DrawYukata(canvas, ink);
            return;
        }
        var casual = pose.Outfit == Outfit.Casual;
        var summer = pose.Outfit == Outfit.Summer;

        DrawNeck(canvas, ink);
        // Legs start at y = 700, above the skirt's hem at 730, so the skirt painted next hides
        // their upper edges.
        DrawLegs(canvas, ink);

        // skirt first: the jacket's hem falls over it
        using (var skirt = new SKPath())
        {
            skirt.MoveTo(-118, 500);
            skirt.LineTo(118, 500);
            skirt.CubicTo(150, 580, 178, 660, 196, 730);
            skirt.LineTo(-196, 730);
            skirt.CubicTo(-178, 660, -150, 580, -118, 500);
            skirt.Close();
            ink.FillAndLine(canvas, skirt, Role.Skirt, 3.2f);
            canvas.Save();
            // The pattern lines below are drawn longer and wider than the skirt, and this clip
            // trims them to its flared outline.
            canvas.ClipPath(skirt, antialias: true);
            using var plaid = new SKPaint
            {
                Color = ink.Pencil ? Ink.ShadowLineColour : ink[Role.SkirtLine],
                StrokeWidth = ink.Pencil ? 1.2f : 3,
                IsAntialias = true,
                Style = SKPaintStyle.Stroke
            };
            // The vertical stripes fan out with the skirt: one that starts at x = 24 ends at 36.
            for (var x = -240; x <= 240; x += 44) canvas.DrawLine(x, 500, x * 1.5f, 740, plaid);
            for (var y = 540; y <= 740; y += 48) canvas.DrawLine(-240, y, 240, y, plaid);
            using var pleat = ink.Line(1.6f);
            // Pleats spread more strongly than the stripes. For x = 100 a pleat runs from 70 at
            // the waist to 120 at the hem.
            for (var x = -150; x <= 150; x += 50) canvas.DrawLine(x * 0.7f, 520, x * 1.2f, 730, pleat);
            canvas.Restore();
        }

        // The shirt is painted before the jacket and shows through its opening. At the collar it
        // is 14 wider on each side than the opening, so its upper corners are tucked under the
        // jacket.
        using (var shirt = new SKPath())
        {
            shirt.MoveTo(-50, 162);
            shirt.LineTo(50, 162);
            if (casual)
            {
                shirt.LineTo(26, 440);
                shirt.LineTo(-26, 440);
            }
            else shirt.LineTo(0, 340);
            shirt.Close();
            ink.FillAndLine(canvas, shirt, Role.Shirt, 2.6f);
        }

        using (var jacket = new SKPath())
        {
            jacket.MoveTo(-36, 160);
            jacket.CubicTo(-80, 168, -128, 180, -146, 218);
            jacket.CubicTo(-158, 284, -112, 400, -118, 452);
            jacket.QuadTo(-124, 500, -134, 540);
            jacket.LineTo(134, 540);
            jacket.QuadTo(124, 500, 118, 452);
            jacket.CubicTo(112, 400, 158, 284, 146, 218);
            jacket.CubicTo(128, 180, 80, 168, 36, 160);
            // This point and the next shape the bottom of the opening. For casual clothes they are
            // 36 apart at y = 420 and leave a long open front; otherwise they coincide at (0, 346)
            // and form a V.
            jacket.LineTo(casual ? 18 : 0, casual ? 420 : 346);
            jacket.LineTo(casual ? -18 : 0, casual ? 420 : 346);
            jacket.Close();
            ink.FillAndLine(canvas, jacket, Role.Jacket, 3.2f);

            canvas.Save();
            canvas.ClipPath(jacket, antialias: true);
            // One path with two contours, a strip down the viewer's left side and one beside the
            // opening. Both go past the jacket's edge and rely on the clip.
            using var shade = new SKPath();
            shade.MoveTo(-160, 200);
            shade.CubicTo(-120, 300, -120, 420, -100, 560);
            shade.LineTo(-170, 560);
            shade.Close();
            shade.MoveTo(36, 160);
            shade.LineTo(-8, 360);
            shade.LineTo(20, 360);
            shade.LineTo(60, 168);
            shade.Close();
            using var tone = ink.Tone(Role.JacketShadow);
            canvas.DrawPath(shade, tone);
            canvas.Restore();

            // Summer clothes have no lapels or pockets.
            if (!summer)
            {
                using var lapel = ink.Line(2.4f);
                canvas.DrawLine(-36, 160, -60, 250, lapel);
                canvas.DrawLine(-60, 250, -10, 320, lapel);
                canvas.DrawLine(36, 160, 60, 250, lapel);
                canvas.DrawLine(60, 250, 10, 320, lapel);
                using var pocket = ink.Line(2f);
                canvas.DrawLine(-112, 440, -60, 446, pocket);
                canvas.DrawLine(60, 446, 112, 440, pocket);
            }
        }

        // Casual clothes have two columns of buttons beside the open front, 26 from the middle.
        // The others have one column in the middle, starting at 390, below the point of the V.
        foreach (var y in casual ? new[] { 300f, 360f } : new[] { 390f, 460f })
        {
            using var button = new SKPath();
            button.AddCircle(casual ? 26 : 0, y, 7);
            ink.FillAndLine(canvas, button, Role.Button, 2f);
            if (casual)
            {
                using var other = new SKPath();
                other.AddCircle(-26, y, 7);
                ink.FillAndLine(canvas, other, Role.Button, 2f);
            }
        }

        // Comes last so that the scarf or tie covers the collar edges of jacket and shirt. For
        // casual clothes DrawTie paints only a collar.
        if (pose.Outfit == Outfit.Winter) DrawScarf(canvas, ink);
        else DrawTie(canvas, ink, casual);
    }

    /// <summary>
    /// The neck is longer than what remains visible: the face later covers its top and the clothes
    /// its bottom, so neither end needs exact fitting.
    /// </summary>
    private static void DrawNeck(SKCanvas canvas, Ink ink)
    {
        using (var neck = new SKPath())
        {
            neck.AddRect(new SKRect(-21, 96, 21, 176));
            ink.FillAndLine(canvas, neck, Role.Skin, 3f);
            using var shade = new SKPath();
            shade.MoveTo(-21, 112);
            shade.QuadTo(0, 138, 21, 112);
            shade.LineTo(21, 100);
            shade.LineTo(-21, 100);
            shade.Close();
            using var tone = ink.Tone(Role.SkinShadow);
            canvas.DrawPath(shade, tone);
        }
    }

    /// <summary>The festival yukata: indigo with pale flowers, a white under-collar crossed left over right, an orange obi.</summary>
    private static void DrawYukata(SKCanvas canvas, Ink ink)
    {
        // The yukata has no roles of its own except for the obi. The robe uses Jacket, the petals
        // Skirt, the under-collar Shirt and the cord SkirtLine, so changing those colours in a
        // palette also changes the yukata.
        using var robe = new SKPath();
        robe.MoveTo(-36, 160);
        robe.CubicTo(-80, 168, -128, 180, -146, 218);
        robe.CubicTo(-156, 300, -130, 400, -130, 470);
        robe.CubicTo(-136, 700, -150, 900, -156, 1130);
        robe.LineTo(156, 1130);
        robe.CubicTo(150, 900, 136, 700, 130, 470);
        robe.CubicTo(130, 400, 156, 300, 146, 218);
        robe.CubicTo(128, 180, 80, 168, 36, 160);
        robe.Close();
        ink.FillAndLine(canvas, robe, Role.Jacket, 3.2f);

        canvas.Save();
        // Flowers near the sides extend beyond the robe and are cut off here, as printed cloth
        // would be.
        canvas.ClipPath(robe, antialias: true);
        (float X, float Y)[] flowers = { (-100, 260), (70, 240), (-40, 520), (100, 560), (-110, 700), (20, 760), (110, 880), (-80, 930),
            (40, 1060), (-20, 330) };
        foreach (var (x, y) in flowers)
        {
            for (var k = 0; k < 5; k++)
            {
                // Petals are 72 degrees apart around the flower. At distance 11 their centres are
                // about 12.9 from each other, less than two radii of 8, so neighbours overlap into
                // one flower.
                var a = k * 72 * MathF.PI / 180;
                using var petal = new SKPath();
                petal.AddCircle(x + 11 * MathF.Cos(a), y + 11 * MathF.Sin(a), 8);
                if (ink.Pencil)
                {
                    using var line = ink.Line(1.4f);
                    canvas.DrawPath(petal, line);
                }
                else
                {
                    using var fill = new SKPaint { Color = ink[Role.Skirt], IsAntialias = true };
                    canvas.DrawPath(petal, fill);
                }
            }
            // Drawn after the petals so that it covers the point where they meet.
            using var heart = new SKPaint { Color = ink.Pencil ? Ink.PencilColour : ink[Role.Star], IsAntialias = true };
            canvas.DrawCircle(x, y, 4, heart);
        }
        using var fold = ink.Line(2f);
        canvas.DrawLine(-20, 470, -40, 1130, fold);
        canvas.Restore();

        // white under-collar in a V, and the edge of the outer panel running on to the obi
        foreach (var side in new[] { -1f, 1f })
        {
            using var band = new SKPath();
            band.MoveTo(side * 36, 160);
            band.LineTo(side * 18, 160);
            band.LineTo(0, 276);
            band.LineTo(side * 4, 300);
            band.Close();
            ink.FillAndLine(canvas, band, Role.Shirt, 2.4f);
        }
        using var edge = ink.Line(2.6f);
        // Ends at y = 392, just inside the obi's top edge at 390, so the obi painted next hides
        // the end of the line.
        canvas.DrawLine(2, 298, -46, 392, edge);

        using var obi = new SKPath();
        obi.AddRect(new SKRect(-134, 390, 134, 470));
        ink.FillAndLine(canvas, obi, Role.Obi, 3f);
        using var cord = new SKPaint
        {
            Color = ink.Pencil ? Ink.HighlightLineColour : ink[Role.SkirtLine],
            StrokeWidth = ink.Pencil ? 1.4f : 6,
            IsAntialias = true
        };
        canvas.DrawLine(-134, 430, 134, 430, cord);
        // Darkens the lowest 20 units of the obi, giving the flat band some roundness.
        using (var tone = ink.Tone(Role.ObiShadow))
            canvas.DrawRect(new SKRect(-134, 450, 134, 470), tone);
    }

    /// <summary>
    /// Each leg is built upwards in layers: skin, then the sock over it from about y = 960, then
    /// the shoe over the sock from 1110. The overlaps hide the joins.
    /// </summary>
    private static void DrawLegs(SKCanvas canvas, Ink ink)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            using var leg = new SKPath();
            leg.MoveTo(side * 6, 700);
            leg.LineTo(side * 92, 700);
            leg.CubicTo(side * 90, 820, side * 76, 900, side * 70, 1000);
            leg.LineTo(side * 64, 1120);
            leg.LineTo(side * 18, 1120);
            leg.CubicTo(side * 14, 980, side * 6, 860, side * 6, 700);
            leg.Close();
            ink.FillAndLine(canvas, leg, Role.Skin, 3f);
            using var sock = new SKPath();
            sock.MoveTo(side * 74, 960);
            sock.QuadTo(side * 44, 972, side * 12, 962);
            sock.LineTo(side * 18, 1120);
            sock.LineTo(side * 64, 1120);
            sock.Close();
            // Socks use the jacket's role and therefore share its colour.
            ink.FillAndLine(canvas, sock, Role.Jacket, 3f);
            using var shoe = new SKPath();
            shoe.MoveTo(side * 14, 1110);
            shoe.LineTo(side * 68, 1110);
            shoe.QuadTo(side * 80, 1150, side * 52, 1156);
            shoe.LineTo(side * 14, 1156);
            shoe.QuadTo(side * 6, 1134, side * 14, 1110);
            shoe.Close();
            ink.FillAndLine(canvas, shoe, Role.Shoe, 3f);
        }
    }

    private static void DrawTie(SKCanvas canvas, Ink ink, bool casual)
    {
        // Casual clothes have a turned-down shirt collar instead of a ribbon.
        if (casual)
        {
            using var collar = new SKPath();
            collar.MoveTo(-30, 160);
            collar.LineTo(0, 196);
            collar.LineTo(30, 160);
            collar.LineTo(44, 178);
            collar.LineTo(0, 214);
            collar.LineTo(-44, 178);
            collar.Close();
            ink.FillAndLine(canvas, collar, Role.Shirt, 2.4f);
            return;
        }
        foreach (var side in new[] { -1f, 1f })
        {
            using var wing = new SKPath();
            wing.MoveTo(0, 190);
            wing.LineTo(side * 36, 170);
            wing.QuadTo(side * 42, 192, side * 34, 212);
            wing.Close();
            ink.FillAndLine(canvas, wing, Role.Ribbon, 2.6f);
        }
        // As with the hair bow, the tails cross the middle slightly and the knot drawn last covers
        // where they meet the wings.
        foreach (var side in new[] { -1f, 1f })
        {
            using var tail = new SKPath();
            tail.MoveTo(side * 4, 196);
            tail.LineTo(side * 22, 262);
            tail.LineTo(side * 10, 256);
            tail.LineTo(side * 2, 266);
            tail.LineTo(side * -4, 198);
            tail.Close();
            ink.FillAndLine(canvas, tail, Role.RibbonShadow, 2.4f);
        }
        using var knot = new SKPath();
        knot.AddRoundRect(new SKRect(-10, 180, 10, 200), 5, 5);
        ink.FillAndLine(canvas, knot, Role.Ribbon, 2.4f);
    }

    /// <summary>
    /// The wrap goes around the neck first and the hanging end over it. Nothing is clipped here, so
    /// the stripes are given ends that fit the cloth; changing its outline means moving them too.
    /// </summary>
    private static void DrawScarf(SKCanvas canvas, Ink ink)
    {
        using var wrap = new SKPath();
        wrap.MoveTo(-70, 150);
        wrap.QuadTo(0, 128, 70, 150);
        wrap.QuadTo(82, 190, 64, 214);
        wrap.QuadTo(0, 236, -64, 214);
        wrap.QuadTo(-82, 190, -70, 150);
        wrap.Close();
        ink.FillAndLine(canvas, wrap, Role.Scarf, 3f);
        using var end = new SKPath();
        end.MoveTo(20, 200);
        end.LineTo(64, 204);
        end.LineTo(70, 330);
        end.LineTo(28, 336);
        end.Close();
        ink.FillAndLine(canvas, end, Role.Scarf, 3f);
        using var stripe = new SKPaint
        {
            Color = ink.Pencil ? Ink.HighlightLineColour : ink[Role.ScarfStripe],
            StrokeWidth = ink.Pencil ? 1.4f : 7,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke
        };
        canvas.DrawLine(24, 290, 68, 286, stripe);
        canvas.DrawLine(25, 308, 69, 304, stripe);
        canvas.DrawLine(-60, 180, 60, 180, stripe);
        using var fringe = ink.Line(2f);
        // Five threads, at x = 32 to 64, start at 334 so that they grow out of the hanging end's
        // lower edge.
        for (var x = 32; x <= 68; x += 8) canvas.DrawLine(x, 334, x + 1, 350, fringe);
    }

    // ---------------------------------------------------------------- arms and hands

    private readonly record struct ArmLayout(SKPoint Shoulder, SKPoint Elbow, SKPoint Wrist, HandShape Hand, float HandAngle, bool InFront);

    /// <summary>
    /// Lists two arms for each pose in the switch, one per shoulder. Draw goes through the list
    /// twice, once for the arms behind the body and once for those in front, so InFront decides the
    /// layer. A pose without a case would give no arms.
    /// </summary>
    private static IEnumerable<ArmLayout> ArmsFor(HeroinePose pose)
    {
        // Hand angles count clockwise from straight up, so 180 points down. The 200 here and 160
        // for the other arm mirror each other.
        var hangingRight = new ArmLayout(new(-138, 220), new(-168, 380), new(-150, 520), HandShape.Fist, 200, false);
        var hangingLeft = new ArmLayout(new(138, 220), new(168, 380), new(150, 520), HandShape.Fist, 160, false);
        switch (pose.Arms)
        {
            case Arms.Down:
                yield return hangingRight;
                yield return hangingLeft;
                break;
            case Arms.HandToMouth:
                // This pose raises her right hand, so the left one hangs; in the others with a
                // raised arm it is the reverse.
                yield return hangingLeft;
                yield return new ArmLayout(new(-138, 220), new(-150, 410), new(-58, 150), HandShape.Fist, 24, true);
                break;
            case Arms.ChinTouch:
                yield return hangingRight;
                yield return new ArmLayout(new(138, 220), new(150, 420), new(70, 168), HandShape.Fist, -30, true);
                break;
            case Arms.Wave:
                {
                    yield return hangingRight;
                    var swing = pose.ArmSwing * MathF.PI / 180f;
                    var elbow = new SKPoint(214, 330);
                    // Turns a forearm of fixed length 150 around the elbow, with the angle
                    // measured from straight up. Without swing the wrist is near (229, 181).
                    // Moving it on a circle keeps the forearm from stretching while she waves.
                    var wrist = new SKPoint(elbow.X + 150 * MathF.Sin(0.1f + swing), elbow.Y - 150 * MathF.Cos(0.1f + swing));
                    // The hand turns with the forearm: its resting 6 degrees are close to the 0.1
                    // radians above.
                    yield return new ArmLayout(new(138, 220), elbow, wrist, HandShape.Open, 6 + pose.ArmSwing, true);
                    break;
                }
            case Arms.Peace:
                yield return hangingRight;
                yield return new ArmLayout(new(138, 220), new(210, 370), new(168, 196), HandShape.Scissors, -12, true);
                break;
            case Arms.CallReady:
                yield return hangingRight;
                yield return new ArmLayout(new(138, 220), new(214, 390), new(112, 318), HandShape.Fist, -35, true);
                break;
            case Arms.CallRaised:
                yield return hangingRight;
                yield return new ArmLayout(new(138, 220), new(250, 236), new(226, 78), HandShape.Fist, 8, true);
                break;
            case Arms.CallLowered:
                yield return hangingRight;
                yield return new ArmLayout(new(138, 220), new(222, 372), new(150, 452), HandShape.Fist, 230, true);
                break;
            case Arms.CallThrust:
                yield return hangingRight;
                yield return new ArmLayout(new(138, 220), new(190, 330), new(70, 350), HandShape.Fist, -70, true);
                break;
        }
    }

    private static void DrawLowerArms(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        foreach (var arm in ArmsFor(pose))
            if (!arm.InFront) DrawArm(canvas, arm, pose, ink);
    }

    private static void DrawRaisedArms(SKCanvas canvas, HeroinePose pose, Ink ink)
    {
        foreach (var arm in ArmsFor(pose))
            if (arm.InFront) DrawArm(canvas, arm, pose, ink);
    }

    private static void DrawArm(SKCanvas canvas, ArmLayout arm, HeroinePose pose, Ink ink)
    {
        using var sleeve = new SKPath();
        sleeve.MoveTo(arm.Shoulder);
        // The elbow is the curve's control point, not a point on it, so the arm bends softly
        // towards it. The hanging right arm, with its elbow at x = -168, passes through -156 at
        // its middle.
        sleeve.QuadTo(arm.Elbow, arm.Wrist);
        var summer = pose.Outfit == Outfit.Summer;
        var yukata = pose.Outfit == Outfit.Yukata;
        // A sleeve is one thick line in the outline colour with a thinner one in cloth colour on
        // top. The difference of 6 leaves a border of 3 on each side.
        using var outline = ink.Line(summer ? 44 : yukata ? 70 : 58);
        canvas.DrawPath(sleeve, outline);
        // In pencil the sleeve is filled with white, so that lines behind the arm do not show
        // through.
        using var cloth = new SKPaint
        {
            Color = ink.Pencil ? SKColors.White : ink[summer ? Role.Skin : Role.Jacket],
            StrokeWidth = outline.StrokeWidth - 6,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            IsAntialias = true
        };
        canvas.DrawPath(sleeve, cloth);
        // With summer clothes the arm itself was painted in skin colour, and the sleeve is added
        // over its upper part.
        if (summer)
        {
            // a short sleeve over the upper arm: the first part of the arm's curve
            var sleeveEnd = new SKPoint(arm.Shoulder.X + (arm.Elbow.X - arm.Shoulder.X) * 0.55f,
                arm.Shoulder.Y + (arm.Elbow.Y - arm.Shoulder.Y) * 0.55f);
            using var shortSleeve = ink.Line(58);
            // Flat ends stop the sleeve in a straight cut. The round ends used for the arm would
            // bulge past the hem.
            shortSleeve.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawLine(arm.Shoulder, sleeveEnd, shortSleeve);
            using var white = new SKPaint
            {
                Color = ink.Pencil ? SKColors.White : ink[Role.Jacket],
                StrokeWidth = shortSleeve.StrokeWidth - 6,
                Style = SKPaintStyle.Stroke,
                StrokeCap = SKStrokeCap.Butt,
                IsAntialias = true
            };
            canvas.DrawLine(arm.Shoulder, sleeveEnd, white);
            var ux = sleeveEnd.X - arm.Shoulder.X;
            var uy = sleeveEnd.Y - arm.Shoulder.Y;
            // The minimum of 1 avoids dividing by zero if shoulder and sleeve end coincide.
            var ul = MathF.Max(1, MathF.Sqrt(ux * ux + uy * uy));
            var half = shortSleeve.StrokeWidth / 2;
            using var hem = ink.Line(2.6f);
            // Turning the sleeve's direction by 90 degrees gives the line across it. With half =
            // 29 the hem spans the full 58 of the sleeve.
            canvas.DrawLine(sleeveEnd.X - uy / ul * half, sleeveEnd.Y + ux / ul * half, sleeveEnd.X + uy / ul * half,
                sleeveEnd.Y - ux / ul * half, hem);
        }

        // From elbow to wrist is also the direction in which the curve ends, so hand and cuff line
        // up with the sleeve.
        var dir = new SKPoint(arm.Wrist.X - arm.Elbow.X, arm.Wrist.Y - arm.Elbow.Y);
        var len = MathF.Max(1, MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y));
        // The hand's centre is 30 past the wrist, so the palm meets the sleeve's end instead of
        // lying over it.
        var handPos = new SKPoint(arm.Wrist.X + dir.X / len * 30, arm.Wrist.Y + dir.Y / len * 30);
        DrawHand(canvas, ink, arm.Hand, handPos, arm.HandAngle, 1.2f);

        // Bare arms have no cuff.
        if (summer) return;
        using var cuff = new SKPath();
        // At right angles to the forearm, 27 each way. The line is 54 long and stays just inside
        // the usual sleeve width of 58.
        var nx = -dir.Y / len * 27;
        var ny = dir.X / len * 27;
        cuff.MoveTo(arm.Wrist.X + nx, arm.Wrist.Y + ny);
        cuff.LineTo(arm.Wrist.X - nx, arm.Wrist.Y - ny);
        using var cuffLine = ink.Line(2.4f);
        canvas.DrawPath(cuff, cuffLine);
    }

    /// <summary>A hand, palm centre at <paramref name="at"/>, fingers pointing along <paramref name="angle"/> (0 = up).</summary>
    public static void DrawHand(SKCanvas canvas, Ink ink, HandShape shape, SKPoint at, float angle, float scale)
    {
        canvas.Save();
        // Move, turn and scale in this order let the hand be drawn upright around its own origin.
        // Scaling affects line widths too, so a scale of 1.2 makes the 16-wide finger outline
        // 19.2.
        canvas.Translate(at);
        canvas.RotateDegrees(angle);
        canvas.Scale(scale);

        using var outline = ink.Line(16);
        using var skin = new SKPaint
        {
            Color = ink.Pencil ? SKColors.White : ink[Role.Skin],
            StrokeWidth = outline.StrokeWidth - 5,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            IsAntialias = true
        };

        // Draws outline and skin together for one finger, so where two fingers overlap the later
        // one shows its edge against the earlier.
        void Finger(float x0, float y0, float x1, float y1)
        {
            canvas.DrawLine(x0, y0, x1, y1, outline);
            canvas.DrawLine(x0, y0, x1, y1, skin);
        }

        using var palm = new SKPath();
        palm.AddRoundRect(new SKRect(-23, -22, 23, 26), 14, 14);

        switch (shape)
        {
            case HandShape.Open:
                Finger(-15, -14, -24, -58);
                Finger(-4, -16, -5, -66);
                Finger(7, -16, 12, -62);
                Finger(17, -12, 28, -48);
                // The palm covers the roots of the four fingers. The thumb follows and lies over
                // the palm.
                ink.FillAndLine(canvas, palm, Role.Skin, 3);
                Finger(-18, 10, -46, -16);
                // A patch without an outline, slightly smaller than the palm, wipes out the
                // thumb's line inside it so that the two look like one piece.
                using (var cover = ink.Fill(Role.Skin)) canvas.DrawRoundRect(new SKRect(-19, -18, 19, 22), 12, 12, cover);
                break;
            case HandShape.Fist:
            case HandShape.Scissors:
                if (shape == HandShape.Scissors)
                {
                    // The two raised fingers come before the palm, which hides their roots.
                    Finger(-12, -14, -26, -64);
                    Finger(0, -16, 10, -68);
                }
                ink.FillAndLine(canvas, palm, Role.Skin, 3);
                using (var knuckles = ink.Line(2.2f))
                {
                    // The first two knuckles are left out for scissors, because those fingers are
                    // stretched out at about the same place.
                    var start = shape == HandShape.Scissors ? 2 : 0;
                    float[] xs = { -14, -3, 8, 18 };
                    for (var i = start; i < xs.Length; i++)
                    {
                        using var bump = new SKPath();
                        bump.AddCircle(xs[i], -20, 7.5f);
                        ink.FillAndLine(canvas, bump, Role.Skin, 2.4f);
                    }
                    canvas.DrawLine(-16, 0, 16, 0, knuckles);
                }
                // The thumb is last, folded across the palm and over the line drawn there.
                Finger(-20, 12, 4, 0);
                break;
        }
        canvas.Restore();
    }
}
