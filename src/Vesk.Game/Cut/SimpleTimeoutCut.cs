using Strata.Cut;

namespace Strata.Cut_SimpleTemplate;

/// <summary>
/// A cut that finishes after a number of updates: with a limit of N it finishes after exactly N
/// updates (a limit of 0 after one) and <see cref="nowFrame"/> holds k on the k-th update. A
/// negative limit never times out.
/// </summary>
public class SimpleTimeoutCut : CutInterface
{
    public int nowFrame;
    public int maxFrame;

    public SimpleTimeoutCut(int setTimeout) => setMaxFrame(setTimeout);

    public SimpleTimeoutCut() : this(-1) { }

    /// <summary>Starts counting again towards a new limit.</summary>
    public void setMaxFrame(int setTimeout)
    {
        nowFrame = 0;
        maxFrame = setTimeout;
        flagEnd = false;
    }

    public override void onUpdate()
    {
        base.onUpdate();
        if (maxFrame >= 0 && nowFrame >= maxFrame - 1)
        {
            flagEnd = true;
            nowFrame = maxFrame - 1;
        }
        nowFrame++;
    }
}
