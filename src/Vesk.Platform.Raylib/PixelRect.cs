namespace Vesk.Platform.Raylib;

/// <summary>A scissor rectangle in whole window pixels (x, y from the upper left), as the GPU applies it.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The pixels whose centres lie inside the rectangle: the ones a quad of that rectangle fills.</summary>
    public static PixelRect Covered(float x0, float y0, float x1, float y1) =>
        new((int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(x1), (int)MathF.Round(y1));

    public PixelRect Intersect(PixelRect o) =>
        new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public bool Overlaps(float x0, float y0, float x1, float y1) => x1 > X0 && x0 < X1 && y1 > Y0 && y0 < Y1;

    public bool Contains(float x0, float y0, float x1, float y1) => x0 >= X0 && y0 >= Y0 && x1 <= X1 && y1 <= Y1;
}
