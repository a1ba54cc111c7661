/*
 * Checks what ArSession does when its camera fails to open, fails later or only reports a passing
 * problem. Start wires a headless game, a scene object and a session to a fake camera and switches
 * the camera on; the tests then step frames and read the session's status and the problems it
 * raised. After a failure the session must release the camera, raise one problem and go on with
 * the virtual desk.
 */
using System.Numerics;
using Vesk.Platform.AR;
using Vesk.Platform.Models;
using Vesk.Platform.Null;

namespace Vesk.Platform.Tests.AR;

/// <summary>A camera that fails where a real one does: at opening, or after some pictures (unplugged).</summary>
public sealed class ArSessionFallbackTests
{
    private static readonly MarkerDesign Marker = new(new bool[6, 6], 0.15f, 0.5f);
    private static readonly CameraLens Lens = new(600, 600, 320, 240, 640, 480);

    /// <summary>
    /// The open function decides how opening ends: true, false or an exception. The problem queue
    /// hands out reports in the order they came, then null.
    /// </summary>
    private sealed class FakeCapture(Func<bool> open, int picturesBeforeFailing = int.MaxValue, Exception? failure = null) : IArCamera
    {
        private readonly Queue<ArCameraProblem> problems = new();
        private readonly Sprite picture = new("camera", 640, 480, new byte[640 * 480 * 4]);
        private int taken;

        public string Name => "the fake camera";
        public bool Disposed { get; private set; }
        public ModelData? Scenery => null;
        public bool Open() => open();
        public bool RequestContinuousAutofocus() => false;
        public void Report(ArCameraProblem problem) => problems.Enqueue(problem);
        public ArCameraProblem? TakeProblem() => problems.TryDequeue(out var p) ? p : null;

        public ArFrame? Take(InputState input)
        {
            // The count goes up after the comparison, so a limit of 3 gives pictures on calls 0, 1
            // and 2 and throws on the fourth.
            if (taken++ >= picturesBeforeFailing) throw failure ?? new IOException("the device is gone");
            return new ArFrame(picture, true, new Vector3(0, 0.4f, 0.2f), Quaternion.Identity, Lens);
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The caller has to dispose the returned game.
    /// </summary>
    private static (HeadlessGame Game, ArSession Session, List<ArCameraProblem> Problems) Start(Func<IArCamera?> camera,
        ArCameraProblem? setting = null)
    {
        var game = new HeadlessGame(Path.GetTempPath());
        var facility = game.Runtime.Ar;
        facility.Marker = Marker;
        facility.OpenCamera = camera;
        facility.SettingProblem = setting;
        var viewpoint = new SceneObject("ARCamera");
        var session = viewpoint.AddComponent<ArSession>();
        session.Camera = viewpoint.AddComponent<ModelCamera>();
        var problems = new List<ArCameraProblem>();
        // Subscribed before CameraOn, because a failed opening is reported during that call and
        // would otherwise be missed.
        session.Problem += problems.Add;
        session.CameraOn();
        return (game, session, problems);
    }

    /// <summary>
    /// An ArCameraException carries its own problem to the player, while an exception of another
    /// kind becomes CameraUnavailable.
    /// </summary>
    public static TheoryData<string, Func<bool>, ArCameraProblem> FailedOpenings() => new()
    {
        { "no camera there", () => false, ArCameraProblem.NoCamera },
        { "held by another program", () => throw new ArCameraException(ArCameraProblem.CameraUnavailable, "busy"),
            ArCameraProblem.CameraUnavailable },
        { "a driver error", () => throw new InvalidOperationException("ioctl failed"), ArCameraProblem.CameraUnavailable },
    };

    [Theory]
    [MemberData(nameof(FailedOpenings))]
    public void A_camera_that_does_not_open_gives_its_notice_and_the_virtual_desk(string what, Func<bool> open, ArCameraProblem expected)
    {
        var capture = new FakeCapture(open);
        var (game, session, problems) = Start(() => capture);
        using (game)
        {
            // No frame has run yet, so the switch to the desk, the notice and the release all
            // happen inside CameraOn.
            Assert.True(session.IsVirtual, what);
            Assert.Equal([expected], problems);
            Assert.True(capture.Disposed, "the failed camera is released");
            game.Step();
            Assert.Equal(TrackingStatus.Tracked, session.Status);
        }
    }

    [Fact]
    public void A_camera_unplugged_in_the_ar_mode_gives_the_notice_and_the_virtual_desk_without_failing_the_frame()
    {
        var capture = new FakeCapture(() => true, picturesBeforeFailing: 3);
        var (game, session, problems) = Start(() => capture);
        using (game)
        {
            var statuses = new List<TrackingStatus>();
            // Attached before the first frame, so the list starts with the camera's own first
            // Tracked.
            session.TrackingChanged += (_, now) => statuses.Add(now);
            game.Step(3);
            Assert.False(session.IsVirtual);
            Assert.Empty(problems);

            // The fourth frame asks for the picture that throws. Step must return normally, with
            // the failure turned into a notice and a log line.
            game.Step();
            Assert.True(session.IsVirtual);
            Assert.True(capture.Disposed);
            Assert.Equal([ArCameraProblem.CameraLost], problems);
            Assert.Contains(game.LogLines, l => l.Contains("[AR]: the fake camera failed: the device is gone; the virtual desk stands in"));
            game.Step();
            // tracked by the camera, lost with it, found again on the desk
            Assert.Equal([TrackingStatus.Tracked, TrackingStatus.NoPose, TrackingStatus.Tracked], statuses);
        }
    }

    [Fact]
    public void Problems_the_camera_gets_over_are_reported_and_the_camera_stays()
    {
        var capture = new FakeCapture(() => true);
        var (game, session, problems) = Start(() => capture, setting: ArCameraProblem.LensSetting);
        using (game)
        {
            capture.Report(ArCameraProblem.BadPicture);
            game.Step(2);
            // The setting's problem comes first because it is known when the camera is switched
            // on; the bad picture is only fetched in a later frame.
            Assert.Equal([ArCameraProblem.LensSetting, ArCameraProblem.BadPicture], problems);
            Assert.False(session.IsVirtual);
            Assert.Equal(TrackingStatus.Tracked, session.Status);
        }
    }
}
