using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Vesk.Content.Art;
using Vesk.Game.Tests.Menu;
using Vesk.Platform;
using Vesk.Platform.AR;
using Vesk.Platform.Models;
using Vesk.Platform.Vision;
using Vesk.Tests.Support;

namespace Vesk.Game.Tests.AR;

/// <summary>
/// The marker as a player prints it (the marker page served by the backend, printed through a
/// browser at 100 % on its default paper and rasterised), lying on a desk and seen by a webcam of known lens from a table of viewpoints,
/// played as the AR scene's file camera: the scene's camera must stand where the picture was taken
/// from, and the heroine must stand upright on the paper, feet on it, facing away from the print's
/// top edge, as seen from the true camera.
/// </summary>
public sealed class PrintedMarkerPoseTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    private const int Dpi = 150;
    private static readonly CameraLens Lens = new(600, 600, 322, 236, 640, 480);

    /// <summary>
    /// What the camera sees: metres from the aim point, degrees around the sheet (0: from the print's
    /// bottom edge, 90: from its right edge), degrees of tilt from straight down, light, where on the
    /// desk the camera aims (marker space, x right, z towards the bottom edge), and whether the whole
    /// black square is in the picture (when it is not, no pose may come of it).
    /// </summary>
    private sealed record View(string Name, float Distance, float Around, float Tilt, float Light = 1, float AimX = 0,
        float AimZ = 0, bool InPicture = true)
    {
        public (Vector3 Position, Quaternion Rotation) Pose()
        {
            var (around, tilt) = (Around * MathF.PI / 180, Tilt * MathF.PI / 180);
            var aim = new Vector3(AimX, 0, AimZ);
            var direction = new Vector3(MathF.Sin(tilt) * MathF.Sin(around), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Cos(around));
            // looking down at the aim point, the picture's top towards the far side of the sheet
            var rotation = Quaternion.CreateFromYawPitchRoll(around, -(MathF.PI / 2 - tilt), 0);
            return (aim + Distance * direction, rotation);
        }
    }

    private static readonly View[] Views =
    [
        new("straight on", 0.45f, 0, 0),
        new("tilted 30°", 0.5f, 0, 30),
        new("tilted 60°", 0.45f, 0, 60),
        new("turned 90°", 0.5f, 90, 30),
        new("turned 180°", 0.5f, 180, 30),
        new("turned 270°", 0.5f, 270, 30),
        new("near", 0.28f, 20, 15),
        new("far", 1.0f, -25, 35),
        new("dim", 0.5f, 15, 35, Light: 0.3f),
        new("bright", 0.5f, -15, 35, Light: 1.9f),
        new("sheet partly out of the picture", 0.4f, 0, 25, AimX: 0.1f, AimZ: 0.04f),
        new("a corner of the square out of the picture", 0.4f, 0, 25, AimX: 0.16f, AimZ: 0.04f, InPicture: false),
    ];

    [SkippableFact]
    public void Every_view_of_the_printed_sheet_gives_the_true_pose_and_her_standing_on_the_paper()
    {
        Skip.If(HeadlessPrint.Unavailable is not null, HeadlessPrint.Unavailable);
        var folder = Directory.CreateTempSubdirectory("vesk-printed-pose-").FullName;
        try
        {
            var print = PrintTheMarker(backend.Server.Handle.WebPageAddresses["arMarker"], folder);
            var pictures = new MarkerPictures(Lens, print);
            var poses = Views.Select(v => v.Pose()).ToList();
            var pattern = pictures.WriteSequence(Path.Combine(folder, "frames"),
                poses.Select((p, i) => ((Vector3?)p.Position, p.Rotation, Views[i].Light)).ToList());

            using var ar = new ArGame(backend, camera: () => OpenCvCamera.File(pattern, ArGame.Marker, Lens));
            ar.WaitLoaded();
            // start the file again from its first picture: one picture a frame from here on
            ar.Session.CameraOff();
            ar.Session.CameraOn();
            Assert.False(ar.Session.IsVirtual);

            var faults = new List<string>();
            for (var i = 0; i < Views.Length; i++)
            {
                ar.Game.Step();
                faults.AddRange(Check(ar, Views[i], poses[i]).Select(f => $"{Views[i].Name}: {f}"));
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            print.Grey.Dispose();
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static IEnumerable<string> Check(ArGame ar, View view, (Vector3 Position, Quaternion Rotation) truth)
    {
        if (!view.InPicture)
        {
            // the previous pose is held for a moment, but nothing new is found
            if (ar.Session.Status == TrackingStatus.Tracked) yield return "a pose was found although a corner is out of the picture";
            yield break;
        }
        if (ar.Session.Status != TrackingStatus.Tracked)
        {
            yield return $"not tracked ({ar.Session.Status})";
            yield break;
        }
        var camera = ar.Game.Get("ARCamera");
        var position = Transform3D.WorldPosition(camera);
        var rotation = Transform3D.WorldRotation(camera);
        var distance = truth.Position.Length();
        if (MathF.Abs(position.Length() - distance) / distance is var off and > 0.03f)
            yield return $"camera {position.Length():F3} m from the marker, {distance:F3} m in truth ({off:P1})";
        if (Degrees(rotation, truth.Rotation) is var turn and > 2) yield return $"camera turned {turn:F1}° from the true one";

        // her placement as the true camera would see it
        var model = Transform3D.WorldMatrix(ar.Scene.m_model!);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var seen);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(truth.Rotation) * Matrix4x4.CreateTranslation(truth.Position), out var trueView);
        var inView = model * seen;
        if (Angle(Vector3.TransformNormal(Vector3.UnitY, inView), Vector3.TransformNormal(Vector3.UnitY, trueView)) is var lean and > 2)
            yield return $"she leans {lean:F1}° off the paper's normal";
        // she faces the print's bottom edge: her back to its top edge
        if (Angle(Vector3.TransformNormal(Vector3.UnitZ, inView), Vector3.TransformNormal(Vector3.UnitZ, trueView)) is var facing and > 2)
            yield return $"she faces {facing:F1}° away from the print's bottom edge";
        var (lowest, height) = FeetAndHeight(ar, model);
        if (MathF.Abs(lowest.Y) > 0.003f) yield return $"her feet are {lowest.Y * 1000:F1} mm above the paper";
        // how far from where they truly are her feet appear in the picture, at their distance
        var drawn = Vector3.Transform(lowest, seen);
        var seenTruly = Vector3.Transform(lowest, trueView);
        if (Angle(drawn, seenTruly) * MathF.PI / 180 * seenTruly.Length() is var slip
            and > 0.005f) yield return $"her feet appear {slip * 1000:F1} mm from where they are";
        if (MathF.Abs(lowest.X) > ArMarkerDesign.SideMetres / 2 || MathF.Abs(lowest.Z) > ArMarkerDesign.SideMetres / 2)
            yield return $"her feet at {lowest} are not on the marker";
        if (height is < 0.2f or > 0.3f) yield return $"she stands {height * 100:F1} cm tall on a 15 cm marker";
    }

    /// <summary>Her lowest point (marker space) and her height, from the model's vertices.</summary>
    private static (Vector3 Lowest, float Height) FeetAndHeight(ArGame ar, Matrix4x4 model)
    {
        var lowest = new Vector3(0, float.MaxValue, 0);
        var top = float.MinValue;
        foreach (var mesh in ar.Scene.m_model!.GetComponent<ModelRenderer>()!.Data!.Meshes)
            foreach (var v in mesh.Positions)
            {
                var p = Vector3.Transform(v, model);
                if (p.Y < lowest.Y) lowest = p;
                top = MathF.Max(top, p.Y);
            }
        return (lowest, top - lowest.Y);
    }

    private static float Degrees(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180 / MathF.PI;

    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * 180 / MathF.PI;

    /// <summary>The marker page printed through the browser, rasterised at <see cref="Dpi"/>: the sheet,
    /// its scale from the resolution, the marker's centre where the black square was found.</summary>
    private static PrintedSheet PrintTheMarker(Uri page, string folder)
    {
        var sheet = Assert.Single(HeadlessPrint.Print(page.AbsoluteUri, folder, Dpi));
        var square = sheet.BlackSquare(minimumRun: Dpi) ?? throw new Xunit.Sdk.XunitException("no black square on the printed page");
        var grey = new Mat(sheet.Height, sheet.Width, MatType.CV_8UC1);
        Marshal.Copy(sheet.Pixels, 0, grey.Data, sheet.Pixels.Length);
        return new PrintedSheet(grey, Dpi / 0.0254f, new Point2f(square.Left + square.Width / 2f, square.Top + square.Height / 2f));
    }
}
