namespace Vesk.Platform.AR;

/// <summary>Opens the facility's camera and says, when it does not open, what the player is to be told.</summary>
internal static class ArCameraOpening
{
    /// <summary>The opened camera, or null with the problem (none when the virtual desk was asked for).</summary>
    public static (IArCamera? Camera, ArCameraProblem? Problem) Open(ArFacility facility)
    {
        if (facility.UseVirtualDesk) return (null, null);
        if (facility.OpenCamera is not { } open) return (null, ArCameraProblem.NoCamera);
        IArCamera? camera = null;
        try
        {
            camera = open();
            if (camera is null) return (null, ArCameraProblem.NoCamera);
            if (camera.Open()) return (camera, null);
            Log.Info($"[AR]: {camera.Name} did not open; the virtual desk stands in");
            camera.Dispose();
            return (null, ArCameraProblem.NoCamera);
        }
        catch (Exception e)
        {
            Log.Error($"[AR]: the camera could not be started: {e.Message}; the virtual desk stands in");
            camera?.Dispose();
            return (null, e is ArCameraException { Problem: var problem } ? problem : ArCameraProblem.CameraUnavailable);
        }
    }
}
