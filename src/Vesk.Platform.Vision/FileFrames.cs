using OpenCvSharp;

namespace Vesk.Platform.Vision;

/// <summary>
/// The pictures of a recorded file, looped: a numbered picture sequence read picture by picture, or
/// a video through OpenCV. A picture that cannot be read is passed over and reported.
/// </summary>
internal sealed class FileFrames(string path, PictureFaults faults, string source) : IDisposable
{
    private readonly PictureSequence? sequence = PictureSequence.Of(path);
    private VideoCapture? video;

    public bool Open()
    {
        if (sequence is not null) return sequence.Open();
        video = new VideoCapture(path);
        if (video.IsOpened()) return true;
        video.Dispose();
        video = null;
        return false;
    }

    public bool Read(Mat frame)
    {
        if (sequence is not null)
        {
            var unreadable = new List<string>();
            var read = sequence.Read(frame, unreadable);
            foreach (var name in unreadable) faults.Skipped(source, $"the picture {name} could not be read");
            return read;
        }
        if (video is null) return false;
        if (video.Read(frame) && !frame.Empty()) return true;
        // one unreadable picture is passed over; two failures in a row are the video's end
        if (video.Read(frame) && !frame.Empty())
        {
            faults.Skipped(source, "a picture of the video could not be read");
            return true;
        }
        video.Set(VideoCaptureProperties.PosFrames, 0);
        return video.Read(frame) && !frame.Empty();
    }

    public void Dispose()
    {
        video?.Dispose();
        video = null;
    }
}
