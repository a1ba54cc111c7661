using System.Globalization;
using System.Text;

namespace Vesk.Content.Art;

/// <summary>
/// The one AR marker of the game, printed from the server's marker page, drawn in the content and
/// looked for by the camera's detector: a 6 × 6 grid of cells whose outer ring is black around a
/// 4 × 4 code (code 0 of the common 4 × 4 square-marker dictionary, 50 codes), so that it has one
/// clear orientation. Printed, the black square is <see cref="SideMetres"/> a side, inside a white
/// quiet zone of <see cref="QuietCells"/> cells on each side.
/// </summary>
public static class ArMarkerDesign
{
    /// <summary>Side of the black square (the quiet zone lies outside it).</summary>
    public const float SideMetres = 0.15f;
    public const int CellCount = 6;

    /// <summary>White margin around the black square, in cells: small enough that the print fits A4 and Letter with common margins.</summary>
    public const float QuietCells = 0.5f;

    /// <summary>Side of the printed picture, quiet zone included.</summary>
    public const float PrintedSideMetres = SideMetres * (CellCount + 2 * QuietCells) / CellCount;

    /// <summary>The code's rows, top first; '1' is a white cell.</summary>
    private static readonly string[] Code = ["1011", "0101", "0011", "0010"];

    /// <summary>[row, column], row 0 at the top; true is black.</summary>
    public static bool[,] Cells()
    {
        var cells = new bool[CellCount, CellCount];
        for (var r = 0; r < CellCount; r++)
            for (var c = 0; c < CellCount; c++)
                cells[r, c] = r is 0 or CellCount - 1 || c is 0 or CellCount - 1 || Code[r - 1][c - 1] == '0';
        return cells;
    }

    /// <summary>Grey pixels (0 black, 255 white), row 0 at the top: the marker
    /// inside its quiet zone. <paramref name="cellPixels"/> must be even.</summary>
    public static byte[] Greyscale(int cellPixels, out int size)
    {
        if (cellPixels <= 0 || cellPixels % 2 != 0) throw new ArgumentOutOfRangeException(nameof(cellPixels), cellPixels,
            "an even number of pixels per cell");
        var cells = Cells();
        var quiet = (int)(cellPixels * QuietCells);
        size = CellCount * cellPixels + 2 * quiet;
        var pixels = new byte[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // floor division: the quiet zone's pixels fall in row or column −1
                var (r, c) = ((y - quiet + cellPixels) / cellPixels - 1, (x - quiet + cellPixels) / cellPixels - 1);
                var black = r >= 0 && c >= 0 && r < CellCount && c < CellCount && cells[r, c];
                pixels[y * size + x] = black ? (byte)0 : (byte)255;
            }
        return pixels;
    }

    /// <summary>
    /// The print form: an SVG sized in millimetres (quiet zone included), one path for all black
    /// cells so that neighbouring cells print without hairline seams.
    /// </summary>
    public static string Svg()
    {
        var cells = Cells();
        var side = Millimetres(PrintedSideMetres);
        var view = Number(CellCount + 2 * QuietCells);
        var path = new StringBuilder();
        for (var r = 0; r < CellCount; r++)
            for (var c = 0; c < CellCount; c++)
                if (cells[r, c]) path.Append(CultureInfo.InvariantCulture, $"M{c} {r}h1v1h-1z");
        return "<svg xmlns=\"http://www.w3.org/2000/svg\" " +
               $"width=\"{side}mm\" height=\"{side}mm\" viewBox=\"{Number(-QuietCells)} {Number(-QuietCells)} {view} {view}\">" +
               $"<rect x=\"{Number(-QuietCells)}\" y=\"{Number(-QuietCells)}\" width=\"{view}\" height=\"{view}\" fill=\"#fff\"/>" +
               $"<path fill=\"#000\" d=\"{path}\"/></svg>";
    }

    private static string Millimetres(float metres) => Number(MathF.Round(metres * 1000, 2));

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
