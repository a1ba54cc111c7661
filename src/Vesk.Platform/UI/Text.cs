namespace Vesk.Platform.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A run of (Japanese) text drawn inside the rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 28;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines run on.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public bool Bold { get; set; }

    /// <summary>
    /// The smallest font size, in canvas units, that reads well in the default 540 × 960 window (about
    /// 15 pixels there): best-fit text shrinks no further, and no screen asks for smaller text.
    /// </summary>
    public const float ReadableFontSize = 18;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>, never below <see cref="ReadableFontSize"/>) so the text fits.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = ReadableFontSize;

    public Color? OutlineColor { get; set; }

    /// <summary>Room kept free at the left and right of the rectangle, in canvas units (text on a band or a button).</summary>
    public float Padding { get; set; }
}
