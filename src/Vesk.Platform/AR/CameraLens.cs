namespace Vesk.Platform.AR;

/// <summary>A pinhole camera: focal lengths and principal point in pixels of a picture of the given size.</summary>
public readonly record struct CameraLens(float Fx, float Fy, float Cx, float Cy, int Width, int Height)
{
    /// <summary>A centred lens with the vertical field of view <paramref name="fovYDegrees"/>.</summary>
    public static CameraLens Centred(int width, int height, float fovYDegrees)
    {
        var f = height / 2f / MathF.Tan(fovYDegrees * MathF.PI / 360);
        return new CameraLens(f, f, width / 2f, height / 2f, width, height);
    }

    /// <summary>Diagonal field of view assumed for a webcam whose lens is not known (common ones see 65–80°).</summary>
    public const float GuessedDiagonalDegrees = 75;

    /// <summary>A centred lens for a camera of unknown lens, from the size of its pictures.</summary>
    public static CameraLens Guess(int width, int height)
    {
        var f = MathF.Sqrt(width * (float)width + height * (float)height) / 2 / MathF.Tan(GuessedDiagonalDegrees * MathF.PI / 360);
        return new CameraLens(f, f, width / 2f, height / 2f, width, height);
    }

    /// <summary>This lens for pictures of another size: scaled when the aspect is the same, else null.</summary>
    public CameraLens? ScaledTo(int width, int height)
    {
        if (width == Width && height == Height) return this;
        var (sx, sy) = (width / (float)Width, height / (float)Height);
        if (MathF.Abs(sx - sy) > 0.01f * sx) return null;
        return new CameraLens(Fx * sx, Fy * sy, Cx * sx, Cy * sy, width, height);
    }

    /// <summary>Why this lens cannot be a real camera's (focal lengths far off the picture size, the centre outside it), or null.</summary>
    public string? Implausible()
    {
        if (Width is < 16 or > 16384 || Height is < 16 or > 16384) return $"a picture of {Width} × {Height}";
        var size = MathF.Max(Width, Height);
        if (Fx < 0.2f * size || Fx > 20 * size || Fy < 0.2f * size || Fy > 20 * size) return $"focal lengths {Fx} and {Fy} for pictures {size} wide";
        if (MathF.Abs(Fx - Fy) > 0.2f * Fx) return $"focal lengths {Fx} and {Fy} that differ by more than a fifth";
        if (Cx <= 0 || Cx >= Width || Cy <= 0 || Cy >= Height) return $"a centre ({Cx}, {Cy}) outside the picture";
        return null;
    }
}
