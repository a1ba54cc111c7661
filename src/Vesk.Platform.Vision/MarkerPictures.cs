using System.Numerics;
using OpenCvSharp;
using Vesk.Platform.AR;

namespace Vesk.Platform.Vision;

/// <summary>
/// Camera pictures of the marker made without a camera, for tests and demos of the file source: the
/// marker seen from a known viewpoint (marker space, the camera looking along its −z) through a
/// pinhole lens, on a shaded background, with sensor noise and a little blur; or the background alone.
/// </summary>
public sealed class MarkerPictures(MarkerDesign marker, CameraLens lens)
{
    private const int CellPixels = 40;

    public CameraLens Lens => lens;

    /// <summary>A viewpoint at <paramref name="position"/> looking at <paramref name="target"/> (y up), rolled by <paramref name="rollDegrees"/>.</summary>
    public static Quaternion LookAt(Vector3 position, Vector3 target, float rollDegrees = 0)
    {
        var back = Vector3.Normalize(position - target);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back));
        var up = Vector3.Cross(back, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, back.X, back.Y, back.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180);
    }

    /// <summary>Where a point of the marker's space lands in the picture (x right, y down, in pixels).</summary>
    public Point2f Project(Vector3 world, Vector3 position, Quaternion rotation)
    {
        var p = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var (x, y, z) = (p.X, -p.Y, -p.Z);
        return new Point2f(lens.Fx * x / z + lens.Cx, lens.Fy * y / z + lens.Cy);
    }

    public Mat Picture(Vector3? position, Quaternion rotation, int seed)
    {
        var frame = Background(seed);
        if (position is { } c)
        {
            var grey = Greyscale(marker.Cells, out var size);
            using var print = new Mat(size, size, MatType.CV_8UC1);
            System.Runtime.InteropServices.Marshal.Copy(grey, 0, print.Data, grey.Length);
            var h = marker.Side / 2;
            float lo = CellPixels, hi = size - CellPixels;
            var source = new[] { new Point2f(lo, lo), new Point2f(hi, lo), new Point2f(hi, hi), new Point2f(lo, hi) };
            var target = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) }
                .Select(w => Project(w, c, rotation)).ToArray();
            using var homography = Cv2.GetPerspectiveTransform(source, target);
            using var warped = new Mat();
            using var mask = new Mat();
            Cv2.WarpPerspective(print, warped, homography, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
            using var ones = new Mat(size, size, MatType.CV_8UC1, Scalar.All(255));
            Cv2.WarpPerspective(ones, mask, homography, frame.Size(), InterpolationFlags.Nearest, BorderTypes.Constant, Scalar.All(0));
            warped.CopyTo(frame, mask);
        }
        using var noise = new Mat(frame.Size(), MatType.CV_16SC1);
        var rng = new RNG((ulong)seed);
        rng.Fill(noise, DistributionType.Normal, Scalar.All(0), Scalar.All(6));
        using var wide = new Mat();
        frame.ConvertTo(wide, MatType.CV_16SC1);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(frame, MatType.CV_8UC1);
        Cv2.GaussianBlur(frame, frame, new Size(3, 3), 0.8);
        var colour = new Mat();
        Cv2.CvtColor(frame, colour, ColorConversionCodes.GRAY2BGR);
        frame.Dispose();
        return colour;
    }

    /// <summary>The marker with a white margin of one cell, grey pixels row by row.</summary>
    private static byte[] Greyscale(bool[,] cells, out int size)
    {
        var n = cells.GetLength(0) + 2;
        size = n * CellPixels;
        var pixels = new byte[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (r, c) = (y / CellPixels - 1, x / CellPixels - 1);
                var black = r >= 0 && c >= 0 && r < n - 2 && c < n - 2 && cells[r, c];
                pixels[y * size + x] = black ? (byte)0 : (byte)255;
            }
        return pixels;
    }

    /// <summary>A desk-like background: a soft diagonal shade with a few darker blotches.</summary>
    private Mat Background(int seed)
    {
        var frame = new Mat(lens.Height, lens.Width, MatType.CV_8UC1);
        var rng = new Random(seed);
        for (var y = 0; y < lens.Height; y++)
            for (var x = 0; x < lens.Width; x++)
                frame.Set(y, x, (byte)(120 + 50 * (x + y) / (lens.Width + lens.Height)));
        for (var i = 0; i < 6; i++)
            Cv2.Circle(frame, new Point(rng.Next(lens.Width), rng.Next(lens.Height)), rng.Next(10, 50), Scalar.All(rng.Next(60, 110)), -1);
        return frame;
    }

    /// <summary>Writes pictures as "f_000.png", "f_001.png"… into a new folder; returns the sequence pattern.</summary>
    public string WriteSequence(string folder, IReadOnlyList<(Vector3? Position, Quaternion Rotation)> views)
    {
        Directory.CreateDirectory(folder);
        for (var i = 0; i < views.Count; i++)
        {
            using var picture = Picture(views[i].Position, views[i].Rotation, i + 1);
            Cv2.ImWrite(Path.Combine(folder, $"f_{i:000}.png"), picture);
        }
        return Path.Combine(folder, "f_%03d.png");
    }
}
