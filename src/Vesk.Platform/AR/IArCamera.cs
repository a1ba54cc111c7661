using System.Numerics;
using Vesk.Platform.Models;

namespace Vesk.Platform.AR;

/// <summary>Tracking status of the marker: 2, 3 and 4 mean found, anything else lost.</summary>
public enum TrackingStatus
{
    NoPose = 0,
    Limited = 1,
    Detected = 2,
    Tracked = 3,

    /// <summary>Not seen for a moment, still held where it was last seen.</summary>
    ExtendedTracked = 4,
}

/// <summary>
/// One result of a camera: its picture (none for a drawn scene), whether the marker was found and,
/// if so, where the camera is in the marker's space (origin at the marker's centre, y up out of the
/// paper, the print's top edge towards −z; metres), looking along its local −z. <see cref="CapturedAt"/>
/// is when the picture was taken (stopwatch ticks; 0 when unknown), for measuring how late it is shown.
/// </summary>
public sealed record ArFrame(Sprite? Picture, bool MarkerFound, Vector3 CameraPosition, Quaternion CameraRotation,
    CameraLens Lens, long CapturedAt = 0);

/// <summary>A source of camera pictures with marker tracking: a webcam, a recorded file or the virtual desk.</summary>
public interface IArCamera : IDisposable
{
    /// <summary>What the source is, for log lines.</summary>
    string Name { get; }

    /// <summary>Starts the source; false when it cannot (no camera, no file).</summary>
    bool Open();

    /// <summary>The newest result not yet taken, or null when none has arrived since the last call.</summary>
    ArFrame? Take(InputState input);

    /// <summary>Asks the device for continuous autofocus; false where it has none.</summary>
    bool RequestContinuousAutofocus();

    /// <summary>A drawn scene the source stands for (the virtual desk), or null for a real camera.</summary>
    ModelData? Scenery { get; }

    /// <summary>The oldest problem the source got over by itself (a picture skipped, a lens guessed) not yet reported, or null.</summary>
    ArCameraProblem? TakeProblem() => null;
}

/// <summary>
/// How the game reaches a camera (one per game): the app sets <see cref="OpenCamera"/> to make the
/// webcam or a file source; without one, or when it does not open, the virtual desk is used.
/// </summary>
public sealed class ArFacility
{
    /// <summary>The printed marker (set by the app from the content's one design).</summary>
    public MarkerDesign? Marker { get; set; }

    public Func<IArCamera?>? OpenCamera { get; set; }

    /// <summary>Use the virtual desk even where a camera exists (a setting).</summary>
    public bool UseVirtualDesk { get; set; }

    /// <summary>A problem of the camera settings (a lens out of range), reported when a camera opens.</summary>
    public ArCameraProblem? SettingProblem { get; set; }
}

/// <summary>
/// A square marker: its cells ([row, column], row 0 at the print's top, true black), the side of
/// the printed black square in metres and the white quiet zone around it, in cells.
/// </summary>
public sealed record MarkerDesign(bool[,] Cells, float Side, float QuietCells);
