/*
 * Checks that the built models, their templates, their animator controllers and the motion table
 * agree with one another. Names link them: a template names a model and a controller, each
 * controller state names a clip, and that clip must exist in the model's GLB with the same length.
 * ArModelTests only reads entries from the shared BuiltContent, so its tests need no order among
 * themselves. ModelShapeTests builds the rigs in memory instead and checks the winding of their
 * triangles.
 */
using System.Numerics;
using System.Text;
using SharpGLTF.Schema2;
using Vesk.Content.Art.Model;
using Vesk.Platform.Animation;
using Vesk.Platform.Data;
using YamlDotNet.RepresentationModel;

namespace Vesk.Content.Tests;

/// <summary>
/// Joining the collection makes xUnit hand the one shared build to the constructor, so the content
/// is not built again for each test.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public sealed class ArModelTests
{
    private readonly BuiltContent _built;

    public ArModelTests(BuiltContent built) => _built = built;

    /// <summary>
    /// Takes the id from column 0 and the voice from column 4; a motion without a voice gives an
    /// empty string. Only line feeds are trimmed from the end, since trimming tabs too could cut
    /// empty columns off the last row and make c[4] fail.
    /// </summary>
    private List<(int Id, string Voice)> MotionRows() =>
        Encoding.UTF8.GetString(_built.ReadEntry("md", "master_motiondata.tsv")).TrimEnd('\n').Split('\n')
            .Select(l => l.Split('\t')).Select(c => (int.Parse(c[0]), c[4])).ToList();

    private ModelRoot Glb(string asset) => ModelRoot.ParseGLB(_built.ReadEntry("argm", asset + ".glb"));

    private string Text(string entry) => Encoding.UTF8.GetString(_built.ReadEntry("argm", entry));

    /// <summary>
    /// Single makes a missing or repeated key fail the test, and the cast does the same for a value
    /// that is not a plain scalar.
    /// </summary>
    private static string Value(ComponentSpec component, string key) =>
        ((YamlScalarNode)component.Values.Single(v => v.Key == key).Value).Value!;

    [Theory]
    [InlineData("ch001_mdl_prefab", "ch001_mdl")]
    [InlineData("pr001_mdl_prefab", "pr001_mdl")]
    public void Templates_name_a_model_and_a_controller_whose_states_play_its_clips(string template, string model)
    {
        var root = SceneFileReader.ReadTemplate(Text(template + ".yaml"), template);
        Assert.Equal(model, root.Name);
        Assert.Equal(model, Value(root.Components.Single(c => c.Type == "ModelRenderer"), "model"));
        var controllerName = Value(root.Components.Single(c => c.Type == "Animator"), "controller");
        var controller = AnimatorController.Parse(Text(controllerName + ".yaml"), controllerName);
        var animations = Glb(model).LogicalAnimations.ToDictionary(a => a.Name, a => a.Duration);

        var baseLayer = controller.Layers[0];
        Assert.Equal("Base Layer", baseLayer.Name);
        // The order counts as well as the names: the two idle states first, then one state per
        // table row, so id 12 would give "m12".
        var expected = new[] { "Wait", "WaitChange" }.Concat(MotionRows().Select(r => "m" + r.Id));
        Assert.Equal(expected, baseLayer.States.Select(s => s.Name));
        foreach (var state in controller.Layers.SelectMany(l => l.States))
        {
            Assert.True(animations.ContainsKey(state.Clip!), $"{state.Name} plays {state.Clip}, which {model} lacks");
            // The controller keeps its own copy of each clip's length, which may differ from the
            // GLB's by at most 0.002.
            Assert.Equal(animations[state.Clip!], controller.Clips[state.Clip!].Length, 0.002);
        }
        // a looping clip would never end, and the idle cycle would never reach the state where the scene picks the next motion
        Assert.All(baseLayer.States, s => { Assert.Equal("WaitChange", s.Next); Assert.False(controller.Clips[s.Clip!].Loop, s.Name); });
    }

    [Fact]
    public void The_heroine_turns_her_face_on_its_own_layer_and_cues_each_motion_voice_once()
    {
        var root = SceneFileReader.ReadTemplate(Text("ch001_mdl_prefab.yaml"), "ch001_mdl_prefab");
        Assert.Contains(root.Components, c => c.Type == "AmeloAnimationEvents");
        var controller = AnimatorController.Parse(Text("ch001_mdl_controller.yaml"), "ch001_mdl_controller");
        var face = controller.Layers.Single(l => l.Name == "FaceRevisionLayer");
        Assert.Equal("FaceRevision", face.States.Single().Name);
        // At speed 0 the clip does not run on by itself; its time picks an angle of the head, as
        // the samples at 0, 0.5 and 1 below show.
        Assert.Equal(0, face.States.Single().Speed);
        Assert.True(face.Additive, "the face turn must add to the motion's head movement, not replace it");

        foreach (var (id, voice) in MotionRows())
        {
            var clip = controller.Clips["m" + id];
            // A motion with a voice has exactly one cue, carrying the motion's id and lying within
            // the clip; a motion without one has none.
            var cues = clip.Events.Where(e => e.Function == "OnAnimationVoice").ToList();
            if (voice.Length == 0) { Assert.Empty(cues); continue; }
            var cue = Assert.Single(cues);
            Assert.Equal(id, cue.Argument);
            Assert.InRange(cue.Time, 0, clip.Length);
        }

        // the face-turn clip moves the head alone, from one side through straight ahead to the other
        var turn = Glb("ch001_mdl").LogicalAnimations.Single(a => a.Name == "FaceRevision");
        var channel = Assert.Single(turn.Channels);
        Assert.Equal("faceLine_C_j", channel.TargetNode.Name);
        var sampler = channel.GetRotationSampler().CreateCurveSampler();
        // Turns the forward direction Z by the key and looks at its sideways part. An X above 0.5
        // means the head is more than 30° away from straight ahead; the end of the clip must reach
        // as far to the other side.
        Assert.True(Vector3.Transform(Vector3.UnitZ, sampler.GetPoint(0)).X > 0.5f);
        Assert.Equal(0, Vector3.Transform(Vector3.UnitZ, sampler.GetPoint(0.5f)).X, 0.001);
        Assert.True(Vector3.Transform(Vector3.UnitZ, sampler.GetPoint(1)).X < -0.5f);
    }

    [Theory]
    [InlineData("ch001_mdl")]
    [InlineData("pr001_mdl")]
    public void Models_are_one_clean_skin_the_runtime_can_play(string asset)
    {
        var model = Glb(asset);
        var skin = Assert.Single(model.LogicalSkins);
        var joints = Enumerable.Range(0, skin.JointsCount).Select(i => skin.GetJoint(i)).ToList();
        for (var i = 0; i < joints.Count; i++)
        {
            var (node, inverseBind) = joints[i];
            var parent = node.VisualParent;
            // A parent must stand earlier in the joint list, so one pass over the list meets it
            // before its children. A parent outside the skin gives index -1 and fails, so a root
            // joint may have no parent node at all.
            Assert.True(parent is null || joints.FindIndex(j => j.Joint == parent) is >= 0 and var p && p < i,
                $"{node.Name} must follow its parent joint");
            // the runtime takes the rest pose from the joints, so the bind matrices must agree with them
            Assert.True(Near(inverseBind * node.WorldMatrix, Matrix4x4.Identity), node.Name);
        }

        var meshNodes = model.LogicalNodes.Where(n => n.Mesh is not null).ToList();
        // With no transform on the mesh nodes, the vertices lie in the same space as the joints'
        // world matrices.
        Assert.All(meshNodes, n => { Assert.Same(skin, n.Skin); Assert.True(n.WorldMatrix.IsIdentity); });
        foreach (var primitive in model.LogicalMeshes.SelectMany(m => m.Primitives))
        {
            foreach (var attribute in new[] { "POSITION", "NORMAL", "JOINTS_0", "WEIGHTS_0" })
                Assert.NotNull(primitive.GetVertexAccessor(attribute));
            Assert.All(primitive.GetVertexAccessor("JOINTS_0").AsVector4Array(), j => Assert.InRange(j.X, 0, joints.Count - 1));
            // The blended position scales with the sum of the weights, so a sum of 0.9 would pull
            // a vertex a tenth of the way to the origin.
            Assert.All(primitive.GetVertexAccessor("WEIGHTS_0").AsVector4Array(), w => Assert.Equal(1, w.X + w.Y + w.Z + w.W, 0.001));
        }

        // Neighbouring rotation keys may lie at most 90° apart, with 0.01° for rounding. Near 180°
        // the shorter way round is no longer clear, and the joint could turn in the wrong
        // direction between two keys.
        foreach (var animation in model.LogicalAnimations)
            foreach (var channel in animation.Channels.Where(c => c.TargetNodePath == PropertyPath.rotation))
            {
                var keys = channel.GetRotationSampler().GetLinearKeys().ToList();
                for (var k = 1; k < keys.Count; k++)
                    Assert.True(GlbWriter.StepDegrees(keys[k - 1].Value, keys[k].Value) <= 90.01f,
                        $"{animation.Name}/{channel.TargetNode.Name} at {keys[k].Key}s");
            }
    }

    [Fact]
    public void The_heroine_has_her_head_joint_and_a_clip_for_the_wait_every_motion_and_the_face_turn()
    {
        var model = Glb("ch001_mdl");
        var joints = model.LogicalSkins[0];
        Assert.Contains(Enumerable.Range(0, joints.JointsCount), i => joints.GetJoint(i).Joint.Name == "faceLine_C_j");
        // There is no clip called WaitChange: it is only a controller state, and it has to play
        // one of these clips.
        var expected = new[] { "Wait" }.Concat(MotionRows().Select(r => "m" + r.Id)).Append("FaceRevision");
        Assert.Equal(expected, model.LogicalAnimations.Select(a => a.Name));
        // The second model has this one clip, yet its controller has a state for each motion too,
        // so all those states play Wait.
        Assert.Equal(new[] { "Wait" }, Glb("pr001_mdl").LogicalAnimations.Select(a => a.Name));
    }

    /// <summary>
    /// Compares element by element with a fixed tolerance of 0.0001, because a matrix times its
    /// inverse seldom gives the exact identity in floats.
    /// </summary>
    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}

public sealed class ModelShapeTests
{
    /// <summary>A face wound the wrong way is culled and lets its dark outline shell show through.</summary>
    [Theory]
    [InlineData("heroine")]
    [InlineData("desk")]
    public void Every_face_winds_outwards_along_its_normals(string name)
    {
        // The heroine is built without clips, since only the shape matters here.
        var rig = name == "heroine" ? HeroineModel.Build(Array.Empty<Clip>()) : DeskModel.Build();
        foreach (var part in rig.Parts)
            for (var t = 0; t < part.Indices.Count; t += 3)
            {
                var (a, b, c) = (part.Indices[t], part.Indices[t + 1], part.Indices[t + 2]);
                // The cross product points to the side from which a, b, c run counter-clockwise:
                // (0,0,0), (1,0,0), (0,1,0) gives (0,0,1).
                var face = Vector3.Cross(part.Positions[b] - part.Positions[a], part.Positions[c] - part.Positions[a]);
                var normal = part.Normals[a] + part.Normals[b] + part.Normals[c];
                // Only the sign matters, so neither vector is normalised. The small negative limit
                // lets a face without area pass, whose product is 0 or a rounding error.
                Assert.True(Vector3.Dot(face, normal) > -1e-9f, $"{name}: a face of {part.Material} winds inwards");
            }
    }
}
