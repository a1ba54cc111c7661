/*
 * Supplies the paints and colours a figure is drawn with, so the same drawing code can yield a
 * coloured picture or a pencil key drawing. The two static factories choose the mode and build a
 * palette for it; after that an instance's mode, palette and line weight stay fixed. Fill, Tone
 * and Line each return a new SKPaint that the caller must dispose, while FillAndLine creates and
 * disposes its own.
 */
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>Colour roles of the character design.</summary>
internal enum Role
{
    /// <summary>
    /// A role added here also needs an entry in Palette's base table, or looking it up throws
    /// KeyNotFoundException.
    /// </summary>
    Skin, SkinShadow, Hair, HairShadow, HairHighlight, EyeWhite, IrisTop, IrisBottom, Pupil, Lash,
    Jacket, JacketShadow, Shirt, Ribbon, RibbonShadow, Skirt, SkirtLine, Button, Blush,
    MouthInside, Tongue, Scarf, ScarfStripe, Star, Obi, ObiShadow, Shoe,
}

/// <summary>
/// How a drawing is inked: full colour with cel shadows, or the pencil look of a key drawing
/// (paper-white fills, grey lines, shadow boundaries in blue and highlight boundaries in red).
/// </summary>
internal sealed class Ink
{
    public bool Pencil { get; }
    private readonly Dictionary<Role, SKColor> _colours;

    /// <summary>
    /// Scales only the strokes from Line; the pencil outlines from Tone keep their fixed width.
    /// </summary>
    private readonly float _weight;

    private Ink(bool pencil, Dictionary<Role, SKColor> colours, float weight = 1)
    {
        Pencil = pencil;
        _colours = colours;
        _weight = weight;
    }

    public static readonly SKColor LineColour = new(0x4A, 0x2E, 0x2B);
    public static readonly SKColor HairLineColour = new(0x6B, 0x3A, 0x22);
    /// <summary>
    /// The fourth byte is alpha: 0xF0 is 240 of 255, so pencil strokes let a little of what lies
    /// beneath show through.
    /// </summary>
    public static readonly SKColor PencilColour = new(0x4E, 0x50, 0x58, 0xF0);
    public static readonly SKColor ShadowLineColour = new(0x4F, 0x8F, 0xD8, 0xE0);
    public static readonly SKColor HighlightLineColour = new(0xE0, 0x55, 0x55, 0xE0);

    public static Ink Colour(Outfit outfit) => new(false, Palette(outfit));

    /// <summary>Pencil lines; a <paramref name="weight"/> above 1 keeps them legible in small rough drawings.</summary>
    public static Ink PencilInk(float weight = 1) => new(true, Palette(Outfit.Uniform), weight);

    /// <summary>
    /// Gives the palette colour in pencil mode too, so callers that build their own paint must
    /// check Pencil themselves.
    /// </summary>
    public SKColor this[Role role] => _colours[role];

    /// <summary>Fill paint for a role; in pencil mode every surface is paper white.</summary>
    public SKPaint Fill(Role role) => new() { Color = Pencil ? SKColors.White : _colours[role], IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>Shadow and highlight shapes: filled in colour, outlined in the matching pencil in key drawings.</summary>
    public SKPaint Tone(Role role, bool highlight = false)
    {
        // In colour the role alone decides and highlight is ignored; in pencil it is the other way
        // round.
        if (!Pencil) return Fill(role);
        return new SKPaint
        {
            Color = highlight ? HighlightLineColour : ShadowLineColour,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 1.6f
        };
    }

    /// <summary>
    /// The weight applies only up to a requested width of 20, tested before the pencil factor. With
    /// weight 1.5 in pencil, width 5 gives 5 × 0.8 × 1.5 = 6, while width 30 gives 30 × 0.8 = 24.
    /// The hair flag matters only in colour.
    /// </summary>
    public SKPaint Line(float width, bool hair = false) => new()
    {
        Color = Pencil ? PencilColour : hair ? HairLineColour : LineColour,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = (Pencil ? width * 0.8f : width) * (width > 20 ? 1 : _weight),
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public void FillAndLine(SKCanvas canvas, SKPath path, Role role, float width, bool hair = false)
    {
        // The fill goes first because a stroke is centred on its path: drawn afterwards, the fill
        // would cover the line's inner half.
        using var fill = Fill(role);
        canvas.DrawPath(path, fill);
        using var line = Line(width, hair);
        canvas.DrawPath(path, line);
    }

    /// <summary>
    /// Builds a fresh dictionary per call, so one outfit's overrides can't leak into another ink.
    /// The base table serves Uniform as it stands, and Winter too, which has no branch below.
    /// </summary>
    private static Dictionary<Role, SKColor> Palette(Outfit outfit)
    {
        var p = new Dictionary<Role, SKColor>
        {
            [Role.Skin] = new(0xFD, 0xE8, 0xDC),
            [Role.SkinShadow] = new(0xF3, 0xC1, 0xB0),
            [Role.Hair] = new(0xD9, 0x98, 0x5C),
            [Role.HairShadow] = new(0xB3, 0x6C, 0x3E),
            [Role.HairHighlight] = new(0xF7, 0xD0, 0x99),
            [Role.EyeWhite] = new(0xFF, 0xFF, 0xFF),
            [Role.IrisTop] = new(0x12, 0x4E, 0x58),
            [Role.IrisBottom] = new(0x56, 0xD2, 0xBC),
            [Role.Pupil] = new(0x0A, 0x2C, 0x33),
            [Role.Lash] = new(0x3A, 0x22, 0x1E),
            [Role.Jacket] = new(0x30, 0x3C, 0x6E),
            [Role.JacketShadow] = new(0x22, 0x2B, 0x54),
            [Role.Shirt] = new(0xFF, 0xFF, 0xFF),
            [Role.Ribbon] = new(0xE2, 0x3A, 0x52),
            [Role.RibbonShadow] = new(0xAE, 0x22, 0x3A),
            [Role.Skirt] = new(0x35, 0x41, 0x72),
            [Role.SkirtLine] = new(0xCC, 0x3A, 0x4E),
            [Role.Button] = new(0xEA, 0xC4, 0x5C),
            [Role.Blush] = new(0xFF, 0x7A, 0x8C),
            [Role.MouthInside] = new(0x9A, 0x32, 0x40),
            [Role.Tongue] = new(0xF2, 0x86, 0x90),
            [Role.Scarf] = new(0xF4, 0xEA, 0xD8),
            [Role.ScarfStripe] = new(0xD8, 0x3A, 0x4E),
            [Role.Star] = new(0xFF, 0xD4, 0x4A),
            [Role.Obi] = new(0xF2, 0xA6, 0x3A),
            [Role.Shoe] = new(0x6E, 0x42, 0x30),
            [Role.ObiShadow] = new(0xD8, 0x7E, 0x22),
        };
        if (outfit == Outfit.Summer)
        {
            p[Role.Jacket] = new(0xFF, 0xFF, 0xFF);
            p[Role.JacketShadow] = new(0xDC, 0xE3, 0xF2);
            p[Role.Button] = new(0xFF, 0xFF, 0xFF);
        }
        // Roles not overridden keep their base colour, here SkirtLine and Button for instance.
        if (outfit == Outfit.Yukata)
        {
            p[Role.Jacket] = new(0x2F, 0x3E, 0x7C);
            p[Role.JacketShadow] = new(0x22, 0x2D, 0x5E);
            p[Role.Skirt] = new(0xFF, 0xB8, 0xCE);
        }
        if (outfit == Outfit.Casual)
        {
            p[Role.Jacket] = new(0xF4, 0xE4, 0xC8);
            p[Role.JacketShadow] = new(0xDB, 0xC3, 0x9E);
            p[Role.Shirt] = new(0xFF, 0xC8, 0xD4);
            p[Role.Skirt] = new(0x8A, 0x6C, 0xC4);
            p[Role.SkirtLine] = new(0x6E, 0x52, 0xA8);
            p[Role.Button] = new(0xFF, 0xFF, 0xFF);
        }
        return p;
    }
}
