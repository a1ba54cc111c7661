using System.Numerics;

namespace Vesk.Platform.Models;

/// <summary>
/// Scene objects in 3D: right-handed, y up, metres. A local rotation's Euler angles (degrees) turn
/// about z first, then x, then y; matrices use row vectors as System.Numerics composes them.
/// </summary>
public static class Transform3D
{
    private const float ToRadians = MathF.PI / 180;

    public static Quaternion Rotation(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * ToRadians, eulerDegrees.X * ToRadians, eulerDegrees.Z * ToRadians);

    /// <summary>The Euler angles (degrees, each in [0, 360)) of a rotation, in the order of <see cref="Rotation(Vector3)"/>.</summary>
    public static Vector3 EulerDegrees(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        var x = MathF.Asin(Math.Clamp(-m.M32, -1, 1));
        float y, z;
        if (MathF.Abs(m.M32) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // looking straight up or down: yaw and roll turn about the same axis, so the roll is folded into the yaw
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x / ToRadians), Wrap(y / ToRadians), Wrap(z / ToRadians));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360;
        if (d < 0) d += 360;
        return d >= 359.9995f ? 0 : d;
    }

    public static Matrix4x4 LocalMatrix(SceneObject o) =>
        Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(
            Rotation(o.LocalEulerAngles)) * Matrix4x4.CreateTranslation(o.LocalPosition);

    /// <summary>Local-to-world matrix through every parent.</summary>
    public static Matrix4x4 WorldMatrix(SceneObject o)
    {
        var m = LocalMatrix(o);
        for (var p = o.Parent; p is not null; p = p.Parent) m *= LocalMatrix(p);
        return m;
    }

    public static Vector3 WorldPosition(SceneObject o) => WorldMatrix(o).Translation;

    /// <summary>The world rotation (scale removed).</summary>
    public static Quaternion WorldRotation(SceneObject o)
    {
        var q = Rotation(o.LocalEulerAngles);
        for (var p = o.Parent; p is not null; p = p.Parent) q = Rotation(p.LocalEulerAngles) * q;
        return q;
    }

    /// <summary>The direction of the object's local +z in the world.</summary>
    public static Vector3 Forward(SceneObject o) => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, WorldRotation(o)));

    /// <summary>Sets a root-level object's position and rotation from a rotation matrix's axes and a position.</summary>
    public static void SetPose(SceneObject o, Vector3 position, Quaternion rotation)
    {
        o.LocalPosition = position;
        o.LocalEulerAngles = EulerDegrees(rotation);
    }
}
