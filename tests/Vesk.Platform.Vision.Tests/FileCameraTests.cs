/*
 * Feeds the OpenCV file camera with numbered PNG pictures and checks what it reads, skips and
 * reports. Each test renders the marker with MarkerPictures from one shared camera position, saves
 * the result through Write into a temporary folder of its own, then opens OpenCvCamera.File on the
 * matching name pattern. The first two tests pull frames directly with Take and drain the reported
 * problems, while the last runs a whole ArSession in a headless game. Pictures have to be on disk
 * before the camera opens them.
 */
using System.Numerics;
using OpenCvSharp;
using Vesk.Platform.AR;
using Vesk.Platform.Null;

namespace Vesk.Platform.Vision.Tests;

/// <summary>The file camera with the pictures a player's recording may hold: unreadable, odd formats, another size than the lens setting.</summary>
public sealed class FileCameraTests : IDisposable
{
    private static readonly MarkerDesign Marker = new(Vesk.Content.Art.ArMarkerDesign.Cells(), Vesk.Content.Art.ArMarkerDesign.SideMetres,
        Vesk.Content.Art.ArMarkerDesign.QuietCells);
    /// <summary>
    /// The setting is a 4:3 lens, 640 by 480, with its centre at 320, 240. The size theory depends
    /// on that aspect: 1280 by 960 and 320 by 240 keep it, 1280 by 720 does not.
    /// </summary>
    private static readonly CameraLens Lens = new(560, 560, 320, 240, 640, 480);
    private static readonly Vector3 Position = new(0.1f, 0.45f, 0.25f);
    private static readonly Quaternion Rotation = MarkerPictures.LookAt(Position, Vector3.Zero);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the pictures and log lines
    /// of one case never reach another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vesk-file-camera-").FullName;
    private readonly HeadlessGame game = new(Path.GetTempPath());

    public void Dispose()
    {
        game.Dispose();
        // A file that is still held open must not turn a passed test into a failed one, so only
        // IOException is swallowed here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Unreadable_and_unusable_pictures_are_skipped_with_a_log_line_and_a_problem_and_odd_formats_are_read()
    {
        using var colour = new MarkerPictures(Marker, Lens).Picture(Position, Rotation, 3);
        using var grey = colour.CvtColor(ColorConversionCodes.BGR2GRAY);
        using var bgra = colour.CvtColor(ColorConversionCodes.BGR2BGRA);
        using var deep = new Mat();
        // The factor 257 is 65535 / 255, so it stretches 8-bit grey over the full 16-bit range: 0
        // stays 0 and 255 becomes 65535.
        grey.ConvertTo(deep, MatType.CV_16UC1, 257);
        using var tiny = new Mat(8, 8, MatType.CV_8UC3, Scalar.All(128));
        Write(0, colour);
        // The first 2000 bytes keep the PNG signature but cut the data short, so the file exists
        // under the right name and fails only on decoding. It copies f_000.png, which therefore
        // has to be written first.
        File.WriteAllBytes(Path.Combine(folder, "f_001.png"), File.ReadAllBytes(Path.Combine(folder, "f_000.png"))[..2000]);
        Write(2, grey);
        Write(3, bgra);
        Write(4, deep);
        Write(5, tiny);
        using var camera = OpenCvCamera.File(Path.Combine(folder, "f_%03d.png"), Marker, Lens);
        Assert.True(camera.Open());

        // picture 1 is skipped, picture 5 shows nothing, then the file starts again
        var found = Enumerable.Range(0, 6).Select(_ => camera.Take(game.Runtime.Input)?.MarkerFound).ToList();
        // TakeProblem hands out one problem per call and null when none is left, so the loop
        // empties the queue in the order of reporting.
        var problems = new List<ArCameraProblem>();
        while (camera.TakeProblem() is { } p) problems.Add(p);

        // Six takes read the pictures 0, 2, 3, 4, 5 and 0 again. The cut picture uses up no take,
        // because the camera goes straight on to the next one, whereas the 8 × 8 picture does use
        // one and yields null.
        Assert.Equal([true, true, true, true, null, true], found);
        Assert.Equal([ArCameraProblem.BadPicture, ArCameraProblem.BadPicture], problems);
        // Both problems have the same kind, so only the log tells the unreadable picture from the
        // one that is too small.
        Assert.Contains(game.LogLines, l => l.Contains("the picture f_001.png could not be read; the picture is skipped"));
        Assert.Contains(game.LogLines, l => l.Contains("a picture of 8 × 8 is too small"));
    }

    /// <summary>Pictures of another size than the lens setting: the same aspect scales the lens, another aspect falls back to a guess.</summary>
    [Theory]
    [InlineData(1280, 960, false)]
    [InlineData(320, 240, false)]
    [InlineData(1280, 720, true)]
    public void The_lens_setting_is_fitted_to_the_picture_size(int width, int height, bool guessed)
    {
        // the truth: the setting's lens seen at the picture's size, or a wide lens of that size
        var truth = Lens.ScaledTo(width, height) ?? CameraLens.Centred(width, height, 45);
        // The picture is rendered with the fitted lens but the camera below is given the unfitted
        // setting, so the distance can only come out right if the camera does the scaling itself.
        using var picture = new MarkerPictures(Marker, truth).Picture(Position, Rotation, 5);
        Write(0, picture);
        using var camera = OpenCvCamera.File(Path.Combine(folder, "f_%03d.png"), Marker, Lens);
        Assert.True(camera.Open());

        var frame = camera.Take(game.Runtime.Input);

        Assert.NotNull(frame);
        Assert.Equal((width, height), (frame.Lens.Width, frame.Lens.Height));
        // A lens of the same aspect is scaled silently; only the fallback to a guess is reported.
        Assert.Equal(guessed ? ArCameraProblem.LensSetting : null, camera.TakeProblem());
        if (guessed)
        {
            Assert.Equal(CameraLens.Guess(width, height), frame.Lens);
            return;
        }
        Assert.True(frame.MarkerFound);
        // Distance is the measure that suffers from a wrong focal length. The true distance is
        // about 0.524 m, so the 2 % limit allows roughly 1 cm.
        var off = MathF.Abs(frame.CameraPosition.Length() - Position.Length()) / Position.Length();
        Assert.True(off < 0.02f, $"distance off by {off:P1} with the lens {frame.Lens}");
    }

    /// <summary>The whole picture is shown (letterboxed in the portrait canvas) and
    /// the models' view lies exactly over it, with the lens mapped onto it.</summary>
    [Fact]
    public void The_models_are_drawn_over_exactly_the_whole_picture_with_the_marker_where_the_picture_shows_it()
    {
        var pictures = new MarkerPictures(Marker, Lens);
        using (var picture = pictures.Picture(Position, Rotation, 4)) Write(0, picture);
        game.Runtime.Ar.Marker = Marker;
        // The session calls this factory when it is switched on, so the factory and the marker are
        // set before CameraOn.
        game.Runtime.Ar.OpenCamera = () => OpenCvCamera.File(Path.Combine(folder, "f_%03d.png"), Marker, Lens);
        var canvas = new SceneObject("Canvas", null);
        var viewpoint = new SceneObject("ARCamera");
        var session = viewpoint.AddComponent<ArSession>();
        session.Camera = viewpoint.AddComponent<Vesk.Platform.Models.ModelCamera>();
        session.Background = new SceneObject("Picture", canvas).AddComponent<Vesk.Platform.UI.Image>();
        session.ModelView = new SceneObject("Models", canvas).AddComponent<Vesk.Platform.Models.ModelView>();
        session.CameraOn();
        game.Step();

        var (shown, models) = (session.Background.GameObject.Rect!, session.ModelView.GameObject.Rect!);
        // The picture takes the full canvas width, and its height follows from the 640 by 480
        // aspect, which is three quarters of the width.
        Assert.Equal(new Vector2(SceneObject.CanvasSize.X, SceneObject.CanvasSize.X * 480 / 640), shown.SizeDelta);
        Assert.Equal((shown.SizeDelta, shown.AnchoredPosition, shown.AnchorMin), (models.SizeDelta, models.AnchoredPosition, models.AnchorMin));
        var camera = session.Camera;
        // The marker lies flat in the plane y = 0, centred on the origin, so its corners are half
        // a side away along X and Z.
        var h = Marker.Side / 2;
        foreach (var corner in new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) })
        {
            // System.Numerics multiplies row vectors, so the view comes first and the projection
            // second. The aspect is taken from the models' own rectangle, which ties the check to
            // the layout.
            var clip = Vector4.Transform(new Vector4(corner, 1), camera.View * camera.ProjectionFor(models.SizeDelta.X / models.SizeDelta.Y));
            // Dividing by W gives -1 to 1, which is mapped to pixels. Y is flipped because picture
            // rows count downwards: 0 across lands on column 320, and 1 upwards lands on row 0.
            var drawn = new Vector2((clip.X / clip.W + 1) / 2 * Lens.Width, (1 - clip.Y / clip.W) / 2 * Lens.Height);
            var seen = pictures.Project(corner, Position, Rotation);
            // The session's pose is detected from the picture, not handed over, so two pixels of
            // difference are allowed.
            Assert.True(Vector2.Distance(drawn, new Vector2(seen.X, seen.Y)) < 2,
                $"the corner {corner} is drawn at {drawn}, the picture shows it at {seen}");
        }
    }

    /// <summary>
    /// Three digits match the %03d of the camera's pattern, so index 5 becomes f_005.png.
    /// </summary>
    private void Write(int index, Mat picture) => Cv2.ImWrite(Path.Combine(folder, $"f_{index:000}.png"), picture);
}
