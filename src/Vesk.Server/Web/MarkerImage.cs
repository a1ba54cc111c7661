using System.Globalization;
using System.Text;
using Vesk.Content.Art;

namespace Vesk.Server.Web;

/// <summary>The printable AR marker (the one design of <see cref="ArMarkerDesign"/>):
/// a vector picture sized in millimetres, and the sizes its page states.</summary>
public static class MarkerImage
{
    public const string FileName = "marker.svg";

    public static readonly byte[] Svg = Encoding.UTF8.GetBytes(ArMarkerDesign.Svg());

    /// <summary>The page's values: the black square's side, the printed picture's side and a worked example of the scale to set.</summary>
    public static IEnumerable<KeyValuePair<string, string>> PageValues()
    {
        var sideMm = ArMarkerDesign.SideMetres * 1000;
        var exampleMm = sideMm - 5;
        yield return new("marker.sideMm", Number(sideMm, "0.#"));
        yield return new("marker.sideCm", Number(sideMm / 10, "0.0"));
        yield return new("marker.printedMm", Number(ArMarkerDesign.PrintedSideMetres * 1000, "0.##"));
        yield return new("marker.exampleMm", Number(exampleMm, "0.#"));
        yield return new("marker.examplePercent", Number(MathF.Round(sideMm / exampleMm * 100), "0"));
    }

    private static string Number(float value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
