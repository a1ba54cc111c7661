using System.Globalization;
using System.Text.RegularExpressions;
using OpenCvSharp;

namespace Vesk.Platform.Vision;

/// <summary>
/// A numbered picture sequence ("frames/f_%03d.png", numbered from 0 or 1), read one picture at a
/// time as stored (any depth and channel count) and looped. A picture that cannot be read is
/// reported and passed over, so one bad file does not stop or restart the sequence.
/// </summary>
internal sealed partial class PictureSequence
{
    private readonly string format;
    private int first;
    private int count;
    private int next;

    private PictureSequence(string format) => this.format = format;

    /// <summary>The sequence of a printf-style pattern with one "%d" or "%0Nd", or null for any other path.</summary>
    public static PictureSequence? Of(string pattern)
    {
        var matches = Number().Matches(pattern);
        if (matches.Count != 1) return null;
        var m = matches[0];
        var digits = m.Groups[1].Value.Length > 0 ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        var format = pattern[..m.Index].Replace("{", "{{").Replace("}", "}}") + "{0:" + new string('0', Math.Max(1, digits)) + "}" +
                     pattern[(m.Index + m.Length)..].Replace("{", "{{").Replace("}", "}}");
        return new PictureSequence(format);
    }

    public string PathOf(int index) => string.Format(CultureInfo.InvariantCulture, format, index);

    /// <summary>Counts the pictures; false when there is none.</summary>
    public bool Open()
    {
        first = File.Exists(PathOf(0)) ? 0 : 1;
        count = 0;
        while (File.Exists(PathOf(first + count))) count++;
        next = 0;
        return count > 0;
    }

    /// <summary>Reads the next picture into <paramref name="into"/>; passes over
    /// unreadable ones, naming each in <paramref name="unreadable"/>.</summary>
    public bool Read(Mat into, List<string> unreadable)
    {
        for (var tried = 0; tried < count; tried++)
        {
            var path = PathOf(first + next);
            next = (next + 1) % count;
            using var picture = File.Exists(path) ? Cv2.ImRead(path, ImreadModes.Unchanged) : new Mat();
            if (!picture.Empty())
            {
                picture.CopyTo(into);
                return true;
            }
            unreadable.Add(Path.GetFileName(path));
        }
        return false;
    }

    [GeneratedRegex(@"%0?(\d*)d")]
    private static partial Regex Number();
}
