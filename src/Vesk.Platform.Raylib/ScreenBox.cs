namespace Vesk.Platform.Raylib;

/// <summary>A rectangle in window pixels (x, y from the upper left), not rounded.</summary>
internal readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public ScreenBox Intersect(PixelRect r) => new(MathF.Max(X0, r.X0), MathF.Max(Y0, r.Y0), MathF.Min(X1, r.X1), MathF.Min(Y1, r.Y1));

    public bool Contains(ScreenBox o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
}
