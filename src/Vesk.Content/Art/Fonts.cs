/*
 * Loads the two embedded typefaces on demand: each property reads its Lazy, whose first use runs
 * Load and whose later uses return that same typeface.
 */
using SkiaSharp;

namespace Vesk.Content.Art;

/// <summary>The Japanese typefaces shipped with the project (BIZ UDPGothic, SIL OFL 1.1).</summary>
internal static class Fonts
{
    private static readonly Lazy<SKTypeface> RegularFace = new(() => Load("BIZUDPGothic-Regular.ttf"));
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Load("BIZUDPGothic-Bold.ttf"));

    public static SKTypeface Regular => RegularFace.Value;
    public static SKTypeface Bold => BoldFace.Value;

    private static SKTypeface Load(string file)
    {
        using var data = SKData.CreateCopy(EmbeddedData.ReadBytes("Vesk.Content.Fonts." + file));
        // FromData returns null for bytes it cannot parse; throwing here names the font.
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException($"[Content] font {file} could not be read");
    }
}
