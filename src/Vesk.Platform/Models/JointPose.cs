using System.Numerics;

namespace Vesk.Platform.Models;

/// <summary>A joint's transform relative to its parent: translation, rotation, scale.</summary>
public readonly record struct JointPose(Vector3 Translation, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>Local-to-parent matrix (row vectors, as System.Numerics composes them).</summary>
    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Translation);
}
