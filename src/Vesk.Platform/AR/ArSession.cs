using System.Numerics;
using Vesk.Platform.Models;
using Vesk.Platform.UI;

namespace Vesk.Platform.AR;

/// <summary>
/// The AR camera of a scene: shows the whole camera picture (letterboxed in the canvas) behind the
/// models, draws the models over exactly that picture, moves <see cref="Camera"/> to where the real
/// camera sees the marker from (with the real lens), shows <see cref="Target"/> while the marker is
/// tracked, and reports tracking status changes. A marker missing for up to <see cref="HoldFrames"/>
/// frames is held where it was (extended tracking), so a flicker does not count as lost. Without a
/// camera, or when the camera fails, it shows the virtual desk and reports the <see cref="Problem"/>.
/// </summary>
public sealed class ArSession : Component
{
    private IArCamera? source;
    private SceneObject? scenery;
    private long lastSeenFrame = long.MinValue;
    private Sprite? lastPicture;

    public ModelCamera? Camera { get; set; }

    /// <summary>The image that shows the camera picture (hidden for the virtual desk).</summary>
    public Image? Background { get; set; }

    /// <summary>The view that draws the models: laid over the picture, or over the whole canvas for the virtual desk.</summary>
    public ModelView? ModelView { get; set; }

    /// <summary>The marker's object: active while the marker is tracked.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Where the virtual desk's room is placed (marker space).</summary>
    public SceneObject? World { get; set; }

    public int HoldFrames { get; set; } = 15;

    public TrackingStatus Status { get; private set; } = TrackingStatus.NoPose;

    public bool IsCameraOn => source is not null;

    /// <summary>True when the virtual desk stands in for a camera.</summary>
    public bool IsVirtual => source is VirtualDesk;

    /// <summary>(previous, new) status.</summary>
    public event Action<TrackingStatus, TrackingStatus>? TrackingChanged;

    /// <summary>The camera has started.</summary>
    public event Action? CameraStarted;

    /// <summary>Something went wrong with the camera; the session has already fallen back or gone on.</summary>
    public event Action<ArCameraProblem>? Problem;

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    public IArCamera? Source => source;

    /// <summary>When the picture whose marker pose the camera now stands at was taken (stopwatch ticks; 0 when unknown).</summary>
    public long PoseCapturedAt { get; private set; }

    /// <summary>Opens the camera (or the virtual desk when none opens).</summary>
    public void CameraOn()
    {
        if (source is not null) return;
        var facility = GameRuntime.Running.Ar;
        var (camera, problem) = ArCameraOpening.Open(facility);
        if (camera is not null && facility.SettingProblem is { } setting) Report(setting);
        if (problem is { } p) Report(p);
        Use(camera ?? VirtualDeskOf(facility));
    }

    private static IArCamera? VirtualDeskOf(ArFacility facility)
    {
        if (facility.Marker is { } marker) return new VirtualDesk(marker);
        Log.Error("[AR]: no marker design is set for the virtual desk; the camera stays off");
        return null;
    }

    private void Use(IArCamera? camera)
    {
        if (camera is null) return;
        if (camera is VirtualDesk) camera.Open();
        source = camera;
        Log.Info($"[AR]: camera on: {source.Name}");
        if (source.Scenery is { } room && World is not null)
        {
            scenery = new SceneObject("VirtualDesk", World, isUi: false);
            scenery.AddComponent<ModelRenderer>().Use(room);
        }
        if (Background is not null) Background.GameObject.SetActive(source.Scenery is null);
        if (source.Scenery is not null && ModelView?.GameObject.Rect is { } area) Letterbox.Stretch(area);
        if (Target is not null) Target.SetActive(false);
        CameraStarted?.Invoke();
    }

    public void CameraOff()
    {
        if (source is null) return;
        source.Dispose();
        source = null;
        scenery?.Destroy();
        scenery = null;
        lastPicture = null;
        SetStatus(TrackingStatus.NoPose);
    }

    /// <summary>Tells listeners that the app was paused or resumed.</summary>
    public void NotifyPause(bool paused) => PauseChanged?.Invoke(paused);

    protected internal override void Update()
    {
        if (source is null) return;
        ArFrame? frame;
        try
        {
            frame = source.Take(GameRuntime.Running.Input);
        }
        catch (Exception e)
        {
            Log.Error($"[AR]: {source.Name} failed: {e.Message}; the virtual desk stands in");
            var facility = GameRuntime.Running.Ar;
            CameraOff();
            Report(e is ArCameraException { Problem: var problem } ? problem : ArCameraProblem.CameraLost);
            Use(VirtualDeskOf(facility));
            return;
        }
        while (source.TakeProblem() is { } problem) Report(problem);
        // no new picture (a camera runs slower than the game) changes nothing
        if (frame is null) return;
        var now = GameRuntime.Running.Frame;
        ShowPicture(frame);
        if (frame.MarkerFound)
        {
            lastSeenFrame = now;
            PlaceCamera(frame);
            PoseCapturedAt = frame.CapturedAt;
            SetStatus(TrackingStatus.Tracked);
        }
        else if (Status is TrackingStatus.Tracked or TrackingStatus.ExtendedTracked)
        {
            SetStatus(now - lastSeenFrame <= HoldFrames ? TrackingStatus.ExtendedTracked : TrackingStatus.NoPose);
        }
    }

    private void Report(ArCameraProblem problem) => Problem?.Invoke(problem);

    private void SetStatus(TrackingStatus status)
    {
        if (status == Status) return;
        var previous = Status;
        Status = status;
        var found = status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked;
        if (Target is not null && Target.ActiveSelf != found) Target.SetActive(found);
        TrackingChanged?.Invoke(previous, status);
    }

    private void ShowPicture(ArFrame frame)
    {
        if (frame.Picture is not { } picture) return;
        if (Background is not null && picture != lastPicture) Background.Sprite = picture;
        lastPicture = picture;
        if (Background?.GameObject.Rect is { } rect) Letterbox.Fit(rect, picture.Width, picture.Height);
        if (ModelView?.GameObject.Rect is { } area) Letterbox.Fit(area, picture.Width, picture.Height);
    }

    private void PlaceCamera(ArFrame frame)
    {
        if (Camera is null) return;
        Transform3D.SetPose(Camera.GameObject, frame.CameraPosition, frame.CameraRotation);
        Camera.Projection = Letterbox.Projection(frame.Lens, fitted: frame.Picture is not null, Camera.Near, Camera.Far);
    }

    protected internal override void OnDestroy() => CameraOff();
}
