using System.Numerics;
using Vesk.Platform.Models;

namespace Vesk.Platform.AR;

/// <summary>
/// Places a rectangle of the canvas: a picture fitted whole in the middle (bars where the aspects
/// differ), or the whole canvas; and the projection of a lens onto such a rectangle.
/// </summary>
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

    /// <summary>
    /// The lens's projection: onto the picture's own rectangle as it is when <paramref name="fitted"/>,
    /// else (a drawn scene filling the canvas) onto the part of its view the canvas shows.
    /// </summary>
    public static Matrix4x4 Projection(CameraLens lens, bool fitted, float near, float far)
    {
        if (fitted) return ModelCamera.FromIntrinsics(lens.Fx, lens.Fy, lens.Cx, lens.Cy, 0, 0, lens.Width, lens.Height, near, far);
        var canvas = SceneObject.CanvasSize;
        var scale = MathF.Max(canvas.X / lens.Width, canvas.Y / lens.Height);
        var (width, height) = (canvas.X / scale, canvas.Y / scale);
        return ModelCamera.FromIntrinsics(lens.Fx, lens.Fy, lens.Cx, lens.Cy, (lens.Width - width) / 2, (lens.Height - height) / 2,
            width, height, near, far);
    }
}
