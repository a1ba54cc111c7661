using System.Globalization;
using Vesk.Content.Art;
using Vesk.Platform;
using Vesk.Platform.AR;
using Vesk.Platform.Vision;

namespace Vesk.App;

/// <summary>
/// The AR mode's camera from the settings: <c>Ar:Camera</c> is "auto" (the first webcam, else the
/// virtual desk), "virtual", a webcam number, or a video file or picture sequence
/// ("frames/f_%03d.png", played one picture per frame, looped). <c>Ar:Lens</c> may give the camera's
/// "fx,fy,cx,cy,width,height" in pixels; without it a 60° field of view is assumed.
/// </summary>
public static class ArCameraSetting
{
    public static void Apply(ArFacility facility, string? camera, string? lens)
    {
        var marker = new MarkerDesign(ArMarkerDesign.Cells(), ArMarkerDesign.SideMetres, ArMarkerDesign.QuietCells);
        facility.Marker = marker;
        var knownLens = ParseLens(lens);
        // OpenCV's own console warnings (a probe of a missing webcam) are left out of the game's output
        if (Environment.GetEnvironmentVariable("OPENCV_LOG_LEVEL") is null) Environment.SetEnvironmentVariable("OPENCV_LOG_LEVEL", "SILENT");
        switch (camera?.Trim() ?? "auto")
        {
            case "" or "auto":
                facility.OpenCamera = () => OpenCvCamera.Webcam(0, marker, knownLens);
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
            return new CameraLens(v[0], v[1], v[2], v[3], (int)v[4], (int)v[5]);
        }
        Log.Error($"[AR]: Ar:Lens '{text}' is not \"fx,fy,cx,cy,width,height\"; a 60° field of view is assumed");
        return null;
    }
}
