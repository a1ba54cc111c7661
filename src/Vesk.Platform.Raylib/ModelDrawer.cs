using System.Numerics;
using Raylib_cs;
using Vesk.Platform.Models;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Draws a <see cref="ModelView"/>: the models under its world, uploaded once in their bind pose and
/// skinned on the GPU by <see cref="SkinningShader"/> with the joint matrices of their current pose
/// (a few kilobytes a frame instead of every vertex), unlit with the colours baked into the model,
/// depth-tested inside the view's rectangle. The 2D batch is flushed before and after, so the
/// models sit between the elements drawn before and after the view.
/// </summary>
internal sealed unsafe class ModelDrawer : IDisposable
{
    private sealed class Uploaded
    {
        public required ModelData Data;
        public required Mesh[] Meshes;

        /// <summary>The pose's joint matrices as raylib takes them (native memory the meshes point at).</summary>
        public required Matrix4x4* Joints;
        /// <summary>
        /// The PoseVersion last sent to the buffers; -1 marks a new entry whose pose has not been
        /// sent.
        /// </summary>
        public int Version = -1;
    }

    private readonly Dictionary<ModelRenderer, Uploaded> uploaded = new();
    private readonly List<ModelRenderer> found = new();
    /// <summary>
    /// Views already reported as incomplete, so the error is logged once per view and not on each
    /// frame.
    /// </summary>
    private readonly HashSet<ModelView> reported = new();
    private Material material;
    private bool materialLoaded;

    public void Draw(ModelView view, Rectangle screen)
    {
        if (view.Camera is not { } camera || view.World is not { } worldRoot)
        {
            if (reported.Add(view)) Log.Error($"[Model]: the model view {view.GameObject.Path} needs a camera and a world");
            return;
        }
        if (screen.Width < 1 || screen.Height < 1) return;
        if (!materialLoaded)
        {
            material = RL.LoadMaterialDefault();
            material.Shader = SkinningShader.Load();
            materialLoaded = true;
        }
        found.Clear();
        Collect(worldRoot);

        Rlgl.DrawRenderBatchActive();
        var screenHeight = RL.GetScreenHeight();
        Rlgl.Viewport((int)screen.X, screenHeight - (int)(screen.Y + screen.Height), (int)screen.Width, (int)screen.Height);
        var projection = camera.ProjectionFor(screen.Width / screen.Height);
        var viewMatrix = camera.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // a row-vector matrix in memory is the column-major array OpenGL expects
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&viewMatrix);
        Rlgl.EnableDepthTest();

        foreach (var renderer in found)
        {
            if (renderer.Data is null) continue;
            var model = Upload(renderer);
            var transform = Matrix4x4.Transpose(Transform3D.WorldMatrix(renderer.GameObject));
            foreach (var mesh in model.Meshes) RL.DrawMesh(mesh, material, transform);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    /// <summary>
    /// An inactive object hides its whole subtree, while a disabled renderer leaves out just itself
    /// and its children are still visited.
    /// </summary>
    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<ModelRenderer>() is { Enabled: true } r) found.Add(r);
        foreach (var child in o.Children) Collect(child);
    }

    private Uploaded Upload(ModelRenderer renderer)
    {
        if (!uploaded.TryGetValue(renderer, out var model) || model.Data != renderer.Data)
        {
            if (model is not null) Unload(model);
            model = Create(renderer.Data!);
            uploaded[renderer] = model;
        }
        if (model.Version != renderer.PoseVersion)
        {
            // raylib's matrices are the transpose of System.Numerics' row-vector ones
            var skin = renderer.SkinMatrices;
            for (var j = 0; j < skin.Length; j++) model.Joints[j] = Matrix4x4.Transpose(skin[j]);
            model.Version = renderer.PoseVersion;
        }
        return model;
    }

    private static Uploaded Create(ModelData data)
    {
        var jointCount = data.Joints.Count;
        if (jointCount > SkinningShader.MaxJoints)
            throw new InvalidOperationException($"{data.Name} has {jointCount} joints; at most {SkinningShader.MaxJoints} can be drawn");
        var joints = (Matrix4x4*)RL.MemAlloc((uint)(Math.Max(1, jointCount) * sizeof(Matrix4x4)));
        for (var j = 0; j < jointCount; j++) joints[j] = Matrix4x4.Identity;
        var meshes = new Mesh[data.Meshes.Count];
        for (var i = 0; i < meshes.Length; i++)
        {
            var source = data.Meshes[i];
            var n = source.VertexCount;
            var mesh = new Mesh { VertexCount = n, TriangleCount = source.Indices.Length / 3 };
            mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            mesh.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
            mesh.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            mesh.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
            mesh.Indices = (ushort*)RL.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
            mesh.BoneIds = (byte*)RL.MemAlloc((uint)(n * 4));
            mesh.BoneWeights = (float*)RL.MemAlloc((uint)(n * 4 * sizeof(float)));
            for (var k = 0; k < n * 4; k++)
            {
                mesh.BoneIds[k] = (byte)source.Joints[k];
                mesh.BoneWeights[k] = source.Weights[k];
            }
            mesh.BoneMatrices = joints;
            mesh.BoneCount = jointCount;
            for (var v = 0; v < n; v++)
            {
                var p = source.Positions[v];
                mesh.Vertices[v * 3] = p.X;
                mesh.Vertices[v * 3 + 1] = p.Y;
                mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.Normals[v * 3 + 2] = 1;
                ((uint*)mesh.Colors)[v] = source.Colours[v];
            }
            source.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, source.Indices.Length));
            RL.UploadMesh(ref mesh, false);
            meshes[i] = mesh;
        }
        return new Uploaded { Data = data, Meshes = meshes, Joints = joints };
    }

    /// <summary>Frees the buffers of models whose renderer is gone.</summary>
    public void EndFrame()
    {
        if (uploaded.Count == 0) return;
        List<ModelRenderer>? gone = null;
        foreach (var (renderer, model) in uploaded)
            if (renderer.IsDestroyed)
            {
                Unload(model);
                (gone ??= new()).Add(renderer);
            }
        if (gone is null) return;
        foreach (var r in gone) uploaded.Remove(r);
    }

    private static void Unload(Uploaded model)
    {
        foreach (var mesh in model.Meshes)
        {
            var own = mesh;
            // the joint matrices are shared by the model's meshes: freed once, below
            own.BoneMatrices = null;
            RL.UnloadMesh(own);
        }
        RL.MemFree(model.Joints);
    }

    /// <summary>
    /// Clearing the cache and the flag makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var model in uploaded.Values) Unload(model);
        uploaded.Clear();
        // frees the skinning shader with the material
        if (materialLoaded) RL.UnloadMaterial(material);
        materialLoaded = false;
    }
}
