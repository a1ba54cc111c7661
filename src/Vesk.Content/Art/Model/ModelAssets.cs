using System.Globalization;
using System.Text;

namespace Vesk.Content.Art.Model;

/// <summary>A model of the AR scene as pack assets: the glTF binary, its animator controller and its template.</summary>
internal sealed record ModelAsset(string Name, byte[] Glb, string Controller, string Template)
{
    public string ControllerName => Name + "_controller";
    public string TemplateName => Name + "_prefab";
}

/// <summary>
/// The heroine ("ch001_mdl") and her desk ("pr001_mdl"). Each controller has a "Base Layer" with
/// "Wait", "WaitChange" and "m" + id for every motion, its states naming the model's clips; the
/// heroine's also has the "FaceRevisionLayer" with the still "FaceRevision" state, and her motions
/// carry their voice cues as "OnAnimationVoice" events with the motion id.
/// </summary>
internal static class ModelAssets
{
    public const string HeroineName = "ch001_mdl";
    public const string DeskName = "pr001_mdl";

    public static IReadOnlyList<ModelAsset> Build()
    {
        var motions = MotionTable();
        var heroine = HeroineModel.Build(HeroineClips.All(motions));
        var desk = DeskModel.Build();
        var ids = motions.Select(m => m.Id).ToList();
        return new[]
        {
            new ModelAsset(HeroineName, GlbWriter.Write(HeroineName, heroine), HeroineController(heroine, ids),
                Template(HeroineName, "    - AmeloAnimationEvents\n")),
            new ModelAsset(DeskName, GlbWriter.Write(DeskName, desk), DeskController(desk, ids), Template(DeskName, "")),
        };
    }

    /// <summary>The motion table's ids in order, and whether each has a voice.</summary>
    public static IReadOnlyList<(int Id, bool HasVoice)> MotionTable() =>
        EmbeddedData.ReadTable("motions.tsv").Select(r => (int.Parse(r[0], CultureInfo.InvariantCulture), r[4].Length > 0)).ToList();

    private static string Template(string name, string extraComponents) =>
        $"# {name} for the AR scene: the model with a scene object per joint, played by its controller.\n" +
        "root:\n" +
        $"  name: {name}\n" +
        "  components:\n" +
        $"    - ModelRenderer: {{ model: {name} }}\n" +
        $"    - Animator: {{ controller: {name}_controller }}\n" +
        extraComponents;

    private static string HeroineController(Rig rig, IReadOnlyList<int> motions)
    {
        var sb = new StringBuilder();
        Clips(sb, rig);
        sb.Append("layers:\n");
        BaseLayer(sb, HeroineClips.Wait, motions.Select(id => (id, HeroineClips.MotionClipName(id))));
        // the face turn is added on top of the motion's own head movement
        sb.Append("  - name: FaceRevisionLayer\n    additive: true\n    default: ").Append(HeroineClips.FaceTurn).Append('\n');
        sb.Append("    states:\n      - { name: ").Append(HeroineClips.FaceTurn).Append(", clip: ").Append(HeroineClips.FaceTurn)
            .Append(", speed: 0 }\n");
        return sb.ToString();
    }

    /// <summary>The desk has one clip; every motion state of the heroine has a twin here that plays it.</summary>
    private static string DeskController(Rig rig, IReadOnlyList<int> motions)
    {
        var sb = new StringBuilder();
        Clips(sb, rig);
        sb.Append("layers:\n");
        BaseLayer(sb, DeskModel.Wait, motions.Select(id => (id, DeskModel.Wait)));
        return sb.ToString();
    }

    private static void Clips(StringBuilder sb, Rig rig)
    {
        sb.Append("clips:\n");
        foreach (var clip in rig.Clips)
        {
            // no clip loops by itself: a state that ends moves on through "next", which is how the idle cycle reaches "WaitChange"
            sb.Append("  ").Append(clip.Name).Append(": { length: ").Append(Num(clip.Length)).Append(", loop: false");
            if (clip.Voice is { } cue)
                sb.Append(", events: [{ time: ").Append(Num(cue.Time)).Append(", function: OnAnimationVoice, argument: ")
                    .Append(cue.MotionId).Append(" }]");
            sb.Append(" }\n");
        }
    }

    // a motion, or the idle breath, ends in "WaitChange", which keeps breathing until the scene picks the next motion
    private static void BaseLayer(StringBuilder sb, string waitClip, IEnumerable<(int Id, string Clip)> motions)
    {
        sb.Append("  - name: Base Layer\n    default: Wait\n    states:\n");
        sb.Append("      - { name: Wait, clip: ").Append(waitClip).Append(", next: WaitChange }\n");
        sb.Append("      - { name: WaitChange, clip: ").Append(waitClip).Append(", next: WaitChange }\n");
        foreach (var (id, clip) in motions)
            sb.Append("      - { name: m").Append(id).Append(", clip: ").Append(clip).Append(", next: WaitChange }\n");
    }

    private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
