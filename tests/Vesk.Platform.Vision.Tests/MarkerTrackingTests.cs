/*
 * Checks marker detection on rendered pictures with a known camera pose, and the tracking states
 * that an ArSession derives from it. The first tests call MarkerDetector directly on grey pictures
 * and compare its pose with the one the picture was rendered from, or expect none. The later ones
 * run a session in a headless game, with a recorded sequence as its camera or with a file that is
 * missing. View supplies the true poses for both kinds.
 */
using System.Numerics;
using OpenCvSharp;
using Vesk.Platform.AR;
using Vesk.Platform.Models;
using Vesk.Platform.Null;

namespace Vesk.Platform.Vision.Tests;

public sealed class MarkerTrackingTests
{
    /// <summary>
    /// The optical centre is 322, 236 and not the picture's middle at 320, 240, so code that
    /// assumed a centred lens would show up as a pose error. The initialiser may use Marker,
    /// declared below it, because that is a property; a static field in that place would still be
    /// unset.
    /// </summary>
    private static readonly MarkerPictures MarkerFrames = new(Marker, new CameraLens(600, 600, 322, 236, 640, 480));

    private static MarkerDesign Marker => new(Vesk.Content.Art.ArMarkerDesign.Cells(), Vesk.Content.Art.ArMarkerDesign.SideMetres,
        Vesk.Content.Art.ArMarkerDesign.QuietCells);

    /// <summary>Viewpoints: distance in metres, degrees around the marker, degrees above the paper, roll.</summary>
    public static TheoryData<float, float, float, float> Views() => new()
    {
        { 0.35f, 0, 80, 0 },
        { 0.5f, 30, 55, 5 },
        { 0.6f, -40, 50, -10 },
        { 0.7f, 150, 60, 0 },
        { 0.9f, -120, 65, 20 },
        { 0.45f, 90, 48, 0 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_camera_pose_comes_out_within_two_percent_of_the_distance_and_two_degrees(float distance, float around, float above, float roll)
    {
        var (position, rotation) = View(distance, around, above, roll);
        using var detector = new MarkerDetector(Marker);
        using var picture = MarkerFrames.Picture(position, rotation, 7);
        using var grey = picture.CvtColor(ColorConversionCodes.BGR2GRAY);
        var pose = detector.Detect(grey, MarkerFrames.Lens);
        Assert.NotNull(pose);
        // The error is relative to the distance, so the limit grows with it: 7 mm at 0.35 m and 18
        // mm at 0.9 m.
        var error = Vector3.Distance(pose.Value.Position, position) / distance;
        Assert.True(error < 0.02f, $"position off by {error:P2}: {pose.Value.Position} for {position}");
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because q and -q are the same rotation, and the cap at 1
        // because rounding can push the dot product just above it, where Acos returns NaN.
        var angle = 2 * MathF.Acos(Math.Min(1, MathF.Abs(Quaternion.Dot(pose.Value.Rotation, rotation)))) * 180 / MathF.PI;
        Assert.True(angle < 2, $"rotation off by {angle:F2}°");
    }

    /// <summary>
    /// Turns the angles into a point on a sphere around the marker, with Y up and 0 degrees around
    /// lying on +Z, and aims the camera at the origin. For 0.35 m, 0 around and 80 above, the
    /// position is about (0, 0.345, 0.061).
    /// </summary>
    private static (Vector3, Quaternion) View(float distance, float around, float above, float roll)
    {
        var a = around * MathF.PI / 180;
        var e = above * MathF.PI / 180;
        var position = distance * new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
        return (position, MarkerPictures.LookAt(position, Vector3.Zero, roll));
    }

    [Fact]
    public void Pictures_without_the_marker_find_nothing()
    {
        // One detector goes through all twenty pictures, so nothing kept from an earlier picture
        // may produce a find either.
        using var detector = new MarkerDetector(Marker);
        for (var seed = 1; seed <= 20; seed++)
        {
            // A null position renders the scene without the marker, and the seed varies the
            // picture.
            using var picture = MarkerFrames.Picture(null, Quaternion.Identity, seed);
            using var grey = picture.CvtColor(ColorConversionCodes.BGR2GRAY);
            Assert.Null(detector.Detect(grey, MarkerFrames.Lens));
        }
    }

    [Fact]
    public void A_design_that_is_not_a_dictionary_code_is_refused()
    {
        var cells = Marker.Cells;
        // Three inverted cells are enough to leave the dictionary. The refusal has to come from
        // the constructor, before any picture is looked at.
        cells![2, 2] = !cells[2, 2];
        cells[3, 3] = !cells[3, 3];
        cells[1, 4] = !cells[1, 4];
        Assert.Throws<ArgumentException>(() => new MarkerDetector(Marker with { Cells = cells }));
    }

    /// <summary>
    /// A recorded file as the camera, one picture per frame: the marker in view for 10 pictures, gone
    /// for 2 (a flicker), back for 8, then gone for good. With a hold of 5 frames the flicker stays
    /// "extended tracked", the loss becomes "no pose" five frames after the last sight, and while
    /// tracked the scene's camera stands where the picture was taken from.
    /// </summary>
    [Fact]
    public void A_file_source_is_found_held_through_a_flicker_and_lost_after_the_hold()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vesk-ar-frames-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (position, rotation) = View(0.55f, 20, 58, 3);
            // The marker is missing from pictures 10, 11 and 20 to 29. Thirty pictures for thirty
            // steps also mean that the file does not run out and start again, which would bring
            // the marker back.
            var views = Enumerable.Range(0, 30)
                .Select(i => i is < 10 or (>= 12 and < 20) ? ((Vector3?)position, rotation) : (null, rotation)).ToList();
            var pattern = MarkerFrames.WriteSequence(folder, views);

            using var game = new HeadlessGame(Path.GetTempPath());
            game.Runtime.Ar.Marker = Marker;
            game.Runtime.Ar.OpenCamera = () => OpenCvCamera.File(pattern, Marker, MarkerFrames.Lens);
            var camera = new SceneObject("ARCamera");
            var target = new SceneObject("ImageTarget");
            new SceneObject("ModelRoot", target, isUi: false);
            var session = camera.AddComponent<ArSession>();
            session.Camera = camera.AddComponent<ModelCamera>();
            session.Target = target;
            session.HoldFrames = 5;
            var changes = new List<(long Frame, TrackingStatus Status)>();
            // Each change is stored with the frame it happened on, so the assertion below covers
            // the timing as well as the order.
            session.TrackingChanged += (_, now) => changes.Add((game.Runtime.Frame, now));
            session.CameraOn();
            // A session whose camera fails to open falls back to the virtual desk, so this makes
            // sure that the file is really in use.
            Assert.False(session.IsVirtual);

            game.Step();
            Assert.True(target.ActiveSelf);
            var placed = Transform3D.WorldPosition(camera);
            // At 0.55 m the limit of 2 % is 11 mm.
            Assert.True(Vector3.Distance(placed, position) / 0.55f < 0.02f, $"camera at {placed}, taken from {position}");
            // The flicker lasts for frames 11 and 12, less than the hold of 5, so no loss is
            // reported. After the last sight on frame 20, frames 21 to 25 are held and frame 26 is
            // the first without a pose.
            game.Step(29);
            // picture i is read on frame i + 1
            Assert.Equal([(1L, TrackingStatus.Tracked), (11L, TrackingStatus.ExtendedTracked), (13L, TrackingStatus.Tracked),
                (21L, TrackingStatus.ExtendedTracked), (26L, TrackingStatus.NoPose)], changes);
            Assert.False(target.ActiveSelf);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before this deletion,
            // and the folder goes even when an assertion fails.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_missing_file_does_not_open_and_the_virtual_desk_stands_in()
    {
        using var game = new HeadlessGame(Path.GetTempPath());
        game.Runtime.Ar.Marker = Marker;
        game.Runtime.Ar.OpenCamera = () => OpenCvCamera.File("/nonexistent/f_%03d.png", Marker, MarkerFrames.Lens);
        // Neither camera, target nor model view is attached, so the session has to fall back
        // without them.
        var session = new SceneObject("ARCamera").AddComponent<ArSession>();
        session.CameraOn();
        Assert.True(session.IsVirtual);
        Assert.Contains(game.LogLines, l => l.Contains("did not open; the virtual desk stands in"));
    }
}
