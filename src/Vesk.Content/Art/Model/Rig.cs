using System.Numerics;

namespace Vesk.Content.Art.Model;

/// <summary>A joint of a skeleton: its parent (earlier in the list, -1 for the root) and its rest offset from that parent.</summary>
internal sealed record Joint(string Name, int Parent, Vector3 Offset);

/// <summary>Joint rotations as Euler angles in degrees (x pitch, y yaw, z roll) plus a vertical lift of the root's child.</summary>
internal sealed record Pose(IReadOnlyDictionary<string, Vector3> Turns, float Lift = 0)
{
    public static readonly Pose Rest = new(new Dictionary<string, Vector3>());

    public Vector3 Turn(string joint) => Turns.TryGetValue(joint, out var t) ? t : Vector3.Zero;

    public static Quaternion Rotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180, degrees.X * MathF.PI / 180, degrees.Z * MathF.PI / 180);
}

/// <summary>
/// A named animation: poses at times in seconds, linearly blended; a voice cue (motion id) when the clip
/// carries one. Idle clips end in their first pose, so replaying them is seamless.
/// </summary>
internal sealed record Clip(string Name, IReadOnlyList<(float Time, Pose Pose)> Keys, (float Time, int MotionId)? Voice = null)
{
    public float Length => Keys[^1].Time;
}

/// <summary>
/// A skeleton with its skinned parts and clips. Joints are parent-first and rest unrotated, so a
/// joint's rest world position is the sum of the offsets up its chain.
/// </summary>
internal sealed class Rig
{
    private readonly List<Joint> _joints = new();

    public IReadOnlyList<Joint> Joints => _joints;
    public List<MeshPart> Parts { get; } = new();
    public List<Clip> Clips { get; } = new();

    /// <summary>The joint that carries <see cref="Pose.Lift"/>.</summary>
    public string LiftJoint { get; init; } = "";

    public int Add(string name, string? parent, Vector3 offset)
    {
        var p = parent is null ? -1 : IndexOf(parent);
        _joints.Add(new Joint(name, p, offset));
        return _joints.Count - 1;
    }

    public int IndexOf(string name)
    {
        var i = _joints.FindIndex(j => j.Name == name);
        return i >= 0 ? i : throw new ArgumentException($"[Content] no joint {name}");
    }

    public Vector3 RestPosition(string name) => RestPosition(IndexOf(name));

    public Vector3 RestPosition(int joint)
    {
        var at = Vector3.Zero;
        for (var j = joint; j >= 0; j = _joints[j].Parent) at += _joints[j].Offset;
        return at;
    }
}
