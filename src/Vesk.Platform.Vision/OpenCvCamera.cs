using System.Diagnostics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Vesk.Platform.AR;
using Vesk.Platform.Models;

namespace Vesk.Platform.Vision;

/// <summary>
/// A camera for the AR mode through OpenCV: a webcam (V4L2 device number, or the first that opens)
/// or a recorded video or picture sequence ("frames/f_%03d.png"), looped. Each picture is searched
/// for the marker; the picture goes to the screen as RGBA. Reading, decoding and searching run on a
/// <see cref="CameraWorker"/>: a webcam's pictures as they come, the newest one taken each frame, so
/// the frame loop never waits for it; a file can be read in step with the game (one picture per
/// frame, the next one read while the game draws), which tests and demos use. A webcam that gives no
/// picture for <see cref="SilenceSeconds"/> fails the next <see cref="Take"/>; a picture that cannot
/// be read or used is skipped and reported through <see cref="TakeProblem"/>.
/// </summary>
public sealed class OpenCvCamera : IArCamera
{
    public const double SilenceSeconds = 3;

    private readonly string? file;
    private readonly MarkerDetector detector;
    private readonly bool inStep;
    private readonly LensChoice lensChoice;
    private readonly PictureFaults faults = new();

    // the worker's matrices, kept from picture to picture
    private readonly Mat frame = new();
    private readonly Mat grey = new();
    private readonly Mat eight = new();
    private int device;
    private VideoCapture? capture;
    private FileFrames? recording;
    private CameraWorker? worker;
    private Sprite? picture;
    private long lastPictureAt;
    private volatile bool anyPicture;

    private OpenCvCamera(string? file, int device, MarkerDesign marker, CameraLens? lens, bool inStep)
    {
        this.file = file;
        this.device = device;
        this.inStep = inStep;
        lensChoice = new LensChoice(lens, faults);
        detector = new MarkerDetector(marker);
    }

    /// <summary>Webcam number <paramref name="device"/>, read on its own thread.</summary>
    public static OpenCvCamera Webcam(int device, MarkerDesign marker, CameraLens? lens = null) => new(null, device, marker, lens, inStep: false);

    /// <summary>The first webcam of the system that opens, read on its own thread.</summary>
    public static OpenCvCamera FirstWebcam(MarkerDesign marker, CameraLens? lens = null) => new(null, -1, marker, lens, inStep: false);

    /// <summary>A video file or picture sequence, looped, one picture per game frame when <paramref name="inStep"/>.</summary>
    public static OpenCvCamera File(string path, MarkerDesign marker, CameraLens? lens = null, bool inStep = true) =>
        new(path, 0, marker, lens, inStep);

    public string Name => file is not null ? $"the file {file}" : device >= 0 ? $"webcam {device}" : "the first webcam";

    public ModelData? Scenery => null;

    /// <summary>The lens in use: the setting (scaled to the pictures) or a guess from the picture size; default until the first picture.</summary>
    public CameraLens Lens => lensChoice.Current;

    /// <summary>Per picture: milliseconds spent reading, converting and searching (the last picture).</summary>
    public double LastReadMilliseconds { get; private set; }
    public double LastDetectMilliseconds { get; private set; }

    public bool Open()
    {
        if (file is not null)
        {
            recording = new FileFrames(file, faults, Name);
            if (!recording.Open()) return false;
        }
        else
        {
            capture = WebcamDevices.Open(ref device);
            if (capture is null) return false;
            capture.Set(VideoCaptureProperties.FrameWidth, 640);
            capture.Set(VideoCaptureProperties.FrameHeight, 480);
        }
        Volatile.Write(ref lastPictureAt, Stopwatch.GetTimestamp());
        worker = new CameraWorker(ReadOne, Release, inStep);
        return true;
    }

    public ArFrame? Take(InputState input)
    {
        if (!inStep && Stopwatch.GetElapsedTime(Volatile.Read(ref lastPictureAt)).TotalSeconds > SilenceSeconds)
            throw anyPicture
                ? new ArCameraException(ArCameraProblem.CameraLost, $"no picture for {SilenceSeconds} s (unplugged?)")
                : new ArCameraException(ArCameraProblem.CameraUnavailable,
                    $"opened but gave no picture in {SilenceSeconds} s (another program may be using it)");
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
        return new ArFrame(picture, pose is not null, pose?.Position ?? default, pose?.Rotation ?? System.Numerics.Quaternion.Identity, result.Lens,
            result.CapturedAt);
    }

    public ArCameraProblem? TakeProblem() => faults.Take();

    /// <summary>Reads and searches one picture into <paramref name="into"/> (on the worker); null when none could be read or used.</summary>
    private CameraResult? ReadOne(byte[]? into)
    {
        if (capture is null && recording is null) return null;
        var started = Stopwatch.GetTimestamp();
        if (!ReadPicture()) return null;
        var captured = Stopwatch.GetTimestamp();
        Volatile.Write(ref lastPictureAt, captured);
        anyPicture = true;
        if (CameraPicture.Fault(frame) is { } fault)
        {
            faults.Skipped(Name, fault);
            return null;
        }
        var (width, height) = (frame.Width, frame.Height);
        var size = width * height * 4;
        var bytes = into?.Length == size ? into : new byte[size];
        var pinned = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            // the RGBA form is written straight into the buffer that goes to the screen
            using var rgba = Mat.FromPixelData(height, width, MatType.CV_8UC4, pinned.AddrOfPinnedObject());
            CameraPicture.Convert(frame, rgba, grey, eight);
        }
        finally
        {
            pinned.Free();
        }
        var lens = lensChoice.For(Name, width, height);
        var read = Stopwatch.GetTimestamp();
        var pose = detector.Detect(grey, lens);
        var done = Stopwatch.GetTimestamp();
        LastReadMilliseconds = Stopwatch.GetElapsedTime(started, read).TotalMilliseconds;
        LastDetectMilliseconds = Stopwatch.GetElapsedTime(read, done).TotalMilliseconds;
        return new CameraResult(bytes, width, height, pose, captured, lens);
    }

    private bool ReadPicture() => recording?.Read(frame) ?? (capture!.Read(frame) && !frame.Empty());

    public bool RequestContinuousAutofocus() => capture is not null && file is null && capture.Set(VideoCaptureProperties.AutoFocus, 1);

    /// <summary>Releases the capture, the detector and the worker's matrices (on the worker as it ends, or here when it never started).</summary>
    private void Release()
    {
        capture?.Dispose();
        capture = null;
        recording?.Dispose();
        detector.Dispose();
        frame.Dispose();
        grey.Dispose();
        eight.Dispose();
    }

    public void Dispose()
    {
        if (worker is null) Release();
        else worker.Dispose();
        worker = null;
    }
}
