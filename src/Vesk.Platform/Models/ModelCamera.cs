using System.Numerics;

namespace Vesk.Platform.Models;

/// <summary>
/// The viewpoint of a <see cref="ModelView"/>: the object's world position and rotation, looking
/// along its local −z with +y up. A perspective lens by vertical field of view, or a projection set
/// from a real camera's intrinsics (whose principal point need not be centred).
/// </summary>
public sealed class ModelCamera : Component
{
    public float FieldOfView { get; set; } = 40;
    public float Near { get; set; } = 0.01f;
    public float Far { get; set; } = 100f;

    /// <summary>A projection to use instead of the field of view (OpenGL clip space, row vectors); null for the lens.</summary>
    public Matrix4x4? Projection { get; set; }

    /// <summary>World-to-camera matrix; the object's scale does not distort the view.</summary>
    public Matrix4x4 View
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform3D.WorldRotation(GameObject)) * Matrix4x4.CreateTranslation(
                Transform3D.WorldPosition(GameObject));
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionFor(float aspect) => Projection ?? Perspective(FieldOfView, aspect, Near, Far);

    /// <summary>An OpenGL perspective projection (depth −1…1) as a row-vector matrix.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1 / MathF.Tan(fovYDegrees * MathF.PI / 360);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// The projection of a pinhole camera (focal lengths and principal point in pixels) showing the
    /// picture region that starts at (<paramref name="left"/>, <paramref name="top"/>) and is
    /// <paramref name="width"/> × <paramref name="height"/> pixels (the part of the picture the view shows).
    /// </summary>
    public static Matrix4x4 FromIntrinsics(float fx, float fy, float cx, float cy, float left, float top, float width,
        float height, float near, float far)
    {
        var p = Perspective(90, 1, near, far);
        p.M11 = 2 * fx / width;
        p.M22 = 2 * fy / height;
        p.M31 = 1 - 2 * (cx - left) / width;
        p.M32 = 2 * (cy - top) / height - 1;
        return p;
    }
}
