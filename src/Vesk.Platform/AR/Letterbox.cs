using System.Numerics;

namespace Vesk.Platform.AR;

/// <summary>Places a rectangle of the canvas: a picture fitted whole in the middle (bars where the aspects differ), or the whole canvas.</summary>
internal static class Letterbox
{
    public static void Fit(RectTransform rect, int width, int height)
    {
        var canvas = SceneObject.CanvasSize;
        var scale = MathF.Min(canvas.X / width, canvas.Y / height);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width * scale, height * scale);
        rect.AnchoredPosition = Vector2.Zero;
    }

    public static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
