using System.Globalization;

namespace Vesk.Platform.Vision;

/// <summary>The webcam numbers to try, first to last, and whether a device of that number is there at all.</summary>
internal static class WebcamDevices
{
    private const string Folder = "/dev";

    /// <summary>The system's video devices (/dev/videoN) in number order; where there is no such folder, the first four numbers.</summary>
    public static IReadOnlyList<int> Numbers()
    {
        if (!Directory.Exists(Folder)) return [0, 1, 2, 3];
        return Directory.EnumerateFiles(Folder, "video*")
            .Select(path => int.TryParse(Path.GetFileName(path)["video".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1)
            .Where(n => n >= 0).Order().ToList();
    }

    /// <summary>True when a device of that number exists (so a failure to open it means it is busy or unusable).</summary>
    public static bool Exists(int number) => File.Exists(Path.Combine(Folder, "video" + number.ToString(CultureInfo.InvariantCulture)));
}
