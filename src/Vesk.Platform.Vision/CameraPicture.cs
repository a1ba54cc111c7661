using OpenCvSharp;

namespace Vesk.Platform.Vision;

/// <summary>
/// A picture as a camera or file gives it, brought to what the screen and the detector take: RGBA
/// and grey, 8 bits. The converted forms go into matrices the caller keeps from picture to picture,
/// so pictures of one size reuse the same memory instead of taking and freeing a megabyte each.
/// </summary>
internal static class CameraPicture
{
    private const int SmallestSide = 32;

    /// <summary>Why <paramref name="frame"/> cannot be used (an unusable size, depth or channel count), or null when it can.</summary>
    public static string? Fault(Mat frame)
    {
        if (frame.Width < SmallestSide || frame.Height < SmallestSide) return $"a picture of {frame.Width} × {frame.Height} is too small";
        var depth = frame.Depth();
        if (depth != MatType.CV_8U && depth != MatType.CV_16U) return $"pictures of depth {depth} are not read";
        return ToRgba(frame.Channels()) is null ? $"pictures of {frame.Channels()} channels are not read" : null;
    }

    /// <summary>
    /// Writes the RGBA form of a usable <paramref name="frame"/> (see <see cref="Fault"/>) into
    /// <paramref name="rgba"/> and its grey form into <paramref name="grey"/>; <paramref name="eight"/>
    /// holds a 16-bit picture brought to 8 bits. A target of the right size and type is written in place.
    /// </summary>
    public static void Convert(Mat frame, Mat rgba, Mat grey, Mat eight)
    {
        var source = frame;
        if (frame.Depth() == MatType.CV_16U)
        {
            frame.ConvertTo(eight, MatType.MakeType(MatType.CV_8U, frame.Channels()), 1 / 256.0);
            source = eight;
        }
        Cv2.CvtColor(source, rgba, ToRgba(frame.Channels())!.Value);
        ColorConversionCodes? toGrey = frame.Channels() switch { 3 => ColorConversionCodes.BGR2GRAY, 4 => ColorConversionCodes.BGRA2GRAY, _ => null };
        if (toGrey is { } g) Cv2.CvtColor(source, grey, g);
        else source.CopyTo(grey);
    }

    private static ColorConversionCodes? ToRgba(int channels) => channels switch
    {
        1 => ColorConversionCodes.GRAY2RGBA,
        3 => ColorConversionCodes.BGR2RGBA,
        4 => ColorConversionCodes.BGRA2RGBA,
        _ => null
    };
}
