using System.Numerics;
using Vesk.Platform.Models;
using Vesk.Platform.UI;

namespace Vesk.Platform.AR;

/// <summary>
/// The AR camera of a scene: shows the camera picture filling the canvas behind the models, moves
/// <see cref="Camera"/> to where the real camera sees the marker from (with the real lens), shows
/// <see cref="Target"/> while the marker is tracked, and reports tracking status changes. A marker
/// missing for up to <see cref="HoldFrames"/> frames is held where it was (extended tracking), so a
/// flicker does not count as lost. Without a camera it shows the virtual desk.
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

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    public IArCamera? Source => source;

    /// <summary>Opens the camera (or the virtual desk when none opens).</summary>
    public void CameraOn()
    {
        if (source is not null) return;
        var facility = GameRuntime.Running.Ar;
        IArCamera? opened = null;
        if (!facility.UseVirtualDesk && facility.OpenCamera is { } open)
        {
            try
            {
                opened = open();
                if (opened is not null && !opened.Open())
                {
                    Log.Info($"[AR]: {opened.Name} did not open; the virtual desk stands in");
                    opened.Dispose();
                    opened = null;
                }
            }
            catch (Exception e)
            {
                Log.Error($"[AR]: the camera could not be started: {e.Message}; the virtual desk stands in");
                opened?.Dispose();
                opened = null;
            }
        }
        if (opened is null)
        {
            if (facility.Marker is not { } marker)
            {
                Log.Error("[AR]: no marker design is set for the virtual desk; the camera stays off");
                return;
            }
            opened = new VirtualDesk(marker);
            opened.Open();
        }
        source = opened;
        Log.Info($"[AR]: camera on: {source.Name}");
        if (source.Scenery is { } room && World is not null)
        {
            scenery = new SceneObject("VirtualDesk", World, isUi: false);
            scenery.AddComponent<ModelRenderer>().Use(room);
        }
        if (Background is not null) Background.GameObject.SetActive(source.Scenery is null);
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
        SetStatus(TrackingStatus.NoPose);
    }

    /// <summary>Tells listeners that the app was paused or resumed.</summary>
    public void NotifyPause(bool paused) => PauseChanged?.Invoke(paused);

    protected internal override void Update()
    {
        if (source is null) return;
        var frame = source.Take(GameRuntime.Running.Input);
        // no new picture (a camera runs slower than the game) changes nothing
        if (frame is null) return;
        var now = GameRuntime.Running.Frame;
        ShowPicture(frame);
        if (frame.MarkerFound)
        {
            lastSeenFrame = now;
            PlaceCamera(frame);
            SetStatus(TrackingStatus.Tracked);
        }
        else if (Status is TrackingStatus.Tracked or TrackingStatus.ExtendedTracked)
        {
            SetStatus(now - lastSeenFrame <= HoldFrames ? TrackingStatus.ExtendedTracked : TrackingStatus.NoPose);
        }
    }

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
        if (Background is null || frame.Picture is not { } picture) return;
        if (picture != lastPicture)
        {
            Background.Sprite = picture;
            lastPicture = picture;
        }
        // cover the canvas, keeping the picture's aspect
        var canvas = SceneObject.CanvasSize;
        var scale = MathF.Max(canvas.X / picture.Width, canvas.Y / picture.Height);
        var rect = Background.GameObject.Rect!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(picture.Width * scale, picture.Height * scale);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private void PlaceCamera(ArFrame frame)
    {
        if (Camera is null) return;
        Transform3D.SetPose(Camera.GameObject, frame.CameraPosition, frame.CameraRotation);
        var lens = frame.Lens;
        var canvas = SceneObject.CanvasSize;
        // the part of the picture the canvas shows when the picture covers it
        var scale = MathF.Max(canvas.X / lens.Width, canvas.Y / lens.Height);
        var width = canvas.X / scale;
        var height = canvas.Y / scale;
        Camera.Projection = ModelCamera.FromIntrinsics(lens.Fx, lens.Fy, lens.Cx, lens.Cy,
            (lens.Width - width) / 2, (lens.Height - height) / 2, width, height, Camera.Near, Camera.Far);
    }

    protected internal override void OnDestroy() => CameraOff();
}
