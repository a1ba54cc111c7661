namespace Vesk.Content.Art;

/// <summary>
/// The one AR marker of the game, printed from the server's marker page, drawn in the content and
/// looked for by the camera's detector: a 6 × 6 grid of cells whose outer ring is black around a
/// 4 × 4 code (code 0 of the common 4 × 4 square-marker dictionary, 50 codes), so that it has one
/// clear orientation. Printed with a black square of <see cref="SideMetres"/> a side.
/// </summary>
public static class ArMarkerDesign
{
    public const float SideMetres = 0.15f;
    public const int CellCount = 6;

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

    /// <summary>Grey pixels (0 black, 255 white), row 0 at the top: the marker with a white margin of <paramref name="quietCells"/> cells.</summary>
    public static byte[] Greyscale(int cellPixels, int quietCells, out int size)
    {
        var cells = Cells();
        var n = CellCount + 2 * quietCells;
        size = n * cellPixels;
        var pixels = new byte[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (r, c) = (y / cellPixels - quietCells, x / cellPixels - quietCells);
                var black = r >= 0 && c >= 0 && r < CellCount && c < CellCount && cells[r, c];
                pixels[y * size + x] = black ? (byte)0 : (byte)255;
            }
        return pixels;
    }
}
