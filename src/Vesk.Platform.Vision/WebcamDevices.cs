using System.Globalization;
using OpenCvSharp;
using Vesk.Platform.AR;

namespace Vesk.Platform.Vision;

/// <summary>The system's webcams: which numbers to try, first to last, and opening the first that opens.</summary>
internal static class WebcamDevices
{
    private const string Folder = "/dev";

    /// <summary>
    /// Webcam <paramref name="device"/>, or (for −1) the first of the system's that opens, its number
    /// put in <paramref name="device"/>; null when there is none; throws when one exists but none opens.
    /// </summary>
    public static VideoCapture? Open(ref int device)
    {
        var candidates = device >= 0 ? [device] : Numbers();
        foreach (var number in candidates)
        {
            var opened = new VideoCapture(number, VideoCaptureAPIs.V4L2);
            if (opened.IsOpened())
            {
                device = number;
                return opened;
            }
            opened.Dispose();
        }
        if (candidates.Any(Exists))
            throw new ArCameraException(ArCameraProblem.CameraUnavailable,
                $"no webcam of {string.Join(", ", candidates)} opens (another program may be using it)");
        return null;
    }

    /// <summary>The system's video devices (/dev/videoN) in number order; where there is no such folder, the first four numbers.</summary>
    public static IReadOnlyList<int> Numbers()
    {
        if (!Directory.Exists(Folder)) return [0, 1, 2, 3];
        return Directory.EnumerateFiles(Folder, "video*")
            .Select(path => int.TryParse(Path.GetFileName(path)["video".Length..], NumberStyles.None,
                CultureInfo.InvariantCulture, out var n) ? n : -1)
            .Where(n => n >= 0).Order().ToList();
    }

    /// <summary>True when a device of that number exists (so a failure to open it means it is busy or unusable).</summary>
    public static bool Exists(int number) => File.Exists(Path.Combine(Folder, "video" + number.ToString(CultureInfo.InvariantCulture)));
}
