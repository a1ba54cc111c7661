using System.Globalization;
using Vesk.Content.Art;
using Vesk.Platform;
using Vesk.Platform.AR;
using Vesk.Platform.Vision;

namespace Vesk.App;

/// <summary>
/// The AR mode's camera from the settings: <c>Ar:Camera</c> is "auto" (the first webcam that opens,
/// else the virtual desk), "virtual", a webcam number, or a video file or picture sequence
/// ("frames/f_%03d.png", played one picture per frame, looped). <c>Ar:Lens</c> may give the camera's
/// "fx,fy,cx,cy,width,height" in pixels (scaled to pictures of another size with the same aspect);
/// without it, or when it is out of range, the lens is guessed from the picture size.
/// </summary>
public static class ArCameraSetting
{
    public static void Apply(ArFacility facility, string? camera, string? lens)
    {
        var marker = new MarkerDesign(ArMarkerDesign.Cells(), ArMarkerDesign.SideMetres, ArMarkerDesign.QuietCells);
        facility.Marker = marker;
        var knownLens = ParseLens(lens);
        if (knownLens is null && !string.IsNullOrWhiteSpace(lens)) facility.SettingProblem = ArCameraProblem.LensSetting;
        // OpenCV's own console warnings (a probe of a missing webcam) are left out of the game's output
        if (Environment.GetEnvironmentVariable("OPENCV_LOG_LEVEL") is null) Environment.SetEnvironmentVariable("OPENCV_LOG_LEVEL", "SILENT");
        switch (camera?.Trim() ?? "auto")
        {
            case "" or "auto":
                facility.OpenCamera = () => OpenCvCamera.FirstWebcam(marker, knownLens);
                break;
            case "virtual":
                facility.UseVirtualDesk = true;
                break;
            case var number when int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var device):
                facility.OpenCamera = () => OpenCvCamera.Webcam(device, marker, knownLens);
                break;
            case var file:
                facility.OpenCamera = () => OpenCvCamera.File(Path.GetFullPath(file), marker, knownLens);
                break;
        }
    }

    private static CameraLens? ParseLens(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length == 6 && parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0))
        {
            var v = parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            var parsed = new CameraLens(v[0], v[1], v[2], v[3], (int)v[4], (int)v[5]);
            if (parsed.Implausible() is not { } fault) return parsed;
            Log.Error($"[AR]: Ar:Lens '{text}' is out of range ({fault}); a lens guessed from the picture size is used");
            return null;
        }
        Log.Error($"[AR]: Ar:Lens '{text}' is not \"fx,fy,cx,cy,width,height\"; a lens guessed from the picture size is used");
        return null;
    }
}
