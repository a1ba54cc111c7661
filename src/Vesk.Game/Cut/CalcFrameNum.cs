namespace Strata.Calculate;

/// <summary>
/// Progress curves driven by a frame counter: t = nowFrame ÷ lastFrame, eased with the quartic or
/// circular curves (begin 0, change 1). Inputs are not clamped, so frames past the end give
/// values past the curve's end, or NaN where a square root goes negative.
/// </summary>
public static class CalcFrameNum
{
    public static float Proportion(float nowFrame, float lastFrame) => nowFrame / lastFrame;

    public static float Proportion(int nowFrame, int lastFrame) => Proportion((float)nowFrame, (float)lastFrame);

    /// <summary>sin(t × 360 ÷ rate), the argument taken as radians.</summary>
    public static float Sin(float nowFrame, float lastFrame, float rate) =>
        MathF.Sin(Proportion(nowFrame, lastFrame) * 360f / rate);

    public static float Sin(int nowFrame, int lastFrame, int rate) => Sin((float)nowFrame, lastFrame, rate);

    /// <summary>cos(t × 360 ÷ rate), the argument taken as radians.</summary>
    public static float Cos(float nowFrame, float lastFrame, float rate) =>
        MathF.Cos(Proportion(nowFrame, lastFrame) * 360f / rate);

    public static float Cos(int nowFrame, int lastFrame, int rate) => Cos((float)nowFrame, lastFrame, rate);

    public static float EaseInQuar(float nowFrame, float lastFrame)
    {
        var t = Proportion(nowFrame, lastFrame);
        return t * t * t * t;
    }

    public static float EaseOutQuar(float nowFrame, float lastFrame)
    {
        var u = Proportion(nowFrame, lastFrame) - 1f;
        return -(u * u * u * u - 1f);
    }

    public static float EaseInOutQuar(float nowFrame, float lastFrame)
    {
        var s = 2f * Proportion(nowFrame, lastFrame);
        if (s < 1f) return 0.5f * s * s * s * s;
        var u = s - 2f;
        return -0.5f * (u * u * u * u - 2f);
    }

    public static float EaseInCirc(float nowFrame, float lastFrame)
    {
        var t = Proportion(nowFrame, lastFrame);
        return -(MathF.Sqrt(1f - t * t) - 1f);
    }

    public static float EaseOutCirc(float nowFrame, float lastFrame)
    {
        var u = Proportion(nowFrame, lastFrame) - 1f;
        return MathF.Sqrt(1f - u * u);
    }

    public static float EaseInOutCirc(float nowFrame, float lastFrame)
    {
        var s = 2f * Proportion(nowFrame, lastFrame);
        if (s < 1f) return -0.5f * (MathF.Sqrt(1f - s * s) - 1f);
        var u = s - 2f;
        return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
    }
}
