using System.Numerics;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Where the 640 × 1136 canvas sits in the window: the largest centred rectangle of the canvas's
/// aspect, bars around it. Canvas units have y up; window pixels have y down.
/// </summary>
public readonly record struct CanvasView(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>Bars thinner than this (in pixels, each side) are not drawn: the canvas covers the window instead, cut by as little.</summary>
    private const float HairlineBar = 1.5f;

    public static CanvasView Fit(int windowWidth, int windowHeight)
    {
        var size = SceneObject.CanvasSize;
        var fit = MathF.Min(windowWidth / size.X, windowHeight / size.Y);
        var cover = MathF.Max(windowWidth / size.X, windowHeight / size.Y);
        // A window of nearly the canvas's aspect (540 × 960 is 0.2 % taller) would show a dark hairline at two edges.
        var barX = (windowWidth - size.X * fit) / 2f;
        var barY = (windowHeight - size.Y * fit) / 2f;
        var scale = barX < HairlineBar && barY < HairlineBar ? cover : fit;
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
