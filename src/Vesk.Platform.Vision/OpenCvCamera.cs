using OpenCvSharp;
using Vesk.Platform.AR;
using Vesk.Platform.Models;

namespace Vesk.Platform.Vision;

/// <summary>
/// A camera for the AR mode through OpenCV: a webcam (V4L2 device number) or a recorded video or
/// picture sequence ("frames/f_%03d.png"), looped. Each picture is searched for the marker; the
/// picture goes to the screen as RGBA. Reading, decoding and searching run on a
/// <see cref="CameraWorker"/>: a webcam's pictures as they come, the newest one taken each frame,
/// so the frame loop never waits for it; a file can be read in step with the game (one picture per
/// frame, the next one read while the game draws), which tests and demos use.
/// </summary>
public sealed class OpenCvCamera : IArCamera
{
    private readonly string? file;
    private readonly int device;
    private readonly MarkerDetector detector;
    private readonly bool inStep;
    private CameraLens lens;
    private VideoCapture? capture;
    private CameraWorker? worker;
    private Sprite? picture;

    private OpenCvCamera(string? file, int device, MarkerDesign marker, CameraLens? lens, bool inStep)
    {
        this.file = file;
        this.device = device;
        this.inStep = inStep;
        this.lens = lens ?? default;
        detector = new MarkerDetector(marker);
    }

    /// <summary>Webcam number <paramref name="device"/>, read on its own thread.</summary>
    public static OpenCvCamera Webcam(int device, MarkerDesign marker, CameraLens? lens = null) => new(null, device, marker, lens, inStep: false);

    /// <summary>A video file or picture sequence, looped, one picture per game frame when <paramref name="inStep"/>.</summary>
    public static OpenCvCamera File(string path, MarkerDesign marker, CameraLens? lens = null, bool inStep = true) => new(path, 0, marker, lens, inStep);

    public string Name => file is null ? $"webcam {device}" : $"the file {file}";

    public ModelData? Scenery => null;

    /// <summary>Per picture: milliseconds spent reading, converting and searching (the last picture).</summary>
    public double LastReadMilliseconds { get; private set; }
    public double LastDetectMilliseconds { get; private set; }

    public bool Open()
    {
        capture = file is null ? new VideoCapture(device, VideoCaptureAPIs.V4L2) : new VideoCapture(file);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            capture = null;
            return false;
        }
        if (file is null)
        {
            capture.Set(VideoCaptureProperties.FrameWidth, 640);
            capture.Set(VideoCaptureProperties.FrameHeight, 480);
        }
        if (lens.Width == 0)
        {
            // an unknown webcam: assume a 60° horizontal field of view, centred
            var width = (int)capture.Get(VideoCaptureProperties.FrameWidth);
            var height = (int)capture.Get(VideoCaptureProperties.FrameHeight);
            var f = width / 2f / MathF.Tan(MathF.PI / 6);
            lens = new CameraLens(f, f, width / 2f, height / 2f, width, height);
        }
        worker = new CameraWorker(ReadOne, Release, inStep);
        return true;
    }

    public ArFrame? Take(InputState input)
    {
        if (worker?.Take() is not { } result) return null;
        if (picture is null || picture.Width != result.Width || picture.Height != result.Height)
        {
            picture = new Sprite("camera", result.Width, result.Height, result.Rgba);
        }
        else
        {
            // the shown picture's buffer goes back to the worker once the new one replaces it
            var shown = picture.Rgba;
            picture.ReplacePixels(result.Rgba);
            worker.Recycle(shown);
        }
        var pose = result.Pose;
        return new ArFrame(picture, pose is not null, pose?.Position ?? default, pose?.Rotation ?? System.Numerics.Quaternion.Identity, lens, result.CapturedAt);
    }

    /// <summary>Reads and searches one picture into <paramref name="into"/> (on the worker); null when none could be read.</summary>
    private CameraResult? ReadOne(byte[]? into)
    {
        if (capture is null) return null;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        using var frame = new Mat();
        if (!capture.Read(frame) || frame.Empty())
        {
            if (file is null) return null;
            // a file loops: start again from its first picture
            capture.Set(VideoCaptureProperties.PosFrames, 0);
            if (!capture.Read(frame) || frame.Empty()) return null;
        }
        var captured = System.Diagnostics.Stopwatch.GetTimestamp();
        using var rgba = new Mat();
        Cv2.CvtColor(frame, rgba, frame.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        using var grey = frame.Channels() == 1 ? frame.Clone() : frame.CvtColor(ColorConversionCodes.BGR2GRAY);
        var read = System.Diagnostics.Stopwatch.GetTimestamp();
        var pose = detector.Detect(grey, lens);
        var done = System.Diagnostics.Stopwatch.GetTimestamp();
        var size = rgba.Width * rgba.Height * 4;
        var bytes = into?.Length == size ? into : new byte[size];
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, size);
        LastReadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started, read).TotalMilliseconds;
        LastDetectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(read, done).TotalMilliseconds;
        return new CameraResult(bytes, rgba.Width, rgba.Height, pose, captured);
    }

    public bool RequestContinuousAutofocus() => capture is not null && file is null && capture.Set(VideoCaptureProperties.AutoFocus, 1);

    /// <summary>Releases the capture and the detector (on the worker as it ends, or here when it never started).</summary>
    private void Release()
    {
        capture?.Dispose();
        capture = null;
        detector.Dispose();
    }

    public void Dispose()
    {
        if (worker is null) Release();
        else worker.Dispose();
        worker = null;
    }
}
