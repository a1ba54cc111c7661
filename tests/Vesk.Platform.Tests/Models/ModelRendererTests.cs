/*
 * Runs the small figure through a headless game and checks its poses, cues and logged failures.
 * Game serves the parsed model and controller from memory, a test instantiates the template,
 * drives the Animator and reads the result back through the joints or through Tip. The expected
 * numbers rest on 60 steps to a second and on the geometry and clips that FigureModel writes. Two
 * further tests need no game: one parses bad bytes, the other converts angles both ways.
 */
using System.Numerics;
using Vesk.Platform.Animation;
using Vesk.Platform.Models;
using Vesk.Platform.Null;
using Vesk.Platform.Packs;

namespace Vesk.Platform.Tests.Models;

public sealed class ModelRendererTests
{
    /// <summary>
    /// Receives the controller's event through a method whose name matches the event's function,
    /// OnCue, and notes the frame so that timing can be checked as well as the argument.
    /// </summary>
    private sealed class CueListener : Component
    {
        public readonly List<(long Frame, int Argument)> Cues = new();
        public void OnCue(int argument) => Cues.Add((GameRuntime.Running.Frame, argument));
    }

    private const string Template = """
        root:
          name: figure
          components:
            - ModelRenderer: { model: figure }
            - Animator: { controller: figure_controller }
        """;

    /// <summary>
    /// The packs are added before anything is instantiated, since the renderer looks for its model
    /// at that point. The caller owns both returned objects and disposes of them; with the using
    /// lines in the order the tests have them, the game goes before its folder.
    /// </summary>
    private static (ResourceFolder Folder, HeadlessGame Game) Game()
    {
        var folder = new ResourceFolder("A").Scene("A", "objects: []").Write("Figure/figure_prefab.yaml", Template);
        var game = new HeadlessGame(folder.Root);
        game.Boot(0);
        game.Runtime.Packs.Add(new MemoryPackSource()
            .With("figure", ModelData.Parse("figure", FigureModel.Glb()))
            .With("figure_controller", AnimatorController.Parse(FigureModel.Controller, "figure_controller")));
        return (folder, game);
    }

    /// <summary>
    /// Skins all three vertices on the processor side of the test and returns the last, the only
    /// one weighted to the head.
    /// </summary>
    private static Vector3 Tip(ModelRenderer renderer)
    {
        var skinned = new Vector3[3];
        renderer.SkinPositions(0, skinned);
        return skinned[2];
    }

    [Fact]
    public void A_model_from_the_packs_plays_a_named_clip_poses_its_joints_and_raises_its_event_on_the_right_frame()
    {
        var (folder, game) = Game();
        using var _ = folder;
        using var __ = game;
        var figure = game.Runtime.Resources.Instantiate("Figure/figure_prefab")!;
        var renderer = figure.GetComponent<ModelRenderer>()!;
        var head = figure.Find("root/head");
        Assert.NotNull(head);
        Assert.Same(head, renderer.Joint("head"));
        var listener = figure.AddComponent<CueListener>();
        game.Step();

        var animator = figure.GetComponent<Animator>()!;
        animator.Play("Raise");
        var started = game.Runtime.Frame;
        // Thirty steps reach 0.5 s, just short of the cue at 0.51 s; the 31st reaches about 0.517
        // s and passes it.
        game.Step(30);
        Assert.Empty(listener.Cues);
        // half-way through: the head has turned 45° about z and carries the tip with it
        Assert.Equal(45, head!.LocalEulerAngles.Z, 2);
        // The tip is one unit from the head's pivot at (0, 1, 0), so a 45° turn puts it at about
        // (−0.707, 1.707, 0).
        var expected = new Vector3(-MathF.Sin(MathF.PI / 4), 1 + MathF.Cos(MathF.PI / 4), 0);
        Assert.True(Vector3.Distance(expected, Tip(renderer)) < 1e-3f, $"tip at {Tip(renderer)}");

        game.Step();
        Assert.Equal(new[] { (started + 31, 7) }, listener.Cues);
        // This makes 71 steps since Play, about 1.18 s, so the one-second clip has ended and its
        // state has moved on to Rest. The count still being one shows that the cue is not raised
        // again.
        game.Step(40);
        Assert.Single(listener.Cues);
        Assert.True(animator.IsInState("Rest"));
        // the clip ended on its last pose, and the state without a clip keeps it
        Assert.True(Vector3.Distance(new Vector3(-1, 1, 0), Tip(renderer)) < 1e-3f);
        Assert.DoesNotContain(game.LogLines, l => l.Contains("[Model]") || l.Contains("[Animator]"));
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(1f, -90f)]
    [InlineData(0.75f, -45f)]
    [InlineData(1.25f, -90f)]   // beyond the clip: posed at its end
    [InlineData(-0.25f, 90f)]
    public void An_additive_layer_turns_the_drawn_head_on_top_of_the_clip_and_leaves_the_joint_object_to_the_clip(float turnTime, float yawDegrees)
    {
        var (folder, game) = Game();
        using var _ = folder;
        using var __ = game;
        var figure = game.Runtime.Resources.Instantiate("Figure/figure_prefab")!;
        var renderer = figure.GetComponent<ModelRenderer>()!;
        game.Step();
        var animator = figure.GetComponent<Animator>()!;
        // Starts the clip at its end, where the head is turned 90° about z. No step follows either
        // Play, so the checks below need the pose to be current without one.
        animator.Play("Raise", 0, 1f);
        animator.Play("Turn", animator.LayerIndex("FaceLayer"), turnTime);
        // The layer reports the time it was given, even 1.25 or −0.25; only the pose is held to
        // the ends of the clip.
        Assert.Equal(turnTime, animator.NormalizedTime(1), 3);

        // the head lies 90° over (its up axis along −x); the face turn spins the tip about that axis, so it stays put…
        Assert.True(Vector3.Distance(new Vector3(-1, 1, 0), Tip(renderer)) < 1e-3f);
        // …while the head's own forward axis (+z) follows the turn
        var headMatrix = renderer.JointMatrices[1];
        // The face turn acts in the head's own space, before the clip's turn. A yaw of a takes +z
        // to (sin a, 0, cos a), and the 90° about z then makes that (0, sin a, cos a), so the
        // angle is read from Y and Z. In the opposite order a 90° yaw would carry the tip away
        // from (−1, 1, 0).
        var forward = Vector3.TransformNormal(Vector3.UnitZ, headMatrix);
        var yaw = MathF.Atan2(forward.Y, forward.Z) * 180 / MathF.PI;
        Assert.Equal(yawDegrees, yaw, 1);
        Assert.Equal(90, figure.Find("root/head")!.LocalEulerAngles.Z, 2);
        Assert.Equal(0, figure.Find("root/head")!.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_missing_model_or_clip_is_logged_and_leaves_the_object_standing()
    {
        using var folder = new ResourceFolder("A").Scene("A", "objects: []").Write("Figure/figure_prefab.yaml", Template);
        using var game = new HeadlessGame(folder.Root);
        game.Boot(0);
        // The pack has no "figure", which causes the first log line. The two replacements rename
        // only the clip, so the state is still called Raise and can be played, but it asks for a
        // clip Wave that the model lacks.
        game.Runtime.Packs.Add(new MemoryPackSource()
            .With("figure_controller",
                AnimatorController.Parse(FigureModel.Controller.Replace("clip: Raise,", "clip: Wave,").Replace("Raise: {", "Wave: {"), "c")));
        var figure = game.Runtime.Resources.Instantiate("Figure/figure_prefab")!;
        Assert.Contains(game.LogLines, l => l.Contains("[Model]: no model figure in the loaded packs"));

        // Supplies the model directly, because the missing clip can only be reported once there is
        // a model to search.
        figure.GetComponent<ModelRenderer>()!.Use(ModelData.Parse("figure", FigureModel.Glb()));
        game.Step();
        figure.GetComponent<Animator>()!.Play("Raise");
        game.Step(2);
        Assert.Contains(game.LogLines, l => l.Contains("[Model]: figure has no clip Wave"));
    }

    [Fact]
    public void A_file_that_is_not_a_playable_model_is_refused_with_its_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => ModelData.Parse("broken", new byte[] { 1, 2, 3, 4 }));
        Assert.Contains("broken", e.Message);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(80, 300, 170)]
    public void Euler_angles_read_back_from_a_rotation_turn_the_same_way(float x, float y, float z)
    {
        var q = Transform3D.Rotation(new Vector3(x, y, z));
        var back = Transform3D.Rotation(Transform3D.EulerDegrees(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. Rotations
        // are compared, not angles, because different angle triples can describe one turn. The
        // limit allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Transform3D.EulerDegrees(q)}");
    }
}
