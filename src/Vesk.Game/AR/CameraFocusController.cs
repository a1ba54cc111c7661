/*
 * Subscribes to two events of the AR session, both leading to one focus request on the session's
 * current camera, and unsubscribes when destroyed.
 */
using Vesk.Platform;
using Vesk.Platform.AR;

namespace Vesk.AR;

/// <summary>Asks the camera for continuous autofocus when it starts and whenever the app resumes.</summary>
public sealed class CameraFocusController : Component
{
    public ArSession? Session { get; set; }

    protected override void Start()
    {
        var session = Session ?? throw new InvalidOperationException($"{GameObject.Path}: CameraFocusController needs its AR session");
        session.CameraStarted += RequestFocus;
        session.PauseChanged += OnPaused;
        // A camera that is already on may have raised CameraStarted before the subscription above,
        // so it is asked directly.
        if (session.IsCameraOn) RequestFocus();
    }

    private void OnPaused(bool paused)
    {
        if (!paused) RequestFocus();
    }

    private void RequestFocus()
    {
        if (Session?.Source is { } camera && !camera.RequestContinuousAutofocus())
            Log.Info($"[AR]: {camera.Name} has no continuous autofocus");
    }

    protected override void OnDestroy()
    {
        if (Session is null) return;
        Session.CameraStarted -= RequestFocus;
        Session.PauseChanged -= OnPaused;
    }
}
