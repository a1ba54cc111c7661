/*
 * Builds the heroine's animation clips as lists of timed poses, written out by hand as joint
 * angles. All puts them together: the idle breath, one clip for each motion id it is given, and
 * the head turn. The body poses go through P or Lifted, which start from the relaxed arms and
 * replace the joints that are named, while the head turn uses HeadOnly and so touches a single
 * joint. Joint names have to match those HeroineModel.Build adds, and steps between keys have to
 * stay within GlbWriter.MaxKeyStepDegrees, or writing the rig throws.
 */
using System.Numerics;

namespace Vesk.Content.Art.Model;

/// <summary>
/// The heroine's clips: "Wait" (the idle breath), one "m" + id per row of the motion table, and
/// "FaceRevision", a head turn posed by time (0.5 straight ahead, 0 turned to her left, 1 to her right).
/// Every motion starts and ends in the relaxed pose so that motions follow each other without a jump.
/// Angles are degrees: arms out sideways are +z on the left and −z on the right, forwards −x; a head nods down with +x.
/// </summary>
internal static class HeroineClips
{
    public const string Wait = "Wait";
    public const string FaceTurn = "FaceRevision";
    /// <summary>
    /// Turn to either side of straight ahead. It also is the step between neighbouring keys of the
    /// face turn, so it cannot go above GlbWriter.MaxKeyStepDegrees, which is 90.
    /// </summary>
    public const float FaceTurnDegrees = 70;

    /// <summary>
    /// Returns the breath first, then the motions in the order given, then the face turn. With no
    /// motions the list still holds the other two. An id that Motion does not know throws, so the
    /// whole call fails rather than leaving a clip out.
    /// </summary>
    public static IReadOnlyList<Clip> All(IEnumerable<(int Id, bool HasVoice)> motions)
    {
        var clips = new List<Clip> { new(Wait, Breath()) };
        foreach (var (id, hasVoice) in motions)
        {
            // The cue comes back for every motion, voiced or not; whether it is used is decided by
            // hasVoice below.
            var (keys, cue) = Motion(id);
            // A voiced motion carries its cue together with its id, and a silent one carries null.
            // A cue of 0 is a valid value, as motion 1 shows, so null and not 0 is the sign for no
            // voice.
            clips.Add(new Clip(MotionClipName(id), keys, hasVoice ? (cue, id) : null));
        }
        // Time stands for direction here and not for a movement: 0.25 gives a head turned halfway
        // to her left, 35 degrees, by blending the first two keys. The middle key is needed even
        // though it lies on the way between the others. Without it the step from 70 to −70 would
        // be 140 degrees, and GlbWriter.AddClip would throw.
        clips.Add(new Clip(FaceTurn, new[]
        {
            (0f, HeadOnly(FaceTurnDegrees)),
            (0.5f, HeadOnly(0)),
            (1f, HeadOnly(-FaceTurnDegrees)),
        }));
        return clips;
    }

    /// <summary>
    /// The id goes straight into the clip name, 3 giving "m3", so the ids passed to All have to be
    /// distinct for the names to be.
    /// </summary>
    public static string MotionClipName(int id) => "m" + id;

    // the face turn is layered over the motions, so it keys the head and nothing else
    private static Pose HeadOnly(float yaw) => new(new Dictionary<string, Vector3> { [HeroineModel.HeadJoint] = new(0, yaw, 0) });

    /// <summary>
    /// Joint name and x, y, z in degrees. The arms hang 7 degrees out from the body with the elbows
    /// bent forwards by 8. Since each pose made by P or Lifted starts from these four joints, the
    /// breath and all motions key both arms, and a change here moves their first and last keys
    /// together.
    /// </summary>
    private static readonly (string, float, float, float)[] Relaxed =
    {
        ("upperArm_L_j", 0, 0, 7), ("upperArm_R_j", 0, 0, -7), ("foreArm_L_j", -8, 0, 0), ("foreArm_R_j", -8, 0, 0),
    };

    /// <summary>A pose: the relaxed arms overridden by the given joint turns (joint, x, y, z).</summary>
    private static Pose P(params (string Joint, float X, float Y, float Z)[] turns) => Lifted(0, turns);

    /// <summary>
    /// The lift is the height by which the rig's lift joint rises above its rest offset, in metres.
    /// One key with a lift is enough for GlbWriter.AddClip to write a height for all keys of the
    /// clip.
    /// </summary>
    private static Pose Lifted(float lift, params (string Joint, float X, float Y, float Z)[] turns)
    {
        // A new dictionary for each pose, so the overrides below never reach the shared table.
        var map = Relaxed.ToDictionary(t => t.Item1, t => new Vector3(t.Item2, t.Item3, t.Item4));
        // An override replaces all three angles of a joint and adds nothing to the relaxed ones.
        // The waving forearm set to (0, 0, 25) therefore loses its bend of −8, and a straight
        // elbow has to be asked for with (0, 0, 0), as the pointing motion does. If a joint is
        // named twice, the last entry counts.
        foreach (var (joint, x, y, z) in turns) map[joint] = new Vector3(x, y, z);
        return new Pose(map, lift);
    }

    /// <summary>
    /// The first and last keys are the same pose, so the clip can repeat every 3 seconds without a
    /// jump. At the middle key the chest leans back by 2 degrees and the arms open from 7 to 9. No
    /// key has a lift, so the clip writes no translation channel.
    /// </summary>
    private static (float, Pose)[] Breath() => new[]
    {
        (0f, P()),
        (1.5f,
            P(("chest_C_j", -2, 0, 0), ("faceLine_C_j", -1, 0, 1.5f), ("hair_C_j", -2, 0, 1), ("upperArm_L_j", 0, 0, 9), ("upperArm_R_j", 0, 0, -9))),
        (3f, P()),
    };

    /// <summary>
    /// Returns the keys of one motion, times in seconds, and the cue for its voice. Keys have to
    /// rise in time, since GlbWriter.AddClip measures each step from the key before. Large
    /// movements pass through a halfway key to stay within 90 degrees: the giggle folds the right
    /// forearm from −8 over −70 to −135, steps of 62 and 65, where going straight there would be
    /// 127 and throw. Bounces come from lifted keys between keys made by P, which have a lift of 0.
    /// When adding a motion, begin and end it with P() and give it its own case.
    /// </summary>
    private static ((float, Pose)[] Keys, float Cue) Motion(int id) => id switch
    {
        // looking around while shifting her weight
        1 => (new[]
        {
            (0f, P()),
            (1f, P(("hips_C_j", 0, 0, 3), ("spine_C_j", 0, 0, -2), ("faceLine_C_j", 0, 22, 4), ("hair_C_j", 0, -4, -2))),
            (2f, P(("hips_C_j", 0, 0, 3), ("spine_C_j", 0, 0, -2), ("faceLine_C_j", 4, 10, 2))),
            (3f, P(("hips_C_j", 0, 0, -3), ("spine_C_j", 0, 0, 2), ("faceLine_C_j", 0, -22, -4), ("hair_C_j", 0, 4, 2))),
            (4f, P()),
        }, 0f),
        // waving with her right hand
        2 => (new[]
        {
            (0f, P()),
            (0.35f, P(("upperArm_R_j", 0, 0, -70), ("foreArm_R_j", -40, 0, 0), ("faceLine_C_j", 0, 0, 6))),
            (0.7f, P(("upperArm_R_j", -10, 0, -135), ("foreArm_R_j", 0, 0, 25), ("faceLine_C_j", 0, 0, 8), ("chest_C_j", 0, 0, 3))),
            (1.0f, P(("upperArm_R_j", -10, 0, -135), ("foreArm_R_j", 0, 0, -25), ("faceLine_C_j", 0, 0, 8), ("chest_C_j", 0, 0, 3))),
            (1.3f, P(("upperArm_R_j", -10, 0, -135), ("foreArm_R_j", 0, 0, 25), ("faceLine_C_j", 0, 0, 8), ("chest_C_j", 0, 0, 3))),
            (1.6f, P(("upperArm_R_j", -10, 0, -135), ("foreArm_R_j", 0, 0, -25), ("faceLine_C_j", 0, 0, 8), ("chest_C_j", 0, 0, 3))),
            (1.9f, P(("upperArm_R_j", -10, 0, -135), ("foreArm_R_j", 0, 0, 20), ("faceLine_C_j", 0, 0, 6))),
            (2.4f, P(("upperArm_R_j", 0, 0, -60), ("foreArm_R_j", -30, 0, 0))),
            (3f, P()),
        }, 0.4f),
        // a giggle behind her hand
        3 => (new[]
        {
            (0f, P()),
            (0.3f, P(("upperArm_R_j", -30, 0, -10), ("foreArm_R_j", -70, 0, 0), ("faceLine_C_j", -4, 0, 6))),
            (0.6f, P(("upperArm_R_j", -35, 0, -8), ("foreArm_R_j", -135, 0, 10), ("faceLine_C_j", -8, 0, 10), ("chest_C_j", -3, 0, 0))),
            (0.9f, Lifted(0.01f, ("upperArm_R_j", -35, 0, -8), ("foreArm_R_j", -135, 0, 10), ("faceLine_C_j", -10, 0, 8), ("chest_C_j", -5, 0, 2))),
            (1.2f, P(("upperArm_R_j", -35, 0, -8), ("foreArm_R_j", -135, 0, 10), ("faceLine_C_j", -6, 0, 10), ("chest_C_j", -2, 0, -2))),
            (1.5f, Lifted(0.01f, ("upperArm_R_j", -35, 0, -8), ("foreArm_R_j", -135, 0, 10), ("faceLine_C_j", -10, 0, 8), ("chest_C_j", -5, 0, 2))),
            (1.9f, P(("upperArm_R_j", -35, 0, -8), ("foreArm_R_j", -135, 0, 10), ("faceLine_C_j", -4, 0, 10))),
            (2.4f, P(("upperArm_R_j", -25, 0, -8), ("foreArm_R_j", -60, 0, 0))),
            (3f, P()),
        }, 0.35f),
        // leaning in to stare up at the viewer, hands behind her back
        4 => (new[]
        {
            (0f, P()),
            (0.6f, P(("spine_C_j", 8, 0, 0), ("chest_C_j", 8, 0, 0), ("faceLine_C_j", -14, 0, 8), ("upperArm_L_j", 25, 0, 8),
                ("upperArm_R_j", 25, 0, -8), ("foreArm_L_j", -30, 0, -10), ("foreArm_R_j", -30, 0, 10))),
            (1.6f, P(("spine_C_j", 10, 0, 0), ("chest_C_j", 10, 0, 0), ("faceLine_C_j", -16, 0, 14), ("hair_C_j", 6, 0, 3),
                ("upperArm_L_j", 25, 0, 8), ("upperArm_R_j", 25, 0, -8), ("foreArm_L_j", -30, 0, -10), ("foreArm_R_j", -30, 0, 10))),
            (2.6f, P(("spine_C_j", 9, 0, 0), ("chest_C_j", 8, 0, 0), ("faceLine_C_j", -12, 0, 4), ("upperArm_L_j", 25, 0, 8),
                ("upperArm_R_j", 25, 0, -8), ("foreArm_L_j", -30, 0, -10), ("foreArm_R_j", -30, 0, 10))),
            (3.4f, P()),
        }, 0.7f),
        // hands on her hips, chest out, chin up
        5 => (new[]
        {
            (0f, P()),
            (0.35f, P(("upperArm_L_j", 5, 0, 35), ("upperArm_R_j", 5, 0, -35), ("foreArm_L_j", -20, 0, -50), ("foreArm_R_j", -20, 0, 50))),
            (0.7f, Lifted(0.012f, ("upperArm_L_j", 10, 0, 48), ("upperArm_R_j", 10, 0, -48), ("foreArm_L_j", -30, 0, -105),
                ("foreArm_R_j", -30, 0, 105), ("chest_C_j", -7, 0, 0), ("faceLine_C_j", -14, 0, -3))),
            (2.2f, Lifted(0.012f, ("upperArm_L_j", 10, 0, 48), ("upperArm_R_j", 10, 0, -48), ("foreArm_L_j", -30, 0, -105),
                ("foreArm_R_j", -30, 0, 105), ("chest_C_j", -8, 0, 0), ("faceLine_C_j", -16, 6, -4))),
            (2.6f, P(("upperArm_L_j", 5, 0, 30), ("upperArm_R_j", 5, 0, -30), ("foreArm_L_j", -20, 0, -45), ("foreArm_R_j", -20, 0, 45))),
            (3f, P()),
        }, 0.6f),
        // pointing at the viewer with a smug lean
        6 => (new[]
        {
            (0f, P()),
            (0.3f, P(("upperArm_R_j", -50, 0, -10), ("foreArm_R_j", -30, 0, 0), ("upperArm_L_j", 5, 0, 30), ("foreArm_L_j", -20, 0, -60))),
            (0.6f, P(("upperArm_R_j", -85, 0, -5), ("foreArm_R_j", 0, 0, 0), ("upperArm_L_j", 10, 0, 45), ("foreArm_L_j", -30, 0, -100),
                ("spine_C_j", 6, 0, 0), ("faceLine_C_j", -6, 0, 12))),
            (1.2f, Lifted(0.008f, ("upperArm_R_j", -80, 0, -5), ("foreArm_R_j", -5, 0, 0), ("upperArm_L_j", 10, 0, 45), ("foreArm_L_j", -30, 0, -100),
                ("spine_C_j", 8, 0, 0), ("faceLine_C_j", -8, 0, 14))),
            (1.8f, P(("upperArm_R_j", -85, 0, -5), ("foreArm_R_j", 0, 0, 0), ("upperArm_L_j", 10, 0, 45), ("foreArm_L_j", -30, 0, -100),
                ("spine_C_j", 6, 0, 0), ("faceLine_C_j", -6, 0, 12))),
            (2.4f, P(("upperArm_R_j", -40, 0, -8), ("foreArm_R_j", -20, 0, 0), ("upperArm_L_j", 5, 0, 25), ("foreArm_L_j", -15, 0, -50))),
            (3f, P()),
        }, 0.5f),
        // doubled over laughing, hands at her belly
        7 => (new[]
        {
            (0f, P()),
            (0.4f, P(("upperArm_L_j", -25, 0, 12), ("upperArm_R_j", -25, 0, -12), ("foreArm_L_j", -70, 0, -25), ("foreArm_R_j", -70, 0, 25),
                ("spine_C_j", 8, 0, 0))),
            (0.7f, Lifted(0.015f, ("upperArm_L_j", -30, 0, 12), ("upperArm_R_j", -30, 0, -12), ("foreArm_L_j", -85, 0, -35),
                ("foreArm_R_j", -85, 0, 35), ("spine_C_j", 14, 0, 0), ("chest_C_j", 10, 0, 0), ("faceLine_C_j", -8, 0, 5))),
            (1.0f, P(("upperArm_L_j", -30, 0, 12), ("upperArm_R_j", -30, 0, -12), ("foreArm_L_j", -85, 0, -35), ("foreArm_R_j", -85, 0, 35),
                ("spine_C_j", 16, 0, 0), ("chest_C_j", 12, 0, 0), ("faceLine_C_j", -6, 0, -5))),
            (1.3f, Lifted(0.015f, ("upperArm_L_j", -30, 0, 12), ("upperArm_R_j", -30, 0, -12), ("foreArm_L_j", -85, 0, -35),
                ("foreArm_R_j", -85, 0, 35), ("spine_C_j", 14, 0, 0), ("chest_C_j", 10, 0, 0), ("faceLine_C_j", -8, 0, 5))),
            (1.6f, P(("upperArm_L_j", -30, 0, 12), ("upperArm_R_j", -30, 0, -12), ("foreArm_L_j", -85, 0, -35), ("foreArm_R_j", -85, 0, 35),
                ("spine_C_j", 16, 0, 0), ("chest_C_j", 12, 0, 0), ("faceLine_C_j", -6, 0, -5))),
            (1.9f, Lifted(0.015f, ("upperArm_L_j", -30, 0, 12), ("upperArm_R_j", -30, 0, -12), ("foreArm_L_j", -85, 0, -35),
                ("foreArm_R_j", -85, 0, 35), ("spine_C_j", 14, 0, 0), ("chest_C_j", 10, 0, 0), ("faceLine_C_j", -8, 0, 5))),
            (2.6f, P(("upperArm_L_j", -20, 0, 10), ("upperArm_R_j", -20, 0, -10), ("foreArm_L_j", -50, 0, -15), ("foreArm_R_j", -50, 0, 15),
                ("spine_C_j", 5, 0, 0))),
            (3.4f, P()),
        }, 0.45f),
        // snickering behind her left hand, leaning aside
        8 => (new[]
        {
            (0f, P()),
            (0.35f, P(("upperArm_L_j", -30, 0, 10), ("foreArm_L_j", -70, 0, 0), ("spine_C_j", 0, 0, -4))),
            (0.7f, P(("upperArm_L_j", -35, 0, 8), ("foreArm_L_j", -135, 0, -10), ("spine_C_j", 0, 0, -7),
                ("faceLine_C_j", -4, -10, -10), ("hair_C_j", 0, 0, 4))),
            (1.2f, Lifted(0.006f, ("upperArm_L_j", -35, 0, 8), ("foreArm_L_j", -135, 0, -10), ("spine_C_j", 2, 0, -7),
                ("faceLine_C_j", -6, -12, -12), ("hair_C_j", 0, 0, 5))),
            (1.7f, P(("upperArm_L_j", -35, 0, 8), ("foreArm_L_j", -135, 0, -10), ("spine_C_j", 0, 0, -7),
                ("faceLine_C_j", -4, -10, -10), ("hair_C_j", 0, 0, 4))),
            (2.3f, P(("upperArm_L_j", -25, 0, 8), ("foreArm_L_j", -60, 0, 0), ("spine_C_j", 0, 0, -3))),
            (3f, P()),
        }, 0.5f),
        // wagging a finger at the viewer with her head tilted
        9 => (new[]
        {
            (0f, P()),
            (0.35f, P(("upperArm_R_j", -45, 0, -15), ("foreArm_R_j", -50, 0, 0), ("spine_C_j", 0, 0, 4))),
            (0.7f, P(("upperArm_R_j", -55, 0, -20), ("foreArm_R_j", -75, 0, 15), ("spine_C_j", 4, 0, 6), ("faceLine_C_j", -4, 0, 14),
                ("hips_C_j", 0, 0, -3))),
            (1.0f, P(("upperArm_R_j", -55, 0, -20), ("foreArm_R_j", -75, 0, -15), ("spine_C_j", 4, 0, 6), ("faceLine_C_j", -4, 0, 14),
                ("hips_C_j", 0, 0, -3))),
            (1.3f, P(("upperArm_R_j", -55, 0, -20), ("foreArm_R_j", -75, 0, 15), ("spine_C_j", 4, 0, 6), ("faceLine_C_j", -4, 0, 14),
                ("hips_C_j", 0, 0, -3))),
            (1.6f, P(("upperArm_R_j", -55, 0, -20), ("foreArm_R_j", -75, 0, -15), ("spine_C_j", 4, 0, 6), ("faceLine_C_j", -4, 0, 14),
                ("hips_C_j", 0, 0, -3))),
            (2.3f, P(("upperArm_R_j", -35, 0, -12), ("foreArm_R_j", -40, 0, 0), ("spine_C_j", 0, 0, 2))),
            (3f, P()),
        }, 0.4f),
        _ => throw new InvalidDataException($"[Content] motions.tsv lists motion {id}, which has no model clip"),
    };
}
