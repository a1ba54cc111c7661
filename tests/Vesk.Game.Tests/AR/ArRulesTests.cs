/*
 * Tests the rules behind the AR scene without opening it: which motions are offered, how the face
 * follows the viewpoint, and when the marker counts as lost. The motion rules run as plain calls
 * on made-up rows. The face and marker tests build a few scene objects by hand and advance a
 * headless game step by step, reading the result after each step.
 */
using System.Numerics;
using Vesk.AR;
using Vesk.Content.Art;
using Vesk.Platform;
using Vesk.Platform.AR;
using Vesk.Platform.Models;
using Vesk.Platform.Null;

namespace Vesk.Game.Tests.AR;

public sealed class ArRulesTests
{
    /// <summary>
    /// Release dates in the cases are measured against this moment, not against the clock of the
    /// machine running the test.
    /// </summary>
    private static readonly DateTime LogIn = new(2026, 12, 1, 12, 0, 0);
    private const int BoundItem = 600; // an ItemName value; the server numbers it one higher

    private static MasterMotionData.Param Row(int id, int requireItem = 0, string openDate = "2026-01-01 00:00:00") =>
        new() { id = id, motion_name = "m", require_item_id = requireItem, open_date = openDate };

    /// <summary>
    /// Each case gives the reason shown on failure, the row, the package status, whether the album
    /// shop is open, how many of the item are held, and whether the motion should be offered.
    /// </summary>
    public static TheoryData<string, MasterMotionData.Param, AR_STATUS, bool, int, bool> Cases() => new()
    {
        { "None lists the wait motion", Row(1), AR_STATUS.None, false, 0, true },
        { "None does not list another released motion", Row(2), AR_STATUS.None, false, 0, false },
        { "Standard lists a released motion", Row(2), AR_STATUS.Standard, false, 0, true },
        { "a release after the server's log-in is not listed", Row(2, openDate: "2026-12-01 12:00:01"), AR_STATUS.Full_Package, false, 0, false },
        { "a release at the log-in time is listed", Row(2, openDate: "2026-12-01 12:00:00"), AR_STATUS.Standard, false, 0, true },
        { "an item-bound motion without an album shop, even with the full package", Row(5, BoundItem + 1), AR_STATUS.Full_Package, false, 0, false },
        { "an item-bound motion with an album shop and the full package", Row(5, BoundItem + 1), AR_STATUS.Full_Package, true, 0, true },
        { "Standard, album shop open, item not held", Row(5, BoundItem + 1), AR_STATUS.Standard, true, 0, false },
        { "Standard, album shop open, item bought", Row(5, BoundItem + 1), AR_STATUS.Standard, true, 1, true },
        { "None, item held: playable with any status", Row(5, BoundItem + 1, "2099-01-01 00:00:00"), AR_STATUS.None, true, 1, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Motions_are_listed_by_package_release_date_album_shops_and_holdings(string why, MasterMotionData.Param row, AR_STATUS status,
        bool albumShop, int held, bool entry)
    {
        // A motion is offered only if both rules accept it. The bound rows ask for item 601 while
        // the callbacks answer only for 600, so a missing step from server number to ItemName
        // would read as shop closed and nothing held.
        var listed = MotionListing.IsListed(row, LogIn, status, k => albumShop && k == (ItemName)BoundItem)
                     && MotionListing.IsPlayable(row, status, k => k == (ItemName)BoundItem ? held : 0);
        Assert.True(entry == listed, why);
    }

    /// <summary>
    /// Builds a model with a head 1.3 above it and a viewpoint 2 away horizontally and 1 up. At 0
    /// degrees the viewpoint is at (0, 1, 2), straight in front; at -45 it is at about (-1.41, 1,
    /// 1.41).
    /// </summary>
    private static (SceneObject Model, SceneObject Head, SceneObject Viewpoint) Rig(float viewDegrees, float headYaw = 0)
    {
        var model = new SceneObject("model");
        var head = new SceneObject("faceLine_C_j", model, isUi: false)
        {
            LocalPosition = new Vector3(0, 1.3f, 0),
            LocalEulerAngles = new Vector3(0, headYaw, 0)
        };
        var r = viewDegrees * MathF.PI / 180;
        var viewpoint = new SceneObject("viewpoint") { LocalPosition = new Vector3(MathF.Sin(r), 0.5f, MathF.Cos(r)) * 2 };
        return (model, head, viewpoint);
    }

    /// <summary>
    /// The expected values follow 0.5 - b / 180, with b the signed angle in degrees. For b = -45
    /// that is 0.75; for b = -135 it is 1.25, which is cut to 1; for b = +135 it is -0.25, which
    /// stays because only the upper end is capped.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5f)]       // straight in front: b = 0
    [InlineData(-45, 0, 0.75f)]    // to the side where the cross product's y is negative: b = −45
    [InlineData(-135, 0, 1.0f)]    // b = −135, capped at 1
    [InlineData(135, 0, -0.25f)]   // b = +135: kept below 0
    [InlineData(0, 10, 0.5f + 10 / 180f)]   // head turned 10° to her left: b = −10
    [InlineData(0, -10, 0.5f - 10 / 180f)]  // head at 350°: b = +10, not −350
    public void The_face_turn_time_follows_the_viewpoint(float viewDegrees, float headYaw, float expected)
    {
        var (model, head, viewpoint) = Rig(viewDegrees, headYaw);
        Assert.Equal(expected, AmeloCamera.PoseTime(model, head, viewpoint), 3);
    }

    [Fact]
    public void The_face_is_held_straight_when_the_correction_is_off_and_left_alone_when_inactive()
    {
        using var game = new HeadlessGame(Path.GetTempPath());
        VeskProjectCode.GameSession.Start(game.Runtime);
        var (model, head, viewpoint) = Rig(-45);
        var animator = model.AddComponent<Vesk.Platform.Animation.Animator>();
        // The face layer is layer 1 and its state has speed 0, so its time does not advance by
        // itself. Whatever NormalizedTime(1) returns was put there by AmeloCamera or by the Play
        // call below.
        animator.Use(Vesk.Platform.Animation.AnimatorController.Parse("""
            clips: { FaceRevision: { length: 1 } }
            layers:
              - { name: Base Layer, default: Idle, states: [{ name: Idle }] }
              - { name: FaceRevisionLayer, default: FaceRevision, states: [{ name: FaceRevision, clip: FaceRevision, speed: 0 }] }
            """, "face"));
        var face = model.AddComponent<AmeloCamera>();
        face.m_model = model;
        face.head = head;
        face.m_camera = viewpoint;
        face.animator = animator;
        game.Step();
        Assert.Equal(0.75f, animator.NormalizedTime(1), 3);

        face.m_fOn = false;
        game.Step();
        // The viewpoint is still at -45, so 0.5 shows that the straight pose is written each step
        // and not merely left over from before.
        Assert.Equal(0.5f, animator.NormalizedTime(1), 3);

        face.fActiveFix = false;
        // Sets a time the component would not produce for this viewpoint; finding 0.9 after the
        // step shows that it wrote nothing.
        animator.Play("FaceRevision", 1, 0.9f);
        game.Step();
        Assert.Equal(0.9f, animator.NormalizedTime(1), 3);
    }

    [Fact]
    public void The_virtual_desk_finds_the_marker_in_view_and_loses_it_only_after_the_hold()
    {
        using var game = new HeadlessGame(Path.GetTempPath());
        VeskProjectCode.GameSession.Start(game.Runtime);
        game.Runtime.Ar.Marker = new MarkerDesign(ArMarkerDesign.Cells(), ArMarkerDesign.SideMetres, ArMarkerDesign.QuietCells);
        var camera = new SceneObject("camera");
        var target = new SceneObject("target");
        var session = camera.AddComponent<ArSession>();
        session.Camera = camera.AddComponent<ModelCamera>();
        session.Target = target;
        session.HoldFrames = 5;
        var changes = new List<(long, TrackingStatus)>();
        // Records the frame and the new status of each change, so the test can check when a change
        // came and that no further ones occurred.
        session.TrackingChanged += (_, now) => changes.Add((game.Runtime.Frame, now));
        session.CameraOn();
        Assert.True(session.IsVirtual);
        game.Step();
        Assert.Equal(TrackingStatus.Tracked, session.Status);
        Assert.True(target.ActiveSelf);
        Assert.True(Transform3D.WorldPosition(camera).Y > 0.1f, "the viewpoint looks down at the desk");

        // turning the view below the desk hides the marker: held for five frames, then lost
        var desk = (VirtualDesk)session.Source!;
        // The cast holds only because no camera was supplied and the session fell back to the
        // virtual desk.
        desk.Pitch = -15;
        // The new pitch is first seen by the coming step, hence the current frame plus one.
        var lostAt = game.Runtime.Frame + 1;
        game.Step(6);
        // With HoldFrames at 5 the status goes to ExtendedTracked on the first frame without the
        // marker and to NoPose five frames later, which is the last of the six steps.
        Assert.Equal([(1L, TrackingStatus.Tracked), (lostAt, TrackingStatus.ExtendedTracked), (lostAt + 5, TrackingStatus.NoPose)], changes);
        Assert.False(target.ActiveSelf);
    }
}
