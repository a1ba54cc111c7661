using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Aruco;
using Vesk.Platform.AR;

namespace Vesk.Platform.Vision;

/// <summary>
/// Finds the game's marker in a camera picture and works out where the camera is: the marker's
/// code is looked up once in the 4 × 4 square-marker dictionary by its cells, detection refines the
/// corners to sub-pixels, and the pose comes from the four corners (the globally best fit).
/// </summary>
public sealed class MarkerDetector : IDisposable
{
    private readonly Dictionary dictionary;
    private readonly ArucoDetector detector;
    private readonly int code;
    private readonly Point3f[] corners;

    public MarkerDetector(MarkerDesign marker)
    {
        dictionary = CvAruco.GetPredefinedDictionary(PredefinedDictionaryType.Dict4X4_50);
        code = CodeOf(dictionary, marker.Cells);
        // On a sheet cut close to the marker the paper's edge makes a second square just outside the
        // black one, which the detector prefers and which still decodes (its outer ring half white);
        // taking it puts the camera 15 % too close. A stricter border check refuses it.
        var parameters = new DetectorParameters { CornerRefinementMethod = CornerRefineMethod.Subpix, MaxErroneousBitsInBorderRate = 0.15 };
        detector = new ArucoDetector(dictionary, parameters, new RefineParameters(10f, 3f, true));
        var h = marker.Side / 2;
        // marker frame: x right, y towards the print's top edge, z out of the paper; corners TL, TR, BR, BL
        corners = [new(-h, h, 0), new(h, h, 0), new(h, -h, 0), new(-h, -h, 0)];
    }

    /// <summary>The dictionary code whose cells are the design's; throws when the design is not one of them.</summary>
    private static int CodeOf(Dictionary dictionary, bool[,] cells)
    {
        var n = cells.GetLength(0);
        for (var id = 0; id < 50; id++)
        {
            using var image = new Mat();
            dictionary.GenerateImageMarker(id, n, image, 1);
            var same = true;
            for (var r = 0; r < n && same; r++)
                for (var c = 0; c < n && same; c++)
                    same = (image.At<byte>(r, c) < 128) == cells[r, c];
            if (same) return id;
        }
        throw new ArgumentException("the marker design is not a code of the 4 × 4 square-marker dictionary");
    }

    /// <summary>The camera's pose in the marker's space (y up, metres), or null when the marker is not in the picture.</summary>
    public (Vector3 Position, Quaternion Rotation)? Detect(Mat grey, CameraLens lens)
    {
        detector.DetectMarkers(grey, out var found, out var ids, out _);
        var best = Array.IndexOf(ids, code);
        if (best < 0) return null;
        var k = new double[,] { { lens.Fx, 0, lens.Cx }, { 0, lens.Fy, lens.Cy }, { 0, 0, 1 } };
        var rvec = new double[3];
        var tvec = new double[3];
        // Seen nearly straight on, a square's two mirror-image poses fit its corners almost equally
        // well; the square-specific solver then took the wrong one (4° of tilt at 45 cm straight
        // above a printed page). SQPnP finds the global optimum.
        Cv2.SolvePnP(corners, found[best], k, new double[5], ref rvec, ref tvec, false, SolvePnPMethod.SQPNP);
        return CameraPose(Rotation(rvec), tvec);
    }

    /// <summary>The rotation matrix of an axis-angle vector (its length is the angle in radians).</summary>
    private static double[,] Rotation(double[] v)
    {
        var angle = Math.Sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2]);
        if (angle < 1e-12) return new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        var (x, y, z) = (v[0] / angle, v[1] / angle, v[2] / angle);
        var (c, s, t) = (Math.Cos(angle), Math.Sin(angle), 1 - Math.Cos(angle));
        return new double[,]
        {
            { c + x * x * t, x * y * t - z * s, x * z * t + y * s },
            { y * x * t + z * s, c + y * y * t, y * z * t - x * s },
            { z * x * t - y * s, z * y * t + x * s, c + z * z * t },
        };
    }

    /// <summary>
    /// From "marker to camera" (x right, y down, z forward) to the camera in marker space with the
    /// game's axes: world x = marker x, y = marker z, z = −marker y; the camera looks along its −z.
    /// </summary>
    private static (Vector3, Quaternion) CameraPose(double[,] r, double[] t)
    {
        double R(int row, int col) => r[row, col];
        var tv = new Vector3((float)t[0], (float)t[1], (float)t[2]);
        // columns of Rᵀ are the rows of R: the camera's axes in the marker frame
        Vector3 Axis(int i) => new((float)R(i, 0), (float)R(i, 1), (float)R(i, 2));
        var centre = -(Axis(0) * tv.X + Axis(1) * tv.Y + Axis(2) * tv.Z);
        static Vector3 World(Vector3 m) => new(m.X, m.Z, -m.Y);
        var right = World(Axis(0));
        var up = World(-Axis(1));
        var back = World(-Axis(2));
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, back.X, back.Y, back.Z, 0, 0, 0, 0, 1);
        return (World(centre), Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }

    public void Dispose()
    {
        detector.Dispose();
        dictionary.Dispose();
    }
}
