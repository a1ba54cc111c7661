/*
 * Reads a skinned glTF binary into flat arrays that are indexed by joint and vertex number. Parse
 * lists the skin's joints first, then ReadMeshes passes the triangle primitives to MeshBuilder,
 * and ModelClip.From turns the animations into clips. The skin's joint order is the numbering they
 * share: parents, vertex joints and clip channels all refer to it, so it cannot change in one
 * place alone. Files that break the checks along the way are refused with InvalidDataException.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Vesk.Platform.Models;

/// <summary>A joint of a skeleton: its parent (earlier in the list, −1 at a root), rest pose and inverse bind matrix.</summary>
public sealed record ModelJoint(string Name, int Parent, JointPose Rest, Matrix4x4 InverseBind);

/// <summary>
/// A batch of triangles ready to draw: positions in the bind pose, colours with the material's base
/// colour already multiplied in, four joints and weights per vertex, 16-bit indices.
/// </summary>
public sealed class ModelMesh
{
    public required Vector3[] Positions { get; init; }
    /// <summary>
    /// One packed value per vertex, red in the lowest byte and alpha in the highest.
    /// </summary>
    public required uint[] Colours { get; init; }
    /// <summary>
    /// Vertex v owns entries 4v to 4v + 3, here and in Weights. A slot without a positive weight
    /// names joint 0, so its index stays valid.
    /// </summary>
    public required int[] Joints { get; init; }
    public required float[] Weights { get; init; }
    public required ushort[] Indices { get; init; }
    public int VertexCount => Positions.Length;
}

/// <summary>
/// A skinned model read from a binary glTF file: one skin's joints in parent-first order, its
/// triangles merged into as few meshes as 16-bit indices allow, and its animations as clips by name.
/// </summary>
public sealed class ModelData
{
    public ModelData(string name, IReadOnlyList<ModelJoint> joints, IReadOnlyList<ModelMesh> meshes, IReadOnlyDictionary<string, ModelClip> clips)
    {
        Name = name;
        Joints = joints;
        Meshes = meshes;
        Clips = clips;
    }

    public string Name { get; }
    public IReadOnlyList<ModelJoint> Joints { get; }
    public IReadOnlyList<ModelMesh> Meshes { get; }
    public IReadOnlyDictionary<string, ModelClip> Clips { get; }

    /// <summary>
    /// Compares names exactly and returns the first match, or −1 when there is none.
    /// </summary>
    public int JointIndex(string name)
    {
        for (var i = 0; i < Joints.Count; i++)
            if (Joints[i].Name == name) return i;
        return -1;
    }

    /// <summary>Reads a model; throws <see cref="InvalidDataException"/> naming the fault when the file is not one this runtime can play.</summary>
    public static ModelData Parse(string name, byte[] glb)
    {
        ModelRoot root;
        try
        {
            // The library's own validation is off, so the checks below decide what is accepted.
            root = ModelRoot.ParseGLB(glb, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{name} is not a readable glTF binary: {e.Message}", e);
        }
        if (root.LogicalSkins.Count != 1) throw new InvalidDataException($"{name} must have exactly one skin, it has {root.LogicalSkins.Count}");
        var skin = root.LogicalSkins[0];

        var nodes = new List<Node>();
        var joints = new List<ModelJoint>();
        for (var i = 0; i < skin.JointsCount; i++)
        {
            var (node, inverseBind) = skin.GetJoint(i);
            // Only joints already read are searched, so a parent's index is lower than its
            // child's. ModelRenderer relies on this to build world matrices and joint objects in
            // one forward pass. A joint below a node that is not a joint is refused too; only one
            // without any parent node is a root.
            var parent = node.VisualParent is { } p ? nodes.IndexOf(p) : -1;
            if (node.VisualParent is not null && parent < 0)
                throw new InvalidDataException($"{name}: joint {node.Name} does not follow a parent joint");
            var local = node.LocalTransform;
            joints.Add(new ModelJoint(node.Name ?? $"joint{i}", parent, new JointPose(local.Translation, local.Rotation, local.Scale), inverseBind));
            // Added in step with joints, so a node's position in this list is its joint number
            // when the clips are read.
            nodes.Add(node);
        }

        var meshes = ReadMeshes(name, root, skin);
        var clips = new Dictionary<string, ModelClip>(StringComparer.Ordinal);
        // Of two animations with the same name, the later one replaces the earlier.
        foreach (var animation in root.LogicalAnimations)
            clips[animation.Name] = ModelClip.From(animation, nodes);
        return new ModelData(name, joints, meshes, clips);
    }

    private static List<ModelMesh> ReadMeshes(string name, ModelRoot root, Skin skin)
    {
        var builder = new MeshBuilder();
        foreach (var node in root.LogicalNodes)
        {
            if (node.Mesh is null) continue;
            // A mesh node with no skin at all also fails here.
            if (node.Skin != skin) throw new InvalidDataException($"{name}: mesh {node.Mesh.Name} is not skinned by the model's skin");
            foreach (var primitive in node.Mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
                                ?? throw new InvalidDataException($"{name}: a primitive has no positions");
                var jointsAccessor = primitive.GetVertexAccessor("JOINTS_0") ?? throw new InvalidDataException($"{name}: a primitive has no joints");
                var weightsAccessor = primitive.GetVertexAccessor("WEIGHTS_0")
                    ?? throw new InvalidDataException($"{name}: a primitive has no weights");
                // Vertex colours are optional; without them each vertex takes the base colour
                // alone.
                var colours = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray();
                var baseColour = BaseColour(primitive.Material);
                // A primitive without indices uses its vertices in order, three per triangle.
                var indices = primitive.GetIndices() ?? Enumerable.Range(0, positions.Count).Select(i => (uint)i).ToList();
                builder.Add(positions, colours, baseColour, jointsAccessor.AsVector4Array(), weightsAccessor.AsVector4Array(),
                    indices, skin.JointsCount, name);
            }
        }
        return builder.Finish();
    }

    private static Vector4 BaseColour(Material? material)
    {
        if (material?.FindChannel("BaseColor") is { } channel) return channel.Color;
        // White leaves the vertex colours unchanged when multiplied in.
        return Vector4.One;
    }

    /// <summary>Packs primitives into meshes of at most 65 535 vertices.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<ModelMesh> done = new();
        /// <summary>
        /// These five lists grow together and describe the mesh being filled; positions.Count is
        /// where the next primitive's vertices start.
        /// </summary>
        private List<Vector3> positions = new();
        private List<uint> colours = new();
        private List<int> joints = new();
        private List<float> weights = new();
        private List<ushort> indices = new();

        public void Add(IList<Vector3> p, IList<Vector4>? c, Vector4 baseColour, IList<Vector4> j, IList<Vector4> w, IList<uint> idx,
            int jointCount, string name)
        {
            // A primitive is kept whole, so one over the limit could not fit even an empty mesh.
            if (p.Count > ushort.MaxValue) throw new InvalidDataException($"{name}: a primitive has more than {ushort.MaxValue} vertices");
            // Flushing must come before start is taken. With 60 000 vertices held and 6 000
            // arriving, the sum passes 65 535, so the held ones become a mesh and the new
            // primitive starts at 0.
            if (positions.Count + p.Count > ushort.MaxValue) Flush();
            var start = positions.Count;
            for (var v = 0; v < p.Count; v++)
            {
                positions.Add(p[v]);
                colours.Add(Pack(c is null ? baseColour : baseColour * c[v]));
                var jv = j[v];
                var wv = w[v];
                foreach (var (joint, weight) in new[] { (jv.X, wv.X), (jv.Y, wv.Y), (jv.Z, wv.Z), (jv.W, wv.W) })
                {
                    var index = (int)joint;
                    // The joint number of an unweighted slot does not matter, so it is neither
                    // checked nor kept.
                    if (weight > 0 && (index < 0 || index >= jointCount)) throw new InvalidDataException(
                        $"{name}: a vertex names joint {index} of {jointCount}");
                    joints.Add(weight > 0 ? index : 0);
                    weights.Add(weight);
                }
            }
            // Indices count from the primitive's own first vertex, so they shift by start: index 2
            // with start 100 becomes 102. For indices below p.Count the sum stays within 65 534
            // and the cast loses nothing.
            foreach (var i in idx) indices.Add((ushort)(start + i));
        }

        private static uint Pack(Vector4 c)
        {
            // Clamping keeps a channel within its 8 bits, so it cannot spill into its neighbour.
            // The colour (1, 0.5, 0, 1) gives bytes 255, 128, 0, 255, packed as 0xFF0080FF.
            static uint B(float f) => (uint)MathF.Round(Math.Clamp(f, 0, 1) * 255);
            return B(c.X) | B(c.Y) << 8 | B(c.Z) << 16 | B(c.W) << 24;
        }

        private void Flush()
        {
            // Keeps empty meshes out of the list, as when Finish is called with nothing added.
            if (positions.Count == 0) return;
            done.Add(new ModelMesh
            {
                Positions = positions.ToArray(),
                Colours = colours.ToArray(),
                Joints = joints.ToArray(),
                Weights = weights.ToArray(),
                Indices = indices.ToArray(),
            });
            positions = new(); colours = new(); joints = new(); weights = new(); indices = new();
        }

        /// <summary>
        /// Must follow the last Add, because the batch still being filled reaches the list only
        /// through this flush. A model without triangles gives an empty list.
        /// </summary>
        public List<ModelMesh> Finish()
        {
            Flush();
            return done;
        }
    }
}
