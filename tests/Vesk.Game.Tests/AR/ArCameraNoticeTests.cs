/*
 * Plays the loss of a webcam during the AR scene. The scene opens on a fake camera that delivers
 * pictures without a marker; setting Unplugged makes the next Take throw, and the session is then
 * expected to switch to the virtual desk. Two separate notices are involved: Notice asks for the
 * marker, CameraNotice reports the failed camera.
 */
using System.Numerics;
using Vesk.AR;
using Vesk.Game.Tests.Menu;
using Vesk.Platform;
using Vesk.Platform.AR;
using Vesk.Platform.Models;
using Vesk.Platform.UI;

namespace Vesk.Game.Tests.AR;

/// <summary>The AR scene when the webcam fails: a Japanese notice says so, the virtual desk stands in, and the notice goes after a while.</summary>
public sealed class ArCameraNoticeTests(MenuBackend backend) : IClassFixture<MenuBackend>
{
    /// <summary>A webcam that gives pictures without the marker until <see cref="Unplugged"/>.</summary>
    private sealed class Webcam : IArCamera
    {
        /// <summary>
        /// One blank picture of four bytes per pixel, reused for every frame.
        /// </summary>
        private readonly Sprite picture = new("camera", 640, 480, new byte[640 * 480 * 4]);
        public bool Unplugged { get; set; }
        public string Name => "the test webcam";
        public ModelData? Scenery => null;
        public bool Open() => true;
        public bool RequestContinuousAutofocus() => false;
        public void Dispose() { }

        /// <summary>
        /// Throws an IOException, as opposed to returning null, so the test covers a camera that
        /// fails while running.
        /// </summary>
        public ArFrame? Take(InputState input) => Unplugged
            ? throw new IOException("no such device")
            : new ArFrame(picture, false, Vector3.Zero, Quaternion.Identity, new CameraLens(560, 560, 320, 240, 640, 480));
    }

    [Fact]
    public void A_webcam_unplugged_in_the_ar_mode_gives_a_japanese_notice_and_she_appears_on_the_virtual_desk()
    {
        var webcam = new Webcam();
        // The factory hands out this same instance, which lets the test unplug the camera after
        // the scene has opened it.
        using var ar = new ArGame(backend, camera: () => webcam);
        ar.WaitLoaded();
        var notice = ar.Game.Get(ArGame.Driver + "/CameraNotice");
        Assert.False(notice.ActiveSelf);
        Assert.False(ar.Session.IsVirtual);
        Assert.True(ar.Game.Get(ArGame.Driver + "/Notice").ActiveSelf, "the marker is not in the webcam's pictures");

        webcam.Unplugged = true;
        ar.Game.Step(2);

        Assert.True(ar.Session.IsVirtual);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(ARGame.CameraNoticeText(ArCameraProblem.CameraLost), notice.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.Contains("バーチャルデスク", notice.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.True(ar.Scene.m_fModelFound, "she stands on the virtual desk's marker");
        // The virtual desk shows the marker, so the request for it has to disappear by itself.
        Assert.False(ar.Game.Get(ArGame.Driver + "/Notice").ActiveSelf);

        // Converts the display time to steps; the cast rounds down and the extra step carries the
        // game past the end of the notice.
        ar.Game.Step((int)(ARGame.CameraNoticeSeconds / GameRuntime.StepSeconds) + 1);
        Assert.False(notice.ActiveSelf);
        Assert.DoesNotContain(ar.Game.LogLines, l => l.Contains("[ARGame]:"));
    }
}
