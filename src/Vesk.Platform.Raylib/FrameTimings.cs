using System.Globalization;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Where the frames went: per drawn frame the update (game steps), the draw (building and
/// submitting the frame) and the present (ending the frame and the buffer swap, without the frame
/// cap's wait), summed up and printed as one line that scripts can read.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>The first frames upload every texture and run cold code: they count for the worst frame, not the means.</summary>
    public const int WarmUpFrames = 10;

    private long drawn;
    private double update;
    private double draw;
    private double present;
    private double build;
    private double quads;
    private double area;

    /// <summary>Frames in the means (all drawn frames but the warm-up).</summary>
    public long Frames { get; private set; }
    public double WorstSeconds { get; private set; }
    public long WorstFrame { get; private set; }
    public long OverBudgetFrames { get; private set; }

    public double MeanUpdateMs => Mean(update);
    public double MeanDrawMs => Mean(draw);
    public double MeanPresentMs => Mean(present);
    public double MeanFrameMs => Mean(update + draw + present);

    /// <summary>Counts one drawn frame; <paramref name="frame"/> is the game frame it showed.</summary>
    public void Add(long frame, double updateSeconds, double drawSeconds, double presentSeconds, double buildSeconds,
        int quadCount, double screenAreas)
    {
        drawn++;
        var whole = updateSeconds + drawSeconds + presentSeconds;
        if (whole > WorstSeconds)
        {
            WorstSeconds = whole;
            WorstFrame = frame;
        }
        // A frame whose own work overruns the step can no longer keep 60 steps per second.
        if (whole > GameRuntime.StepSeconds) OverBudgetFrames++;
        if (drawn <= WarmUpFrames) return;
        Frames++;
        update += updateSeconds;
        draw += drawSeconds;
        present += presentSeconds;
        build += buildSeconds;
        quads += quadCount;
        area += screenAreas;
    }

    private double Mean(double seconds) => Frames == 0 ? 0 : seconds / Frames * 1000;

    /// <summary>
    /// One line, "name=value" pairs: frames drawn; then means over the frames after the warm-up:
    /// update, draw and present in milliseconds per drawn frame, frame = their sum
    /// and its share of the 60 Hz budget, the worst frame and which game frame it
    /// was, the frames over budget, build (the part of draw spent walking the scene and queuing
    /// quads, without the GPU driver's flushes: what remains of draw on a fast GPU), and the mean
    /// quads and screen areas drawn per frame.
    /// </summary>
    public string Summary(string? extra = null)
    {
        var budget = GameRuntime.StepSeconds * 1000;
        var n = Math.Max(1, Frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"timings: frames={drawn} update={MeanUpdateMs:F3}ms draw={MeanDrawMs:F3}ms present={MeanPresentMs:F3}ms " +
            $"frame={MeanFrameMs:F3}ms budget={MeanFrameMs / budget * 100:F1}% worst={WorstSeconds * 1000:F1}ms@{WorstFrame} " +
            $"over-budget-frames={OverBudgetFrames} build={Mean(build):F3}ms " +
            $"quads={quads / n:F1} area={area / n:F2}{(extra is null ? "" : " " + extra)}");
    }
}
