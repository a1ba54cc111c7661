/*
 * Paints one production sheet for an item, choosing the page from the end of the item's art name.
 * For makes its random choices first and captures them, then its callback paints the paper, the
 * header and one page method inside a shared body rectangle. Pages that show the heroine scale her
 * with Picture.FitHeroine or by hand, restore the canvas, and then add call-outs in canvas pixels
 * through Label. Positions of call-outs therefore repeat the same scaling arithmetic and must
 * change together with it.
 */
using SkiaSharp;
using Vesk.Content.Items;

namespace Vesk.Content.Art;

/// <summary>Production setting sheets: character, expressions, costumes, props, background, colours, accessories.</summary>
internal static class SettingSheet
{
    /// <summary>
    /// Header and body are placed from these, but many offsets inside the pages are plain pixels
    /// that suit this size, so a change here means checking each page.
    /// </summary>
    private const int W = 600, H = 800;
    private static readonly SKColor Ink_ = new(0x40, 0x42, 0x4C);
    private static readonly SKColor Note = new(0xC8, 0x3A, 0x3A);

    /// <summary>
    /// The header prints item.Episode while the outfit, backdrop and subtitle come from ep, so the
    /// caller has to pass the episode that belongs to the item.
    /// </summary>
    public static Drawing For(int seed, ItemRow item, Episode ep)
    {
        // Cuts off as many characters as the prefix has without checking them: "setting_props"
        // gives "props". A name shorter than the prefix throws.
        var kind = item.Art["setting_".Length..];
        // Keeps what follows the first space, so "A1 Bag" becomes "Bag". With no space IndexOf
        // gives -1, the start becomes 0 and the whole name is kept.
        var title = item.ViewName[(item.ViewName.IndexOf(' ') + 1)..];
        var rng = Rng.For(seed, $"setting-{item.Episode}-{kind}");
        // Runs for every kind although only the character page uses the pose. It shares the
        // generator with the backdrop seed below, so skipping or moving it could change the
        // background sheets.
        var variant = Moods.Random(rng, ep);
        var backdropSeed = rng.NextULong();
        return new Drawing(W, H, c =>
        {
            c.Clear(GoodsArt.Paper);
            Header(c, item.Episode, title);
            // 552 by 666 pixels, starting just below the header's rule at y 100.
            var body = new SKRect(24, 110, W - 24, H - 24);
            switch (kind)
            {
                // Only the face keeps its random mood. Arms, outfit, tilt and hair sway are fixed
                // because the call-outs in Character point at set places on her body.
                case "character":
                    Character(c, body,
                    variant with { Arms = Arms.Down, Outfit = Outfit.Uniform, HeadTilt = 0, HairSway = 0 }, pencil: true); break;
                case "expressions": Expressions(c, body); break;
                case "uniform": Costume(c, body, Outfit.Uniform, new[] { ("ブレザー：紺", 0.42f), ("リボンタイ：赤", 0.27f), ("スカート：チェック", 0.8f) }); break;
                case "casual":
                    // Episodes with the yukata get it here with notes of its own; all others show
                    // the casual outfit, even when ep.Outfit is something else.
                    if (ep.Outfit == Outfit.Yukata) Costume(c, body, Outfit.Yukata, new[] { ("えり：白", 0.46f), ("帯：オレンジ", 0.64f), ("浴衣：藍に花柄", 0.76f) });
                    else Costume(c, body, Outfit.Casual, new[] { ("カーディガン：クリーム", 0.45f), ("ブラウス：ピンク", 0.3f), ("スカート：ラベンダー", 0.8f) });
                    break;
                case "props": Props(c, body); break;
                case "background": BackgroundSheet(c, body, ep, backdropSeed); break;
                case "colours": Colours(c, body); break;
                // Any kind not named above lands here, so a misspelt one draws the accessory page
                // and raises no error.
                default: Accessory(c, body); break;
            }
        });
    }

    private static void Header(SKCanvas c, int episode, string title)
    {
        using var band = new SKPaint { Color = new SKColor(0x3A, 0x40, 0x5C) };
        c.DrawRect(new SKRect(0, 0, W, 84), band);
        Text.Draw(c, $"ルミエ2　第{episode}話　設定資料", 24, 34, 17, new SKColor(0xD8, 0xDC, 0xF0), bold: true);
        Text.Draw(c, title, 24, 70, 28, SKColors.White, bold: true);
        using var line = new SKPaint { Color = Ink_.WithAlpha(120), StrokeWidth = 1.5f };
        c.DrawLine(24, 100, W - 24, 100, line);
    }

    /// <summary>
    /// Draws a line from the text to a dot on the detail. The text goes on the side away from the
    /// detail: if from lies to the right of to, it starts 6 pixels beyond from, otherwise it ends 6
    /// pixels before it.
    /// </summary>
    private static void Label(SKCanvas c, string text, SKPoint from, SKPoint to)
    {
        using var arrow = new SKPaint { Color = Note, StrokeWidth = 1.8f, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(from, to, arrow);
        c.DrawCircle(to, 3.5f, arrow);
        var right = from.X > to.X;
        Text.Draw(c, text, from.X + (right ? 6 : -6), from.Y + 6, 17, Note, bold: true, align: right ? SKTextAlign.Left : SKTextAlign.Right);
    }

    private static void Character(SKCanvas c, SKRect body, HeroinePose pose, bool pencil)
    {
        c.Save();
        var figure = new SKRect(body.Left, body.Top, body.Left + body.Width * 0.62f, body.Bottom);
        // Her units -200 to 1160 fill the body's height, a span of 1360. The helpers below repeat
        // the 200 and the 1360, so all of them have to change together.
        Picture.FitHeroine(c, figure, -200, 1160);
        Heroine.Draw(c, pose, pencil ? Ink.PencilInk() : Ink.Colour(pose.Outfit));
        c.Restore();
        var x = body.Left + body.Width * 0.62f;
        var s = body.Height / 1360f;
        // Y and X turn her units into canvas pixels, as FitHeroine does, so that labels can be
        // drawn unscaled after Restore. With the body at y 110 and 666 high, s is about 0.49 and
        // Y(200) is 110 + 400 * 0.49, about 306.
        float Y(float v) => body.Top + (v + 200) * s;
        float X(float v) => figure.MidX + v * s;
        Label(c, "アホ毛（必ず描く）", new SKPoint(x + 20, Y(-180)), new SKPoint(X(40), Y(-170)));
        Label(c, "リボンは右側（向かって左）", new SKPoint(x + 20, Y(-120)), new SKPoint(X(-96), Y(-96)));
        Label(c, "星のヘアピン", new SKPoint(x + 20, Y(-60)), new SKPoint(X(74), Y(-62)));
        Label(c, "瞳：ティール", new SKPoint(x + 20, Y(10)), new SKPoint(X(46), Y(22)));
        Label(c, "髪：キャラメル", new SKPoint(x + 20, Y(200)), new SKPoint(X(130), Y(200)));
        Label(c, "紺のハイソックス", new SKPoint(x + 20, Y(1040)), new SKPoint(X(50), Y(1040)));
        Text.DrawWrapped(c, "アメロ\n身長 156cm\nいたずら好きで、からかうのが大好き。\n勝負ごとになると本気。", x + 10, Y(420), body.Right - x - 10, 16, Ink_);
    }

    private static void Expressions(SKCanvas c, SKRect body)
    {
        var cellW = body.Width / 3;
        var cellH = body.Height / 3;
        for (var i = 0; i < 9; i++)
        {
            // Moods.Labelled must hold at least nine entries; their order is the reading order on
            // the sheet.
            var (label, pose) = Moods.Labelled[i];
            // The remainder gives the column and integer division the row: i = 5 is column 2, row
            // 1, the right end of the middle row.
            var cell = new SKRect(body.Left + i % 3 * cellW, body.Top + i / 3 * cellH, body.Left + (i % 3 + 1) * cellW,
                body.Top + (i / 3 + 1) * cellH);
            using var border = new SKPaint { Color = Ink_.WithAlpha(90), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
            c.DrawRect(cell, border);
            c.Save();
            c.ClipRect(cell);
            // A cell is 430 head units high and the head's origin lies 205 units below its top.
            // The clip above stops hair and ribbon from running into neighbouring cells.
            var scale = cellH / 430f;
            c.Translate(cell.MidX, cell.Top + 205 * scale);
            c.Scale(scale);
            Heroine.DrawHead(c, pose, Ink.PencilInk());
            c.Restore();
            using (var tag = new SKPaint { Color = SKColors.White.WithAlpha(230) })
                c.DrawRect(new SKRect(cell.Left + 2, cell.Bottom - 30, cell.Left + 14 + Text.Measure(label, 16, bold: true), cell.Bottom - 2), tag);
            Text.Draw(c, label, cell.Left + 8, cell.Bottom - 10, 16, Note, bold: true);
        }
    }

    /// <summary>
    /// Each note carries its text and a height as a fraction, which ties it to the figure and not
    /// to the page.
    /// </summary>
    private static void Costume(SKCanvas c, SKRect body, Outfit outfit, (string Text, float At)[] notes)
    {
        var pose = Moods.Smile with { Outfit = outfit, Arms = Arms.Down };
        c.Save();
        var figure = new SKRect(body.Left, body.Top, body.Left + body.Width * 0.6f, body.Bottom);
        Picture.FitHeroine(c, figure, -200, 1160);
        Heroine.Draw(c, pose, Ink.Colour(outfit));
        c.Restore();
        var x = body.Left + body.Width * 0.6f;
        foreach (var (text, at) in notes)
        {
            // note heights are given as fractions of the figure down to the skirt's hem
            var y = body.Top + body.Height * at * 940f / 1360f;
            // For 0.42 the height is 110 + 666 * 0.42 * 0.691, about 303. The text is 17 pixels
            // high and a step of 0.05 is only about 23 pixels, so closer notes would touch. Both
            // ends share y, which keeps the line level.
            Label(c, text, new SKPoint(x + 20, y), new SKPoint(figure.MidX + 40, y));
        }
        // Lines advance by 15 * 1.45 = 21.75 pixels, so the 110 pixels reserved here hold six
        // baselines, enough for the three sentences plus some wrapping.
        Text.DrawWrapped(c, "しわは少なめに。\n袖口は手首まで。\n動きの大きいカットでは、すそを揺らす。", x + 10, body.Bottom - 110, body.Right - x - 10, 15, Ink_);
    }

    private static void Props(SKCanvas c, SKRect body)
    {
        // The props borrow the uniform's palette by role, such as the jacket colour for the bag
        // and the ribbon colour for the phone, so recolouring the uniform recolours them too.
        var ink = Ink.Colour(Outfit.Uniform);
        var line = ink.Line(3);
        // One stroke paint serves the bag handle, the umbrella shaft and its hook, so it must stay
        // undisposed until the umbrella is finished.
        using (line)
        {
            // school bag
            var bag = new SKRect(body.Left + 30, body.Top + 40, body.Left + 250, body.Top + 220);
            using (var p = new SKPath()) { p.AddRoundRect(bag, 18, 18); ink.FillAndLine(c, p, Role.Jacket, 3); }
            using (var flap = new SKPath())
            {
                flap.AddRoundRect(new SKRect(bag.Left, bag.Top, bag.Right, bag.Top + 80), 18, 18); ink.FillAndLine(c,
                flap, Role.JacketShadow, 3);
            }
            using (var handle = new SKPath())
            {
                // Starting at 180 degrees and sweeping 180 clockwise draws the upper half of the
                // oval.
                handle.AddArc(new SKRect(bag.MidX - 50, bag.Top - 50, bag.MidX + 50, bag.Top + 30), 180,
                180); c.DrawPath(handle, line);
            }
            using (var charm = Heroine.StarPath(new SKPoint(bag.Right - 30, bag.Top + 120), 20, 9)) ink.FillAndLine(c, charm, Role.Star, 2.4f);
            Text.Draw(c, "通学かばん（星のチャーム付き）", bag.Left, bag.Bottom + 30, 17, Note, bold: true);

            // phone
            var phone = new SKRect(body.Right - 190, body.Top + 30, body.Right - 70, body.Top + 240);
            using (var p = new SKPath()) { p.AddRoundRect(phone, 16, 16); ink.FillAndLine(c, p, Role.Ribbon, 3); }
            using (var screen = new SKPaint { Color = new SKColor(0xCF, 0xEA, 0xFF), IsAntialias = true }) c.DrawRoundRect(
                new SKRect(phone.Left + 10, phone.Top + 14, phone.Right - 10, phone.Bottom - 24), 8, 8, screen);
            Text.Draw(c, "スマホ（赤）", phone.Left, phone.Bottom + 30, 17, Note, bold: true);

            // umbrella
            var u = new SKPoint(body.Left + 150, body.Top + 420);
            using (var canopy = new SKPath())
            {
                canopy.MoveTo(u.X - 120, u.Y);
                canopy.QuadTo(u.X, u.Y - 150, u.X + 120, u.Y);
                // Returns along the lower edge from right to left in four scallops of 60 pixels,
                // ending at x offsets 60, 0, -60 and -120, the last being the starting point. The
                // control points lie 20 higher, so each scallop arches upwards.
                for (var k = 0; k < 4; k++) canopy.QuadTo(u.X + 90 - k * 60, u.Y - 20, u.X + 60 - k * 60, u.Y);
                canopy.Close();
                ink.FillAndLine(c, canopy, Role.Shirt, 3);
            }
            c.DrawLine(u.X, u.Y, u.X, u.Y + 170, line);
            // Sweeping from 0 to 180 degrees draws the lower half of the oval. Its left end is at
            // (u.X, u.Y + 170), exactly where the shaft stops.
            using (var hook = new SKPath()) { hook.AddArc(new SKRect(u.X, u.Y + 150, u.X + 40, u.Y + 190), 0, 180); c.DrawPath(hook, line); }
            Text.Draw(c, "かさ（白・透明感）", u.X - 110, u.Y + 230, 17, Note, bold: true);

            // lunch box
            var box = new SKRect(body.Right - 250, body.Top + 360, body.Right - 40, body.Top + 500);
            using (var p = new SKPath()) { p.AddRoundRect(box, 14, 14); ink.FillAndLine(c, p, Role.Tongue, 3); }
            using (var band = new SKPaint { Color = ink[Role.Ribbon] }) c.DrawRect(new SKRect(box.MidX - 12, box.Top, box.MidX + 12, box.Bottom),
                band);
            Text.Draw(c, "お弁当箱", box.Left, box.Bottom + 30, 17, Note, bold: true);
        }
    }

    private static void BackgroundSheet(SKCanvas c, SKRect body, Episode ep, ulong seed)
    {
        // A 4:3 frame: 552 wide gives 414 high, which leaves the lower part of the body for the
        // notes.
        var frame = new SKRect(body.Left, body.Top + 10, body.Right, body.Top + 10 + body.Width * 0.75f);
        c.Save();
        c.ClipRect(frame);
        // The generator is rebuilt from a seed drawn before the callback, so painting the sheet
        // again gives the same scenery.
        Backdrop.Draw(c, frame, ep, new Rng(seed));
        c.Restore();
        using var border = new SKPaint { Color = Ink_, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        c.DrawRect(frame, border);
        Text.DrawWrapped(c, $"BG：{ep.Subtitle}\n光源は画面右上。空気感はやわらかく。\nキャラより明るくしすぎない。", body.Left, frame.Bottom + 40, body.Width, 18, Ink_);
    }

    private static void Colours(SKCanvas c, SKRect body)
    {
        var ink = Ink.Colour(Outfit.Uniform);
        c.Save();
        var figure = new SKRect(body.Left, body.Top, body.Left + body.Width * 0.55f, body.Bottom);
        Picture.FitHeroine(c, figure, -200, 1160);
        // The figure and the swatches read the same ink object, so the printed codes match the
        // colours she is drawn in.
        Heroine.Draw(c, Moods.Smile with { Arms = Arms.Down }, ink);
        c.Restore();
        var roles = new (string Name, Role Role)[]
        {
            ("肌", Role.Skin), ("肌・影", Role.SkinShadow), ("髪", Role.Hair), ("髪・影", Role.HairShadow), ("髪・ハイライト", Role.HairHighlight),
            ("瞳・上", Role.IrisTop), ("瞳・下", Role.IrisBottom), ("ブレザー", Role.Jacket), ("リボン", Role.Ribbon), ("スカート", Role.Skirt), ("ヘアピン", Role.Star),
        };
        var x = body.Left + body.Width * 0.58f;
        var y = body.Top + 10;
        foreach (var (name, role) in roles)
        {
            var colour = ink[role];
            using var swatch = new SKPaint { Color = colour, IsAntialias = true };
            c.DrawRoundRect(new SKRect(x, y, x + 44, y + 40), 6, 6, swatch);
            using var edge = new SKPaint { Color = Ink_.WithAlpha(140), Style = SKPaintStyle.Stroke, StrokeWidth = 1, IsAntialias = true };
            c.DrawRoundRect(new SKRect(x, y, x + 44, y + 40), 6, 6, edge);
            Text.Draw(c, name, x + 54, y + 18, 15, Ink_, bold: true);
            // Two hex digits each for red, green and blue, without alpha: 255, 110, 168 prints as
            // #FF6EA8.
            Text.Draw(c, $"#{colour.Red:X2}{colour.Green:X2}{colour.Blue:X2}", x + 54, y + 36, 13, Ink_);
            // Rows are 56 pixels apart from y 120, so the eleventh swatch ends at 720. A twelfth
            // would end exactly at the body's bottom, 776, and a thirteenth would pass it.
            y += 56;
        }
    }

    private static void Accessory(SKCanvas c, SKRect body)
    {
        var ink = Ink.Colour(Outfit.Uniform);
        c.Save();
        // Read with the two calls below: her point (-96, -96), where the character sheet's ribbon
        // call-out also points, lands at this position and is enlarged 2.6 times around it.
        c.Translate(body.Left + 150, body.Top + 200);
        c.Scale(2.6f);
        c.Translate(96, 96);
        // Set after the transform, so it is in head units: a square of 150 units, or 390 pixels,
        // around the ribbon. It has to come before DrawHead to hide the rest of the head.
        c.ClipRect(new SKRect(-170, -170, -20, -20));
        Heroine.DrawHead(c, Moods.Smile, ink);
        c.Restore();
        // Drawn after Restore in plain pixels, so the size of the star does not depend on the
        // enlargement of the head.
        using (var star = Heroine.StarPath(new SKPoint(body.Right - 150, body.Top + 190), 80, 36))
            ink.FillAndLine(c, star, Role.Star, 5);
        Text.Draw(c, "リボン（赤・サテン）", body.Left + 40, body.Top + 420, 19, Note, bold: true);
        Text.Draw(c, "星のヘアピン（金）", body.Right - 250, body.Top + 420, 19, Note, bold: true);
        Text.DrawWrapped(c, "リボンの結び目は小さく、たれは左右で長さを変える。\nヘアピンは前髪の左上に一つだけ。\n光が当たるカットでは星にハイライトを入れる。", body.Left + 20, body.Top + 500,
            body.Width - 40, 17, Ink_);
    }
}
