using System.Globalization;

namespace Vesk.App;

/// <summary>The values of the command line's switches as text: each read gives null for a value the switch does not take.</summary>
public static class SwitchValues
{
    public static int? PositiveInt(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    public static int? Seed(string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    public static DateTime? Clock(string v) =>
        DateTime.TryParseExact(v, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>"FRAME:PATH" with a frame from 1 on and a path that is not empty.</summary>
    public static (long Frame, string Path)? FrameShot(string v)
    {
        var colon = v.IndexOf(':');
        if (colon <= 0 || colon == v.Length - 1
            || !long.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            return null;
        return (frame, v[(colon + 1)..]);
    }

    /// <summary>"WIDTHxHEIGHT", both positive.</summary>
    public static (int Width, int Height)? WindowSize(string v)
    {
        var parts = v.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0)
            return (w, h);
        return null;
    }
}
