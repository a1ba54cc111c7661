/*
 * Turns one glTF animation into plain key arrays and evaluates them into a pose the caller owns.
 * From, called by ModelData.Parse, resolves animated nodes to joint numbers, which then index the
 * pose and rest spans directly, so those spans must follow the same joint order. Sample and
 * SampleAdditive both ask Value for the key value at a time; the first replaces that part of the
 * joint, the second applies its difference from rest. ModelRenderer runs the plain layers before
 * the additive ones.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Vesk.Platform.Models;

/// <summary>
/// One animation of a model: per animated joint, key times in seconds and translation, rotation or
/// scale values, sampled linearly (rotations by shortest-path slerp) at any time, clamped to the clip.
/// </summary>
public sealed class ModelClip
{
    private enum Target { Translation, Rotation, Scale }

    /// <summary>
    /// Times and Values run in parallel, and Times must ascend for the binary search in Value.
    /// Translation and scale leave W at 0; a rotation fills all four as x, y, z, w.
    /// </summary>
    private sealed record Channel(int Joint, Target Target, float[] Times, Vector4[] Values);

    private readonly List<Channel> channels;

    private ModelClip(string name, float duration, List<Channel> channels)
    {
        Name = name;
        Duration = duration;
        this.channels = channels;
        // A joint that is both moved and turned has two channels but is listed once.
        Joints = channels.Select(c => c.Joint).Distinct().ToArray();
    }

    public string Name { get; }
    public float Duration { get; }

    /// <summary>The joints this clip moves.</summary>
    public IReadOnlyList<int> Joints { get; }

    internal static ModelClip From(SharpGLTF.Schema2.Animation animation, List<Node> joints)
    {
        var channels = new List<Channel>();
        foreach (var c in animation.Channels)
        {
            var joint = joints.IndexOf(c.TargetNode);
            // Nodes outside the skin have no slot in a pose, and −1 would break the indexing in
            // Sample.
            if (joint < 0) continue;
            switch (c.TargetNodePath)
            {
                case PropertyPath.translation when c.GetTranslationSampler() is { } s:
                    channels.Add(Keys(joint, Target.Translation, s.GetLinearKeys().Select(k => (k.Key, new Vector4(k.Value, 0)))));
                    break;
                case PropertyPath.rotation when c.GetRotationSampler() is { } s:
                    channels.Add(Keys(joint, Target.Rotation,
                        s.GetLinearKeys().Select(k => (k.Key, new Vector4(k.Value.X, k.Value.Y, k.Value.Z, k.Value.W)))));
                    break;
                case PropertyPath.scale when c.GetScaleSampler() is { } s:
                    channels.Add(Keys(joint, Target.Scale, s.GetLinearKeys().Select(k => (k.Key, new Vector4(k.Value, 0)))));
                    break;
            }
        }
        return new ModelClip(animation.Name, animation.Duration, channels);
    }

    private static Channel Keys(int joint, Target target, IEnumerable<(float Time, Vector4 Value)> keys)
    {
        var list = keys.ToList();
        return new Channel(joint, target, list.Select(k => k.Time).ToArray(), list.Select(k => k.Value).ToArray());
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> over the joints it moves.</summary>
    public void Sample(float time, Span<JointPose> pose)
    {
        // A channel replaces one part only, so a joint with rotation keys alone keeps the
        // translation and scale already in the pose.
        foreach (var c in channels)
        {
            var value = Value(c, time);
            var p = pose[c.Joint];
            pose[c.Joint] = c.Target switch
            {
                Target.Translation => p with { Translation = new Vector3(value.X, value.Y, value.Z) },
                Target.Rotation => p with { Rotation = new Quaternion(value.X, value.Y, value.Z, value.W) },
                _ => p with { Scale = new Vector3(value.X, value.Y, value.Z) },
            };
        }
    }

    /// <summary>
    /// Adds the clip's change from the rest pose at <paramref name="time"/> on top of <paramref name="pose"/>:
    /// rotations turn the joint further, translations move it further, scales multiply.
    /// </summary>
    public void SampleAdditive(float time, ReadOnlySpan<JointPose> rest, Span<JointPose> pose)
    {
        // A key equal to rest changes nothing. With rest 1, key 1.5 and pose 3 a translation gives
        // 3.5; with rest 2, key 3 and pose 4 a scale gives 6.
        foreach (var c in channels)
        {
            var value = Value(c, time);
            var p = pose[c.Joint];
            var r = rest[c.Joint];
            pose[c.Joint] = c.Target switch
            {
                Target.Translation => p with { Translation = p.Translation + new Vector3(value.X, value.Y, value.Z) - r.Translation },
                Target.Rotation => p with
                {
                    Rotation = Quaternion.Normalize(p.Rotation * Quaternion.Inverse(r.Rotation) * new Quaternion(value.X, value.Y, value.Z, value.W)),
                },
                _ => p with { Scale = p.Scale * new Vector3(value.X, value.Y, value.Z) / r.Scale },
            };
        }
    }

    private static Vector4 Value(Channel c, float time)
    {
        var times = c.Times;
        if (times.Length == 0) return Vector4.Zero;
        if (time <= times[0] || times.Length == 1) return c.Values[0];
        if (time >= times[^1]) return c.Values[^1];
        // A miss returns the complement of the first later key's index, and the checks above keep
        // that index between 1 and the last. For keys 0, 0.5, 1 and time 0.6, next is 2 and f is
        // 0.2.
        var i = Array.BinarySearch(times, time);
        if (i >= 0) return c.Values[i];
        var next = ~i;
        var (t0, t1) = (times[next - 1], times[next]);
        var f = (time - t0) / (t1 - t0);
        var (a, b) = (c.Values[next - 1], c.Values[next]);
        if (c.Target != Target.Rotation) return Vector4.Lerp(a, b, f);
        // A component-wise lerp would shorten the quaternion and could turn the long way round.
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
