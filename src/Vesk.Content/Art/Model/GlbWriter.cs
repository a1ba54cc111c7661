/*
 * Turns a rig into the bytes of a binary glTF file, built in memory. Write creates the nodes
 * first, because the skin binds them and the clips aim their channels at them by the same index; a
 * vertex's joint number is that index too, so the order of rig.Joints ties all three together.
 * Each non-empty part then goes through AddPrimitives, which packs its vertex data into accessors
 * and adds the coloured primitive and, where wanted, its outline. AddClip follows and throws if a
 * joint turns too far between two keys. The helpers keep no state and write into the model they
 * are given.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Vesk.Content.Art.Model;

/// <summary>
/// Writes a rig as one binary glTF file: the joints as a parent-first node tree, one skin over all of
/// them, one mesh at an identity node with a primitive per material (every vertex weighted 1 to its
/// joint, normals included), and one animation per clip with rotation keys (and the lift as
/// translation keys). Vertex colours carry a baked cel shade. Outlined parts get an inverted, slightly swollen dark copy: with back faces
/// culled it shows only as a rim around the part.
/// </summary>
internal static class GlbWriter
{
    private const float OutlineWidth = 0.0035f;
    private static readonly Vector4 OutlineColour = new(0x4A / 255f, 0x2E / 255f, 0x2B / 255f, 1);
    /// <summary>
    /// Largest turn a joint may make from one key to the next; only more than this throws. Players
    /// blend rotations along the shortest arc, so a step beyond 180 degrees would swing the limb
    /// the wrong way round.
    /// </summary>
    public const float MaxKeyStepDegrees = 90;

    public static byte[] Write(string name, Rig rig)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(name);

        var nodes = new Node[rig.Joints.Count];
        for (var j = 0; j < rig.Joints.Count; j++)
        {
            var joint = rig.Joints[j];
            // A parent has to stand before its children in rig.Joints, because its node is read
            // from the array here. A negative parent index marks a root, which hangs off the
            // scene.
            nodes[j] = joint.Parent < 0 ? scene.CreateNode(joint.Name) : nodes[joint.Parent].CreateNode(joint.Name);
            nodes[j].LocalTransform = new AffineTransform(Vector3.One, Quaternion.Identity, joint.Offset);
        }
        var skin = model.CreateSkin(name + "_skin");
        // The nodes have no rest rotation or scale, so the inverse bind matrix is only the negated
        // rest position. Giving a joint a rest rotation would need a full inverse here.
        skin.BindJoints(nodes.Select((n, j) => (n, Matrix4x4.CreateTranslation(-rig.RestPosition(j)))).ToList());

        var mesh = model.CreateMesh(name + "_mesh");
        Material? outline = null;
        foreach (var part in rig.Parts)
        {
            if (part.Indices.Count == 0) continue;
            if (part.Outlined) outline ??= MaterialFor(model, "ink", OutlineColour);
            AddPrimitives(model, mesh, part, MaterialFor(model, part.Material, part.Colour), part.Outlined ? outline : null);
        }
        var meshNode = scene.CreateNode(name + "_body");
        meshNode.Mesh = mesh;
        meshNode.Skin = skin;

        foreach (var clip in rig.Clips) AddClip(model, rig, nodes, clip);

        // Each accessor came with its own byte array, while a GLB holds one binary chunk, so the
        // buffers are joined before writing.
        model.MergeBuffers();
        using var stream = new MemoryStream();
        model.WriteGLB(stream);
        return stream.ToArray();
    }

    private static Material MaterialFor(ModelRoot model, string name, Vector4 colour)
    {
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        // the channels are views onto the material: setting them on a copy writes through
        var baseColour = material.FindChannel("BaseColor")!.Value;
        baseColour.Color = colour;
        var surface = material.FindChannel("MetallicRoughness")!.Value;
        // glTF takes a missing metallic factor as 1, so it is set to 0 to keep the surface matte.
        surface.SetFactor("MetallicFactor", 0);
        surface.SetFactor("RoughnessFactor", 1);
        return material;
    }

    private static void AddPrimitives(ModelRoot model, Mesh mesh, MeshPart part, Material material, Material? outline)
    {
        // Indices are written as 16-bit numbers. With at most 65535 vertices the highest index is
        // 65534, which stays clear of 65535, the value glTF reserves for primitive restart.
        if (part.Positions.Count > ushort.MaxValue) throw new InvalidOperationException($"[Content] part {part.Material} has too many vertices");
        var normals = Vertices(model, Bytes(part.Normals.ToArray()), part.Positions.Count, DimensionType.VEC3, EncodingType.FLOAT);
        // Each vertex follows one joint: its index fills the first of four slots and the weight
        // below is 1 for that slot and 0 for the others. The cast to byte limits a rig to 256
        // joints.
        var joints = Vertices(model, part.Joints.SelectMany(j => new[] { (byte)j, (byte)0, (byte)0, (byte)0 }).ToArray(), part.Positions.Count,
            DimensionType.VEC4, EncodingType.UNSIGNED_BYTE);
        var weights = Vertices(model, Bytes(part.Joints.Select(_ => new Vector4(1, 0, 0, 0)).ToArray()), part.Positions.Count,
            DimensionType.VEC4, EncodingType.FLOAT);
        var shade = Vertices(model, part.Normals.SelectMany(CelShade).ToArray(), part.Positions.Count, DimensionType.VEC4,
            EncodingType.UNSIGNED_BYTE, normalized: true);

        void Add(Material m, Vector3[] positions, bool inverted, bool shaded)
        {
            var indices = new ushort[part.Indices.Count];
            // Indices come in threes. Inverting swaps the last two, so triangle 0, 1, 2 becomes 0,
            // 2, 1 and faces the other way.
            for (var t = 0; t < indices.Length; t += 3)
            {
                indices[t] = (ushort)part.Indices[t];
                indices[t + 1] = (ushort)part.Indices[inverted ? t + 2 : t + 1];
                indices[t + 2] = (ushort)part.Indices[inverted ? t + 1 : t + 2];
            }
            var primitive = mesh.CreatePrimitive();
            primitive.Material = m;
            primitive.SetVertexAccessor("POSITION", Vertices(model, Bytes(positions), positions.Length, DimensionType.VEC3, EncodingType.FLOAT));
            primitive.SetVertexAccessor("NORMAL", normals);
            primitive.SetVertexAccessor("JOINTS_0", joints);
            primitive.SetVertexAccessor("WEIGHTS_0", weights);
            if (shaded) primitive.SetVertexAccessor("COLOR_0", shade);
            var indexView = model.UseBufferView(Bytes(indices), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_SHORT);
            primitive.SetIndexAccessor(indexAccessor);
        }

        Add(material, part.Positions.ToArray(), inverted: false, shaded: part.Shaded);
        // the outline shares the part's normals and skinning; only its positions and winding differ
        if (outline is not null)
            Add(outline, part.Positions.Select((p, i) => p + part.Normals[i] * OutlineWidth).ToArray(), inverted: true, shaded: false);
    }

    private static Accessor Vertices(ModelRoot model, byte[] bytes, int count, DimensionType dimension,
        EncodingType encoding, bool normalized = false)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimension, encoding, normalized));
        return accessor;
    }

    /// <summary>
    /// Two-tone cel shading baked into the vertex colours, which multiply the base colour: full colour
    /// where the rest-pose normal faces the light from above her left front, a warm shadow elsewhere.
    /// </summary>
    private static byte[] CelShade(Vector3 normal)
    {
        var lit = Vector3.Dot(Vector3.Normalize(normal), Light);
        // A smoothstep over a narrow band makes the edge between the tones soft but short: lit at
        // −0.05 or below gives full shadow, 0.15 or above full colour. At 0.05, t is 0.5 and the
        // tone lies halfway, (0.92, 0.87, 0.88), stored as 235, 222, 224.
        var t = Math.Clamp((lit + 0.05f) / 0.2f, 0, 1);
        var tone = Vector3.Lerp(Shadow, Vector3.One, t * t * (3 - 2 * t));
        return new[] { (byte)MathF.Round(tone.X * 255), (byte)MathF.Round(tone.Y * 255), (byte)MathF.Round(tone.Z * 255), (byte)255 };
    }

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.45f, 0.75f, 0.6f));
    private static readonly Vector3 Shadow = new(0.84f, 0.74f, 0.76f);

    private static byte[] Bytes<T>(T[] values) where T : struct => MemoryMarshal.AsBytes(values.AsSpan()).ToArray();

    private static void AddClip(ModelRoot model, Rig rig, Node[] nodes, Clip clip)
    {
        var animation = model.CreateAnimation(clip.Name);
        // Only joints that some key of the clip names get a channel, so a clip leaves the others
        // alone and can be layered over another.
        var animated = rig.Joints.Where(j => clip.Keys.Any(k => k.Pose.Turns.ContainsKey(j.Name))).ToList();
        foreach (var joint in animated)
        {
            var keys = new Dictionary<float, Quaternion>();
            Quaternion? previous = null;
            foreach (var (time, pose) in clip.Keys)
            {
                var rotation = Pose.Rotation(pose.Turn(joint.Name));
                // Each key is compared with the one listed before it, so the check matches
                // playback only if the keys are in time order.
                if (previous is { } p && StepDegrees(p, rotation) > MaxKeyStepDegrees)
                    throw new InvalidOperationException(
                        $"[Content] clip {clip.Name}: joint {joint.Name} turns more than {MaxKeyStepDegrees}° between keys at {time}s");
                keys[time] = rotation;
                previous = rotation;
            }
            animation.CreateRotationChannel(nodes[rig.IndexOf(joint.Name)], keys, true);
        }
        if (rig.LiftJoint.Length > 0 && clip.Keys.Any(k => k.Pose.Lift != 0))
        {
            var lifted = rig.IndexOf(rig.LiftJoint);
            var offset = rig.Joints[lifted].Offset;
            // A translation channel replaces the node's own offset, so the offset is added back
            // in: hips at 0.80 with a lift of 0.012 are keyed at 0.812. Two keys with the same
            // time would throw here.
            var keys = clip.Keys.ToDictionary(k => k.Time, k => offset + new Vector3(0, k.Pose.Lift, 0));
            animation.CreateTranslationChannel(nodes[lifted], keys, true);
        }
    }

    /// <summary>
    /// Angle between two rotations, from 0 to 180. The absolute value is needed because q and −q
    /// are the same rotation, and the clamp keeps rounding above 1 from making Acos return NaN.
    /// Rotations 90 degrees apart have a dot product of 0.707, whose arc cosine is 45, doubled to
    /// 90.
    /// </summary>
    public static float StepDegrees(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * 180 / MathF.PI;
}
