using System.Numerics;

namespace Vesk.Platform;

/// <summary>
/// Finds the clicks a once-a-frame sampling of the mouse button misses: a release the window system
/// reports while the sampled button has been up for a few frames was a press and release that fell
/// between two samples. Releases of clicks the sampling saw (down, pressed or released lately) count
/// no further, whichever side reports them a frame earlier.
/// </summary>
public sealed class MissedTapDetector
{
    /// <summary>Frames after the sampling last saw the button during which a reported release belongs to that click.</summary>
    private const int SeenFrames = 2;

    private int framesSinceSeen = SeenFrames + 1;

    /// <summary>One frame: the sampled button, and the releases the window system reported
    /// since the last frame; returns where a missed click was released.</summary>
    public Vector2? Frame(bool down, bool pressed, bool released, IReadOnlyList<Vector2> reportedReleases)
    {
        var recentlySeen = down || pressed || released || framesSinceSeen <= SeenFrames;
        framesSinceSeen = down || pressed || released ? 0 : Math.Min(framesSinceSeen + 1, SeenFrames + 1);
        return recentlySeen || reportedReleases.Count == 0 ? null : reportedReleases[^1];
    }
}
