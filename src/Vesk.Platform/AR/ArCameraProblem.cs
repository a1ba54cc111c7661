namespace Vesk.Platform.AR;

/// <summary>What went wrong with the camera, for the notice the AR scene shows the player.</summary>
public enum ArCameraProblem
{
    /// <summary>No camera was found; the virtual desk stands in.</summary>
    NoCamera,

    /// <summary>A camera exists but could not be opened or gives no picture (another program may hold it); the virtual desk stands in.</summary>
    CameraUnavailable,

    /// <summary>The camera stopped giving pictures in the AR mode (unplugged); the virtual desk stands in.</summary>
    CameraLost,

    /// <summary>A picture could not be read or had an unusable size or format; it was skipped and AR goes on.</summary>
    BadPicture,

    /// <summary>The lens setting does not fit the camera's pictures; a lens guessed from the picture size is used.</summary>
    LensSetting,
}

/// <summary>A camera failure with the problem the player is told about.</summary>
public sealed class ArCameraException(ArCameraProblem problem, string message) : Exception(message)
{
    public ArCameraProblem Problem { get; } = problem;
}
