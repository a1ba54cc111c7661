using System.Numerics;
using OpenCvSharp;
using Vesk.Platform.AR;

namespace Vesk.Platform.Vision;

/// <summary>
/// Camera pictures of the marker made without a camera, for tests and demos of the file source: a
/// printed sheet lying on a desk seen from a known viewpoint (marker space, the camera looking along
/// its −z) through a pinhole lens, on a shaded background, in dim or bright light, with sensor noise
/// and a little blur; or the background alone.
/// </summary>
public sealed class MarkerPictures(CameraLens lens, PrintedSheet sheet)
{
    /// <summary>Pictures of the marker drawn inside its quiet zone, without the rest of a sheet.</summary>
    public MarkerPictures(MarkerDesign marker, CameraLens lens) : this(lens, PrintedSheet.Drawn(marker, 40)) { }

    public CameraLens Lens => lens;

    /// <summary>A viewpoint at <paramref name="position"/> looking at
    /// <paramref name="target"/> (y up), rolled by <paramref name="rollDegrees"/>.</summary>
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

    /// <summary>
    /// The sheet seen from <paramref name="position"/> (or the desk alone when null); <paramref name="light"/>
    /// scales the brightness (below 1 dim, above 1 bright, clipped at white).
    /// </summary>
    public Mat Picture(Vector3? position, Quaternion rotation, int seed, float light = 1)
    {
        var frame = Background(seed);
        if (position is { } c)
        {
            var (w, h) = (sheet.Grey.Width, sheet.Grey.Height);
            var source = new[] { new Point2f(0, 0), new Point2f(w, 0), new Point2f(w, h), new Point2f(0, h) };
            var target = source.Select(p => Project(sheet.OnDesk(p), c, rotation)).ToArray();
            using var homography = Cv2.GetPerspectiveTransform(source, target);
            using var warped = new Mat();
            using var mask = new Mat();
            Cv2.WarpPerspective(sheet.Grey, warped, homography, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
            using var ones = new Mat(h, w, MatType.CV_8UC1, Scalar.All(255));
            Cv2.WarpPerspective(ones, mask, homography, frame.Size(), InterpolationFlags.Nearest, BorderTypes.Constant, Scalar.All(0));
            warped.CopyTo(frame, mask);
        }
        if (light != 1) frame.ConvertTo(frame, MatType.CV_8UC1, light);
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

    /// <summary>
    /// Writes pictures as "f_000.png", "f_001.png"… into a new folder; returns the sequence pattern. With
    /// <paramref name="extension"/> ".jpg" they are stored as a webcam hands them over (JPEG), which also reads back faster.
    /// </summary>
    public string WriteSequence(string folder, IReadOnlyList<(Vector3? Position, Quaternion Rotation)> views, string extension = ".png") =>
        WriteSequence(folder, views.Select(v => (v.Position, v.Rotation, 1f)).ToList(), extension);

    /// <summary>The same with the light of each picture.</summary>
    public string WriteSequence(string folder, IReadOnlyList<(Vector3? Position, Quaternion Rotation, float Light)> views,
        string extension = ".png")
    {
        Directory.CreateDirectory(folder);
        for (var i = 0; i < views.Count; i++)
        {
            using var picture = Picture(views[i].Position, views[i].Rotation, i + 1, views[i].Light);
            Cv2.ImWrite(Path.Combine(folder, $"f_{i:000}{extension}"), picture);
        }
        return Path.Combine(folder, "f_%03d" + extension);
    }
}
