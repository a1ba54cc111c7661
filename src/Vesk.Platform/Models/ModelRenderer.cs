using System.Numerics;
using Vesk.Platform.Packs;

namespace Vesk.Platform.Models;

/// <summary>
/// A skinned model on its object: a child object per joint (named as in the model, posed every
/// time the animation moves), and the skin the window draws inside a <see cref="ModelView"/>.
/// An <see cref="Animation.Animator"/> on the same object plays the model's clips by the names its
/// states give; each controller layer poses the joints its clip moves, over the layers below it, or
/// on top of them when the layer is additive. Joint objects show the non-additive layers only, so
/// code reading a joint (the face turn reading the head) sees the motion, not a correction layered on it.
/// </summary>
public sealed class ModelRenderer : Component
{
    private sealed class LayerClip
    {
        public ModelClip? Clip;
        public float Time;
        public bool Additive;
    }

    private readonly List<LayerClip> layers = new();
    private readonly HashSet<string> reportedMissing = new();
    private string model = "";
    private ModelData? data;
    private JointPose[] rest = [];
    private JointPose[] posed = [];
    private JointPose[] drawn = [];
    private Matrix4x4[] world = [];
    private Matrix4x4[] skin = [];
    private SceneObject[] jointObjects = [];

    /// <summary>The model's asset name in the loaded packs; setting it inside a running game loads it at once.</summary>
    public string Model
    {
        get => model;
        set
        {
            model = value;
            // Built outside a game (reading files in tools and tests), the model is loaded when the component starts.
            if (GameRuntime.Current is not null && data?.Name != value) Load();
        }
    }

    public ModelData? Data => data;

    /// <summary>Counts pose changes, so a drawer skins again only when something moved.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Per joint: bind space to model space, for skinning.</summary>
    public ReadOnlySpan<Matrix4x4> SkinMatrices => skin;

    /// <summary>Per joint: joint to model space, as drawn (additive layers included).</summary>
    public ReadOnlySpan<Matrix4x4> JointMatrices => world;

    protected internal override void Start()
    {
        if (data is null && model.Length > 0) Load();
    }

    private void Load()
    {
        var found = GameRuntime.Running.Packs.Find<ModelData>(model);
        if (found is null)
        {
            Log.Error($"[Model]: no model {model} in the loaded packs for {GameObject.Path}");
            return;
        }
        Use(found);
    }

    /// <summary>Shows <paramref name="model"/>: builds the joint objects and puts it in its rest pose.</summary>
    public void Use(ModelData modelData)
    {
        foreach (var o in jointObjects)
            if (o.Parent == GameObject) o.Destroy();
        data = modelData;
        model = modelData.Name;
        var n = modelData.Joints.Count;
        rest = modelData.Joints.Select(j => j.Rest).ToArray();
        posed = new JointPose[n];
        drawn = new JointPose[n];
        world = new Matrix4x4[n];
        skin = new Matrix4x4[n];
        jointObjects = new SceneObject[n];
        for (var i = 0; i < n; i++)
        {
            var joint = modelData.Joints[i];
            jointObjects[i] = new SceneObject(joint.Name, joint.Parent < 0 ? GameObject : jointObjects[joint.Parent], isUi: false);
        }
        foreach (var l in layers) l.Clip = l.Clip is null ? null : Clip(l.Clip.Name);
        Pose();
    }

    /// <summary>The joint object of that name, or null.</summary>
    public SceneObject? Joint(string name)
    {
        var i = data?.JointIndex(name) ?? -1;
        return i >= 0 ? jointObjects[i] : null;
    }

    /// <summary>Poses controller layer <paramref name="layer"/> with <paramref name="clipName"/>
    /// at <paramref name="time"/> seconds (null: the layer moves nothing).</summary>
    public void SetLayer(int layer, string? clipName, float time, bool additive)
    {
        while (layers.Count <= layer) layers.Add(new LayerClip());
        var l = layers[layer];
        l.Clip = clipName is null ? null : l.Clip?.Name == clipName ? l.Clip : Clip(clipName);
        l.Time = time;
        l.Additive = additive;
        if (data is not null) Pose();
    }

    private ModelClip? Clip(string name)
    {
        if (data is null) return null;
        if (data.Clips.TryGetValue(name, out var clip)) return clip;
        if (reportedMissing.Add(name)) Log.Error($"[Model]: {data.Name} has no clip {name} ({GameObject.Path})");
        return null;
    }

    private void Pose()
    {
        rest.CopyTo(posed, 0);
        foreach (var l in layers)
            if (!l.Additive) l.Clip?.Sample(l.Time, posed);
        posed.CopyTo(drawn, 0);
        foreach (var l in layers)
            if (l.Additive) l.Clip?.SampleAdditive(l.Time, rest, drawn);

        var joints = data!.Joints;
        for (var i = 0; i < drawn.Length; i++)
        {
            var local = drawn[i].Matrix;
            world[i] = joints[i].Parent < 0 ? local : local * world[joints[i].Parent];
            skin[i] = joints[i].InverseBind * world[i];
            var o = jointObjects[i];
            o.LocalPosition = posed[i].Translation;
            o.LocalEulerAngles = Transform3D.EulerDegrees(posed[i].Rotation);
            o.LocalScale = posed[i].Scale;
        }
        PoseVersion++;
    }

    /// <summary>Writes mesh <paramref name="mesh"/>'s vertex positions in the current pose (model space).</summary>
    public void SkinPositions(int mesh, Span<Vector3> into)
    {
        var m = data!.Meshes[mesh];
        var positions = m.Positions;
        var jointsOf = m.Joints;
        var weights = m.Weights;
        for (var v = 0; v < positions.Length; v++)
        {
            var k = v * 4;
            var w0 = weights[k];
            if (w0 >= 0.9999f)
            {
                into[v] = Vector3.Transform(positions[v], skin[jointsOf[k]]);
                continue;
            }
            var p = Vector3.Zero;
            for (var j = 0; j < 4; j++)
                if (weights[k + j] > 0) p += Vector3.Transform(positions[v], skin[jointsOf[k + j]]) * weights[k + j];
            into[v] = p;
        }
    }
}
