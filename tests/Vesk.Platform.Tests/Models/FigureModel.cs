/*
 * Builds a tiny skinned model in memory as GLB bytes, along with an animator controller to drive
 * it and an asset source to serve both. Glb puts nodes, skin, mesh and clips into one SharpGLTF
 * model, passing each vertex array through Accessor, and then writes it all out. The clip names
 * and the joint order chosen there are relied on by the Controller text and by tests that index
 * joints, so they have to change together.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using Vesk.Platform.Models;
using Vesk.Platform.Packs;

namespace Vesk.Platform.Tests.Models;

/// <summary>
/// A two-joint figure written as a binary glTF file: "root" at the origin and "head" 1 m above it;
/// one vertex sits on the root, one 1 m above the head (weighted to it). Clips: "Raise" turns the
/// head about z from 0° to 90° over 1 s; "Turn" turns it about y from +90° (t = 0) to −90° (t = 1).
/// </summary>
internal static class FigureModel
{
    public static readonly Vector3 TipAtRest = new(0, 2, 0);

    public static byte[] Glb()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("figure");
        var root = scene.CreateNode("root");
        root.LocalTransform = new AffineTransform(Vector3.One, Quaternion.Identity, Vector3.Zero);
        var head = root.CreateNode("head");
        // Given as scale, rotation and translation because glTF does not let an animated node
        // carry a matrix, and both clips turn this node.
        head.LocalTransform = new AffineTransform(Vector3.One, Quaternion.Identity, new Vector3(0, 1, 0));
        var skin = model.CreateSkin("figure_skin");
        // The list order numbers the joints: root is 0, head is 1. Each matrix takes a rest
        // position into its joint's space, so the tip at (0, 2, 0) becomes (0, 1, 0) under the
        // head, one unit above the point it turns about.
        skin.BindJoints(new List<(Node, Matrix4x4)> { (root, Matrix4x4.Identity), (head, Matrix4x4.CreateTranslation(0, -1, 0)) });

        var mesh = model.CreateMesh("figure_mesh");
        var primitive = mesh.CreatePrimitive();
        var material = model.CreateMaterial("paint");
        material.InitializePBRMetallicRoughness();
        var colour = material.FindChannel("BaseColor")!.Value;
        colour.Color = new Vector4(1, 0.5f, 0, 1);
        primitive.Material = material;
        primitive.SetVertexAccessor("POSITION",
            Accessor(model, new[] { Vector3.Zero, new Vector3(0.1f, 0, 0), TipAtRest }, DimensionType.VEC3, EncodingType.FLOAT));
        primitive.SetVertexAccessor("NORMAL",
            Accessor(model, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, DimensionType.VEC3, EncodingType.FLOAT));
        // Each vertex has four joint slots. The ninth byte is the first slot of the third vertex,
        // so only the tip follows joint 1; the weights below give that first slot the full share.
        primitive.SetVertexAccessor("JOINTS_0",
            Accessor(model, new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0 }, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE));
        primitive.SetVertexAccessor("WEIGHTS_0",
            Accessor(model, new[] { Vector4.UnitX, Vector4.UnitX, Vector4.UnitX }, DimensionType.VEC4, EncodingType.FLOAT));
        var node = scene.CreateNode("figure_body");
        node.Mesh = mesh;
        node.Skin = skin;

        model.CreateAnimation("Raise").CreateRotationChannel(head, new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity,
            [1] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        }, true);
        // The end keys lie 180° apart, where neither way round is shorter. The middle key at no
        // rotation fixes the path, so time 0.75 gives −45°.
        model.CreateAnimation("Turn").CreateRotationChannel(head, new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
            [0.5f] = Quaternion.Identity,
            [1] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2),
        }, true);
        // A GLB file embeds a single binary buffer, so the separate vertex and animation data are
        // joined before writing.
        model.MergeBuffers();
        using var stream = new MemoryStream();
        model.WriteGLB(stream);
        return stream.ToArray();
    }

    private static Accessor Accessor<T>(ModelRoot model, T[] values, DimensionType dimension, EncodingType encoding) where T : struct
    {
        // The values must fill exactly three vertices: three vectors, or twelve bytes for four
        // joint slots each. They are stored unnormalised, so a joint byte of 1 is read as 1 and
        // not as 1/255.
        const int vertices = 3;
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, vertices, new AttributeFormat(dimension, encoding, false));
        return accessor;
    }

    /// <summary>Its controller: "Raise" on the base layer with a cue at 0.51 s, and "Turn" on an additive layer.</summary>
    public const string Controller = """
        clips:
          Raise: { length: 1, events: [{ time: 0.51, function: OnCue, argument: 7 }] }
          Turn: { length: 1 }
        layers:
          - name: Base Layer
            default: Rest
            states:
              - { name: Rest }
              - { name: Raise, clip: Raise, next: Rest }
          - name: FaceLayer
            default: Turn
            additive: true
            states:
              - { name: Turn, clip: Turn, speed: 0 }
        """;
}

/// <summary>A pack stand-in that serves named assets from memory.</summary>
internal sealed class MemoryPackSource : IPackAssetSource
{
    private readonly Dictionary<string, object> assets = new();

    /// <summary>
    /// Returns the same source so calls can be chained; a name given twice keeps the later asset.
    /// </summary>
    public MemoryPackSource With(string name, object asset)
    {
        assets[name] = asset;
        return this;
    }

    /// <summary>
    /// An asset stored under the name but of another type gives null, just like a name that is
    /// absent.
    /// </summary>
    public T? Find<T>(string name) where T : class => assets.TryGetValue(name, out var a) ? a as T : null;
}
