using OpenCvSharp;
using Vesk.Platform.AR;

namespace Vesk.Platform.Vision;

/// <summary>
/// A printed sheet with the marker on it, as grey pixels (the print's top edge up): how many pixels
/// make a metre of paper and where on it the centre of the black square lies.
/// </summary>
public sealed record PrintedSheet(Mat Grey, float PixelsPerMetre, Point2f MarkerCentre)
{
    /// <summary>The marker drawn without a printer: its cells, <paramref name="cellPixels"/> (even) a cell, inside its quiet zone.</summary>
    public static PrintedSheet Drawn(MarkerDesign marker, int cellPixels)
    {
        var cells = marker.Cells;
        var n = cells.GetLength(0);
        var quiet = (int)(cellPixels * marker.QuietCells);
        var size = n * cellPixels + 2 * quiet;
        var print = new Mat(size, size, MatType.CV_8UC1, Scalar.All(255));
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++)
                if (cells[r, c]) print.Rectangle(new Rect(quiet + c * cellPixels, quiet + r * cellPixels, cellPixels, cellPixels), Scalar.All(0), -1);
        return new PrintedSheet(print, n * cellPixels / marker.Side, new Point2f(size / 2f, size / 2f));
    }

    /// <summary>A point of the sheet's pixels in the marker's space (y up out of the paper, the print's top edge towards −z).</summary>
    public System.Numerics.Vector3 OnDesk(Point2f pixel) =>
        new((pixel.X - MarkerCentre.X) / PixelsPerMetre, 0, (pixel.Y - MarkerCentre.Y) / PixelsPerMetre);
}
