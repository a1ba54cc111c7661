using System.Numerics;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Where the 640 × 1136 canvas sits in the window: the largest centred rectangle of the canvas's
/// aspect, bars around it. Canvas units have y up; window pixels have y down.
/// </summary>
public readonly record struct CanvasView(float Scale, float OffsetX, float OffsetY)
{
    public static CanvasView Fit(int windowWidth, int windowHeight)
    {
        var size = SceneObject.CanvasSize;
        var scale = MathF.Min(windowWidth / size.X, windowHeight / size.Y);
        if (scale <= 0) scale = 1e-3f;
        return new CanvasView(scale, (windowWidth - size.X * scale) / 2f, (windowHeight - size.Y * scale) / 2f);
    }

    public Vector2 ToScreen(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (SceneObject.CanvasSize.Y - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale, SceneObject.CanvasSize.Y - (screen.Y - OffsetY) / Scale);

    public float Width => SceneObject.CanvasSize.X * Scale;
    public float Height => SceneObject.CanvasSize.Y * Scale;
}
