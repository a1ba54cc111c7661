using OpenCvSharp;

namespace Vesk.Platform.Vision;

/// <summary>A picture as a camera or file gives it, brought to what the screen and the detector take: RGBA and grey, 8 bits.</summary>
internal static class CameraPicture
{
    private const int SmallestSide = 32;

    /// <summary>The RGBA and grey forms of <paramref name="frame"/>, or null with the reason when it has an unusable size or format.</summary>
    public static (Mat Rgba, Mat Grey)? Convert(Mat frame, out string? fault)
    {
        fault = null;
        if (frame.Width < SmallestSide || frame.Height < SmallestSide)
        {
            fault = $"a picture of {frame.Width} × {frame.Height} is too small";
            return null;
        }
        using var eight = new Mat();
        var depth = frame.Depth();
        if (depth == MatType.CV_8U) frame.CopyTo(eight);
        else if (depth == MatType.CV_16U) frame.ConvertTo(eight, MatType.MakeType(MatType.CV_8U, frame.Channels()), 1 / 256.0);
        else
        {
            fault = $"pictures of depth {depth} are not read";
            return null;
        }
        ColorConversionCodes? toRgba = frame.Channels() switch
        {
            1 => ColorConversionCodes.GRAY2RGBA,
            3 => ColorConversionCodes.BGR2RGBA,
            4 => ColorConversionCodes.BGRA2RGBA,
            _ => null
        };
        ColorConversionCodes? toGrey = frame.Channels() switch { 3 => ColorConversionCodes.BGR2GRAY, 4 => ColorConversionCodes.BGRA2GRAY, _ => null };
        if (toRgba is null)
        {
            fault = $"pictures of {frame.Channels()} channels are not read";
            return null;
        }
        var rgba = eight.CvtColor(toRgba.Value);
        var grey = toGrey is { } g ? eight.CvtColor(g) : eight.Clone();
        return (rgba, grey);
    }
}
